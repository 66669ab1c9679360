/*
 * Turns a synth patch into mono samples. Begin loads a patch and resets all playing state; from
 * then on each block goes through BeforeBlock and then either Render or Skip, which share
 * RenderNotes. That method cuts the block into short chunks, and for each one Control applies the
 * duration limit, schedules notes and refreshes the parameter modulation before the active notes
 * are rendered or merely advanced. Heard and unheard notes take their level from the same Envelope
 * method, so their timing agrees. The voice ends when scheduling is done and no note is left, or
 * when the fade reaches zero.
 */
using Engine;

namespace Platform;

/// <summary>
/// One playing instance of a sound event: renders its patch's layers (or music tracks) note by
/// note, follows the object it was posted on, reads its bound parameters every few samples and
/// releases its notes when stopped. Pooled by the sound engine; rendering allocates nothing.
/// </summary>
internal sealed class SynthVoice : AudioVoice
{
    /// <summary>
    /// Notes start, and pitch, filter and parameter values change, only at these chunk boundaries:
    /// 32 frames at 48000 Hz are about 0.67 ms. Envelope and fade are interpolated inside a chunk.
    /// </summary>
    const int ControlFrames = 32;
    /// <summary>
    /// Floor for a layer's release time in seconds; with a release of 0 a note would drop to
    /// silence within a single chunk.
    /// </summary>
    const float MinRelease = 0.003f;
    /// <summary>
    /// Time constant in seconds: a bound value covers about 63% of the way to its target in 15 ms,
    /// or about 4.3% per 32-frame chunk at 48000 Hz.
    /// </summary>
    const float ParameterSmoothing = 0.015f;
    /// <summary>How long a peak is remembered, so that a sound between two of its notes still counts as heard.</summary>
    const float PeakHoldSeconds = 0.05f;
    /// <summary>
    /// What the exponential still has left at the end of a fall, about 0.0067; Fall subtracts it
    /// and rescales so that the end is exactly 0.
    /// </summary>
    static readonly float FallFloor = MathF.Exp(-5f);

    struct Note
    {
        public bool Active;
        public bool Released;
        public int Layer;
        /// <summary>
        /// T is the note's age in seconds and Hold the age at which it releases itself, infinite
        /// for a sustained note. ReleaseT and ReleaseLevel fix where the release began, and Env is
        /// the level reached at the end of the last chunk, from which the next ramp starts.
        /// </summary>
        public float T, Hold, ReleaseT, ReleaseLevel, Env;
        public float Frequency, Semitones, GainScale;
        public float Phase;
        public float Lp1, Lp2, HpState;
        /// <summary>
        /// Start sequence within the sound; the lower number is the older note when StartNote has
        /// to steal a slot.
        /// </summary>
        public long Order;
    }

    /// <summary>Note slots every sound gets at least, so that tails of repeated notes can overlap.</summary>
    const int MinNotes = 8;

    Note[] notes = new Note[MinNotes];
    /// <summary>Notes the current sound may hold at once (the array may be larger, kept from a larger sound).</summary>
    int noteCount;
    /// <summary>
    /// The six per-layer arrays are indexed by layer and replaced together, so the length of
    /// nextTime stands for all of them. Times are seconds on the voice's own clock.
    /// </summary>
    float[] nextTime = new float[2];
    int[] remaining = new int[2];
    int[] spawned = new int[2];
    /// <summary>
    /// One value per binding, flattened over the layers in patch order; UpdateBindings walks it
    /// with a running index.
    /// </summary>
    float[] smoothed = new float[4];
    float[] pitchMod = new float[2], volumeMod = new float[2], cutoffMod = new float[2];

    SynthPatch patch = null!;
    internal SoundEventDefinition Definition = null!;
    internal SceneObject? Target;
    internal int TargetId;
    internal uint PlayingId;
    internal long StartOrder;
    bool loop;
    bool releasing, schedulingDone, firstControl;
    float time, nextStep;
    int step;
    float fade, fadePerSecond;
    long noteOrder;
    uint rng = 0x9E3779B9u;
    float peak;
    /// <summary>The loudest summed envelope level of the last block advanced unheard.</summary>
    float silentLevel;
    bool rendered;

    public override int Channels => 1;

    internal SynthPatch Patch => patch;
    internal bool Releasing => releasing;
    internal bool Looping => loop;

    /// <summary>
    /// How loud the voice is heard now: the held peak of what it rendered times the mixer's gain.
    /// A voice that has not been mixed yet counts as loudest: it is about to start.
    /// </summary>
    internal float Loudness => rendered ? peak * AppliedGain : float.MaxValue;

    /// <summary>
    /// Makes room for the largest sound of a bank at once, so that a pooled voice taken over by any
    /// sound later never has to grow.
    /// </summary>
    internal void Reserve((int Layers, int Notes, int Bindings) sizes)
    {
        // Arrays are replaced without copying their contents, so this belongs before Begin and not
        // in the middle of a sound.
        if (notes.Length < sizes.Notes) notes = new Note[sizes.Notes];
        if (nextTime.Length < sizes.Layers)
        {
            nextTime = new float[sizes.Layers];
            remaining = new int[sizes.Layers];
            spawned = new int[sizes.Layers];
            pitchMod = new float[sizes.Layers];
            volumeMod = new float[sizes.Layers];
            cutoffMod = new float[sizes.Layers];
        }
        if (smoothed.Length < sizes.Bindings) smoothed = new float[sizes.Bindings];
    }

    /// <summary>Sets the voice up to play <paramref name="p"/> for <paramref name="def"/> from its start.</summary>
    internal void Begin(SynthPatch p, SoundEventDefinition def, SceneObject? target, uint id, long order, uint seed)
    {
        patch = p;
        Definition = def;
        Target = target;
        TargetId = target?.InstanceId ?? 0;
        PlayingId = id;
        StartOrder = order;
        loop = def.Loop;
        releasing = schedulingDone = false;
        // The smoothed values of the previous sound are not cleared; this flag makes the first
        // control step jump straight to the targets instead of gliding from them.
        firstControl = true;
        time = 0f;
        step = 0;
        nextStep = 0f;
        fade = 1f;
        fadePerSecond = 0f;
        noteOrder = 0;
        // Xorshift never leaves zero, which would make every Random call return -1, so a zero seed
        // is replaced.
        rng = seed == 0 ? 0x9E3779B9u : seed;
        peak = 0f;
        rendered = false;

        int layers = p.Layers.Length;
        int poly = Math.Max(p.Polyphony, MinNotes);
        if (notes.Length < poly) notes = new Note[poly];
        else Array.Clear(notes);
        noteCount = poly;
        if (nextTime.Length < layers)
        {
            nextTime = new float[layers];
            remaining = new int[layers];
            spawned = new int[layers];
            pitchMod = new float[layers];
            volumeMod = new float[layers];
            cutoffMod = new float[layers];
        }
        int bindings = 0;
        for (int i = 0; i < layers; i++)
        {
            var l = p.Layers[i];
            nextTime[i] = l.Delay;
            spawned[i] = 0;
            // Music takes its notes from the step grid, so its layers have none to count down
            // here. A looping sound ignores Count as a limit and uses it only for the pitch cycle
            // in Schedule.
            remaining[i] = p.IsMusic ? 0 : (loop ? int.MaxValue : l.Count);
            bindings += l.Bindings.Length;
        }
        if (smoothed.Length < bindings) smoothed = new float[bindings];
    }

    /// <summary>Releases every note and fades out over <paramref name="fadeSeconds"/>; no new notes start.</summary>
    internal void Release(float fadeSeconds)
    {
        // The first release wins: a later call cannot shorten or lengthen the fade. With a fade of
        // 0 seconds the notes end by their own release times alone; otherwise the fade multiplies
        // those releases.
        if (releasing) return;
        releasing = true;
        schedulingDone = true;
        if (fadeSeconds > 0f) fadePerSecond = 1f / fadeSeconds;
        for (int i = 0; i < noteCount; i++)
        {
            ref var n = ref notes[i];
            if (!n.Active || n.Released) continue;
            n.Released = true;
            n.ReleaseT = n.T;
            // Releasing from the level reached so far avoids a jump: a note caught at 0.4 during
            // its attack falls from 0.4, not from 1.
            n.ReleaseLevel = n.Env;
        }
    }

    protected override void BeforeBlock()
    {
        var t = Target;
        if (t == null) return;
        // Once the object is gone the position stays where it last was. A one-shot finishes there,
        // while a loop, which would not end by itself, is released.
        if (t.IsAlive) Position = t.Transform.Position;
        else if (loop && !releasing) Release(Definition.FadeOut);
    }

    protected override int Render(Span<float> buffer, int frames, int sampleRate)
    {
        int done = RenderNotes(buffer, frames, sampleRate, heard: true);
        float p = 0f;
        for (int i = 0; i < done; i++) p = MathF.Max(p, MathF.Abs(buffer[i]));
        HoldPeak(p, frames, sampleRate);
        return done;
    }

    /// <summary>
    /// Nobody hears it: notes start, hold, release and end on the same control steps as in
    /// <see cref="Render"/>, but no waveform is made. The remembered peak becomes the notes' summed
    /// envelope level, the loudest the voice could have been.
    /// </summary>
    protected override int Skip(Span<float> scratch, int frames, int sampleRate)
    {
        int done = RenderNotes(scratch, frames, sampleRate, heard: false);
        HoldPeak(silentLevel, frames, sampleRate);
        return done;
    }

    void HoldPeak(float p, int frames, int sampleRate)
    {
        // The old peak decays by block length: 480 frames at 48000 Hz keep exp(-0.2), about 82%,
        // so 0.5 becomes 0.41 unless the new block is louder.
        peak = MathF.Max(p, peak * MathF.Exp(-frames / (PeakHoldSeconds * sampleRate)));
        rendered = true;
    }

    int RenderNotes(Span<float> buffer, int frames, int sampleRate, bool heard)
    {
        // RenderNote adds to the buffer, so it must start silent. An unheard block leaves the
        // buffer untouched.
        if (heard) buffer[..frames].Clear();
        silentLevel = 0f;
        float dt = 1f / sampleRate;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(ControlFrames, frames - done);
            float chunk = n * dt;
            // Control runs first, so a note that falls due sounds in this very chunk. The clock
            // still shows the chunk's start and moves on only after the notes are done.
            Control(chunk);
            bool any = false;
            if (heard)
            {
                var span = buffer.Slice(done, n);
                for (int i = 0; i < noteCount; i++)
                {
                    if (!notes[i].Active) continue;
                    RenderNote(ref notes[i], span, n, sampleRate, chunk);
                    any = true;
                }
                if (fadePerSecond > 0f)
                {
                    float f0 = fade, f1 = MathF.Max(0f, fade - fadePerSecond * chunk);
                    // The last sample lands exactly on f1, where the next chunk begins, so the
                    // fade has no steps.
                    for (int i = 0; i < n; i++) span[i] *= f0 + (f1 - f0) * (i + 1) / n;
                    fade = f1;
                }
            }
            else
            {
                float level = 0f;
                for (int i = 0; i < noteCount; i++)
                {
                    if (!notes[i].Active) continue;
                    level += AdvanceNote(ref notes[i], chunk);
                    any = true;
                }
                silentLevel = MathF.Max(silentLevel, level * fade);
                if (fadePerSecond > 0f) fade = MathF.Max(0f, fade - fadePerSecond * chunk);
            }
            time += chunk;
            done += n;
            // A note that dies in this chunk has still set any, so the end is noticed one chunk
            // later. Requiring schedulingDone keeps the voice alive through a layer's delay and
            // the gaps between notes. A finished fade ends it even with notes active.
            if ((!any && schedulingDone && !AnyActive()) || fade <= 0f) return done;
        }
        return frames;
    }

    /// <summary>A note's envelope moved on by one control step as <see cref="RenderNote"/> does; returns its loudest level.</summary>
    float AdvanceNote(ref Note n, float chunk)
    {
        var l = patch.Layers[n.Layer];
        float env0 = n.Env;
        float env1 = Envelope(ref n, l, n.T + chunk);
        n.T += chunk;
        n.Env = env1;
        // The envelope runs straight between the two levels, so the larger end is the loudest
        // point. Phase and filter state stay as they were, and tremolo is not counted.
        return MathF.Max(env0, env1) * MathF.Abs(l.Gain * volumeMod[n.Layer] * n.GainScale * Definition.Gain);
    }

    bool AnyActive()
    {
        for (int i = 0; i < noteCount; i++) if (notes[i].Active) return true;
        return false;
    }

    void Control(float chunk)
    {
        // Checked before scheduling, because Release also sets schedulingDone and so keeps a note
        // from starting in the same step.
        if (!releasing && Definition.MaxDuration > 0f && time >= Definition.MaxDuration) Release(Definition.FadeOut);
        if (!schedulingDone) Schedule();
        UpdateBindings(chunk);
    }

    void Schedule()
    {
        var layers = patch.Layers;
        if (patch.IsMusic)
        {
            // A loop rather than a test, so steps shorter than a chunk are caught up. nextStep
            // grows by the step length and not from the clock, so rounding to chunks does not add
            // up.
            while (time >= nextStep)
            {
                if (!loop && step >= patch.LoopSteps) { schedulingDone = true; return; }
                for (int li = 0; li < layers.Length; li++)
                {
                    var l = layers[li];
                    // Each layer wraps at its own length: at step 17 a layer of 16 steps plays
                    // index 1, while one of 12 plays index 5.
                    var s = l.Steps![step % l.Steps.Length];
                    if (s.Frequencies == null) continue;
                    float hold = s.HoldSteps * patch.StepSeconds * l.Gate;
                    foreach (var f in s.Frequencies) StartNote(li, f, 0f, hold);
                }
                step++;
                nextStep += patch.StepSeconds;
            }
            return;
        }

        bool pending = false;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            while (remaining[li] > 0 && time >= nextTime[li])
            {
                int k = spawned[li]++;
                int cycle = l.Count > 1 ? k % l.Count : 0;
                // A loop with no repeat and at most one note becomes a single note held without
                // end, and the layer then schedules nothing more. Scheduling may finish here while
                // that note keeps the voice alive.
                bool sustained = loop && l.Repeat <= 0f && l.Count <= 1;
                StartNote(li, l.Pitch, l.PitchStep * cycle, sustained ? float.PositiveInfinity : l.Hold);
                remaining[li]--;
                float interval = l.Repeat > 0f ? l.Repeat : l.Hold + l.Release;
                if (sustained) remaining[li] = 0;
                // The 5 ms floor guarantees progress: with an interval of 0 a looping layer would
                // stay in this while loop for its whole int.MaxValue count.
                nextTime[li] += Math.Max(interval, 0.005f);
            }
            if (remaining[li] > 0) pending = true;
        }
        if (!pending) schedulingDone = true;
    }

    void StartNote(int layer, float frequency, float semitones, float hold)
    {
        var l = patch.Layers[layer];
        int slot = -1;
        long oldest = long.MaxValue;
        int oldestReleased = -1;
        long oldestReleasedOrder = long.MaxValue;
        // Takes the first free slot. With none free it steals the oldest released note, and only
        // failing that the oldest of all: with orders 3 (held), 5 and 7 (both released), 5 goes.
        for (int i = 0; i < noteCount; i++)
        {
            ref var n = ref notes[i];
            if (!n.Active) { slot = i; break; }
            if (n.Released && n.Order < oldestReleasedOrder) { oldestReleasedOrder = n.Order; oldestReleased = i; }
            if (n.Order < oldest) { oldest = n.Order; slot = i; }
        }
        if (slot >= 0 && notes[slot].Active && oldestReleased >= 0) slot = oldestReleased;

        float rp = l.RandomPitch > 0f ? Random() * l.RandomPitch : 0f;
        float rg = l.RandomGain > 0f ? AudioMixer.DecibelsToGain(Random() * l.RandomGain) : 1f;
        // Overwriting the whole slot zeroes age, phase, envelope and filter state; a stolen note
        // is cut off at once.
        notes[slot] = new Note
        {
            Active = true,
            Layer = layer,
            Hold = Math.Max(hold, 0f),
            Frequency = frequency,
            Semitones = semitones + rp,
            GainScale = rg,
            Order = noteOrder++,
        };
    }

    void UpdateBindings(float chunk)
    {
        var layers = patch.Layers;
        // Deriving the factor from the chunk's duration keeps the smoothing speed the same for
        // short last chunks and other sample rates.
        float k = firstControl ? 1f : 1f - MathF.Exp(-chunk / ParameterSmoothing);
        firstControl = false;
        int bi = 0;
        for (int li = 0; li < layers.Length; li++)
        {
            // Neutral values for a layer without bindings: pitch offsets add up in semitones,
            // volume and cutoff factors multiply.
            float p = 0f, v = 1f, c = 1f;
            foreach (var b in layers[li].Bindings)
            {
                float value = SoundEngine.LookupParameter(b.Parameter, TargetId, b.Default);
                float target = b.Map(value);
                ref float s = ref smoothed[bi++];
                s += (target - s) * k;
                switch (b.Target)
                {
                    case BindTarget.Pitch: p += s; break;
                    case BindTarget.Volume: v *= s; break;
                    default: c *= s; break;
                }
            }
            pitchMod[li] = p;
            volumeMod[li] = v;
            cutoffMod[li] = c;
        }
    }

    void RenderNote(ref Note n, Span<float> output, int frames, int sampleRate, float chunk)
    {
        var l = patch.Layers[n.Layer];
        float glideT = Math.Clamp(n.T / l.GlideTime, 0f, 1f);
        float semis = n.Semitones + pitchMod[n.Layer];
        // NaN means no glide. The glide is linear in semitones and relative to the layer's pitch:
        // from 440 to 220 it is -6 halfway and -12 at the end, also for music notes of another
        // frequency.
        if (!float.IsNaN(l.PitchEnd)) semis += 12f * MathF.Log2(l.PitchEnd / l.Pitch) * glideT;
        // Uses the voice's clock rather than the note's age, so the notes of a layer swing
        // together.
        if (l.VibratoDepth > 0f) semis += l.VibratoDepth * MathF.Sin(2f * MathF.PI * l.VibratoRate * time);
        float freq = n.Frequency * MathF.Pow(2f, semis / 12f);
        // The limit keeps the phase increment at 0.45 or less, so subtracting 1 once is enough to
        // wrap the phase.
        float nyquist = 0.45f * sampleRate;
        float inc = Math.Clamp(freq, 0f, nyquist) / sampleRate;

        float lpA = 0f;
        if (l.Lowpass > 0f)
        {
            float cut = l.Lowpass;
            // The cutoff glides by ratio: from 8000 to 500 it passes 2000 halfway.
            if (!float.IsNaN(l.LowpassEnd)) cut *= MathF.Pow(l.LowpassEnd / l.Lowpass, glideT);
            cut = Math.Clamp(cut * cutoffMod[n.Layer], 10f, nyquist);
            lpA = 1f - MathF.Exp(-2f * MathF.PI * cut / sampleRate);
        }
        float hpA = l.Highpass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * Math.Min(l.Highpass, nyquist) / sampleRate) : 0f;

        float gain = l.Gain * volumeMod[n.Layer] * n.GainScale * Definition.Gain;
        if (l.TremoloDepth > 0f) gain *= 1f - l.TremoloDepth * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * l.TremoloRate * time));

        float env0 = n.Env;
        // This may mark the note inactive, yet the chunk is still rendered, so the last stretch
        // ramps down to 0 instead of being cut.
        float env1 = Envelope(ref n, l, n.T + chunk);
        float noiseMix = l.Wave == Waveform.Noise ? 1f : l.Noise;
        float duty = l.Wave == Waveform.Square ? 0.5f : l.Duty;
        float phase = n.Phase, lp1 = n.Lp1, lp2 = n.Lp2, hp = n.HpState;

        for (int i = 0; i < frames; i++)
        {
            float osc = 0f;
            if (noiseMix < 1f)
            {
                switch (l.Wave)
                {
                    case Waveform.Sine: osc = MathF.Sin(2f * MathF.PI * phase); break;
                    case Waveform.Triangle: osc = 1f - 4f * MathF.Abs(phase - 0.5f); break;
                    case Waveform.Saw: osc = 2f * phase - 1f - PolyBlep(phase, inc); break;
                    default:
                        osc = phase < duty ? 1f : -1f;
                        osc += PolyBlep(phase, inc);
                        // Phase counted from the falling edge, so the same correction serves both
                        // edges: with duty 0.25, phase 0.3 gives 1.05, wrapped to 0.05.
                        float shifted = phase + 1f - duty;
                        if (shifted >= 1f) shifted -= 1f;
                        osc -= PolyBlep(shifted, inc);
                        break;
                }
                phase += inc;
                if (phase >= 1f) phase -= 1f;
            }
            float y = noiseMix > 0f ? osc * (1f - noiseMix) + Random() * noiseMix : osc;
            if (lpA > 0f)
            {
                // Two one-pole lowpasses in series give a steeper slope than one; the highpass
                // below subtracts a lowpassed copy from the signal.
                lp1 += lpA * (y - lp1);
                lp2 += lpA * (lp1 - lp2);
                y = lp2;
            }
            if (hpA > 0f)
            {
                hp += hpA * (y - hp);
                y -= hp;
            }
            float e = env0 + (env1 - env0) * (i + 1) / frames;
            output[i] += y * e * gain;
        }
        n.Phase = phase;
        n.Lp1 = lp1;
        n.Lp2 = lp2;
        n.HpState = hp;
        n.T += chunk;
        n.Env = env1;
    }

    /// <summary>Envelope level at time <paramref name="t"/> of the note; ends the note when it has died away.</summary>
    float Envelope(ref Note n, SynthLayer l, float t)
    {
        if (!n.Released && t >= n.Hold)
        {
            n.Released = true;
            // The release is dated to Hold itself, not to the chunk end that passed it: with Hold
            // 0.1 and t 0.1005 the release is already 0.0005 s old, so note length does not depend
            // on chunk borders.
            n.ReleaseT = n.Hold;
            n.ReleaseLevel = Held(l, n.Hold);
        }
        if (!n.Released)
        {
            // A layer without sustain is silent after its decay, so its slot is freed then instead
            // of being kept until Hold.
            if (l.Sustain <= 0f && t >= l.Attack + l.Decay) { n.Active = false; return 0f; }
            return Held(l, t);
        }
        float r = t - n.ReleaseT;
        float rel = Math.Max(l.Release, MinRelease);
        if (r >= rel) { n.Active = false; return 0f; }
        return n.ReleaseLevel * Fall(r / rel);
    }

    static float Held(SynthLayer l, float t)
    {
        // With an attack or decay of 0 the comparison fails, which skips the phase and also its
        // division.
        if (t < l.Attack) return t / l.Attack;
        float d = t - l.Attack;
        if (d < l.Decay) return l.Sustain + (1f - l.Sustain) * Fall(d / l.Decay);
        return l.Sustain;
    }

    /// <summary>An exponential fall from 1 at 0 to exactly 0 at 1.</summary>
    static float Fall(float x) => (MathF.Exp(-5f * x) - FallFloor) / (1f - FallFloor);

    static float PolyBlep(float t, float dt)
    {
        // Smooths a wave's jump within one sample either side of the wrap to reduce aliasing.
        // Right at the wrap (t = 0) it gives -1, which lifts the saw from -1 to 0, the middle of
        // its jump.
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>White noise in −1..1 (xorshift).</summary>
    float Random()
    {
        // Noise and the random pitch and gain of new notes draw from this one state, so a noise
        // layer that is skipped unheard changes the random values later notes get, though not
        // their timing.
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return x * (2f / uint.MaxValue) - 1f;
    }

    protected override void OnRemoved() => SoundEngine.VoiceEnded(this);
}
