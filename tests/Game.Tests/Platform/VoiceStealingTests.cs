using Engine;
using Platform;

namespace Game.Tests.Platform;

/// <summary>The sound engine is one for the process: these counts hold only with no other test posting sounds meanwhile.</summary>
[CollectionDefinition("Sound engine alone", DisableParallelization = true)]
public sealed class SoundEngineAlone { }

/// <summary>Which voice makes way when more sounds overlap than the engine plays at once.</summary>
[Collection("Sound engine alone")]
public class VoiceStealingTests : IDisposable
{
    const string Bank = """
    {
      "sounds": {
        "long": { "wave": "sine", "pitch": 500, "attack": 0.005, "sustain": 1, "length": 3, "gain": -20 },
        "faint": { "wave": "sine", "pitch": 700, "attack": 0.005, "sustain": 1, "length": 3, "gain": -50 },
        "tone": { "wave": "sine", "pitch": 300, "attack": 0.01, "sustain": 1, "gain": -30 },
        "song": { "tempo": 120, "tracks": [ { "wave": "triangle", "attack": 0.01, "sustain": 1, "release": 0.05, "notes": "C4 - E4 -" } ] }
      },
      "events": {
        "shot": { "play": "long" },
        "faintshot": { "play": "faint" },
        "hum": { "play": "tone", "loop": true },
        "music": { "play": "song", "group": "Music", "loop": true, "slot": "music" }
      }
    }
    """;

    const int Capacity = SoundEngine.MaxVoices + SoundEngine.FadingVoices;

    readonly SoundScene scene = new(SoundBank.Parse(Bank, "steal.json"));
    public void Dispose() => scene.Dispose();

    static int Sounding(uint[] ids)
    {
        int n = 0;
        foreach (var id in ids) if (SoundEngine.IsPlayingId(id)) n++;
        return n;
    }

    [Theory]
    [InlineData(false)] // a headless step: nothing is mixed, so no voice ever finishes by itself
    [InlineData(true)]
    public void AFloodStaysWithinTheVoiceBudgetAndMusicPlaysOn(bool mixing)
    {
        uint music = SoundEngine.PostEvent("music");
        var emitters = new SceneObject[8];
        for (int i = 0; i < emitters.Length; i++) emitters[i] = scene.Emitter("E" + i, i * 10f);

        uint last = 0;
        for (int i = 0; i < 600; i++)
        {
            last = SoundEngine.PostEvent("shot", emitters[i % emitters.Length]);
            Assert.NotEqual(0u, last);
            Assert.InRange(SoundEngine.PlayingCount, 1, Capacity);
            if (mixing && i % 7 == 0) SoundScene.Mix(0.005);
        }
        Assert.InRange(AudioSystem.VoiceCount, 1, Capacity);
        Assert.True(SoundEngine.IsPlayingId(music) && SoundEngine.IsPlaying("music"), "music is never taken");
        Assert.True(SoundEngine.IsPlayingId(last), "the newest sound plays");

        SoundScene.Mix(0.1);
        Assert.Equal(SoundEngine.MaxVoices, SoundEngine.PlayingCount);
        AudioMixer.Main.SetFloat("SoundVolume", AudioMixer.MinDecibels);
        SoundScene.Mix(0.05);
        Assert.True(SoundScene.Rms(SoundScene.Mix(0.2)) > 0.05f, "the music is still heard");
    }

    [Fact]
    public void AStolenVoicesIdReportsStoppedAndNeverReachesTheVoiceReused()
    {
        var ids = new uint[SoundEngine.MaxVoices];
        for (int i = 0; i < ids.Length; i++) ids[i] = SoundEngine.PostEvent("shot");
        Assert.Equal(ids.Length, Sounding(ids));

        // None has been heard yet, so they are alike: the oldest makes way.
        uint next = SoundEngine.PostEvent("shot");
        Assert.False(SoundEngine.IsPlayingId(ids[0]));
        Assert.True(SoundEngine.IsPlayingId(ids[1]) && SoundEngine.IsPlayingId(next));

        // Enough more that every pooled voice has been cut and begun again under a new id.
        var later = new uint[SoundEngine.MaxVoices];
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < later.Length; i++) later[i] = SoundEngine.PostEvent("shot");
        Assert.Equal(0, Sounding(ids));
        foreach (var old in ids) SoundEngine.StopPlayingId(old);
        Assert.Equal(later.Length, Sounding(later));
        Assert.False(SoundEngine.IsPlayingId(0));
    }

    [Fact]
    public void OneShotsMakeWayBeforeLoopsAndTheQuietestFirst()
    {
        var loops = new uint[SoundEngine.MaxVoices - 3];
        for (int i = 0; i < loops.Length; i++) loops[i] = SoundEngine.PostEvent("hum", scene.Emitter("L" + i));
        uint loud = SoundEngine.PostEvent("shot");
        uint faint = SoundEngine.PostEvent("faintshot");
        uint loud2 = SoundEngine.PostEvent("shot");
        SoundScene.Mix(0.1); // heard once, so each voice's level is known

        uint newer = SoundEngine.PostEvent("shot");
        Assert.False(SoundEngine.IsPlayingId(faint), "the faint one-shot goes though it is not the oldest");
        Assert.True(SoundEngine.IsPlayingId(loud) && SoundEngine.IsPlayingId(loud2) && SoundEngine.IsPlayingId(newer));

        SoundScene.Mix(0.1);
        for (int i = 0; i < 10; i++) SoundEngine.PostEvent("shot");
        Assert.Equal(loops.Length, Sounding(loops));

        // With only loops left, a loop makes way rather than the new sound being dropped, but never
        // the music, though it is the oldest.
        SoundEngine.StopAll();
        SoundScene.Mix(0.1);
        uint music = SoundEngine.PostEvent("music");
        var hums = new uint[SoundEngine.MaxVoices - 1];
        for (int i = 0; i < hums.Length; i++) hums[i] = SoundEngine.PostEvent("hum", scene.Emitter("M" + i));
        Assert.True(SoundEngine.IsPlayingId(SoundEngine.PostEvent("shot")));
        Assert.True(SoundEngine.IsPlayingId(music));
        Assert.Equal(hums.Length - 1, Sounding(hums));
    }
}
