/*
 * Each Track call hands out a fresh event object that keeps its own parameters and submitted flag,
 * while the tracker holds on to the latest one. Through that reference the next Track call sees
 * whether the previous chain reached Submit. Misuse of parameters or Submit is caught by the event
 * itself, at the offending call. A missing Submit surfaces only when another event is started.
 */
using System.Globalization;

namespace QMCommon;

/// <summary>
/// A development tracker that records and forwards nothing but raises <see cref="Failure"/> when a
/// caller breaks the one-chain pattern: a new event before the last was submitted, a parameter
/// name used twice, a parameter after submit, a second submit.
/// </summary>
public class ErrorCheckingTracker : Tracking.Tracker
{
    /// <summary>
    /// Null until the first Track; a submitted event stays here until the next one replaces it.
    /// </summary>
    ErrorCheckingEvent? currentEvent;

    public ErrorCheckingTracker() { }

    public Tracking.TrackingEvent Track(string eventName)
    {
        // The throw leaves currentEvent in place, so further Track calls keep failing until that
        // event is submitted.
        if (currentEvent != null && !currentEvent.isSubmitted)
        {
            throw new Failure("Starting new event \"" + eventName + "\" before submitting previous event \""
                + currentEvent.eventName + "\" - did you forget to call Submit?");
        }
        currentEvent = new ErrorCheckingEvent(eventName);
        return currentEvent;
    }

    public override string ToString() => "ErrorCheckingTracker";

    /// <summary>The error raised for every misuse.</summary>
    public sealed class Failure : Exception
    {
        public Failure(string message) : base(message) { }
    }

    public sealed class ErrorCheckingEvent : Tracking.TrackingEvent
    {
        public readonly string eventName;
        public readonly Dictionary<string, string> parameters = new(StringComparer.Ordinal);
        public bool isSubmitted;

        public ErrorCheckingEvent(string eventName) => this.eventName = eventName;

        public Tracking.TrackingEvent AddParameter(string name, string value)
        {
            if (isSubmitted) throw new Failure("Event \"" + eventName + "\" already submitted");
            // Names are shared by all value types and compared ordinally: "count" given as 1 and
            // then as "1" fails, while "Count" is a separate name.
            if (parameters.TryGetValue(name, out var old))
            {
                throw new Failure("Parameter \"" + name + "\" set multiple times with values \"" + old
                    + "\" and \"" + value + "\"");
            }
            parameters[name] = value;
            return this;
        }

        public Tracking.TrackingEvent AddParameter(string name, int value) =>
            AddParameter(name, value.ToString(CultureInfo.InvariantCulture));

        /// <summary>
        /// Goes through the string overload, so its checks apply here too; 1.5f is kept as "1.5"
        /// under any culture.
        /// </summary>
        public Tracking.TrackingEvent AddParameter(string name, float value) =>
            AddParameter(name, value.ToString(CultureInfo.InvariantCulture));

        public Tracking.TrackingEvent AddParameter(string name, double value) =>
            AddParameter(name, value.ToString(CultureInfo.InvariantCulture));

        public Tracking.TrackingEvent AddParameter(string name, bool value) =>
            AddParameter(name, value ? "True" : "False");

        public void Submit()
        {
            if (isSubmitted) throw new Failure("Event \"" + eventName + "\" submitted more than once");
            // From here on AddParameter throws and the tracker accepts a new event.
            isSubmitted = true;
        }

        public override string ToString() => "ErrorCheckingTracker event " + eventName;
    }
}
