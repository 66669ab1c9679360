namespace Platform;

internal enum Waveform { Sine, Triangle, Square, Saw, Pulse, Noise }

internal enum BindTarget { Pitch, Volume, Cutoff }

/// <summary>A named parameter driving one property of a layer: its value mapped from one range onto another.</summary>
internal readonly record struct ParameterBinding(string Parameter, BindTarget Target, float In0, float In1, float Out0, float Out1, float Default)
{
    public float Map(float value)
    {
        float t = In1 == In0 ? 0f : Math.Clamp((value - In0) / (In1 - In0), 0f, 1f);
        return Out0 + (Out1 - Out0) * t;
    }
}

/// <summary>One step of a music track: the notes it starts (none for a rest or a tie) and how many steps they hold.</summary>
internal sealed class TrackStep(float[]? frequencies, int holdSteps)
{
    public readonly float[]? Frequencies = frequencies;
    public readonly int HoldSteps = holdSteps;
}

/// <summary>
/// One sounding part of a patch: an oscillator or noise through an envelope and filters, with its
/// pitch sweep, vibrato, tremolo, repeats and parameter bindings. In music a layer is a track and
/// plays the notes of its pattern.
/// </summary>
internal sealed class SynthLayer
{
    public Waveform Wave = Waveform.Sine;
    public float Pitch = 440f;
    public float PitchEnd = float.NaN;
    public float Glide = float.NaN;
    public float Duty = 0.5f;
    public float Noise;
    public float Lowpass;
    public float LowpassEnd = float.NaN;
    public float Highpass;
    public float Attack = 0.005f;
    public float Decay = 0.1f;
    public float Sustain;
    public float Release = 0.05f;
    public float Length = float.NaN;
    public float Gain = 1f;
    public float VibratoRate, VibratoDepth;
    public float TremoloRate, TremoloDepth;
    public float Repeat;
    public int Count = 1;
    public float PitchStep;
    public float Delay;
    public float RandomPitch;
    public float RandomGain;
    public ParameterBinding[] Bindings = Array.Empty<ParameterBinding>();
    public TrackStep[]? Steps;
    public float Gate = 0.9f;

    /// <summary>Seconds a note holds before its release: the given length, else attack and decay.</summary>
    public float Hold => float.IsNaN(Length) ? Attack + Decay : Length;

    /// <summary>Seconds over which the pitch and the cut-off glide to their end values.</summary>
    public float GlideTime => float.IsNaN(Glide) ? Math.Max(Hold, 1e-3f) : Math.Max(Glide, 1e-3f);

    public SynthLayer Clone()
    {
        var c = (SynthLayer)MemberwiseClone();
        c.Steps = null;
        return c;
    }
}

/// <summary>A synthesised sound: layers that play together, or music tracks stepped at a tempo.</summary>
internal sealed class SynthPatch
{
    public required string Name { get; init; }
    public required SynthLayer[] Layers { get; init; }
    /// <summary>Seconds per music step; 0 for a sound that is not music.</summary>
    public float StepSeconds { get; init; }
    /// <summary>Steps after which the music starts over: the longest track.</summary>
    public int LoopSteps { get; init; }
    public bool IsMusic => StepSeconds > 0f;

    /// <summary>Notes one voice of this patch may sound at once.</summary>
    public int Polyphony
    {
        get
        {
            int n = 0;
            foreach (var l in Layers)
            {
                if (l.Steps != null)
                {
                    int chord = 1;
                    foreach (var s in l.Steps) if (s.Frequencies != null) chord = Math.Max(chord, s.Frequencies.Length);
                    n += chord * 3;
                }
                else n += l.Count > 1 || l.Repeat > 0f ? 4 : 1;
            }
            return Math.Clamp(n, 1, 64);
        }
    }
}
