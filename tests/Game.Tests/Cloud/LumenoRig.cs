using CloudLibrary;
using Engine;

namespace Game.Tests.Cloud;

/// <summary>
/// The phone front end's use of the driver, headless: it constructs and sets up <see cref="Lumeno"/>,
/// ticks it once a frame under the manual clock, turns its pause answer into the time scale and the
/// audio pause, and owns the onboarding funnel.
/// </summary>
public sealed class LumenoRig : IDisposable
{
    public readonly HeadlessDriver Driver;
    readonly bool ownsDriver;
    public readonly FunnelTrackingHandler Funnel = new(new DremmGameDataPersistent());
    public readonly Lumeno Lumeno = new();
    public readonly AdSettings Settings = new()
    {
        publisher = "test-publisher",
        productName = "dremm",
        clientId = "dremm-tests",
        clientSecret = "test-placeholder",
        retryInitalizDelay = 60f,
    };
    public int Frames { get; private set; }
    public bool Paused { get; private set; }

    public LumenoRig(bool setup = true, HeadlessDriver? driver = null)
    {
        ownsDriver = driver == null;
        Driver = driver ?? new HeadlessDriver();
        QMCommon.Tracking.ResetForTests();
        if (setup) Lumeno.Setup(Settings, Funnel);
    }

    public void Frame(float seconds = 1f / 60f)
    {
        Driver.Frame(seconds);
        Paused = Lumeno.Tick();
        Time.TimeScale = Paused ? 0f : 1f;
        AudioListener.Pause = Paused;
        Frames++;
    }

    /// <summary>Runs frames until the start-up wait ends (as the start-up routine does); false when it never did.</summary>
    public bool WaitForStartUp(int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (!Lumeno.IsWaitingForResponse) return true;
            Frame();
        }
        return !Lumeno.IsWaitingForResponse;
    }

    /// <summary>Runs frames of unscaled time.</summary>
    public void RunSeconds(float seconds, float step = 0.5f)
    {
        for (float t = 0; t < seconds; t += step) Frame(step);
    }

    /// <summary>Onboarding steps the cloud received.</summary>
    public static int FunnelReports(string step) =>
        CloudStore.Analytics.Count(r => r.Name == FunnelTrackingHandler.EventName && r.Parameters.TryGetValue(FunnelTrackingHandler.StepParameter, out var s) && s == step);

    public void Dispose()
    {
        Lumeno.OnDestroy();
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        if (ownsDriver) Driver.Dispose();
        QMCommon.Tracking.ResetForTests();
    }
}
