namespace Engine;

/// <summary>A span of a track: from <see cref="Start"/> for <see cref="Duration"/> seconds.</summary>
public class TimelineClip
{
    public float Start;
    public float Duration;

    public float End => Start + Duration;

    internal bool Contains(float t, bool lastClipEnd) => t >= Start && (t < End || lastClipEnd && t <= End);
}

public abstract class TimelineTrack
{
    public string Name { get; set; } = "";
    public bool Muted { get; set; }

    /// <summary>The last time any of its content ends.</summary>
    public abstract float End { get; }

    /// <summary>Applies the track's state at a time (playing tells whether time runs, for signals).</summary>
    internal abstract void Evaluate(TimelinePlayer player, float time, float previousTime, bool playing, bool jumped);

    /// <summary>The player stopped.</summary>
    internal virtual void OnStop(TimelinePlayer player) { }

    /// <summary>The player starts playing from a stop.</summary>
    internal virtual void OnPlay(TimelinePlayer player) { }
}

public enum ActivationPostPlayback
{
    /// <summary>Leaves the object as the last evaluation left it.</summary>
    LeaveAsIs = 0,
    Active = 1,
    Inactive = 2,
    /// <summary>Back to the state it had when the player began.</summary>
    Revert = 3,
}

/// <summary>Shows an object while the time is inside one of its clips and hides it outside.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    bool? before;

    public SceneObject? Target { get; set; }
    public List<TimelineClip> Clips { get; } = new();
    public ActivationPostPlayback PostPlayback { get; set; } = ActivationPostPlayback.LeaveAsIs;

    public ActivationTrack AddClip(float start, float duration)
    {
        Clips.Add(new TimelineClip { Start = start, Duration = duration });
        return this;
    }

    public override float End
    {
        get
        {
            float e = 0f;
            foreach (var c in Clips) e = MathF.Max(e, c.End);
            return e;
        }
    }

    internal override void OnPlay(TimelinePlayer player)
    {
        if (Target != null && Target.IsAlive) before = Target.ActiveSelf;
    }

    internal override void Evaluate(TimelinePlayer player, float time, float previousTime, bool playing, bool jumped)
    {
        var t = Target;
        if (t == null || !t.IsAlive) return;
        before ??= t.ActiveSelf;
        bool on = false;
        float end = player.Duration;
        for (int i = 0; i < Clips.Count; i++)
            if (Clips[i].Contains(time, Clips[i].End >= end)) { on = true; break; }
        if (t.ActiveSelf != on) t.SetActive(on);
    }

    internal override void OnStop(TimelinePlayer player)
    {
        var t = Target;
        if (t == null || !t.IsAlive) return;
        switch (PostPlayback)
        {
            case ActivationPostPlayback.Active: t.SetActive(true); break;
            case ActivationPostPlayback.Inactive: t.SetActive(false); break;
            case ActivationPostPlayback.Revert when before.HasValue: t.SetActive(before.Value); break;
        }
        before = null;
    }
}

/// <summary>A clip of an <see cref="AnimationTrack"/>: an animator state played from the clip's start.</summary>
public sealed class AnimatorStateClip : TimelineClip
{
    public string State = "";
    public int Layer;
}

/// <summary>Plays animator states: entering a clip plays its state from the time into the clip.</summary>
public sealed class AnimationTrack : TimelineTrack
{
    int activeClip = -1;

    public Animator? Target { get; set; }
    public List<AnimatorStateClip> Clips { get; } = new();

    public AnimationTrack AddClip(float start, float duration, string state, int layer = 0)
    {
        Clips.Add(new AnimatorStateClip { Start = start, Duration = duration, State = state, Layer = layer });
        return this;
    }

    public override float End
    {
        get
        {
            float e = 0f;
            foreach (var c in Clips) e = MathF.Max(e, c.End);
            return e;
        }
    }

    internal override void Evaluate(TimelinePlayer player, float time, float previousTime, bool playing, bool jumped)
    {
        var a = Target;
        if (a == null || !a.IsAlive) return;
        int found = -1;
        for (int i = 0; i < Clips.Count; i++)
            if (Clips[i].Contains(time, false)) { found = i; break; }
        if (found < 0)
        {
            activeClip = -1;
            return;
        }
        if (found == activeClip && !jumped) return;
        activeClip = found;
        var c = Clips[found];
        float length = MathF.Max(a.StateLength(c.State, c.Layer), 1e-4f);
        a.Play(c.State, c.Layer, MathF.Max(0f, time - c.Start) / length);
    }

    internal override void OnStop(TimelinePlayer player) => activeClip = -1;
}

/// <summary>A named mark on a <see cref="SignalTrack"/>.</summary>
public sealed class SignalMarker
{
    public float Time;
    public string Signal = "";
    /// <summary>Fires when playback starts past it (else only when crossed).</summary>
    public bool Retroactive;
    /// <summary>Fires at most once until the player stops.</summary>
    public bool EmitOnce;
    internal bool emitted;
}

/// <summary>Raises signals when playback crosses their times: to the <see cref="SignalReceiver"/>s of the target and to the player's event.</summary>
public sealed class SignalTrack : TimelineTrack
{
    public SceneObject? Target { get; set; }
    public List<SignalMarker> Markers { get; } = new();

    public SignalTrack AddMarker(float time, string signal)
    {
        Markers.Add(new SignalMarker { Time = time, Signal = signal });
        return this;
    }

    public override float End
    {
        get
        {
            float e = 0f;
            foreach (var m in Markers) e = MathF.Max(e, m.Time);
            return e;
        }
    }

    internal override void Evaluate(TimelinePlayer player, float time, float previousTime, bool playing, bool jumped)
    {
        if (!playing) return;
        for (int i = 0; i < Markers.Count; i++)
        {
            var m = Markers[i];
            if (m.EmitOnce && m.emitted) continue;
            bool fire = jumped
                ? m.Retroactive && m.Time <= time && previousTime <= m.Time
                : (previousTime < m.Time || (previousTime == 0f && m.Time == 0f && player.startedAtZero)) && m.Time <= time;
            if (!fire) continue;
            m.emitted = true;
            player.RaiseSignal(this, m.Signal);
        }
    }

    internal override void OnStop(TimelinePlayer player)
    {
        foreach (var m in Markers) m.emitted = false;
    }
}

/// <summary>A sequence of tracks over time.</summary>
public sealed class TimelineAsset : EngineObject
{
    string name;
    float? duration;

    public TimelineAsset(string name = "Timeline") => this.name = name;

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public List<TimelineTrack> Tracks { get; } = new();

    /// <summary>Seconds; the end of the last content unless set.</summary>
    public float Duration
    {
        get
        {
            if (duration.HasValue) return duration.Value;
            float e = 0f;
            foreach (var t in Tracks) e = MathF.Max(e, t.End);
            return e;
        }
        set => duration = MathF.Max(0f, value);
    }

    public T AddTrack<T>(T track) where T : TimelineTrack
    {
        Tracks.Add(track);
        return track;
    }
}

/// <summary>Listens for signals of timelines whose signal track targets its object.</summary>
public sealed class SignalReceiver : Behavior
{
    readonly Dictionary<string, Action> reactions = new(StringComparer.Ordinal);

    public void AddReaction(string signal, Action reaction)
    {
        reactions[signal] = reactions.TryGetValue(signal, out var a) ? a + reaction : reaction;
    }

    public void RemoveReaction(string signal) => reactions.Remove(signal);

    internal void Notify(string signal)
    {
        if (reactions.TryGetValue(signal, out var a)) a();
    }
}
