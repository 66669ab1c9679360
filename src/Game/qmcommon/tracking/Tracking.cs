namespace QMCommon;

/// <summary>
/// The one analytics facade. Callers form each event as one chain:
/// <c>Tracking.Track("name").AddParameter(...)....Submit()</c>. Events go to whatever tracker is
/// registered; before the first registration they fall into the shared <see cref="DummyEvent"/>.
/// A second registration turns the facade's tracker into a <see cref="MultiTracker"/> that fans
/// every event out. Trackers are never removed.
/// </summary>
public static class Tracking
{
    /// <summary>Something that begins analytics events.</summary>
    public interface Tracker
    {
        TrackingEvent Track(string eventName);
    }

    /// <summary>One event being built. Every <c>AddParameter</c> returns the event to continue the chain on.</summary>
    public interface TrackingEvent
    {
        TrackingEvent AddParameter(string name, string value);
        TrackingEvent AddParameter(string name, int value);
        TrackingEvent AddParameter(string name, float value);
        TrackingEvent AddParameter(string name, double value);
        TrackingEvent AddParameter(string name, bool value);
        void Submit();
    }

    /// <summary>Preference entry that keeps the installation id across runs.</summary>
    public const string installationIdPrefsKey = "installationId";

    static Tracker? tracker;
    static string? productId;
    static string? installationId;

    /// <summary>The installed tracker (a <see cref="MultiTracker"/> once there are several), or null.</summary>
    public static Tracker? CurrentTracker => tracker;

    /// <summary>Begins an event on the installed tracker; the shared do-nothing event when there is none.</summary>
    public static TrackingEvent Track(string eventName)
    {
        var t = tracker;
        return t == null ? DummyEvent.instance : t.Track(eventName);
    }

    /// <summary>
    /// Installs a tracker beside those already installed. A tracker that is already installed is
    /// not added again: it would receive every event twice (and a fan-out would then add each
    /// parameter twice to the same event object).
    /// </summary>
    public static void RegisterTracker(Tracker newTracker)
    {
        ArgumentNullException.ThrowIfNull(newTracker);
        if (tracker == null)
        {
            tracker = newTracker;
            return;
        }
        if (ReferenceEquals(tracker, newTracker)) return;
        if (tracker is MultiTracker multi)
        {
            if (!multi.Contains(newTracker)) multi.trackers.Add(newTracker);
            return;
        }
        var fanOut = new MultiTracker();
        fanOut.trackers.Add(tracker);
        tracker = fanOut;
        fanOut.trackers.Add(newTracker);
    }

    public static void SetProduct(string product) => productId = product;

    /// <summary>The product id given to <see cref="SetProduct"/>.</summary>
    /// <exception cref="InvalidOperationException">No product id was set.</exception>
    public static string GetProduct() => productId ?? throw new InvalidOperationException("Product ID not set");

    public static string GetVersion() => QMVersion.VERSION;

    /// <summary>
    /// A random id made once per installation, kept in the preference store (saved at once when
    /// made) and the same on every call and every later run until the preferences are cleared.
    /// </summary>
    public static string GetUserId()
    {
        if (installationId != null) return installationId;
        if (Preferences.HasKey(installationIdPrefsKey))
        {
            var stored = Preferences.GetString(installationIdPrefsKey, "");
            if (stored.Length > 0)
            {
                installationId = stored;
                return stored;
            }
        }
        var id = Guid.NewGuid().ToString("D");
        installationId = id;
        Preferences.SetString(installationIdPrefsKey, id);
        Preferences.Save();
        return id;
    }

    /// <summary>Drops the installed trackers and the cached ids (tests start each case clean).</summary>
    internal static void ResetForTests()
    {
        tracker = null;
        productId = null;
        installationId = null;
    }
}

/// <summary>The shared event that records nothing: events begun with no tracker installed end here.</summary>
public sealed class DummyEvent : Tracking.TrackingEvent
{
    public static readonly DummyEvent instance = new();

    public Tracking.TrackingEvent AddParameter(string name, string value) => this;
    public Tracking.TrackingEvent AddParameter(string name, int value) => this;
    public Tracking.TrackingEvent AddParameter(string name, float value) => this;
    public Tracking.TrackingEvent AddParameter(string name, double value) => this;
    public Tracking.TrackingEvent AddParameter(string name, bool value) => this;
    public void Submit() { }

    public override string ToString() => "DummyEvent";
}

/// <summary>The name of an enum value as an event parameter, made once per value (not boxed and looked up on every event).</summary>
public static class EnumText<T> where T : struct, Enum
{
    static readonly Dictionary<T, string> names = AllNames();

    static Dictionary<T, string> AllNames()
    {
        var values = Enum.GetValues<T>();
        var d = new Dictionary<T, string>(values.Length);
        foreach (var v in values) d[v] = v.ToString();
        // Made by the runtime on the first lookup that compares two keys.
        _ = EqualityComparer<T>.Default;
        return d;
    }

    /// <summary>Makes every named value's text now (its first use in play then makes none).</summary>
    public static void Prepare() => names.EnsureCapacity(0);

    public static string Of(T value)
    {
        if (!names.TryGetValue(value, out var s))
        {
            s = value.ToString();
            names[value] = s;
        }
        return s;
    }
}
