using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Engine.Desktop;

namespace Game.Tests.Content;

/// <summary>
/// One window for every picture test of the run, on a thread of its own (the GL context belongs to
/// the thread that made it), on a virtual display started for it when none is set: the pictures
/// share it rather than each starting and stopping a display and a window of its own.
/// </summary>
public sealed class PictureWindow : IDisposable
{
    public const int Width = 800, Height = 600;

    readonly Thread thread;
    readonly BlockingCollection<(Action work, TaskCompletionSource done)> queue = new();
    VirtualDisplay? display;
    Exception? startFailure;

    public PictureWindow()
    {
        var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try
            {
                display = VirtualDisplay.Acquire(out var reason);
                if (display == null) throw new InvalidOperationException("the virtual display could not be started: " + reason);
                DesktopApp.Open(new DesktopOptions { Width = Width, Height = Height, TargetFps = 0, Title = "pictures" });
            }
            catch (Exception e) { startFailure = e; }
            ready.Set();
            foreach (var (work, done) in queue.GetConsumingEnumerable())
            {
                try { work(); done.SetResult(); }
                catch (Exception e) { done.SetException(e); }
            }
            if (startFailure == null) DesktopApp.Close();
        }) { IsBackground = true, Name = "pictures" };
        thread.Start();
        ready.Wait();
    }

    /// <summary>Draws on the window's thread; the drawing builds its own engine (a rig or a driver).</summary>
    public void Run(Action draw)
    {
        if (startFailure != null) throw new InvalidOperationException("the picture window could not be opened: " + startFailure.Message, startFailure);
        var done = new TaskCompletionSource();
        queue.Add((draw, done));
        try { done.Task.Wait(); }
        catch (AggregateException e) when (e.InnerException != null) { ExceptionDispatchInfo.Capture(e.InnerException).Throw(); }
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(30));
        display?.Dispose();
    }
}

[CollectionDefinition("Pictures")]
public sealed class PictureCollection : ICollectionFixture<PictureWindow> { }
