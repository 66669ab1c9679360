/*
 * Tests the engine's rules for voices, parameters, pausing, groups, limits and resets with
 * synthetic tones, then the parsing and merging of bank files. The first class opens a scene with
 * its small bank for each test, posts events, mixes some time so that attacks and parameter
 * changes settle, and then measures the level or pitch of the next stretch. Counts and ids from
 * SoundEngine cover what can't be heard. The second class works mostly on JSON strings and checks
 * exception texts. Engine state is static and shared, so both put back the bank they replaced.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Game.Tests.Platform;

/// <summary>The middleware's behaviour on a small bank of plain tones whose output is easy to measure.</summary>
public class SoundEngineTests : IDisposable
{
    /// <summary>
    /// Tone is a 200 Hz sine that P raises by 0 to 12 semitones: P 0.5 is 6 semitones, about 283
    /// Hz, and P 1 gives 400 Hz. Changing pitch, gain, limits or envelope times here shifts the
    /// numbers that the tests below expect. Hum states no limit and gets one voice per object,
    /// while hum2 allows two.
    /// </summary>
    const string Bank = """
    {
      "defaults": { "minDistance": 10, "maxDistance": 1000 },
      "sounds": {
        "tone": { "wave": "sine", "pitch": 200, "attack": 0.01, "sustain": 1, "release": 0.02, "gain": -6,
                  "bind": [ { "param": "P", "to": "pitch", "in": [0, 1], "out": [0, 12] },
                            { "param": "V", "to": "volume", "in": [0, 1], "out": [0, 1], "default": 1 } ] },
        "blip": { "wave": "sine", "pitch": 1000, "attack": 0.001, "decay": 0.05, "gain": -12 },
        "song": { "tempo": 120, "tracks": [ { "wave": "triangle", "attack": 0.01, "sustain": 1, "release": 0.05, "notes": "C4 - E4 -" } ] }
      },
      "events": {
        "hum": { "play": "tone", "loop": true },
        "hum2": { "play": "tone", "loop": true, "limit": 2 },
        "beep": { "play": "blip" },
        "music": { "play": "song", "group": "Music", "loop": true, "slot": "music" },
        "humstop": { "stop": ["hum"] },
        "sethigh": { "set": { "P": 1 } }
      }
    }
    """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with its own scene
    /// and Dispose restores the former bank.
    /// </summary>
    readonly SoundScene scene = new(SoundBank.Parse(Bank, "test.json"));
    public void Dispose() => scene.Dispose();

    [Fact]
    public void PostedOnAnObjectItIsHeardFromThereAndFollowsIt()
    {
        var bee = scene.Emitter("Bee", 60f);
        SoundEngine.PostEvent("hum", bee);
        SoundScene.Mix(0.05);
        var right = SoundScene.Mix(0.1);
        Assert.True(SoundScene.Rms(right, 1) > 2f * SoundScene.Rms(right, 0), "on the right");

        bee.Transform.Position = new Vector3(-60f, 0f, 20f);
        SoundScene.Mix(0.02);
        var left = SoundScene.Mix(0.1);
        Assert.True(SoundScene.Rms(left, 0) > 2f * SoundScene.Rms(left, 1), "followed to the left");

        bee.Transform.Position = new Vector3(0f, 0f, 250f);
        SoundScene.Mix(0.02);
        Assert.True(SoundScene.Rms(SoundScene.Mix(0.1)) < 0.4f * SoundScene.Rms(left), "quieter far away");
    }

    /// <summary>
    /// Frequency counts zero crossings, so over 0.5 s one crossing more or less moves the result by
    /// 2 Hz; the 4 Hz margin absorbs two. Calling this also advances the mix by half a second.
    /// </summary>
    static void AssertTone(float hz) => Assert.InRange(SoundScene.Frequency(SoundScene.Mix(0.5)), hz - 4f, hz + 4f);

    [Fact]
    public void GlobalPostsAreNotPlaced()
    {
        SoundEngine.PostEvent("hum");
        SoundScene.Mix(0.05);
        var mix = SoundScene.Mix(0.1);
        // Equal channels show that no panning was applied. The level follows from −6 dB, an
        // amplitude of about 0.5, divided by √2 for the RMS of a sine: about 0.354.
        Assert.Equal(SoundScene.Rms(mix, 0), SoundScene.Rms(mix, 1), 4);
        Assert.Equal(0.5f / MathF.Sqrt(2f), SoundScene.Rms(mix, 0), 2); // −6 dB sine
    }

    [Fact]
    public void ParametersReachTheVoiceAndAnObjectsOwnValueWins()
    {
        var a = scene.Emitter("A");
        SoundEngine.PostEvent("hum", a);
        SoundScene.Mix(0.1);
        AssertTone(200f);

        SoundEngine.SetParameter("P", 1f); // global: an octave up
        SoundScene.Mix(0.1);
        AssertTone(400f);

        // The global P is still 1, so hearing 283 Hz instead of 400 proves that the object's value
        // takes precedence.
        SoundEngine.SetParameter("P", 0.5f, a); // the object's own: half an octave
        SoundScene.Mix(0.1);
        AssertTone(200f * MathF.Pow(2f, 0.5f));

        SoundEngine.SetParameter("V", 0f, a);
        SoundScene.Mix(0.1);
        Assert.True(SoundScene.Peak(SoundScene.Mix(0.1)) < 1e-3f);

        // Only the object's own V was ever set, so once it is removed the binding's default of 1
        // applies and the tone returns.
        SoundEngine.ResetParameter("V", a); // back to the default level
        SoundScene.Mix(0.1);
        Assert.True(SoundScene.Rms(SoundScene.Mix(0.1)) > 0.1f);
    }

    [Fact]
    public void AnEventCanSetParametersForTheVoicesAfterIt()
    {
        SoundEngine.PostEvent("sethigh");
        SoundEngine.PostEvent("hum");
        SoundScene.Mix(0.1);
        AssertTone(400f);
    }

    [Fact]
    public void PauseAllSilencesEverythingResumeAllGoesOn()
    {
        SoundEngine.PostEvent("hum", scene.Emitter("A"));
        SoundEngine.PostEvent("music");
        SoundScene.Mix(0.1);

        SoundEngine.PauseAll();
        Assert.True(SoundEngine.IsPaused);
        SoundScene.Mix(0.01);
        SoundEngine.PostEvent("beep"); // posted while paused: waits
        Assert.Equal(0f, SoundScene.Peak(SoundScene.Mix(1)));
        // Hum, music and the waiting beep. A full second has passed, far longer than the beep's
        // 0.05 s decay, so a count of 3 shows that paused voices do not age.
        Assert.Equal(3, SoundEngine.PlayingCount);

        SoundEngine.ResumeAll();
        var back = SoundScene.Mix(0.1);
        Assert.True(SoundScene.Rms(back) > 0.1f);
        Assert.True(SoundScene.Peak(back) > 0.3f, "the waiting beep plays now");
    }

    [Fact]
    public void WhatIsStoppedWhilePausedDoesNotComeBack()
    {
        SoundEngine.PostEvent("hum");
        SoundScene.Mix(0.1);
        SoundEngine.PauseAll();
        SoundEngine.PostEvent("humstop");
        // The stop takes effect during the pause: the voice is gone from the count before
        // ResumeAll, with no mixing in between.
        Assert.Equal(0, SoundEngine.PlayingCount);
        SoundEngine.ResumeAll();
        Assert.Equal(0f, SoundScene.Peak(SoundScene.Mix(0.2)));
    }

    [Fact]
    public void EventsPlayIntoTheirMixerGroup()
    {
        SoundEngine.PostEvent("hum");
        SoundEngine.PostEvent("music");
        SoundScene.Mix(0.1);
        float both = SoundScene.Rms(SoundScene.Mix(0.2));

        AudioMixer.Main.SetFloat("MusicVolume", AudioMixer.MinDecibels);
        SoundScene.Mix(0.02);
        float soundOnly = SoundScene.Rms(SoundScene.Mix(0.2));
        Assert.True(soundOnly > 0.1f && soundOnly < both);

        AudioMixer.Main.SetFloat("SoundVolume", AudioMixer.MinDecibels);
        SoundScene.Mix(0.02);
        Assert.Equal(0f, SoundScene.Peak(SoundScene.Mix(0.2)));
    }

    /// <summary>
    /// A loop at its limit adds no voice: a second hum on A returns the first id, and the third
    /// hum2 does not raise the count. The sum is hum on A and B, two hum2 and two beeps; nothing is
    /// mixed, so no beep has run out yet.
    /// </summary>
    [Fact]
    public void LoopsAreLimitedPerObjectOneShotsStack()
    {
        var a = scene.Emitter("A");
        var b = scene.Emitter("B");
        uint first = SoundEngine.PostEvent("hum", a);
        Assert.Equal(first, SoundEngine.PostEvent("hum", a));
        Assert.NotEqual(first, SoundEngine.PostEvent("hum", b));
        SoundEngine.PostEvent("hum2", a);
        SoundEngine.PostEvent("hum2", a);
        SoundEngine.PostEvent("hum2", a);
        SoundEngine.PostEvent("beep", a);
        SoundEngine.PostEvent("beep", a);
        Assert.Equal(2 + 2 + 2, SoundEngine.PlayingCount);
    }

    [Fact]
    public void StopsByActionByNameByIdAndAll()
    {
        var a = scene.Emitter("A");
        var b = scene.Emitter("B");
        SoundEngine.PostEvent("hum", a);
        SoundEngine.PostEvent("hum", b);
        SoundEngine.PostEvent("humstop", a); // a plain post of a stop-named event silences too
        Assert.False(SoundEngine.IsPlaying("hum", a));
        Assert.True(SoundEngine.IsPlaying("hum", b));

        uint id = SoundEngine.PostEvent("hum", a);
        SoundEngine.StopPlayingId(id);
        Assert.False(SoundEngine.IsPlaying("hum", a));

        SoundEngine.PostEvent("music");
        SoundEngine.StopAll(b);
        Assert.False(SoundEngine.IsPlaying("hum", b));
        Assert.True(SoundEngine.IsPlaying("music"));
        SoundEngine.StopAll();
        SoundScene.Mix(0.2);
        Assert.Equal(0, SoundEngine.PlayingCount);
    }

    [Fact]
    public void AnObjectsLoopsEndWithItOneShotsRingOut()
    {
        var a = scene.Emitter("A");
        SoundEngine.PostEvent("hum", a);
        SoundEngine.PostEvent("beep", a);
        EngineObject.Destroy(a);
        scene.Driver.Frame();
        // 0.2 s outlasts the beep's 0.05 s decay, so the count reaches zero with the loop ended by
        // its object and the one-shot by itself.
        SoundScene.Mix(0.2);
        Assert.Equal(0, SoundEngine.PlayingCount);
        Assert.Equal(0u, SoundEngine.PostEvent("beep", a)); // nothing starts on a destroyed object
    }

    [Fact]
    public void TheVoiceCapLetsTheOldestOneShotsGo()
    {
        // Each hum needs an emitter of its own, because a second one on the same object would only
        // return the running voice and the cap would not be reached.
        for (int i = 0; i < SoundEngine.MaxVoices; i++) SoundEngine.PostEvent("hum", scene.Emitter("E" + i));
        for (int i = 0; i < 40; i++) SoundEngine.PostEvent("beep");
        SoundScene.Mix(0.05);
        Assert.True(SoundEngine.PlayingCount <= SoundEngine.MaxVoices);
        Assert.True(SoundScene.Peak(SoundScene.Mix(0.2)) <= AudioSystem.LimiterCeiling);
    }

    [Fact]
    public void MusicSlotHoldsOneMusic()
    {
        SoundEngine.PostEvent("music");
        SoundEngine.PostEvent("music");
        Assert.Equal(1, SoundEngine.PlayingCount);
        SoundScene.Mix(1);
        Assert.True(SoundEngine.IsPlaying("music"));
    }

    [Fact]
    public void RecorderSeesEveryCallInOrderAndResetForgetsState()
    {
        var board = scene.Emitter("Board");
        using (var rec = SoundEngine.Record())
        {
            SoundEngine.PostEvent("beep", board);
            SoundEngine.PostEvent("hum", board, SoundEventAction.Stop);
            SoundEngine.SetParameter("P", 0.25f, board);
            SoundEngine.PostEvent("unknown");
            SoundEngine.PauseAll();
            SoundEngine.ResumeAll();
            // The recorder notes calls, not their success, so the unknown event is listed too.
            // Posted covers stops as well, hence hum.
            Assert.Equal(new[] { "post beep on Board", "stop hum on Board", "set P=0.25 on Board", "post unknown", "PauseAll", "ResumeAll" }, rec.Lines());
            Assert.NotEqual(0u, rec.Calls[0].PlayingId);
            Assert.Equal(new[] { "beep", "hum", "unknown" }, rec.Posted());
        }

        SoundEngine.SetParameter("P", 1f);
        SoundEngine.PauseAll();
        Host.Reset(scene.Driver.Clock);
        Assert.False(SoundEngine.IsPaused);
        Assert.False(SoundEngine.TryGetParameter("P", null, out _));
        Assert.Equal(0, SoundEngine.PlayingCount);
    }
}

/// <summary>
/// Parse and Merge are called here without a scene, on strings with a made-up file name; only the
/// missing bank test opens a driver.
/// </summary>
public class SoundBankFileTests
{
    /// <summary>
    /// Each row pairs a bank with the start of the message it must cause: file, path to the field,
    /// reason. Array positions in a path count from 0 but note steps from 1, so "C4 Q4" fails at
    /// tracks[0], step 2.
    /// </summary>
    public static TheoryData<string, string> BrokenBanks => new()
    {
        { "{ \"events\": { \"a\": { \"play\": \"nothing\" } } }", "bad.json: events.\"a\".play: no sound named \"nothing\"" },
        { "{ \"events\": { \"a\": { \"stop\": [\"b\"] } } }", "bad.json: events.\"a\".stop: no event named \"b\"" },
        { "{ \"events\": { \"a\": { } } }", "bad.json: events.\"a\": plays, stops and sets nothing" },
        { "{ \"events\": { \"a\": { \"stop\": [\"a\"], \"group\": \"Voice\" } } }", "bad.json: events.\"a\".group: \"Voice\" is neither \"Sound\" nor \"Music\"" },
        { "{ \"events\": { \"a\": { \"stop\": [\"a\"], \"lopo\": true } } }", "bad.json: events.\"a\".lopo: unknown field" },
        { "{ \"sounds\": { \"s\": { \"wave\": \"hum\" } } }", "bad.json: sounds.\"s\".wave: \"hum\" is not sine, triangle, square, saw, pulse or noise" },
        { "{ \"sounds\": { \"s\": { \"pitch\": \"H2\" } } }", "bad.json: sounds.\"s\".pitch: \"H2\" is not a note like A4 or C#5" },
        { "{ \"sounds\": { \"s\": { \"attack\": -1 } } }", "bad.json: sounds.\"s\".attack: -1 is outside 0..30" },
        { "{ \"sounds\": { \"s\": { \"tracks\": [ { \"notes\": \"C4\" } ] } } }", "bad.json: sounds.\"s\".tempo: music needs a tempo" },
        { "{ \"sounds\": { \"s\": { \"tempo\": 100, \"tracks\": [ { \"notes\": \"C4 Q4\" } ] } } }", "bad.json: sounds.\"s\".tracks[0].notes: step 2: \"Q4\" is not a note, x, . or -" },
        { "{ \"sounds\": { \"s\": { \"bind\": [ { \"param\": \"p\", \"to\": \"speed\", \"out\": [0, 1] } ] } } }", "bad.json: sounds.\"s\".bind[0].to: \"speed\" is not pitch, volume or cutoff" },
        { "{ \"sounds\": { \"s\": { \"vibrato\": { \"rate\": \"fast\", \"depth\": 1 } } } }", "bad.json: sounds.\"s\".vibrato: rate 0..200 Hz and depth 0..48" },
        { "{ \"events\": ", "bad.json: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenBanks))]
    public void BrokenBanksNameTheFileAndTheField(string json, string message)
    {
        var e = Assert.Throws<SoundBankException>(() => SoundBank.Parse(json, "bad.json"));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void FilesMergeAndADoubleDefinitionNamesBothFiles()
    {
        var first = ("{ \"sounds\": { \"s\": { } }, \"events\": { \"a\": { \"play\": \"s\" } } }", "first.json");
        // Refers to the sound and the event of the first file, so references must resolve across
        // files; its stop is a plain string where other entries use an array.
        var second = ("{ \"events\": { \"b\": { \"play\": \"s\", \"stop\": \"a\" } } }", "second.json");
        var bank = SoundBank.Merge(new[] { first, second });
        Assert.True(bank.Contains("a") && bank.Contains("b"));
        Assert.Equal(new[] { "a" }, bank.StopsOf("b"));

        var again = ("{ \"events\": { \"a\": { \"play\": \"s\" } } }", "third.json");
        var e = Assert.Throws<SoundBankException>(() => SoundBank.Merge(new[] { first, again }));
        Assert.Equal("third.json: events.\"a\": defined twice (also in first.json)", e.Message);
    }

    [Fact]
    public void MissingBankLeavesTheGameSilentNotBroken()
    {
        using var driver = new HeadlessDriver();
        // The bank and its directory are static, so both are set back in the finally for the tests
        // that follow.
        var oldBank = SoundEngine.Bank;
        try
        {
            SoundEngine.BankDirectory = Path.Combine(Path.GetTempPath(), "no-such-bank-" + Guid.NewGuid().ToString("N"));
            // A missing directory must not throw here; it shows only as false from Init and 0 from
            // the post.
            SoundEngine.LoadBank();
            Assert.False(SoundEngine.Init());
            Assert.Equal(0u, SoundEngine.PostEvent("klickbutton"));
        }
        finally
        {
            SoundEngine.BankDirectory = null;
            SoundEngine.Bank = oldBank;
        }
    }
}
