namespace QMCommon;

/// <summary>One-call set-up of the batching uploader and the lifecycle reporter.</summary>
public static class SimpleTracking
{
    [Serializable]
    public struct Settings
    {
        public string productName;
        public string platform;
    }

    static bool started;

    public static bool IsStarted => started;

    /// <summary>
    /// Sets the product id and puts an uploader (registered as a tracker at once) and a lifecycle
    /// reporter on a scene object "Tracking" kept across scene loads. Later calls only log.
    /// </summary>
    public static void Start(Settings settings)
    {
        if (started)
        {
            Log.Info("SimpleTracking.Start: already started");
            return;
        }
        started = true;
        Tracking.SetProduct(settings.productName);
        var go = new SceneObject("Tracking");
        Find.ComponentOrCreate<HTTPTracking>(go);
        var lifecycle = Find.ComponentOrCreate<LifecycleTracking>(go);
        lifecycle.platform = settings.platform;
        EngineObject.DontDestroyOnLoad(go);
    }

    internal static void ResetForTests() => started = false;
}
