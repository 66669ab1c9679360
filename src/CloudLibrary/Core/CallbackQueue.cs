using Engine;

namespace CloudLibrary.Core;

/// <summary>
/// The asynchronous answers of the library. An answer is posted when its call is made and delivered
/// only inside the pump (<c>Nimbra_Application_Update</c>), on the pumping thread, in posting order.
/// An answer for an object that was deleted meanwhile is dropped: a deleted object calls nobody back.
/// </summary>
internal static class CallbackQueue
{
    struct Item
    {
        public long Due;
        public double DueMs;
        public nint Owner;
        public Action Deliver;
    }

    static readonly List<Item> queued = new();
    static readonly List<Item> due = new();
    static long pumps;
    static bool pumping;

    public static int Count
    {
        get { lock (Lib.Gate) return queued.Count; }
    }

    /// <summary>
    /// Posts an answer for the pump after <paramref name="afterUpdates"/> further pumps (0: the next one).
    /// An answer posted while the pump runs goes to a later pump.
    /// </summary>
    public static void Post(Action deliver, nint owner = 0, int afterUpdates = 0) => PostAfter(deliver, owner, afterUpdates, 0);

    /// <summary>
    /// Posts an answer that is also held until <paramref name="delayMs"/> of the library's latency clock
    /// have passed (the clock stands still while the application is suspended).
    /// </summary>
    public static void PostAfter(Action deliver, nint owner, int afterUpdates, double delayMs)
    {
        lock (Lib.Gate)
        {
            queued.Add(new Item
            {
                Due = pumps + 1 + Math.Max(0, afterUpdates),
                DueMs = delayMs > 0 ? LatencyClock.NowMs + delayMs : 0,
                Owner = owner,
                Deliver = deliver,
            });
        }
    }

    /// <summary>
    /// An answer that cannot fail silently: when delivering it raises before the caller was called
    /// back, the caller gets <paramref name="failure"/> with <paramref name="faultCode"/> instead, so
    /// every call still ends in exactly one answer and nobody waits for one that never comes.
    /// </summary>
    public static Action OrFailure(Action deliver, Action<int, string> failure, int faultCode) => () =>
    {
        long before = Calls.Made;
        try
        {
            deliver();
        }
        catch (Exception e) when (Calls.Made == before)
        {
            Log.Error("[CloudLibrary] delivering an answer failed; the caller is answered with an error instead: " + e);
            failure(faultCode, "internal error of the cloud library: " + e.Message);
        }
    };

    public static void Clear()
    {
        lock (Lib.Gate) queued.Clear();
    }

    /// <summary>Delivers every answer that is due. Callbacks run outside the gate, so handlers may call the library.</summary>
    public static void Pump()
    {
        lock (Lib.Gate)
        {
            if (pumping) return; // a handler pumping again: the outer pump delivers the rest
            pumping = true;
            pumps++;
            double now = LatencyClock.NowMs;
            int keep = 0;
            for (int i = 0; i < queued.Count; i++)
            {
                var item = queued[i];
                if (item.Due <= pumps && item.DueMs <= now) due.Add(item);
                else queued[keep++] = item;
            }
            queued.RemoveRange(keep, queued.Count - keep);
        }
        try
        {
            for (int i = 0; i < due.Count; i++)
            {
                var item = due[i];
                bool alive;
                lock (Lib.Gate) alive = item.Owner == 0 || Lib.Objects.IsLive(item.Owner);
                if (!alive) continue;
                try
                {
                    item.Deliver();
                }
                catch (Exception e)
                {
                    Log.Error("[CloudLibrary] delivering an answer failed: " + e);
                }
            }
        }
        finally
        {
            due.Clear();
            lock (Lib.Gate) pumping = false;
        }
    }
}

/// <summary>The library's clock for latencies: real time that stands still while the application is suspended.</summary>
internal static class LatencyClock
{
    static readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    static double frozenAt;
    static double pausedTotal;
    static bool suspended;

    public static double NowMs
    {
        get
        {
            lock (watch) return suspended ? frozenAt : watch.Elapsed.TotalMilliseconds - pausedTotal;
        }
    }

    public static bool Suspended
    {
        get { lock (watch) return suspended; }
    }

    public static void Suspend()
    {
        lock (watch)
        {
            if (suspended) return;
            frozenAt = watch.Elapsed.TotalMilliseconds - pausedTotal;
            suspended = true;
        }
    }

    public static void Resume()
    {
        lock (watch)
        {
            if (!suspended) return;
            pausedTotal = watch.Elapsed.TotalMilliseconds - frozenAt;
            suspended = false;
        }
    }
}
