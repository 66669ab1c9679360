namespace QMCommon;

/// <summary>
/// Placeholder for a tracker whose back end is not part of this build. Placing it in a scene does
/// not register it; if something registers it, every event it is asked for fails.
/// </summary>
public class FirebaseTracking : Behavior, Tracking.Tracker
{
    public Tracking.TrackingEvent Track(string eventName) =>
        throw new InvalidOperationException("Trying to use Firebase without USE_FIREBASE defined!");
}
