namespace QMCommon;

/// <summary>
/// Sends every event to each of several trackers. The facade builds one when a second tracker is
/// registered. A tracker that fails is logged and skipped for that step; the others still get it.
/// </summary>
public class MultiTracker : Tracking.Tracker
{
    /// <summary>The trackers, in registration order; filled by the facade.</summary>
    public readonly List<Tracking.Tracker> trackers = new();

    public MultiTracker() { }

    internal bool Contains(Tracking.Tracker t)
    {
        for (int i = 0; i < trackers.Count; i++)
            if (ReferenceEquals(trackers[i], t)) return true;
        return false;
    }

    /// <summary>
    /// The fan-out event, made again only when the number of trackers changed. Events are built one
    /// chain at a time (each tracker's own event is one object too), so a new event takes it over.
    /// </summary>
    MultiEvent? current;

    public Tracking.TrackingEvent Track(string eventName)
    {
        // An event begun from inside another's begin or submit (a tracker reporting its own trouble) gets one of its own.
        var ev = current;
        if (ev == null || ev.events.Length != trackers.Count || ev.busy) ev = new MultiEvent(new Tracking.TrackingEvent[trackers.Count]);
        if (current == null || !current.busy) current = ev;
        var events = ev.events;
        ev.busy = true;
        try
        {
            for (int i = 0; i < events.Length; i++)
            {
                var t = trackers[i];
                try { events[i] = t.Track(eventName); }
                catch (Exception e)
                {
                    Log.Error("Failed to track using \"" + t + "\": " + e.Message);
                    events[i] = DummyEvent.instance;
                }
            }
        }
        finally { ev.busy = false; }
        return ev;
    }

    public override string ToString() => "MultiTracker";

    /// <summary>One event per tracker that existed when the event was begun.</summary>
    public sealed class MultiEvent : Tracking.TrackingEvent
    {
        public readonly Tracking.TrackingEvent[] events;
        internal bool busy;

        public MultiEvent(Tracking.TrackingEvent[] events) => this.events = events;

        // Each inner call is guarded: one failing tracker must neither throw into the caller's
        // chain nor leave the trackers after it without the parameter.
        public Tracking.TrackingEvent AddParameter(string name, string value)
        {
            for (int i = 0; i < events.Length; i++)
            {
                try { events[i].AddParameter(name, value); }
                catch (Exception e) { LogParameterFailure(events[i], name, e); }
            }
            return this;
        }

        public Tracking.TrackingEvent AddParameter(string name, int value)
        {
            for (int i = 0; i < events.Length; i++)
            {
                try { events[i].AddParameter(name, value); }
                catch (Exception e) { LogParameterFailure(events[i], name, e); }
            }
            return this;
        }

        public Tracking.TrackingEvent AddParameter(string name, float value)
        {
            for (int i = 0; i < events.Length; i++)
            {
                try { events[i].AddParameter(name, value); }
                catch (Exception e) { LogParameterFailure(events[i], name, e); }
            }
            return this;
        }

        public Tracking.TrackingEvent AddParameter(string name, double value)
        {
            for (int i = 0; i < events.Length; i++)
            {
                try { events[i].AddParameter(name, value); }
                catch (Exception e) { LogParameterFailure(events[i], name, e); }
            }
            return this;
        }

        public Tracking.TrackingEvent AddParameter(string name, bool value)
        {
            for (int i = 0; i < events.Length; i++)
            {
                try { events[i].AddParameter(name, value); }
                catch (Exception e) { LogParameterFailure(events[i], name, e); }
            }
            return this;
        }

        public void Submit()
        {
            busy = true;
            try
            {
                for (int i = 0; i < events.Length; i++)
                {
                    try { events[i].Submit(); }
                    catch (Exception e)
                    {
                        Log.Error("Failed to submit event \"" + events[i] + "\": " + e.Message);
                    }
                }
            }
            finally { busy = false; }
        }

        static void LogParameterFailure(Tracking.TrackingEvent ev, string name, Exception e) =>
            Log.Error("Failed to add parameter \"" + name + "\" to event \"" + ev + "\": " + e.Message);

        public override string ToString() => "MultiEvent";
    }
}
