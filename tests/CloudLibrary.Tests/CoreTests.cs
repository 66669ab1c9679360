/*
 * Tests the simulated library from the inside: its object table, its callback queue, its answer
 * script, and the scheduling that joins script and queue. Nothing is delivered at the moment it is
 * posted; a test posts or schedules, then calls Pump and checks what came out. Script, queue and
 * object table are static, so the script is reset in the constructor and again in Dispose, which
 * xUnit runs around each test. Log output is captured because two tests can see their result only
 * there.
 */
using CloudLibrary.Core;
using Engine;

namespace CloudLibrary.Tests;

/// <summary>The simulated library's own machinery: its object table, its answer queue and its script.</summary>
public sealed class CoreTests : IDisposable
{
    readonly LogCapture logs = new();
    /// <summary>
    /// Builds a new list from the captured lines on each read, so an assertion sees what was logged
    /// up to that moment.
    /// </summary>
    List<string> logged => logs.Lines.ConvertAll(l => l.Message);

    public CoreTests()
    {
        LibraryScript.Reset();
    }

    public void Dispose()
    {
        LibraryScript.Reset();
        logs.Dispose();
    }

    sealed class Thing : SimObject
    {
        public override string Kind => "Thing";
    }

    [Fact]
    public void AHandleIsNeverHandedOutTwiceEvenWhenItsSlotIsReused()
    {
        var table = new ObjectTable();
        var seen = new HashSet<nint>();
        nint first = table.Add(new Thing());
        table.Remove(first);
        // One object lives at a time, so each round frees a slot that the next may take. A handle
        // made from the slot alone would repeat at once and fail the check against seen.
        for (int i = 0; i < 1000; i++)
        {
            nint h = table.Add(new Thing());
            Assert.True(seen.Add(h));
            Assert.True(table.Remove(h));
            Assert.False(table.IsLive(h));
            // Removing a dead handle reports false instead of throwing or touching whatever uses
            // the slot next.
            Assert.False(table.Remove(h));
        }
        Assert.False(table.IsLive(first));
        Assert.Equal(0, table.Live);
        Assert.Equal(0, table.LiveOf("Thing"));
        Assert.False(table.IsLive(0));
        Assert.False(table.IsLive(unchecked((nint)0x7fff_ffff_ffff)));
    }

    [Fact]
    public void AnswersGoOutInOrderAndThoseQueuedDuringAPumpWaitForTheNext()
    {
        var order = new List<string>();
        CallbackQueue.Post(() =>
        {
            order.Add("first");
            CallbackQueue.Post(() => order.Add("queued while pumping"));
            CallbackQueue.Pump(); // a handler pumping again delivers nothing
        });
        CallbackQueue.Post(() => order.Add("second"));
        // With afterUpdates 1 this sits out the first pump and is due in the second. It was posted
        // before the nested answer, which is only posted once the first pump runs, so it also goes
        // out ahead of it.
        CallbackQueue.Post(() => order.Add("later"), afterUpdates: 1);
        CallbackQueue.Pump();
        Assert.Equal(["first", "second"], order);
        CallbackQueue.Pump();
        Assert.Equal(["first", "second", "later", "queued while pumping"], order); // posting order
        Assert.Equal(0, CallbackQueue.Count);
    }

    [Fact]
    public void AnAnswerForADeletedObjectIsDroppedAndAFailingOneDoesNotStopTheRest()
    {
        var delivered = new List<string>();
        nint owner;
        lock (Lib.Gate) owner = Lib.Objects.Add(new Thing());
        // The owner is live when the answer is posted and gone before the pump, so its liveness
        // has to be judged at delivery.
        CallbackQueue.Post(() => delivered.Add("to the deleted"), owner);
        CallbackQueue.Post(() => throw new InvalidOperationException("broken answer"));
        CallbackQueue.Post(() => delivered.Add("after"));
        lock (Lib.Gate) Lib.Objects.Remove(owner);
        CallbackQueue.Pump();
        Assert.Equal(["after"], delivered);
        Assert.Contains(logged, m => m.Contains("broken answer"));
    }

    [Fact]
    public void TheScriptAnswersQueuedThenDefaultThenSuccess()
    {
        LibraryScript.Enqueue("TosDialog_Show", ScriptedAnswer.Error(1, "no"));
        LibraryScript.SetDefault("TosDialog_Show", ScriptedAnswer.SuccessWith(2));
        Assert.Equal(ScriptedAnswer.Error(1, "no"), LibraryScript.Next("TosDialog_Show"));
        Assert.Equal(2, LibraryScript.Next("TosDialog_Show").Code);
        LibraryScript.SetDefault("TosDialog_Show", null);
        Assert.Equal(ScriptedAnswer.Success, LibraryScript.Next("TosDialog_Show"));
        // A misspelt entry point is refused when queued; otherwise the test's answer would simply
        // never be used.
        Assert.Throws<ArgumentException>(() => LibraryScript.Enqueue("TosDialog_Shw", ScriptedAnswer.Nothing));
    }

    [Fact]
    public void ScheduledAnswersFollowTheScript()
    {
        int successes = 0, failures = 0;
        void Ask() => AsyncAnswer.Schedule("Session_RegisterPlayer", 0, _ => successes++, (_, _) => failures++);
        LibraryScript.Enqueue("Session_RegisterPlayer", ScriptedAnswer.Twice);
        LibraryScript.Enqueue("Session_RegisterPlayer", ScriptedAnswer.Nothing);
        LibraryScript.Enqueue("Session_RegisterPlayer", ScriptedAnswer.Error(4));
        LibraryScript.Enqueue("Session_RegisterPlayer", ScriptedAnswer.Late(2));
        for (int i = 0; i < 4; i++) Ask();
        CallbackQueue.Pump();
        // Twice gives two successes, Nothing gives none and Error gives one failure, hence (2, 1).
        // The late answer is still waiting and arrives within the next two pumps, making (3, 1).
        Assert.Equal((2, 1), (successes, failures));
        CallbackQueue.Pump();
        CallbackQueue.Pump();
        Assert.Equal((3, 1), (successes, failures));
    }

    [Fact]
    public void AnErrorWithNobodyListeningIsLogged()
    {
        lock (Lib.Gate) Lib.Report(ErrorKind.InvalidOperation, "heard by no one");
        Assert.Contains(logged, m => m.Contains("heard by no one"));
    }
}
