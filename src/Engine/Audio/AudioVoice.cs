using System.Numerics;

namespace Engine;

/// <summary>How a positional voice gets quieter with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full level up to the minimum distance, then minimum ÷ distance (held beyond the maximum).</summary>
    Logarithmic = 0,
    /// <summary>Full level up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear = 1,
}

/// <summary>
/// Something the software mixer plays: a clip through an <see cref="AudioSource"/>, or a sound that
/// another system synthesises. The mixer asks it for samples block by block on the main thread,
/// places it against the listener, routes it through its mixer group and ramps every level change
/// over one block so that starting, stopping, pausing and volume changes never click.
/// </summary>
public abstract class AudioVoice
{
    internal bool registered;
    internal bool stopping;
    internal float gainL, gainR;

    float volume = 1f;
    float spatialBlend;
    float minDistance = 1f, maxDistance = 500f;
    float stereoPan;

    /// <summary>The group the voice plays into; null means the master group of the game's mixer.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Linear level, 0 or more.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Max(0f, value) : 0f; }

    /// <summary>0: heard the same wherever it is; 1: placed and attenuated against the listener.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>World position used when the voice is positional.</summary>
    public Vector3 Position { get; set; }

    public float MinDistance { get => minDistance; set => minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f; }
    public float MaxDistance { get => maxDistance; set => maxDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 500f; }
    public AudioRolloffMode RolloffMode { get; set; }

    /// <summary>Left (−1) to right (1) placement of the non-positional share.</summary>
    public float StereoPan { get => stereoPan; set => stereoPan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }

    /// <summary>A paused voice is silent and does not advance.</summary>
    public bool Paused { get; set; }

    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is set.</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Between <see cref="Start"/> and the block in which it finished or was stopped.</summary>
    public bool IsActive => registered;

    /// <summary>Stopped and fading out; it leaves the mixer at the end of the current block.</summary>
    public bool IsStopping => stopping;

    /// <summary>
    /// The louder side's gain the mixer applied at the end of the last block: volume, groups,
    /// distance and pan together; 0 before the first block and once faded for a stop or a pause.
    /// </summary>
    public float AppliedGain => MathF.Max(gainL, gainR);

    /// <summary>1 (mono) or 2 (interleaved left, right) channels of what <see cref="Render"/> writes.</summary>
    public abstract int Channels { get; }

    /// <summary>
    /// Writes <paramref name="frames"/> frames (times <see cref="Channels"/> samples) at
    /// <paramref name="sampleRate"/>. Returns how many it wrote; fewer than asked means it has finished.
    /// </summary>
    protected internal abstract int Render(Span<float> buffer, int frames, int sampleRate);

    /// <summary>
    /// Advances <paramref name="frames"/> frames as <see cref="Render"/> would when nobody hears the
    /// result, returning the same count; <paramref name="scratch"/> may be written. A voice whose
    /// samples are costly overrides it to keep only what decides how long it plays.
    /// </summary>
    protected internal virtual int Skip(Span<float> scratch, int frames, int sampleRate) => Render(scratch, frames, sampleRate);

    /// <summary>Called once per block before the mixer reads the voice's settings (follow a transform here).</summary>
    protected internal virtual void BeforeBlock() { }

    /// <summary>Called when the voice has left the mixer (finished or stopped).</summary>
    protected internal virtual void OnRemoved() { }

    /// <summary>Adds the voice to the mixer; a voice already playing is left as it is.</summary>
    public void Start()
    {
        stopping = false;
        if (registered) return;
        gainL = gainR = 0f;
        AudioSystem.AddVoice(this);
    }

    /// <summary>Fades the voice out over one block and removes it.</summary>
    public void Stop()
    {
        if (registered) stopping = true;
    }

    /// <summary>Removes the voice at once without a fade (for teardown).</summary>
    public void Kill()
    {
        if (registered) AudioSystem.RemoveVoice(this);
    }
}
