using System.Collections;

namespace Engine;

/// <summary>Resume after this many seconds of scaled time (on the first frame at or after the deadline).</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Resume after this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Resume in the first frame (after update) in which the condition holds.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

/// <summary>Resume in the first frame (after update) in which the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) => Condition = condition;
}

/// <summary>Resume at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>
/// A running routine: an iterator resumed once per frame after the update pass. Yield null for the
/// next frame, a wait object, another <see cref="Routine"/> or an <see cref="IEnumerator"/> (run as
/// a nested routine and waited for), or any <see cref="IWaitable"/>. A routine that is stopped or
/// whose owner goes away is disposed, so its finally blocks run.
/// </summary>
public sealed class Routine : IWaitable
{
    internal enum WaitKind { NextFrame, ScaledTime, RealTime, Until, While, EndOfFrame, FixedStep, Routine, Waitable }

    readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind kind;
    internal double deadline;
    internal object? waitObject;
    internal int resumeFrame;
    internal List<Routine>? waiters;
    internal bool scheduled;

    internal Routine(Behavior? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>The behaviour that started it (null for routines run by the engine itself).</summary>
    public Behavior? Owner { get; }

    /// <summary>True once the routine has ended, run to its end or been stopped.</summary>
    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    /// <summary>Stops and disposes the routine (its finally blocks run now).</summary>
    public void Stop()
    {
        if (IsDone) return;
        Finish(disposeBody: true);
    }

    /// <summary>Advances the routine by one step. Returns false when it ended.</summary>
    internal bool Step()
    {
        if (IsDone) return false;
        while (true)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Finish(disposeBody: true);
                return false;
            }
            if (IsDone) return false;
            if (!moved)
            {
                stack.Pop();
                (top as IDisposable)?.Dispose();
                if (stack.Count == 0)
                {
                    Finish(disposeBody: false);
                    return false;
                }
                continue;
            }
            if (top.Current is IEnumerator nested && top.Current is not Routine)
            {
                stack.Push(nested);
                continue;
            }
            SetWait(top.Current);
            return true;
        }
    }

    void SetWait(object? y)
    {
        waitObject = null;
        // Nothing yielded in a frame resumes in that same frame's routine pass, except end-of-frame.
        resumeFrame = Time.frameCount + 1;
        switch (y)
        {
            case null:
                kind = WaitKind.NextFrame;
                resumeFrame = Time.frameCount + 1;
                break;
            case WaitForSeconds w:
                kind = WaitKind.ScaledTime;
                deadline = Time.time + w.Seconds;
                resumeFrame = Time.frameCount + 1;
                break;
            case WaitForSecondsRealtime w:
                kind = WaitKind.RealTime;
                deadline = Time.clock.Now - Time.startupReal + w.Seconds;
                resumeFrame = Time.frameCount + 1;
                break;
            case WaitUntil w:
                kind = WaitKind.Until;
                waitObject = w.Condition;
                break;
            case WaitWhile w:
                kind = WaitKind.While;
                waitObject = w.Condition;
                break;
            case WaitForEndOfFrame:
                kind = WaitKind.EndOfFrame;
                resumeFrame = Routines.InFrame ? Time.frameCount : Time.frameCount + 1;
                break;
            case WaitForFixedUpdate:
                kind = WaitKind.FixedStep;
                break;
            case Routine r:
                if (r.IsDone) { kind = WaitKind.NextFrame; resumeFrame = Time.frameCount + 1; break; }
                kind = WaitKind.Routine;
                waitObject = r;
                (r.waiters ??= new List<Routine>(1)).Add(this);
                break;
            case IWaitable w:
                kind = WaitKind.Waitable;
                waitObject = w;
                break;
            default:
                kind = WaitKind.NextFrame;
                resumeFrame = Time.frameCount + 1;
                break;
        }
    }

    /// <summary>Whether the routine wants to resume in the normal routine pass now.</summary>
    internal bool ReadyInUpdatePass()
    {
        if (Time.frameCount < resumeFrame) return false;
        switch (kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledTime: return Time.time >= deadline - 1e-5;
            case WaitKind.RealTime: return Time.clock.Now - Time.startupReal >= deadline - 1e-5;
            case WaitKind.Until: return Eval(true);
            case WaitKind.While: return Eval(false);
            case WaitKind.Waitable: return ((IWaitable)waitObject!).IsDone;
            default: return false;
        }
    }

    bool Eval(bool wanted)
    {
        try { return ((Func<bool>)waitObject!)() == wanted; }
        catch (Exception e)
        {
            Log.Exception(e);
            Finish(disposeBody: true);
            return false;
        }
    }

    void Finish(bool disposeBody)
    {
        IsDone = true;
        if (disposeBody)
        {
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                try { (e as IDisposable)?.Dispose(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        stack.Clear();
        if (waitObject is Routine inner) inner.waiters?.Remove(this);
        waitObject = null;
        Routines.OnFinished(this);
        var w = waiters;
        if (w == null) return;
        waiters = null;
        // Whoever waited on this routine continues in the same frame, as if it had finished inline.
        for (int i = 0; i < w.Count; i++)
        {
            var r = w[i];
            if (!r.IsDone && r.kind == WaitKind.Routine && r.waitObject == this) r.Step();
        }
    }

    /// <summary>
    /// Runs a routine body to its end at once, skipping every wait (used to build a level in one
    /// go in tools). Nested routines and iterators are run through too.
    /// </summary>
    public static void RunToCompletion(IEnumerator body, int maxSteps = 1_000_000)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        int steps = 0;
        while (stack.Count > 0)
        {
            if (++steps > maxSteps) throw new InvalidOperationException("routine did not end");
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                (top as IDisposable)?.Dispose();
                continue;
            }
            if (top.Current is Routine r)
            {
                while (!r.IsDone) r.Step();
            }
            else if (top.Current is IEnumerator nested) stack.Push(nested);
        }
    }
}

/// <summary>The scheduler of routines, driven by the frame.</summary>
public static class Routines
{
    static readonly List<Routine> active = new(64);
    static readonly List<Routine> fixedWaiters = new(8);
    internal static bool InFrame;

    /// <summary>Starts a routine owned by the engine rather than a behaviour (it never stops by itself).</summary>
    public static Routine Run(IEnumerator body) => Start(null, body);

    internal static Routine Start(Behavior? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner != null)
        {
            if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
            {
                Log.Warning($"[Routines::Start] '{owner.Name}' is inactive or destroyed; routine not started");
                r.Stop();
                return r;
            }
            (owner.routines ??= new List<Routine>(2)).Add(r);
        }
        active.Add(r);
        r.scheduled = true;
        r.Step();
        return r;
    }

    internal static void OnFinished(Routine r)
    {
        r.Owner?.routines?.Remove(r);
        // Removed from the active list lazily by the passes.
    }

    /// <summary>The pass after the behaviours' update.</summary>
    internal static void RunUpdatePass() => Pass(endOfFrame: false);

    /// <summary>The pass after rendering.</summary>
    internal static void RunEndOfFramePass() => Pass(endOfFrame: true);

    static void Pass(bool endOfFrame)
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (r.IsDone) continue;
            bool ready = endOfFrame
                ? r.kind == Routine.WaitKind.EndOfFrame && Time.frameCount >= r.resumeFrame
                : r.ReadyInUpdatePass();
            if (ready && !r.IsDone) r.Step();
        }
        if (endOfFrame) active.RemoveAll(static r => r.IsDone);
    }

    internal static void RunFixedPass()
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (!r.IsDone && r.kind == Routine.WaitKind.FixedStep) r.Step();
        }
        fixedWaiters.Clear();
    }

    public static int ActiveCount
    {
        get
        {
            int c = 0;
            foreach (var r in active)
                if (!r.IsDone) c++;
            return c;
        }
    }

    internal static void Reset()
    {
        foreach (var r in active.ToArray()) r.Stop();
        active.Clear();
    }
}
