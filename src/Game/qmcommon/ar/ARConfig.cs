/// <summary>
/// The designer's configuration of the AR stack: what the set-up builds and with which settings.
/// The field values here are the defaults a designer leaves alone.
/// </summary>
public sealed class ARConfig : EngineObject
{
    string name = "ARConfig";

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>Layers the tracked camera draws.</summary>
    public int arCameraCullingMask;
    /// <summary>Create the scaled content camera.</summary>
    public bool supportContentScaler;
    /// <summary>Layers the content camera draws.</summary>
    public int contentScalerCameraCullingMask;
    /// <summary>The content camera's first scale.</summary>
    public float contentScalerScale = 1f;
    /// <summary>Create the camera-image grab.</summary>
    public bool supportVideoGrab;
    /// <summary>Number of smoothed reflection probes (none when 0).</summary>
    public int numberOfEnvironmentProbes;
    /// <summary>Reflection probes per smoothed probe.</summary>
    public int probeSmoothness = 5;
    public float probeXFadeSpeedFactor = 0.6f;
    /// <summary>Fade direction given to the outgoing probe.</summary>
    public float probeInitialReverseValue;
    /// <summary>Fade direction added to every probe at each new image.</summary>
    public float probeAdditionalReverseValue = -0.2f;
}
