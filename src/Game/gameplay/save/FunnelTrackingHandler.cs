/// <summary>
/// The onboarding funnel: reports each of eleven first-minutes steps once per installation as the
/// analytics event "nav_onboarding", remembers in the save record which steps were reported, and
/// holds back steps reached before analytics is available until <see cref="SetTrackingAvaiable"/>.
/// </summary>
public class FunnelTrackingHandler
{
    public enum Funnel
    {
        Welcome = 0,
        CameraPermission = 1,
        TermsOfService = 2,
        PressPlay = 3,
        SurfaceFound = 4,
        PlaceableArea = 5,
        TapToPlaceLevel = 6,
        ThrowBird = 7,
        HitBlock = 8,
        WinScreen = 9,
        NextLevel = 10,
    }

    /// <summary>The number of funnel steps, and the length of the record's flag array.</summary>
    public const int FunnelCount = 11;

    public const string termsOfService = "03_ToS";

    public const string EventName = "nav_onboarding";
    public const string StepParameter = "step";

    /// <summary>The step names sent, indexed by <see cref="Funnel"/>.</summary>
    public readonly string[] funnels =
    {
        "01_welcome",
        "02_camera_permission",
        termsOfService,
        "04_play",
        "05_surface_found",
        "06_placeable_area",
        "07_tap_to_place",
        "08_throw_bird",
        "09_hit_block",
        "10_win_screen",
        "11_next_level",
    };

    readonly DremmGameDataPersistent dremmGameDataPersistent;

    /// <summary>Steps reached so far (reported or not).</summary>
    readonly bool[] targetFunnel;

    bool isTrackingAvaiable;

    public FunnelTrackingHandler(DremmGameDataPersistent dremmGameDataPersistent)
    {
        this.dremmGameDataPersistent = dremmGameDataPersistent;
        targetFunnel = (bool[])currentFunnel.Clone();
    }

    /// <summary>
    /// The "reported" flags: always the record's own current array, so that a writer who replaces
    /// it (a progress reset, a reload) is never undone by the next report writing a stale array back.
    /// </summary>
    bool[] currentFunnel
    {
        get
        {
            var flags = dremmGameDataPersistent.funnelEventShown;
            if (flags == null || flags.Length != FunnelCount)
            {
                flags = TavolinGameDataPersistent.Resized(flags, FunnelCount);
                dremmGameDataPersistent.funnelEventShown = flags;
            }
            return flags;
        }
    }

    public bool IsTrackingAvailable => isTrackingAvaiable;

    /// <summary>Reaches a step; may be called any number of times.</summary>
    public void TrackFunnelEvent(Funnel funnelEvent)
    {
        int step = (int)funnelEvent;
        if ((uint)step >= FunnelCount)
        {
            TavolinDebug.Error("[FunnelTrackingHandler::TrackFunnelEvent] unknown funnel step " + step.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // The terms step is reached exactly when the player's answer to the terms is yes (given now or
        // found on the cloud): the save says so too.
        if (funnelEvent == Funnel.TermsOfService && !dremmGameDataPersistent.privacyAccepted)
        {
            dremmGameDataPersistent.privacyAccepted = true;
            DremmLoadSave.TrySave(dremmGameDataPersistent);
        }
        if (!isTrackingAvaiable)
        {
            targetFunnel[step] = true;
            return;
        }
        var reported = currentFunnel;
        if (reported[step]) return;

        QMCommon.Tracking.Track(EventName).AddParameter(StepParameter, funnels[step]).Submit();
        reported[step] = true;
        DremmLoadSave.TrySave(dremmGameDataPersistent);
    }

    /// <summary>Analytics takes events from now on; sends what is pending.</summary>
    public void SetTrackingAvaiable()
    {
        isTrackingAvaiable = true;
        TrackUnTrackedEvents();
    }

    /// <summary>Sends every reached step that is not yet reported, in step order.</summary>
    public void TrackUnTrackedEvents()
    {
        for (int step = 0; step < FunnelCount; step++)
        {
            if (targetFunnel[step]) TrackFunnelEvent((Funnel)step);
        }
    }
}
