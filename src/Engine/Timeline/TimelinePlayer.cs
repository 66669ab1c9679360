namespace Engine;

public enum TimelineWrapMode
{
    /// <summary>Stays on the last frame, still playing.</summary>
    Hold = 0,
    Loop = 1,
    /// <summary>Stops at the end (and raises <see cref="TimelinePlayer.Stopped"/>).</summary>
    None = 2,
}

public enum TimelineTimeUpdateMode
{
    GameTime = 0,
    UnscaledGameTime = 1,
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on the scene: time advances in the animator pass (before
/// the animators) while playing; each step applies every track at the new time and raises the
/// signals crossed. Reaching the end with wrap mode None stops the player: its tracks apply
/// their after-playback states, its time returns to 0 and <see cref="Stopped"/> is raised.
/// </summary>
public sealed class TimelinePlayer : Behavior
{
    [SerializeField] TimelineAsset? asset;
    [SerializeField] bool playOnAwake;
    [SerializeField] TimelineWrapMode wrapMode = TimelineWrapMode.None;
    [SerializeField] TimelineTimeUpdateMode timeUpdateMode;

    float time;
    float lastEvaluated;
    bool playing, paused, jumped, awoke;
    internal bool startedAtZero;

    /// <summary>Raised when playback ends or <see cref="Stop"/> is called while playing or paused.</summary>
    public event Action<TimelinePlayer>? Stopped;
    public event Action<TimelinePlayer>? Played;
    public event Action<TimelinePlayer>? Paused;
    /// <summary>Raised for every signal crossed (with the track and the signal's name).</summary>
    public event Action<TimelinePlayer, SignalTrack, string>? SignalRaised;

    public TimelineAsset? Asset
    {
        get => asset;
        set
        {
            if (asset == value) return;
            if (playing || paused) Stop();
            asset = value;
        }
    }

    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    public TimelineWrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    public TimelineTimeUpdateMode TimeUpdateMode
    {
        get => timeUpdateMode;
        set => timeUpdateMode = value;
    }

    public float Duration => asset?.Duration ?? 0f;

    public bool IsPlaying => playing;

    public bool IsPaused => paused;

    /// <summary>Seconds into the timeline. Setting it jumps (signals in between are not raised); the tracks follow at the next step or <see cref="Evaluate"/>.</summary>
    public float Time
    {
        get => time;
        set
        {
            time = MathX.Clamp(float.IsNaN(value) ? 0f : value, 0f, MathF.Max(0f, Duration));
            jumped = true;
        }
    }

    public override void OnEnable()
    {
        AnimationSystem.Register(this);
        if (!awoke)
        {
            awoke = true;
            if (playOnAwake) Play();
        }
    }

    public override void OnDisable() => AnimationSystem.Unregister(this);

    /// <summary>Starts or resumes playback from the current time; the tracks apply at once.</summary>
    public void Play()
    {
        if (playing || asset == null) return;
        if (!paused)
        {
            foreach (var t in asset.Tracks) t.OnPlay(this);
            startedAtZero = time == 0f;
            lastEvaluated = time;
        }
        playing = true;
        paused = false;
        if (IsActiveAndEnabled) AnimationSystem.Register(this);
        Apply(time, lastEvaluated, playing: true, jump: jumped);
        Played?.Invoke(this);
    }

    public void Pause()
    {
        if (!playing) return;
        playing = false;
        paused = true;
        Paused?.Invoke(this);
    }

    public void Resume() => Play();

    /// <summary>Ends playback: tracks apply their after-playback states, time returns to 0, <see cref="Stopped"/> is raised if it was playing or paused.</summary>
    public void Stop()
    {
        bool was = playing || paused;
        playing = false;
        paused = false;
        time = 0f;
        lastEvaluated = 0f;
        jumped = false;
        if (asset != null)
            foreach (var t in asset.Tracks) t.OnStop(this);
        if (was) Stopped?.Invoke(this);
    }

    /// <summary>Applies every track at the current time now (no signals).</summary>
    public void Evaluate() => Apply(time, lastEvaluated, playing: false, jump: true);

    internal void Tick(float dt)
    {
        if (!playing || asset == null) return;
        float prev = jumped ? time : lastEvaluated;
        bool jump = jumped;
        float end = Duration;
        float next = time + dt;
        if (next < end)
        {
            time = next;
            Apply(time, prev, playing: true, jump);
            return;
        }
        switch (wrapMode)
        {
            case TimelineWrapMode.Loop when end > 0f:
                Apply(end, prev, playing: true, jump);
                foreach (var t in asset.Tracks) t.OnStop(this);
                time = (next - end) % end;
                startedAtZero = true;
                Apply(time, 0f, playing: true, jump: false);
                break;
            case TimelineWrapMode.Hold:
                time = end;
                Apply(time, prev, playing: true, jump);
                break;
            default:
                time = end;
                Apply(time, prev, playing: true, jump);
                Stop();
                break;
        }
    }

    void Apply(float at, float previous, bool playing, bool jump)
    {
        var a = asset;
        if (a == null) return;
        var tracks = a.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            if (t.Muted) continue;
            try { t.Evaluate(this, at, previous, playing, jump); }
            catch (Exception e) { Log.Exception(e); }
        }
        lastEvaluated = at;
        jumped = false;
        if (playing) startedAtZero = false;
    }

    internal void RaiseSignal(SignalTrack track, string signal)
    {
        var target = track.Target;
        if (target != null && target.IsAlive)
        {
            foreach (var c in target.Components)
            {
                if (c is SignalReceiver r && r.IsActiveAndEnabled)
                {
                    try { r.Notify(signal); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
        }
        SignalRaised?.Invoke(this, track, signal);
    }
}
