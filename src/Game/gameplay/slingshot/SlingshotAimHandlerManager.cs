using QMCommon.AR;

/// <summary>
/// Holds the swipe and the motion aim handler, forwards to the one that
/// <see cref="DremmSettings.inputType"/> selects and ticks it once per frame, after the scaled
/// content camera has followed the tracked camera (also while the game is paused). A switch of the
/// setting resets and stops the old handler before the new one ticks.
/// </summary>
public class SlingshotAimHandlerManager : ISlingshotAimHandler
{
    public ISlingshotAimHandler slingshotAimHandlerSwipe;
    public ISlingshotAimHandler slingshotAimHandlerMotion;
    public ISlingshotAimHandler currentSlingshotAimHandler;
    public DremmSettings.InputType currentInputType;

    readonly EventHandler onCameraTransformUpdated;

    public SlingshotAimHandlerManager(ISlingshotAimHandler slingshotAimHandlerSwipe, ISlingshotAimHandler slingshotAimHandlerMotion)
    {
        this.slingshotAimHandlerSwipe = slingshotAimHandlerSwipe;
        this.slingshotAimHandlerMotion = slingshotAimHandlerMotion;
        if (DremmSettings.inputType == DremmSettings.InputType.Swipe)
        {
            currentInputType = DremmSettings.InputType.Swipe;
            currentSlingshotAimHandler = slingshotAimHandlerSwipe;
        }
        else
        {
            currentInputType = DremmSettings.InputType.Motion;
            currentSlingshotAimHandler = slingshotAimHandlerMotion;
        }
        onCameraTransformUpdated = OnCameraTransformUpdated;
        var contentCamera = ARContentCamera.Instance;
        if (contentCamera != null) contentCamera.onCameraTransformUpdated += onCameraTransformUpdated;
        else TavolinDebug.Warn("[SlingshotAimHandlerManager] no content camera: the aim handlers are not ticked");
    }

    /// <summary>The one place where the phone ticks an aim handler: after the content camera has moved.</summary>
    public void OnCameraTransformUpdated(object? sender, EventArgs args)
    {
        var setting = DremmSettings.inputType;
        if (setting != currentInputType)
        {
            currentSlingshotAimHandler.Reset();
            currentSlingshotAimHandler.Stop();
            currentInputType = setting;
            if (setting == DremmSettings.InputType.Motion) currentSlingshotAimHandler = slingshotAimHandlerMotion;
            else if (setting == DremmSettings.InputType.Swipe) currentSlingshotAimHandler = slingshotAimHandlerSwipe;
        }
        currentSlingshotAimHandler.Tick();
    }

    public void Tick()
    {
    }

    public void Reset() => currentSlingshotAimHandler.Reset();

    public void Stop() => currentSlingshotAimHandler.Stop();

    public void OnDestroy()
    {
        var contentCamera = ARContentCamera.Instance;
        if (contentCamera != null) contentCamera.onCameraTransformUpdated -= onCameraTransformUpdated;
    }
}
