/*
 * Checks the life of an asynchronous call from registration to release, using a small echo service
 * over a replaced native layer. A call stores its handlers in a record and the record in the
 * handle table; the scripted answer is delivered in Pump, which finds the record by its id, runs
 * the matching handler and releases it. Tests queue their answers with LibraryScript before
 * calling Fetch. Most compare the handle count with the one taken before the test, so a leaked
 * record shows up as a difference.
 */
using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>Call records, the handle table, and callbacks that reach their handlers only inside the pump.</summary>
public class AsyncCallTests : CloudTest
{
    readonly ResolverOverlay echo = EchoNative.Install();
    /// <summary>
    /// Field initialisers run in order, so this count is taken after the echo functions are
    /// installed and before the test registers anything.
    /// </summary>
    readonly int handlesBefore = SettledHandleCount();

    public override void Dispose()
    {
        // These switches are static and would otherwise carry over into the next test.
        EchoNative.RefuseFetch = false;
        EchoNative.AnswerTwice = false;
        echo.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Three delegate types of the same shape, so a lookup by signature instead of by exact type
    /// would confuse them.
    /// </summary>
    delegate void A();
    delegate void B();
    delegate void C();

    [Fact]
    public void AddingNoHandlerIsRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => new AsyncCallInfo<EchoService>().AddHandler(null));
        Assert.Equal("handler should be a delegate", e.Message);
    }

    [Fact]
    public void HandlersAreFoundByTheirExactType()
    {
        A a = () => { };
        B b = () => { };
        var info = new AsyncCallInfo<EchoService>().AddHandler(a).AddHandler(b);
        Assert.Same(b, info.GetHandler<B>());
        var e = Assert.Throws<AsyncCallInfoException>(() => info.GetHandler<C>());
        Assert.Equal("AsyncCallInfo - handler for type 'Game.Tests.Cloud.AsyncCallTests+C' not found.", e.Message);
    }

    [Fact]
    public void AReleasedIdStaysUnknownAndIsNeverHandedOutAgain()
    {
        var ids = new HashSet<nint>();
        for (int i = 0; i < 100; i++)
        {
            var id = SwigHandleTable.Add(new object());
            // Add returns false for an id seen before, which catches a table that reuses released
            // ids.
            Assert.True(ids.Add(id));
            Assert.NotEqual(0, id);
            Assert.True(SwigHandleTable.Release(id));
            Assert.False(SwigHandleTable.TryGet(id, out _));
            Assert.False(SwigHandleTable.Release(id));
        }
    }

    [Fact]
    public void TheAnswerReachesItsHandlerOnceAndOnlyInsideThePump()
    {
        using var service = new EchoService();
        var got = new List<string>();
        LibraryScript.Enqueue("AppConfiguration_Fetch", ScriptedAnswer.SuccessWith(7));
        service.Fetch(json => got.Add(json), (_, _) => got.Add("error"));
        // The answer is already scripted, yet the handler must not run inside the call itself.
        Assert.Empty(got);
        Assert.Equal(1, service.PendingCallbackCount);
        Pump();
        Assert.Equal(["{\"n\":7}"], got);
        Assert.Equal(0, service.PendingCallbackCount);
        Assert.Equal(handlesBefore, SwigHandleTable.Count);
        Pump(3);
        Assert.Single(got);
    }

    [Fact]
    public void AnErrorAnswerReachesTheErrorHandler()
    {
        using var service = new EchoService();
        (int, string)? got = null;
        LibraryScript.Enqueue("AppConfiguration_Fetch", ScriptedAnswer.Error(1, "signature mismatch"));
        service.Fetch(_ => { }, (code, message) => got = (code, message));
        Pump();
        Assert.Equal((1, "signature mismatch"), got);
        Assert.Equal(handlesBefore, SwigHandleTable.Count);
    }

    [Fact]
    public void ASecondAnswerForTheSameCallIsDroppedWithTheWarning()
    {
        using var service = new EchoService();
        int calls = 0;
        LibraryScript.Enqueue("AppConfiguration_Fetch", ScriptedAnswer.Twice);
        service.Fetch(_ => calls++, (_, _) => { });
        Pump();
        Assert.Equal(1, calls);
        // The first answer released the record, so the second finds nothing under its id and only
        // leaves this warning.
        Assert.Equal(["[Nimbra.EchoService] Ignoring callback from previously disposed object instance"], log.Warnings);
    }

    [Fact]
    public void ALateAnswerWaitsForItsPump()
    {
        using var service = new EchoService();
        int calls = 0;
        LibraryScript.Enqueue("AppConfiguration_Fetch", ScriptedAnswer.Late(3));
        service.Fetch(_ => calls++, (_, _) => { });
        // Late(3) lets three pumps pass without an answer; the fourth delivers it.
        Pump(3);
        Assert.Equal(0, calls);
        Pump();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DisposalReleasesOutstandingCallsAndTheDeletedServiceAnswersNobody()
    {
        var service = new EchoService();
        int calls = 0;
        LibraryScript.Enqueue("AppConfiguration_Fetch", ScriptedAnswer.Late(1));
        LibraryScript.Enqueue("AppConfiguration_Fetch", ScriptedAnswer.Nothing);
        service.Fetch(_ => calls++, (_, _) => calls++);
        service.Fetch(_ => calls++, (_, _) => calls++);
        // Both calls are still open, one waiting for a late answer and one that gets none, so each
        // holds a handle.
        Assert.Equal(handlesBefore + 2, SwigHandleTable.Count);
        service.Dispose();
        Assert.Equal(handlesBefore, SwigHandleTable.Count);
        Pump(3);
        Assert.Equal(0, calls);
        // The late answer was not left queued after its service was deleted.
        Assert.Equal(0, LibraryScript.WaitingAnswers);
    }

    [Fact]
    public void ACallbackAfterAViewWasDisposedIsDroppedWithTheWarning()
    {
        using var owner = new EchoService();
        // Shares the owner's native object without owning it, so disposing the view leaves that
        // object alive and its answer still arrives.
        var view = new EchoService(owner.Handle, false);
        int calls = 0;
        view.Fetch(_ => calls++, (_, _) => calls++);
        view.Dispose();
        Pump();
        Assert.Equal(0, calls);
        Assert.Equal(["[Nimbra.EchoService] Ignoring callback from previously disposed object instance"], log.Warnings);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndItsRecordReleased()
    {
        using var service = new EchoService();
        // No answer is queued here, so the library replies with its default success.
        service.Fetch(_ => throw new InvalidOperationException("handler broke"), (_, _) => { });
        Pump();
        Assert.Contains(log.Errors, e => e.Contains("handler broke"));
        Assert.Equal(0, service.PendingCallbackCount);
        Assert.Equal(handlesBefore, SwigHandleTable.Count);
    }

    [Fact]
    public void ACallbackOfAKindTheRecordLacksKeepsItForTheKindItHolds()
    {
        using var service = new EchoService();
        EchoNative.AnswerTwice = true;
        LibraryScript.Enqueue("AppConfiguration_Fetch", ScriptedAnswer.Success);
        LibraryScript.Enqueue("AppConfiguration_Fetch", ScriptedAnswer.Error(7, "late"));
        var errors = new List<(int, string)>();
        // The success handler passed here is of another delegate type than the one the success
        // callback looks up, while the error handler fits. Both queued answers go to this one
        // call.
        service.FetchWithWrongHandlers(() => { }, (code, message) => errors.Add((code, message)));
        Pump();
        Assert.Contains(log.Errors, e => e.Contains("AsyncCallInfo - handler for type 'Game.Tests.Cloud.EchoService+SuccessCallback' not found."));
        // The success callback found no handler of its kind: the record is still there for the error.
        Assert.Equal([(7, "late")], errors);
        Assert.Equal(0, service.PendingCallbackCount);
        Assert.Equal(handlesBefore, SwigHandleTable.Count);
    }

    [Fact]
    public void ARecordWithoutTheKindOfTheOnlyCallbackStaysUntilTheServiceGoes()
    {
        var service = new EchoService();
        service.FetchWithWrongHandlers(() => { }, (_, _) => { });
        Pump();
        // The failed lookup keeps the record, and no further answer comes to use it up, so
        // disposing the service is what releases it.
        Assert.Equal(1, service.PendingCallbackCount);
        service.Dispose();
        Assert.Equal(handlesBefore, SwigHandleTable.Count);
    }

    [Fact]
    public void ACallOnADisposedServiceOrWithoutAHandlerRegistersNothing()
    {
        var service = new EchoService();
        // The missing handler is refused while the record is being built, before anything is
        // registered or sent.
        Assert.Throws<ArgumentException>(() => service.Fetch(null, (_, _) => { }));
        Assert.Equal(0, service.PendingCallbackCount);
        service.Dispose();
        var e = Assert.Throws<ObjectDisposedException>(() => service.Fetch(_ => { }, (_, _) => { }));
        Assert.Equal("EchoService", e.ObjectName);
        Assert.Equal(handlesBefore, SwigHandleTable.Count);
        Assert.Equal(0, LibraryScript.WaitingAnswers);
    }

    [Fact]
    public void ACallTheLibraryRefusesRaisesAndLeavesNoRecord()
    {
        using var service = new EchoService();
        EchoNative.RefuseFetch = true;
        var e = Assert.Throws<InvalidOperationException>(() => service.FetchNamed("campaign", _ => { }, (_, _) => { }));
        Assert.Equal("fetch refused", e.Message);
        // The record has to exist before the native call, since its id goes along, so a refusal
        // must take it out again.
        Assert.Equal(0, service.PendingCallbackCount);
        Assert.Equal(handlesBefore, SwigHandleTable.Count);
    }

    [Fact]
    public void ARefusalThatNoCallerChecksIsLoggedAtTheCall()
    {
        using var service = new EchoService();
        EchoNative.RefuseFetch = true;
        service.Fetch(_ => { }, (_, _) => { });
        // The refusal was taken up at this call, so it cannot surface as an exception in a later,
        // unrelated one.
        Assert.False(NIMBRASDK.SWIGPendingException.Pending);
        Assert.Contains(log.Warnings, w => w.Contains("AppConfiguration_Fetch") && w.Contains("fetch refused"));
    }
}
