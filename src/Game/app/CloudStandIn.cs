// Until the cloud driver exists in this build, the phone application talks to this one: it never
// waits, never pauses the game, has no adverts and no session. It has the driver's own shape so
// the application code is the same either way; delete this file once the real driver is built.

/// <summary>The cloud driver's settings record (placeholders only: no real secret belongs in the repository).</summary>
[Serializable]
public class AdSettings
{
    public string publisher = "";
    public string productName = "";
    public string clientId = "";
    public string clientSecret = "";
    public float retryInitalizDelay = 10f;
}

/// <summary>The cloud driver without a cloud: no session, no adverts, never waiting.</summary>
public class Lumeno
{
    public enum AdResult
    {
        Successfull = 0,
        Failed = 1,
    }

    public static string rewardPlacement = "RewardVideo.default";
    public static string rewardExtraBird = "RewardVideo.bird";
    public static string levelStartPlacement = "LevelStartInterstitial.default";

    public bool forceFailAdResult;
    public bool forcePauseGame;
    public bool forceFailShowAd;
    public bool disableAds;

    public bool IsWaitingForResponse => false;

    public void Setup(AdSettings settings, FunnelTrackingHandler funnel) { }

    public bool Tick() => forcePauseGame;

    public bool IsAdAvailable(string placement) => false;

    public void ShowAd(string placement, Action<AdResult> callback) => callback(AdResult.Failed);

    public void TrackAdEvent(string placement) { }

    public void ShowTermsOfService() { }

    public string GetPlayerID() => "";

    public void OnApplicationPause(bool paused) { }

    public void OnDestroy() { }
}
