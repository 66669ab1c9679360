/*
 * Checks the software mixer by what it puts out: a test sets up sources, pulls samples through
 * Heard.Mix and measures them, with no sound device involved. Clips of one constant value make the
 * RMS level equal to that value times the gain. Voices ramp when they start or change level, so
 * level tests mix and discard 10 ms before they measure. Volumes are shared through
 * AudioMixer.Main and return to their defaults on Host.Reset.
 */
using System.Numerics;

namespace Engine.Tests.Audio;

public class MixerTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    public void Dispose() => driver.Dispose();

    [Fact]
    public void ExposedParametersSetReadClearAndResetWithTheEngine()
    {
        var mixer = AudioMixer.Main;
        Assert.True(mixer.GetFloat("MusicVolume", out float music));
        Assert.Equal(AudioMixer.DefaultMusicVolume, music);

        Assert.True(mixer.SetFloat("SoundVolume", -12.5f));
        Assert.True(mixer.GetFloat("SoundVolume", out float sound));
        Assert.Equal(-12.5f, sound);

        // A value below the range is accepted but stored as MinDecibels.
        mixer.SetFloat("MusicVolume", -200f);
        mixer.GetFloat("MusicVolume", out music);
        Assert.Equal(AudioMixer.MinDecibels, music);

        // Unknown names are answered with false, not an exception, for writing and reading alike.
        Assert.False(mixer.SetFloat("NoSuchVolume", 0f));
        Assert.False(mixer.GetFloat("NoSuchVolume", out _));

        Assert.True(mixer.ClearFloat("SoundVolume"));
        mixer.GetFloat("SoundVolume", out sound);
        Assert.Equal(AudioMixer.DefaultSoundVolume, sound);

        mixer.SetFloat("SoundVolume", -30f);
        // Both volumes are away from their defaults at this point, so the check after the reset
        // covers both.
        Host.Reset(driver.Clock);
        mixer.GetFloat("SoundVolume", out sound);
        mixer.GetFloat("MusicVolume", out music);
        Assert.Equal((AudioMixer.DefaultSoundVolume, AudioMixer.DefaultMusicVolume), (sound, music));
    }

    [Fact]
    public void GroupsFindByNameAndPath()
    {
        var mixer = AudioMixer.Main;
        var music = mixer.FindGroup("Music")!;
        Assert.Same(mixer, music.AudioMixer);
        Assert.Same(mixer.Master, music.Parent);
        Assert.Equal("Master/Music", music.Path);
        Assert.Equal(new[] { music }, mixer.FindMatchingGroups("Music"));
        // Names are matched with their case: "Music" is found, "music" is not.
        Assert.Null(mixer.FindGroup("music"));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(-20f, 0f, 0.1f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(0f, -80f, 0f)]
    public void GroupChainSetsTheHeardLevel(float soundDb, float masterDb, float expectedGain)
    {
        var mixer = AudioMixer.Main;
        mixer.SetFloat("SoundVolume", soundDb);
        mixer.SetFloat("MasterVolume", masterDb);
        var src = Heard.Source(Heard.Constant(1f, 0.5f));
        src.OutputGroup = mixer.FindGroup("Sound");
        src.Play();

        Heard.Mix(0.01); // past the start ramp
        var heard = Heard.Mix(0.05);
        Assert.Equal(0.5f * expectedGain, Heard.Rms(heard, 0), 3);
        Assert.Equal(0.5f * expectedGain, Heard.Rms(heard, 1), 3);
    }

    [Fact]
    public void LevelChangesRampInsteadOfJumping()
    {
        var src = Heard.Source(Heard.Constant(1f, 0.5f));
        src.Play();
        var start = Heard.Mix(0.02);
        Assert.True(MaxStep(start) < 0.01f, "the start fades in");

        AudioMixer.Main.SetFloat("MasterVolume", -80f);
        var cut = Heard.Mix(0.02);
        Assert.True(MaxStep(cut) < 0.01f, "a mute fades out");
        // The second half must be exactly 0, so the fade ends within 10 ms and −80 dB means true
        // silence, not a gain of 0.0001.
        Assert.Equal(0f, Heard.Peak(cut.AsSpan(cut.Length / 2).ToArray()));
    }

    [Fact]
    public void LimiterHoldsManyLoudVoicesBelowFullScale()
    {
        for (int i = 0; i < 24; i++)
        {
            // The 24 tones run from 110 to 961 Hz, each at 0.9. Different frequencies keep them
            // from cancelling, so their sum goes far above full scale.
            var src = Heard.Source(Heard.Sine(1f, 110f + 37f * i, 0.9f));
            src.Play();
        }
        var heard = Heard.Mix(0.5);
        // The small margin allows for float rounding at the ceiling.
        Assert.True(Heard.Peak(heard) <= AudioSystem.LimiterCeiling + 1e-6f);
        Assert.All(heard, s => Assert.True(float.IsFinite(s)));
        Assert.True(AudioSystem.LimiterGain < 0.5f, "the limiter was working");
        Assert.True(Heard.Rms(heard, 0) > 0.1f, "limited, not silenced");
    }

    [Theory]
    [InlineData(10f, 0f, 0f, true)]      // right of a listener facing +z
    [InlineData(-10f, 0f, 0f, false)]    // left
    [InlineData(10f, 0f, 180f, false)]   // right of the world, left of a listener turned round
    public void PositionalVoiceIsPannedAndAttenuatedFromTheListener(float x, float z, float listenerYaw, bool louderRight)
    {
        var ears = new SceneObject("Ears").AddComponent<AudioListener>();
        ears.Transform.Rotation = MathX.Euler(0f, listenerYaw, 0f);
        var src = Heard.Source(Heard.Constant(1f, 0.5f));
        // Fully positional, so distance and direction decide the level in each ear.
        src.SpatialBlend = 1f;
        src.MinDistance = 1f;
        src.Transform.Position = new Vector3(x, 0f, z);
        src.Play();

        Heard.Mix(0.01);
        var heard = Heard.Mix(0.05);
        float left = Heard.Rms(heard, 0), right = Heard.Rms(heard, 1);
        float near = MathF.Max(left, right), far = MathF.Min(left, right);
        Assert.Equal(louderRight, right > left);
        Assert.Equal(0.5f * 0.1f, near, 3); // min distance 1 at 10 units: a tenth
        Assert.True(far < near * 0.5f);
    }

    [Fact]
    public void DistanceRolloffModes()
    {
        var voice = new ProbeVoice();
        voice.MinDistance = 10f;
        voice.MaxDistance = 50f;
        voice.RolloffMode = AudioRolloffMode.Logarithmic;
        Assert.Equal(1f, AudioSystem.Attenuation(voice, 5f));
        // Logarithmic rolloff is minimum distance over distance: 10 / 20 = 0.5. Nearer than the
        // minimum it stays at 1, and beyond the maximum it stays at 10 / 50 = 0.2.
        Assert.Equal(0.5f, AudioSystem.Attenuation(voice, 20f), 4);
        Assert.Equal(0.2f, AudioSystem.Attenuation(voice, 500f), 4); // held at the maximum distance
        voice.RolloffMode = AudioRolloffMode.Linear;
        // Linear rolloff falls from 1 at the minimum to 0 at the maximum: (50 − 30) / (50 − 10) =
        // 0.5.
        Assert.Equal(0.5f, AudioSystem.Attenuation(voice, 30f), 4);
        Assert.Equal(0f, AudioSystem.Attenuation(voice, 60f));
    }

    /// <summary>
    /// Only carries distance settings for Attenuation, which is called directly, so Render has no
    /// need to write samples.
    /// </summary>
    sealed class ProbeVoice : AudioVoice
    {
        public override int Channels => 1;
        protected internal override int Render(Span<float> buffer, int frames, int sampleRate) => frames;
    }

    /// <summary>
    /// Largest change between neighbouring samples of the same channel. Left and right alternate,
    /// so the previous sample of a channel is two places back. An unramped start of the 0.5 clip
    /// would show as a step of 0.5.
    /// </summary>
    static float MaxStep(float[] stereo)
    {
        float m = 0f;
        for (int i = 2; i < stereo.Length; i++) m = MathF.Max(m, MathF.Abs(stereo[i] - stereo[i - 2]));
        return m;
    }
}
