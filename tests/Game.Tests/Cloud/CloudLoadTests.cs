/*
 * Has sixteen threads create and dispose binding objects over one shared session while the test's
 * own thread pumps updates, then checks that no worker failed and that no library object or handle
 * was left over. Counts are taken before and after the load, both times after finalisers have run.
 */
using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>The simulated library under load from many threads while the main thread pumps.</summary>
public class CloudLoadTests : CloudTest
{
    [Fact]
    public void SixteenThreadsMakeAndReleaseRecordsAndServicesWhileTheMainThreadUpdates()
    {
        NIMBRASDK.Initialize("test-publisher", "dremm");
        using var parameters = new IdentitySessionParameters();
        using var session = new Session(parameters);
        session.RegisterPlayer(() => { }, _ => { });
        Pump();
        Settle();
        int liveAtStart = SimulatedLibrary.LiveObjects;
        int handlesAtStart = SettledHandleCount();

        const int threads = 16, rounds = 10_000;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        int done = 0;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // An exception escaping a thread would end the whole process, so it is queued for the
            // main thread. Counting in finally lets the update loop end even when a worker fails.
            try
            {
                for (int i = 0; i < rounds; i++)
                {
                    using (var d = new StringDict()) d.Add("k", "v" + i);
                    using (var c = new Consents.Consent("tos", "1", Consents.Answer.Yes, [], new Dictionary<string, string>(), [], i)) _ = c.Version;
                    // Rotates the three services: of 10,000 rounds, case 0 gets 3,334 and the
                    // others 3,333 each.
                    switch (i % 3)
                    {
                        case 0: using (new Analytics(session)) { } break;
                        case 1: using (new Consents(session)) { } break;
                        default: using (var a = new Ads(session)) a.AddPlacement("p"); break;
                    }
                }
            }
            catch (Exception e) { failures.Enqueue(e); }
            finally { Interlocked.Increment(ref done); }
        }) { IsBackground = true }).ToList();
        foreach (var w in workers) w.Start();

        // The limit turns a deadlock into a failed Join below instead of an endless loop.
        var until = DateTime.UtcNow.AddMinutes(4);
        while (Volatile.Read(ref done) < threads && DateTime.UtcNow < until) Nimbra.Application.Update();
        foreach (var w in workers) Assert.True(w.Join(TimeSpan.FromSeconds(30)), "a worker never finished (deadlock?)");

        Assert.Empty(failures);
        Settle();
        Assert.Equal(liveAtStart, SimulatedLibrary.LiveObjects);
        Assert.Equal(handlesAtStart, SwigHandleTable.Count);
    }
}
