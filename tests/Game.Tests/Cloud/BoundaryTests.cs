/*
 * Checks the managed binding against the simulated native library: texts crossing as UTF-8, entry
 * points that cannot be found, start-up that fails and is tried again, and errors that native code
 * reports for managed code to raise afterwards. Tests replace chosen entry points by laying a
 * ResolverOverlay over the current resolver, and disposing the overlay puts the previous one back.
 * The error tests queue entries through Reporting, call a replaced entry point and then look at or
 * empty the pending slot. That slot must be empty when a test ends, because the base class asserts
 * it in Dispose.
 */
using System.Runtime.InteropServices;
using CloudLibrary;
using CloudLibrary.Core;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>Entry points by name, texts across the boundary, start-up, and the pending-error channel.</summary>
public unsafe class BoundaryTests : CloudTest
{
    // Errors the test exports below report, in order, when called.
    static (ErrorKind Kind, string Message, string? Param)[] toReport = [];

    // Stand-ins for two entry points the simulated library does not implement yet: one whose callers
    // check (LogRemote), one whose callers do not (SetRequestTimeout). Both report what the test queued.
    [UnmanagedCallersOnly]
    static void ReportingChecked(int level, byte* tag, byte* message) => ReportQueued();

    [UnmanagedCallersOnly]
    static void ReportingUnchecked(int millis) => ReportQueued();

    /// <summary>
    /// Answers 2 rather than 1, so a conversion that compared the native result with exactly 1
    /// would read it as false.
    /// </summary>
    [UnmanagedCallersOnly]
    static int EmptyAnswersTwo(nint self) => 2;

    /// <summary>
    /// Runs inside the native call, on the caller's thread, so the errors are reported before the
    /// export returns. The queue is not emptied here: a second call reports the same errors again.
    /// </summary>
    static void ReportQueued()
    {
        foreach (var (kind, message, param) in toReport) Lib.Report(kind, message, param);
    }

    /// <summary>
    /// Queues the errors, then lays the overlay, which takes effect in its constructor; the caller
    /// disposes it to restore the library's own entry points. Once the function pointers are cast
    /// to nint nothing compares them with the binding's declarations, so the parameter lists have
    /// to be kept in step by hand.
    /// </summary>
    static ResolverOverlay Reporting(params (ErrorKind, string, string?)[] errors)
    {
        toReport = errors;
        return new ResolverOverlay(new Dictionary<string, nint>
        {
            ["Nimbra_Application_LogRemote"] = (nint)(delegate* unmanaged<int, byte*, byte*, void>)&ReportingChecked,
            ["Nimbra_Application_SetRequestTimeout"] = (nint)(delegate* unmanaged<int, void>)&ReportingUnchecked,
        });
    }

    public override void Dispose()
    {
        // The queue is static and outlives the test instance, so it is emptied here before the
        // base class restores the scripts and checks the pending slot.
        toReport = [];
        base.Dispose();
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("")]
    [InlineData("ĳsbeer, 日本語, naïve")]
    [InlineData("two units each: 🐦🐷 and \U0001F95A")]
    public void TextsCrossAsUtf8AndComeBackUnchanged(string text)
    {
        // The same text goes in as key and value and comes back through the indexer, the key list
        // and a Variant. An emoji such as 🐦 is two UTF-16 units but four UTF-8 bytes, so a buffer
        // sized or cut by the wrong count would change the text.
        using var d = new StringDict();
        d.Add(text, text);
        Assert.Equal(text, d[text]);
        Assert.Equal([text], d.Keys);
        using var v = new Variant(text);
        Assert.Equal(text, v.StringValue());
    }

    [Fact]
    public void AbsentTextResultIsNoneNotEmpty()
    {
        using var none = new Variant();
        Assert.Null(none.StringValue());
        using var empty = new Variant("");
        Assert.Equal("", empty.StringValue());
    }

    [Fact]
    public void TextBuffersAreAllFreed()
    {
        // Compared as a difference, so buffers already outstanding do not matter. The block covers
        // texts passed in, texts returned in lists and a lookup that throws, where a buffer freed
        // only on success would stay behind.
        long before = NativeText.Outstanding;
        using (var d = new StringDict())
        {
            for (int i = 0; i < 20; i++) d["k" + i] = "v" + i;
            _ = d.Keys;
            _ = d.Values;
            Assert.Throws<ArgumentOutOfRangeException>(() => d["missing"]);
        }
        Assert.Equal(before, NativeText.Outstanding);
    }

    [Fact]
    public void NonZeroBooleanResultReadsTrue()
    {
        using var d = new StringDict();
        d.Add("a", "b");
        // The dictionary holds one entry, so the library's own answer is false and a true here can
        // come only from the 2. The false after the block shows that the replaced address is not
        // kept once the overlay is gone.
        using (new ResolverOverlay(new Dictionary<string, nint> { ["Nimbra_StringDict_empty"] = (nint)(delegate* unmanaged<nint, int>)&EmptyAnswersTwo }))
        {
            Assert.True(d.empty());
        }
        Assert.False(d.empty());
    }

    [Fact]
    public void MissingEntryPointFailsEachTimeWhileOthersWork()
    {
        using var d = new StringDict();
        // Refuses one name and answers null for the others, which passes them on to the previous
        // resolver; that is why ContainsKey still works inside the block.
        using (new ResolverOverlay(name => name == "Nimbra_StringDict_size" ? (NativeLookup.EntryPointNotFound, 0) : null))
        {
            var e = Assert.Throws<EntryPointNotFoundException>(() => d.Count);
            Assert.Contains("Nimbra_StringDict_size", e.Message);
            Assert.Contains("NIMBRASDK", e.Message);
            Assert.False(d.ContainsKey("x"));
            // Asked a second time because a failed lookup must fail again in the same way, not
            // leave a half-resolved entry behind.
            Assert.Throws<EntryPointNotFoundException>(() => d.Count);
        }
        // With the overlay gone the same property succeeds, so the earlier failure was not
        // remembered either.
        int count = d.Count;
        Assert.Equal(0, count);
    }

    [Fact]
    public void DeclaredButUnimplementedEntryPointIsNotSupportedNamingTheStub()
    {
        // The library's default handler bodies are declared and never called by the binding.
        var e = Assert.Throws<NotSupportedException>(() => NIMBRASDKNATIVE.Session_OnNewSessionSuccessCallback(new System.Runtime.InteropServices.HandleRef(null, 1), 0));
        Assert.StartsWith("The method for Session_OnNewSessionSuccessCallback cannot be found", e.Message);
    }

    [Fact]
    public void StartUpThatFailsIsRetriedLater()
    {
        // The base constructor has already started the binding; without forgetting that,
        // EnsureStarted would have nothing left to do and could not fail below.
        NIMBRASDK.ForgetStartUp();
        try
        {
            using (new ResolverOverlay(_ => (NativeLookup.LibraryNotFound, 0)))
            {
                var e = Assert.Throws<DllNotFoundException>(NIMBRASDK.EnsureStarted);
                Assert.Contains("NIMBRASDK", e.Message);
                Assert.False(NIMBRASDK.IsStarted);
                Assert.Throws<DllNotFoundException>(() => NIMBRASDK.LumenoSdkMajor);
            }
            // No explicit start comes before this: reading the property starts the binding itself,
            // which is also why the same read threw while the library could not be found.
            Assert.Equal(4, NIMBRASDK.LumenoSdkMajor);
            Assert.True(NIMBRASDK.IsStarted);
            Assert.Equal(4_120_100, NIMBRASDK.LumenoSdkVersion);
        }
        finally
        {
            // Start-up state is shared by the whole process, so the binding is left started even
            // when an assertion above fails.
            NIMBRASDK.EnsureStarted();
        }
    }

    public static TheoryData<int, Type> Kinds => new()
    {
        { (int)ErrorKind.Application, typeof(ApplicationException) },
        { (int)ErrorKind.Arithmetic, typeof(ArithmeticException) },
        { (int)ErrorKind.DivideByZero, typeof(DivideByZeroException) },
        { (int)ErrorKind.IndexOutOfRange, typeof(IndexOutOfRangeException) },
        { (int)ErrorKind.InvalidCast, typeof(InvalidCastException) },
        { (int)ErrorKind.InvalidOperation, typeof(InvalidOperationException) },
        { (int)ErrorKind.IO, typeof(IOException) },
        { (int)ErrorKind.NullReference, typeof(NullReferenceException) },
        { (int)ErrorKind.OutOfMemory, typeof(OutOfMemoryException) },
        { (int)ErrorKind.Overflow, typeof(OverflowException) },
        { (int)ErrorKind.System, typeof(SystemException) },
        { (int)ErrorKind.Argument, typeof(ArgumentException) },
        { (int)ErrorKind.ArgumentNull, typeof(ArgumentNullException) },
        { (int)ErrorKind.ArgumentOutOfRange, typeof(ArgumentOutOfRangeException) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachReportedKindIsRaisedAfterTheCallAsItsOwnType(int kind, Type expected)
    {
        int before = NIMBRASDK.SWIGPendingException.NumExceptionsPending;
        using var _ = Reporting(((ErrorKind)kind, "the library's message ✓", "arg"));
        var e = Record.Exception(() =>
        {
            // The raw import leaves the reported error pending instead of throwing. ThrowIfPending
            // is the separate step that raises it and empties the slot, so the two calls belong
            // together on one thread.
            NIMBRASDKNATIVE.Application_LogRemote(1, "tag", "message");
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
        });
        // IsType wants the exact type: an ArgumentNullException would not pass where
        // ArgumentException is expected, though it derives from it.
        Assert.IsType(expected, e);
        // Only the start is compared because argument exceptions append the parameter name to
        // Message, giving something like "the library's message ✓ (Parameter 'arg')".
        Assert.StartsWith("the library's message ✓", e!.Message);
        if (e is ArgumentException a) Assert.Equal("arg", a.ParamName);
        Assert.False(NIMBRASDK.SWIGPendingException.Pending);
        Assert.Equal(before, NIMBRASDK.SWIGPendingException.NumExceptionsPending);
    }

    [Fact]
    public void TwoErrorsOfOneCallAreChained()
    {
        // For an argument kind the earlier error is folded into the message text and
        // InnerException stays null; in the second half, Overflow keeps its own message and links
        // the IOException as its inner exception.
        using (Reporting((ErrorKind.InvalidOperation, "first", null), (ErrorKind.ArgumentNull, "second", "p")))
        {
            NIMBRASDKNATIVE.Application_LogRemote(1, "", "");
            // Retrieve hands the error over without throwing it and empties the slot, so the
            // second half starts clean.
            var e = Assert.IsType<ArgumentNullException>(NIMBRASDK.SWIGPendingException.Retrieve());
            Assert.StartsWith("second Inner Exception: first", e.Message);
            Assert.Null(e.InnerException);
        }
        using (Reporting((ErrorKind.IO, "first", null), (ErrorKind.Overflow, "second", null)))
        {
            NIMBRASDKNATIVE.Application_LogRemote(1, "", "");
            var e = Assert.IsType<OverflowException>(NIMBRASDK.SWIGPendingException.Retrieve());
            Assert.Equal("second", e.Message);
            Assert.IsType<IOException>(e.InnerException);
        }
    }

    [Fact]
    public void AnErrorOnOneThreadIsNotPendingOnAnother()
    {
        using var _ = Reporting((ErrorKind.Application, "elsewhere", null));
        // The starting values are the opposite of what is expected, so the assertions cannot pass
        // unless both threads really took their readings.
        bool pendingThere = false, pendingHere = true;
        var t = new Thread(() =>
        {
            NIMBRASDKNATIVE.Application_LogRemote(1, "", "");
            pendingThere = NIMBRASDK.SWIGPendingException.Pending;
            // The first thread waits with its error still pending while the other one looks;
            // otherwise the second reading might be taken when there was no error anywhere.
            using var gate = new ManualResetEventSlim();
            var other = new Thread(() => { pendingHere = NIMBRASDK.SWIGPendingException.Pending; gate.Set(); });
            other.Start();
            gate.Wait();
            // The slot belongs to the thread that made the call, so it has to be emptied here; the
            // main thread cannot see or clear it.
            NIMBRASDK.SWIGPendingException.Retrieve();
        });
        t.Start();
        t.Join();
        Assert.True(pendingThere);
        Assert.False(pendingHere);
        Assert.False(NIMBRASDK.SWIGPendingException.Pending);
    }

    [Fact]
    public void AnUncheckedCallsErrorIsLoggedAndNeverFailsALaterCall()
    {
        using var d = new StringDict();
        d["k"] = "v";
        using (Reporting((ErrorKind.InvalidOperation, "timeout refused", null)))
        {
            NIMBRASDKNATIVE.Application_SetRequestTimeout(5);
        }
        // Nothing ran since the call, so the call itself must have taken the error out of the slot
        // and logged it, naming the entry point because no caller will raise it.
        Assert.False(NIMBRASDK.SWIGPendingException.Pending);
        Assert.Equal("v", d["k"]);
        var w = Assert.Single(log.Warnings);
        Assert.Contains("Application_SetRequestTimeout", w);
        Assert.Contains("timeout refused", w);
    }

    [Fact]
    public void ALeftoverErrorIsClearedBeforeTheNextCheckedCall()
    {
        using var d = new StringDict();
        d["k"] = "v";
        // Fills the slot without a native call, as a caller that skipped its check would leave it.
        // The next checked call must log this error and drop it, not raise it as its own.
        NIMBRASDK.SWIGPendingException.Set(new IOException("left over"));
        Assert.Equal("v", d["k"]);
        Assert.False(NIMBRASDK.SWIGPendingException.Pending);
        Assert.Contains(log.Warnings, w => w.Contains("left over"));
    }

    [Fact]
    public void AnErrorOfACheckedCallSurvivesUncheckedCallsBeforeTheCheck()
    {
        // A service constructor connects its callbacks between its native constructor and its check.
        using var d = new StringDict();
        using var _ = Reporting((ErrorKind.Argument, "bad session", "session"));
        NIMBRASDKNATIVE.Application_LogRemote(1, "", "");
        // This unchecked call is made while the error is pending. It must leave the error for
        // ThrowIfPending and log nothing, unlike the checked call in the test before, which clears
        // what it finds.
        Assert.Equal(0u, d.size());
        var e = Assert.Throws<ArgumentException>(NIMBRASDK.SWIGPendingException.ThrowIfPending);
        Assert.Equal("session", e.ParamName);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void SettingOverAFullSlotIsFatalAndKeepsTheFirstError()
    {
        var first = new IOException("first");
        NIMBRASDK.SWIGPendingException.Set(first);
        try
        {
            var second = new InvalidCastException("second");
            // The slot takes one error. Setting another throws, with the refused error as the
            // inner exception and the earlier one quoted in the message.
            var e = Assert.Throws<ApplicationException>(() => NIMBRASDK.SWIGPendingException.Set(second));
            Assert.StartsWith("FATAL: An earlier pending exception from unmanaged code was missed and thus not thrown (System.IO.IOException: first", e.Message);
            Assert.Same(second, e.InnerException);
        }
        finally
        {
            // Checks that the first error was kept and also empties the slot, which the base class
            // requires at the end of the test.
            Assert.Same(first, NIMBRASDK.SWIGPendingException.Retrieve());
        }
    }
}
