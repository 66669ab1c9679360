using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Engine.Desktop;

namespace Dremm.TestSupport;

/// <summary>
/// One window for every test of a collection, on a thread of its own (the GL context belongs to the
/// thread that made it), on a virtual display started for it when none is set. The window library
/// holds one window per process: a test that opens windows of its own runs through
/// <see cref="RunWithoutWindow"/>, which closes the shared one meanwhile.
/// </summary>
public class WindowFixture : IDisposable
{
    readonly Thread thread;
    readonly BlockingCollection<(Action work, TaskCompletionSource done)> queue = new();
    readonly DesktopOptions options;
    VirtualDisplay? display;
    Exception? startFailure;

    protected WindowFixture(int width, int height, string title)
    {
        options = new DesktopOptions { Width = width, Height = height, TargetFps = 0, Title = title };
        var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try
            {
                display = VirtualDisplay.Acquire(out var reason);
                if (display == null) throw new InvalidOperationException("the virtual display could not be started: " + reason);
                DesktopApp.Open(options);
            }
            catch (Exception e) { startFailure = e; }
            ready.Set();
            foreach (var (work, done) in queue.GetConsumingEnumerable())
            {
                try { work(); done.SetResult(); }
                catch (Exception e) { done.SetException(e); }
            }
            if (startFailure == null) DesktopApp.Close();
        }) { IsBackground = true, Name = title };
        thread.Start();
        ready.Wait();
    }

    /// <summary>Runs on the window's thread with the shared window open.</summary>
    public void Run(Action work)
    {
        if (startFailure != null) throw new InvalidOperationException("the test window could not be opened: " + startFailure.Message, startFailure);
        Post(work);
    }

    /// <summary>Runs on the window's thread with the shared window closed, for a test that opens its own; the shared one opens again after.</summary>
    public void RunWithoutWindow(Action work)
    {
        if (startFailure != null) throw new InvalidOperationException("the test window could not be opened: " + startFailure.Message, startFailure);
        Post(() =>
        {
            DesktopApp.Close();
            try { work(); }
            finally { DesktopApp.Open(options); }
        });
    }

    void Post(Action work)
    {
        var done = new TaskCompletionSource();
        queue.Add((work, done));
        try { done.Task.Wait(); }
        catch (AggregateException e) when (e.InnerException != null) { ExceptionDispatchInfo.Capture(e.InnerException).Throw(); }
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(30));
        display?.Dispose();
        GC.SuppressFinalize(this);
    }
}
