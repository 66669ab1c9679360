/*
 * Turns a source's settings into voices that the audio system pulls samples from. Play drives one
 * reusable main voice, while PlayOneShot takes a voice from a free stack or makes one, and
 * ShotDone returns it there after removal. A voice must go through Begin, which sets the clip and
 * rewinds, before Start. BeforeBlock then copies the source's settings into the voice, and Render
 * walks a fractional position through the clip, blending neighbouring frames that Frame fetches
 * from memory or from a streamed window filled by Refill.
 */
namespace Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> from its object's position: looping or once, at a volume and
/// pitch, positional by its spatial blend, into a mixer group. <see cref="PlayOneShot"/> layers
/// extra clips over whatever plays. Disabling or destroying the source stops everything it plays.
/// </summary>
public sealed class AudioSource : Behavior
{
    [SerializeField] AudioClip? clip;
    [SerializeField] AudioMixerGroup? outputGroup;
    [SerializeField] float volume = 1f;
    [SerializeField] float pitch = 1f;
    [SerializeField] float spatialBlend;
    [SerializeField] float panStereo;
    [SerializeField] float minDistance = 1f;
    [SerializeField] float maxDistance = 500f;
    [SerializeField] AudioRolloffMode rolloffMode;
    [SerializeField] bool loop;
    [SerializeField] bool mute;
    [SerializeField] bool playOnAwake;
    [SerializeField] bool ignoreListenerPause;

    ClipVoice? main;
    /// <summary>
    /// Holds the one-shots now in use; a voice moves from here to freeShots in ShotDone, so it is
    /// in one collection at a time. Both stay null until the first PlayOneShot creates them
    /// together.
    /// </summary>
    List<ClipVoice>? shots;
    Stack<ClipVoice>? freeShots;

    public AudioClip? Clip { get => clip; set => clip = value; }
    public AudioMixerGroup? OutputGroup { get => outputGroup; set => outputGroup = value; }
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    /// <summary>Playback speed and pitch factor (0.01..3).</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : 1f; }
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public float PanStereo { get => panStereo; set => panStereo = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }
    public float MinDistance { get => minDistance; set => minDistance = Math.Max(0.01f, value); }
    public float MaxDistance { get => maxDistance; set => maxDistance = Math.Max(0.01f, value); }
    public AudioRolloffMode RolloffMode { get => rolloffMode; set => rolloffMode = value; }
    public bool Loop { get => loop; set => loop = value; }
    public bool Mute { get => mute; set => mute = value; }
    /// <summary>Plays the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public bool IgnoreListenerPause { get => ignoreListenerPause; set => ignoreListenerPause = value; }

    /// <summary>The clip is playing and not paused (one-shots do not count).</summary>
    public bool IsPlaying => main != null && main.IsActive && !main.IsStopping && !main.Paused;

    /// <summary>Play position of the clip in seconds.</summary>
    public float Time
    {
        get => main?.Clip is { } c && main.IsActive ? (float)(main.position / c.Frequency) : 0f;
        // The position is kept in clip frames, so seconds are multiplied by the clip's own
        // frequency: 1.5 s of a 44100 Hz clip is frame 66150. Pitch plays no part. Without an
        // active voice the value is dropped, not remembered for the next Play.
        set { if (main?.Clip is { } c && main.IsActive) main.Seek(Math.Max(0.0, value) * c.Frequency); }
    }

    /// <summary>Play position of the clip in sample frames.</summary>
    public int TimeSamples
    {
        get => main != null && main.IsActive ? (int)main.position : 0;
        set { if (main != null && main.IsActive) main.Seek(Math.Max(0, value)); }
    }

    public override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    public override void OnDisable() => StopAll(kill: true);

    public override void OnDestroy() => StopAll(kill: true);

    /// <summary>Plays the clip from its start (restarting it when it plays already).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[AudioSource::Play] '{Name}' is disabled or inactive; nothing plays");
            return;
        }
        if (clip == null)
        {
            Log.Warning($"[AudioSource::Play] '{Name}' has no clip");
            return;
        }
        main ??= new ClipVoice(this, oneShot: false);
        main.Begin(clip, 1f);
        // The voice is reused, so a pause left from earlier playback must be cleared or the
        // restarted clip would stay held.
        main.Paused = false;
        main.Start();
    }

    /// <summary>Plays <paramref name="shotClip"/> once over whatever this source plays, at <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip shotClip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(shotClip);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[AudioSource::PlayOneShot] '{Name}' is disabled or inactive; nothing plays");
            return;
        }
        shots ??= new List<ClipVoice>(4);
        freeShots ??= new Stack<ClipVoice>(4);
        var v = freeShots.Count > 0 ? freeShots.Pop() : new ClipVoice(this, oneShot: true);
        // The scale has no upper limit here, and a non-finite one counts as 1. It is multiplied
        // with the source's volume in BeforeBlock.
        v.Begin(shotClip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f);
        // A shot started while the main voice is paused begins paused too, and waits for UnPause
        // like the rest.
        v.Paused = main?.Paused ?? false;
        // Listed before it starts, because ShotDone recycles only voices it finds in this list.
        shots.Add(v);
        v.Start();
    }

    public void Stop() => StopAll(kill: false);

    public void Pause()
    {
        if (main != null) main.Paused = true;
        if (shots != null) foreach (var s in shots) s.Paused = true;
    }

    public void UnPause()
    {
        if (main != null) main.Paused = false;
        if (shots != null) foreach (var s in shots) s.Paused = false;
    }

    void StopAll(bool kill)
    {
        if (main != null) { if (kill) main.Kill(); else main.Stop(); }
        if (shots == null) return;
        // Runs backwards because ShotDone removes voices from this list; a removal at i leaves the
        // lower indexes still to be visited unchanged.
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            if (kill) shots[i].Kill(); else shots[i].Stop();
        }
    }

    internal void ShotDone(ClipVoice v)
    {
        // The successful removal guards the push: a second report for the same voice finds
        // nothing, so it cannot enter the free stack twice and be handed to two shots.
        if (shots == null || !shots.Remove(v)) return;
        freeShots!.Push(v);
    }

    /// <summary>Reads a clip at the source's settings, resampled to the output rate.</summary>
    internal sealed class ClipVoice : AudioVoice
    {
        readonly AudioSource source;
        readonly bool oneShot;
        /// <summary>
        /// Counted in clip frames, not output frames; the fraction says how far to blend towards
        /// the next frame.
        /// </summary>
        internal double position;
        float scale = 1f;
        int channels = 1;
        AudioClip? clip;

        // Streamed clips: a window of sample frames read ahead from the clip's callback.
        float[]? window;
        /// <summary>
        /// windowStart is the clip frame at the window's beginning and nextRead the frame the
        /// callback delivers next. After a refill, nextRead equals windowStart + windowCount.
        /// </summary>
        long windowStart, nextRead;
        int windowCount;
        /// <summary>
        /// The last frame of the previous window, left and right. With a step below 1 the position
        /// can still be at 4095.5 after frame 4096 forced a refill, and frame 4095 is then answered
        /// from here.
        /// </summary>
        float carryA, carryB;

        public ClipVoice(AudioSource source, bool oneShot)
        {
            this.source = source;
            this.oneShot = oneShot;
        }

        public AudioClip? Clip => clip;

        public override int Channels => channels;

        public void Begin(AudioClip c, float volumeScale)
        {
            clip = c;
            scale = volumeScale;
            // Output is mono or stereo; of a clip with more channels, Frame reads only the first
            // two.
            channels = c.Channels >= 2 ? 2 : 1;
            position = 0;
            if (c.IsStreamed)
            {
                int size = AudioClip.CallbackFrames * c.Channels;
                if (window == null || window.Length != size) window = new float[size];
                RestartStream(0);
            }
        }

        public void Seek(double frame)
        {
            if (clip == null) return;
            position = Math.Min(frame, clip.Samples);
            if (clip.IsStreamed) RestartStream((long)position);
        }

        void RestartStream(long from)
        {
            // The producer is told the new frame before anything is read, and the emptied window
            // makes the next Frame call refill from there.
            clip!.PositionSetter?.Invoke((int)from);
            windowStart = nextRead = from;
            windowCount = 0;
            carryA = carryB = 0f;
        }

        protected internal override void BeforeBlock()
        {
            var s = source;
            if (!s.IsAlive) { Kill(); return; }
            // Muting only zeroes the level and leaves the position alone.
            Volume = s.mute ? 0f : s.volume * scale;
            SpatialBlend = s.spatialBlend;
            StereoPan = s.panStereo;
            MinDistance = s.minDistance;
            MaxDistance = s.maxDistance;
            RolloffMode = s.rolloffMode;
            OutputGroup = s.outputGroup;
            IgnoreListenerPause = s.ignoreListenerPause;
            Position = s.Transform.Position;
        }

        protected internal override int Render(Span<float> buffer, int frames, int sampleRate)
        {
            var c = clip;
            if (c == null) return 0;
            bool looping = !oneShot && source.loop;
            // Clip frames advanced per output frame: a 22050 Hz clip at pitch 1 into 44100 Hz
            // output steps by 0.5, at pitch 2 by 1.
            double step = source.pitch * c.Frequency / sampleRate;
            long length = c.Samples;
            for (int f = 0; f < frames; f++)
            {
                if (position >= length)
                {
                    // A count below the requested frames marks the end of the clip; the buffer
                    // beyond it is not written.
                    if (!looping) return f;
                    // Subtracting keeps the fraction across the loop: position 1000.5 in a
                    // 1000-frame clip becomes 0.5. If a step overshoots by a whole clip or more,
                    // it restarts at 0.
                    position -= length;
                    if (position >= length) position = 0;
                    if (c.IsStreamed) RestartStream(0);
                }
                long i = (long)position;
                float fr = (float)(position - i);
                Frame(c, i, out float a0, out float b0);
                long j = i + 1;
                float a1, b1;
                if (j < length) Frame(c, j, out a1, out b1);
                else if (looping && !c.IsStreamed) Frame(c, 0, out a1, out b1);
                else { a1 = a0; b1 = b0; }
                if (channels == 1) buffer[f] = a0 + (a1 - a0) * fr;
                else
                {
                    buffer[2 * f] = a0 + (a1 - a0) * fr;
                    buffer[2 * f + 1] = b0 + (b1 - b0) * fr;
                }
                position += step;
            }
            return frames;
        }

        void Frame(AudioClip c, long index, out float a, out float b)
        {
            int cc = c.Channels;
            if (!c.IsStreamed)
            {
                var d = c.Data!;
                long k = index * cc;
                a = d[k];
                b = cc > 1 ? d[k + 1] : a;
                return;
            }
            if (index < windowStart) { a = carryA; b = carryB; return; }
            // The callback delivers samples only in sequence, so a jump past the window reads and
            // discards whole windows until the index is covered.
            while (index >= windowStart + windowCount)
            {
                if (nextRead >= c.Samples) { a = b = 0f; return; }
                Refill(c);
            }
            long w = (index - windowStart) * cc;
            a = window![w];
            b = cc > 1 ? window[w + 1] : a;
        }

        void Refill(AudioClip c)
        {
            int cc = c.Channels;
            var w = window!;
            // Must happen before the callback overwrites the window.
            if (windowCount > 0)
            {
                long last = (long)(windowCount - 1) * cc;
                carryA = w[last];
                carryB = cc > 1 ? w[last + 1] : carryA;
            }
            // Samples the callback leaves unwritten are then silent instead of repeating the
            // previous window.
            Array.Clear(w);
            c.Reader!(w);
            windowStart = nextRead;
            // The callback always fills a full window, but only frames inside the clip count:
            // 10000 frames give windows of 4096, 4096 and 1808.
            windowCount = (int)Math.Min(AudioClip.CallbackFrames, c.Samples - nextRead);
            nextRead += windowCount;
        }

        protected internal override void OnRemoved()
        {
            if (oneShot) source.ShotDone(this);
        }
    }
}
