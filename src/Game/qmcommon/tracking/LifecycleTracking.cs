namespace QMCommon;

/// <summary>
/// Reports install, update, start, pause, resume and stop of the application through the
/// analytics facade. Kept across scene loads.
/// </summary>
public class LifecycleTracking : Behavior
{
    /// <summary>Platform name to report; the engine's platform name when empty.</summary>
    public string? platform;

    /// <summary>Preference entry holding the build version seen at the last start.</summary>
    public static readonly string PRODUCT_VERSION_KEY = "product_version";

    bool hasSentStopEvent;
    bool? lastKnownPause;

    public override void Awake()
    {
        EngineObject.DontDestroyOnLoad(SceneObject);
    }

    public override void Start()
    {
        var previous = Preferences.GetString(PRODUCT_VERSION_KEY, "");
        var version = QMVersion.VERSION;
        if (previous.Length == 0)
        {
            AddCommonParameters(Tracking.Track("core_app_install").AddParameter("version", version)).Submit();
        }
        else if (previous != version)
        {
            AddCommonParameters(Tracking.Track("core_app_update")
                .AddParameter("previous", previous)
                .AddParameter("version", version)).Submit();
        }
        Preferences.SetString(PRODUCT_VERSION_KEY, version);
        Preferences.Save();
        AddCommonParameters(Tracking.Track("core_app_start")).Submit();
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) Tracking.Track("core_app_pause").Submit();
        else if (lastKnownPause.HasValue) Tracking.Track("core_app_unpause").Submit();
        lastKnownPause = paused;
    }

    public override void OnApplicationQuit()
    {
        if (hasSentStopEvent) return;
        hasSentStopEvent = true;
        Tracking.Track("core_app_stop").Submit();
    }

    Tracking.TrackingEvent AddCommonParameters(Tracking.TrackingEvent e) =>
        e.AddParameter("device_model", Application.DeviceModel)
            .AddParameter("platform", string.IsNullOrEmpty(platform) ? Application.Platform : platform)
            .AddParameter("runtime", Application.Platform);
}
