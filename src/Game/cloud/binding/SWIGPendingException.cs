namespace Nimbra;

public partial class NIMBRASDK
{
    /// <summary>
    /// The pending-error channel. The library reports a failure through an error callback on the calling
    /// thread before the failing entry point returns; the callback parks the error in that thread's slot,
    /// and the proxy that made the call raises it once the call has returned.
    /// </summary>
    /// <remarks>
    /// An error reported during a call whose operation does not check is logged and cleared right after
    /// that call, and any error still parked when an operation that checks begins its call is logged and
    /// cleared first: a call is never failed by another call's error. The stubs do this bookkeeping; the
    /// proxies only check after their own calls.
    /// </remarks>
    public static class SWIGPendingException
    {
        [ThreadStatic] static Exception? pendingException;
        [ThreadStatic] static int callSerial;          // native calls begun on this thread
        [ThreadStatic] static int pendingSerial;       // the call during which the parked error was first reported
        [ThreadStatic] static string? currentEntry;
        [ThreadStatic] static string? pendingEntry;

        static readonly Lock globalLock = new();
        static int numExceptionsPending;

        /// <summary>Slots set anywhere in the process.</summary>
        internal static int NumExceptionsPending => Volatile.Read(ref numExceptionsPending);

        /// <summary>Whether this thread holds an error that the library reported.</summary>
        public static bool Pending => Volatile.Read(ref numExceptionsPending) > 0 && pendingException != null;

        /// <summary>Parks an error in this thread's slot; a slot already full is a fault of the caller.</summary>
        public static void Set(Exception e)
        {
            if (pendingException != null)
                throw new ApplicationException("FATAL: An earlier pending exception from unmanaged code was missed and thus not thrown (" + pendingException + ")", e);
            pendingException = e;
            pendingSerial = callSerial;
            pendingEntry = currentEntry;
            lock (globalLock) numExceptionsPending++;
        }

        /// <summary>Takes this thread's error out of its slot, or answers none.</summary>
        public static Exception? Retrieve()
        {
            if (Volatile.Read(ref numExceptionsPending) <= 0) return null;
            var e = pendingException;
            if (e == null) return null;
            pendingException = null;
            pendingEntry = null;
            lock (globalLock) numExceptionsPending--;
            return e;
        }

        /// <summary>The check after a native call: raises the error the library reported during it.</summary>
        public static void ThrowIfPending()
        {
            if (!Pending) return;
            if (Retrieve() is { } e) throw e;
        }

        /// <summary>
        /// The check after a native call that made a result proxy: on an error the result is released
        /// before the error is raised.
        /// </summary>
        public static void ThrowIfPending(IDisposable? dropped)
        {
            if (!Pending) return;
            var e = Retrieve();
            dropped?.Dispose();
            if (e != null) throw e;
        }

        /// <summary>Before a call whose operation checks: an error left over from an earlier call is logged and cleared.</summary>
        internal static void BeginCheckedCall(string entryPoint)
        {
            NativeText.ThrowIfRefused();
            currentEntry = entryPoint;
            callSerial++;
            if (Volatile.Read(ref numExceptionsPending) > 0 && pendingException != null) DiscardUnchecked();
        }

        /// <summary>Before a call whose operation does not check; the result goes to <see cref="EndUncheckedCall"/>.</summary>
        internal static int BeginUncheckedCall(string entryPoint)
        {
            NativeText.ThrowIfRefused();
            lastUncheckedFailed = false;
            currentEntry = entryPoint;
            return ++callSerial;
        }

        /// <summary>After a call whose operation does not check: an error reported during it is logged and cleared.</summary>
        internal static void EndUncheckedCall(int serial)
        {
            if (Volatile.Read(ref numExceptionsPending) > 0 && pendingException != null && pendingSerial >= serial)
            {
                lastUncheckedFailed = true;
                DiscardUnchecked();
            }
        }

        [ThreadStatic] static bool lastUncheckedFailed;

        /// <summary>Whether the library reported an error during this thread's last unchecked call.</summary>
        internal static bool LastUncheckedCallFailed => lastUncheckedFailed;

        static void DiscardUnchecked()
        {
            var where = pendingEntry;
            var e = Retrieve();
            if (e == null) return;
            try
            {
                Log.Warning($"[Nimbra] The cloud library reported an error during {where ?? "a call"} that no caller checks; dropped: {e.GetType().Name}: {e.Message}");
            }
            catch
            {
                // Logging must not turn a dropped error into a raised one.
            }
        }
    }
}
