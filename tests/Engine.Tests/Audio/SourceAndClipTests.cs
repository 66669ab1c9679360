/*
 * Checks how sources start, pause, loop and stop, and how clips are made from callbacks, streams
 * and WAV bytes. Playback moves on as Heard.Mix pulls output, so a test chooses how much sound
 * time passes and then looks at IsPlaying, the voice count or the level. Short mixes whose result
 * is dropped let a fade finish before a level is measured. Constant clips make levels simple sums,
 * and the generators count their calls to show when the engine asks for data.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

public class SourceTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    public void Dispose() => driver.Dispose();

    [Fact]
    public void OnceThroughEndsLoopGoesOn()
    {
        var once = Heard.Source(Heard.Constant(0.1f, 0.25f), "Once");
        var looped = Heard.Source(Heard.Constant(0.1f, 0.25f), "Loop");
        looped.Loop = true;
        once.Play();
        looped.Play();

        Heard.Mix(0.05);
        Assert.True(once.IsPlaying);
        // Brings the total to 0.15 s, past the end of the 0.1 s clip, while the loop has started
        // again.
        Heard.Mix(0.1);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        var tail = Heard.Mix(0.05);
        Assert.Equal(0.25f, Heard.Rms(tail, 0), 3); // only the loop is left

        looped.Stop();
        // A stopped voice still needs output to fade out, so the voice count is read only after
        // this mix.
        Heard.Mix(0.02);
        Assert.False(looped.IsPlaying);
        Assert.Equal(0, AudioSystem.VoiceCount);
        Assert.Equal(0f, Heard.Peak(Heard.Mix(0.02)));
    }

    public static TheoryData<string> PauseKinds => new() { "listener", "source" };

    [Theory]
    [MemberData(nameof(PauseKinds))]
    public void PauseSilencesAndHoldsThePlacePauseResumes(string kind)
    {
        var src = Heard.Source(Heard.Constant(1f, 0.5f));
        src.Play();
        Heard.Mix(0.1);

        if (kind == "listener") AudioListener.Pause = true; else src.Pause();
        Heard.Mix(0.01); // fade out
        // Read after the fade, because the position may still move while the sound dies away.
        int held = src.TimeSamples;
        var paused = Heard.Mix(0.2);
        Assert.Equal(0f, Heard.Peak(paused));
        Assert.Equal(held, src.TimeSamples);

        if (kind == "listener") AudioListener.Pause = false; else src.UnPause();
        Heard.Mix(0.01);
        Assert.Equal(0.5f, Heard.Rms(Heard.Mix(0.05), 0), 3);
        Assert.True(src.TimeSamples > held);
    }

    [Fact]
    public void ListenerPauseSparesVoicesThatIgnoreIt()
    {
        var ui = Heard.Source(Heard.Constant(1f, 0.5f));
        ui.IgnoreListenerPause = true;
        ui.Play();
        AudioListener.Pause = true;
        Heard.Mix(0.01);
        Assert.Equal(0.5f, Heard.Rms(Heard.Mix(0.05), 0), 3);
    }

    [Fact]
    public void PitchChangesSpeedAndOneShotsLayerOver()
    {
        var src = Heard.Source(Heard.Constant(0.2f, 0.2f));
        src.Pitch = 2f;
        src.Play();
        // At pitch 2 the 0.2 s clip lasts 0.1 s, so 0.11 s is enough to end it.
        Heard.Mix(0.11);
        Assert.False(src.IsPlaying);

        src.Pitch = 1f;
        src.Loop = true;
        src.Play();
        src.PlayOneShot(Heard.Constant(0.1f, 0.3f), 0.5f);
        Heard.Mix(0.01);
        // The one-shot adds 0.3 × 0.5 = 0.15 to the loop's 0.2. By the next measurement 0.16 s
        // have passed, so the 0.1 s one-shot is over and the loop is left alone.
        Assert.Equal(0.2f + 0.15f, Heard.Rms(Heard.Mix(0.05), 0), 3);
        Heard.Mix(0.1);
        Assert.Equal(0.2f, Heard.Rms(Heard.Mix(0.05), 0), 3);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void DisabledSourceStopsAndWillNotStart()
    {
        var src = Heard.Source(Heard.Constant(1f, 0.5f));
        src.Play();
        Heard.Mix(0.01);
        src.Enabled = false;
        // No mix runs between disabling and this check, so the voice must go at once and not after
        // a fade.
        Assert.Equal(0, AudioSystem.VoiceCount);

        var warnings = new List<string>();
        Action<string, string, LogType> listen = (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        Log.MessageReceived += listen;
        try { src.Play(); }
        finally { Log.MessageReceived -= listen; }
        Assert.Equal(0, AudioSystem.VoiceCount);
        Assert.Single(warnings);
    }

    [Fact]
    public void DestroyedObjectFallsSilent()
    {
        var src = Heard.Source(Heard.Constant(1f, 0.5f));
        // Looping rules out silence from the clip simply running out.
        src.Loop = true;
        src.Play();
        Heard.Mix(0.01);
        EngineObject.Destroy(src.SceneObject);
        driver.Frame();
        Heard.Mix(0.01);
        Assert.Equal(0f, Heard.Peak(Heard.Mix(0.02)));
    }
}

public class ClipTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    public void Dispose() => driver.Dispose();

    sealed class SineGenerator(float frequency, float amplitude)
    {
        public int position;
        public int restarts;
        public int reads;
        public void Read(float[] data)
        {
            reads++;
            // The position carries on from one call to the next, so the wave joins up however the
            // reads are divided.
            for (int i = 0; i < data.Length; i++, position++)
                data[i] = amplitude * MathF.Sin(frequency * 6.2831855f * position / 44100f);
        }
        public void SetPosition(int p) { position = p; restarts++; }
    }

    [Fact]
    public void CallbackClipIsFilledOnceAtCreation()
    {
        var gen = new SineGenerator(1000f, 1f);
        var clip = AudioClip.Create("Synthesized Audio", (int)Math.Round(0.25 * 44100), 1, 44100, false, gen.Read, gen.SetPosition);
        Assert.Equal(11025, clip.Samples);
        Assert.Equal(0.25f, clip.Length, 4);
        // Creation may take several reads, so the count is noted here and compared after playback
        // instead of being expected to be 1.
        int readsAtCreation = gen.reads;

        var data = new float[clip.Samples];
        Assert.True(clip.GetData(data, 0));
        // A stride of 997 samples checks 12 places. One cycle is 44.1 samples, so they fall at
        // different points of the wave.
        for (int i = 0; i < data.Length; i += 997)
            Assert.Equal(MathF.Sin(1000f * 6.2831855f * i / 44100f), data[i], 4);

        var src = Heard.Source(clip);
        src.Play();
        Heard.Mix(0.2);
        Assert.True(src.IsPlaying);
        Heard.Mix(0.06);
        Assert.False(src.IsPlaying); // 0.25 s at its own rate, resampled
        Assert.Equal(readsAtCreation, gen.reads);
    }

    [Fact]
    public void StreamedClipIsReadWhilePlayingAndRestartedOnLoop()
    {
        // Each sample is its frame index: a rising ramp, so the played stream must rise without gaps.
        int next = 0;
        int restarts = 0;
        const int length = 2000;
        // The producer wraps by itself through the remainder, so the output alone would not prove
        // that the engine restarts it; the restart counter does.
        var clip = AudioClip.Create("ramp", length, 1, AudioSystem.SampleRate, true,
            d => { for (int i = 0; i < d.Length; i++) d[i] = (next++ % length) / (float)length; },
            p => { next = p; restarts++; });
        // Creating a streamed clip must not read any samples ahead of playback.
        Assert.Equal(0, next);

        var src = Heard.Source(clip);
        src.Loop = true;
        src.Play();
        Heard.Mix(0.01);
        var heard = Heard.Mix(0.1);
        int wraps = 0;
        for (int i = 1; i < heard.Length / 2; i++)
        {
            float step = heard[2 * i] - heard[2 * i - 2];
            // The ramp rises by 1/2000 per frame and drops by almost 1 at the loop, so a fall of
            // more than 0.5 can only be a wrap. Elsewhere a step above 2.5/2000 would mean skipped
            // samples, and a negative one samples out of order.
            if (step < -0.5f) wraps++;
            else Assert.InRange(step, 0f, 2.5f / length);
        }
        Assert.True(wraps >= 1, "the loop came round");
        Assert.True(restarts >= 2, "play and each loop restart the producer");
    }

    [Fact]
    public void WavFilesDecode()
    {
        short[] pcm = { 0, 16384, -16384, 32767 };
        var clip = AudioClip.FromWav("tone", Wav(1, 22050, 16, 1, pcm.SelectMany(s => BitConverter.GetBytes(s)).ToArray()));
        Assert.Equal((4, 1, 22050), (clip.Samples, clip.Channels, clip.Frequency));
        var data = new float[4];
        clip.GetData(data, 0);
        // 16-bit samples are divided by 32768, so 16384 gives 0.5 and the highest value, 32767,
        // stays just below 1.
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 32767f / 32768f }, data);

        var stereo = AudioClip.FromWav("f", Wav(3, 48000, 32, 2, new[] { 0.25f, -0.75f }.SelectMany(f => BitConverter.GetBytes(f)).ToArray()));
        // Samples counts per channel: two floats in a stereo file are one sample on two channels.
        Assert.Equal((1, 2), (stereo.Samples, stereo.Channels));
    }

    /// <summary>
    /// Each entry breaks a different thing. The second has the right RIFF tag but the wrong form
    /// type, and the last keeps the 36 bytes up to the end of the format chunk.
    /// </summary>
    public static TheoryData<byte[]> BadWavs => new()
    {
        Array.Empty<byte>(),
        "RIFF\0\0\0\0WAVX"u8.ToArray(),
        Wav(1, 44100, 16, 1, Array.Empty<byte>()),          // no samples
        Wav(2, 44100, 4, 1, new byte[] { 1, 2, 3, 4 }),      // compressed format
        Wav(1, 44100, 16, 1, new byte[] { 1, 2 })[..36],     // cut off before the data chunk
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void BrokenWavFilesAreRefusedWithAReason(byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("bad", bytes));
        // The message starts with the clip name, so a log line shows which file was refused.
        Assert.StartsWith("bad: ", e.Message);
    }

    /// <summary>
    /// Builds a minimal WAV file: a 44-byte header with a 16-byte format chunk, then the data.
    /// Format 1 is integer PCM and 3 is float. Nothing is validated, so the broken cases can be
    /// built with it too.
    /// </summary>
    static byte[] Wav(int format, int rate, int bits, int channels, byte[] data)
    {
        var b = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8 bytes of tag and length: 44 − 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Bytes per second, then bytes per frame: 22050 Hz, 16 bits, mono gives 44100 and 2.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data.Length);
        data.CopyTo(b.AsSpan(44));
        return b;
    }
}
