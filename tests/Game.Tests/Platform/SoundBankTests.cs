/*
 * Checks the shipped sound bank by posting its events and measuring the samples that come out.
 * Some tests compare the bank with a text list of names; two theories build their cases from the
 * bank itself, so a new bank entry is tested without a change here. The rest cover named events:
 * stop scope, the music slot, slingshot parameters and unknown names. SoundEngine is static, so
 * the tests that post open a SoundScene first and dispose it at the end. They advance the sound
 * with SoundScene.Mix, so each check depends on how many seconds were mixed before it.
 */
using Engine;
using Platform;

namespace Game.Tests.Platform;

/// <summary>The game's sound bank against the names the game posts, and what each entry does when posted.</summary>
public class SoundBankTests
{
    static readonly string ListPath = Path.Combine(AppContext.BaseDirectory, "Platform", "posted-sound-events.txt");

    /// <summary>
    /// Sorts the trimmed lines into two lists: "param menu" yields the parameter "menu", blank
    /// lines and lines starting with # are dropped, and whatever remains counts as an event name.
    /// </summary>
    static (List<string> Events, List<string> Parameters) PostedNames()
    {
        var events = new List<string>();
        var parameters = new List<string>();
        foreach (var raw in File.ReadAllLines(ListPath))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith("param ", StringComparison.Ordinal)) parameters.Add(line[6..].Trim());
            else events.Add(line);
        }
        return (events, parameters);
    }

    [Fact]
    public void BankAnswersEveryEventNameTheGamePosts()
    {
        var (events, _) = PostedNames();
        // Without this count an empty list would leave nothing missing and the test would pass.
        Assert.True(events.Count > 50, "the list was read");
        var missing = events.Where(n => !SoundScene.GameBank.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "no bank entry for: " + string.Join(", ", missing));
    }

    [Fact]
    public void SomeSoundReadsEveryParameterTheGameSets()
    {
        var (_, parameters) = PostedNames();
        var bound = SoundScene.GameBank.ParameterNames;
        Assert.All(parameters, p => Assert.Contains(p, bound));
    }

    /// <summary>
    /// Events that only stop or set something are left out, since the theory fed from here demands
    /// audible output. Ordinal sorting keeps the case order independent of culture and of the
    /// bank's own order.
    /// </summary>
    public static TheoryData<string> PlayingEvents()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundScene.GameBank.EventNames.Order(StringComparer.Ordinal))
            if (SoundScene.GameBank.Plays(n)) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayingEvents))]
    public void EveryEventIsAudibleDoesNotClipAndEndsOrLoopsAsItSays(string eventName)
    {
        using var scene = new SoundScene();
        var bank = SoundScene.GameBank;
        var emitter = scene.Emitter("Emitter");
        // Bound parameters at full so that every sound speaks.
        SoundEngine.SetParameter("SlingshotStretchVolume", 1f);
        SoundEngine.SetParameter("SlingshotStretchPitch", 0.5f);
        // Music is posted without an object, the rest on the emitter, and the stop further down
        // repeats the same choice so that it reaches the voice.
        SoundEngine.PostEvent(eventName, bank.GroupOf(eventName) == "Music" ? null : emitter);

        var start = SoundScene.Mix(1.5);
        Assert.True(SoundScene.Peak(start) > 0.01f, $"{eventName} is heard");
        Assert.All(start, s => Assert.True(float.IsFinite(s)));
        Assert.True(SoundScene.Peak(start) <= AudioSystem.LimiterCeiling, "never clips");

        float bound = bank.MaxDurationOf(eventName);
        if (bank.Loops(eventName) && bound > 0f)
        {
            // 1.5 s are already mixed, so this runs on to half a second past the bound: a bound of
            // 4 needs 3 s more. Under a bound of 1 the difference is negative, and Math.Max keeps
            // the buffer length from going below zero.
            SoundScene.Mix(Math.Max(0.0, bound + 0.5 - 1.5));
            Assert.False(SoundEngine.IsPlaying(eventName), "a loop with a time bound ends by itself");
            SoundScene.Mix(0.5);
        }
        else if (bank.Loops(eventName))
        {
            SoundScene.Mix(3);
            Assert.True(SoundEngine.IsPlaying(eventName), "a loop keeps going");
            Assert.True(SoundScene.Rms(SoundScene.Mix(0.5)) > 0.001f);
            SoundEngine.PostEvent(eventName, bank.GroupOf(eventName) == "Music" ? null : emitter, SoundEventAction.Stop);
            SoundScene.Mix(3.5);
        }
        else SoundScene.Mix(8);
        // All three branches end here, after extra mixing that lets tails fade; the mix must then
        // be exactly zero, not merely quiet.
        Assert.Equal(0, SoundEngine.PlayingCount);
        Assert.Equal(0f, SoundScene.Peak(SoundScene.Mix(0.1)));
    }

    /// <summary>
    /// Yields one case per pair, so an event that stops three playing events gives three cases.
    /// Targets that play nothing are skipped because the theory first needs them running.
    /// </summary>
    public static TheoryData<string, string> StopPairs()
    {
        var data = new TheoryData<string, string>();
        var bank = SoundScene.GameBank;
        foreach (var n in bank.EventNames.Order(StringComparer.Ordinal))
            foreach (var target in bank.StopsOf(n))
                if (bank.Plays(target)) data.Add(n, target);
        return data;
    }

    [Theory]
    [MemberData(nameof(StopPairs))]
    public void StopNamedEventsSilenceWhatTheyName(string stopEvent, string silenced)
    {
        using var scene = new SoundScene();
        var bank = SoundScene.GameBank;
        var emitter = scene.Emitter("Emitter");
        var bystander = scene.Emitter("Bystander", 10f);
        var on = bank.GroupOf(silenced) == "Music" ? null : emitter;
        SoundEngine.PostEvent(silenced, on);
        SoundEngine.PostEvent("amb/rainL", bystander); // something else that must go on
        SoundScene.Mix(0.3);
        Assert.True(SoundEngine.IsPlaying(silenced, on));

        // The stop is posted on the emitter even when music was started without an object, so
        // music has to end despite the different scope.
        SoundEngine.PostEvent(stopEvent, emitter, SoundEventAction.Stop);
        SoundScene.Mix(3.5);
        Assert.False(SoundEngine.IsPlaying(silenced));
        Assert.True(SoundEngine.IsPlaying("amb/rainL", bystander), "only what it names goes quiet");
    }

    [Fact]
    public void TheScoreTickOutlastsTheLongestCountUpButEndsSoonAfterASkip()
    {
        // A skip leaves the count-up without its counter stop: only the tick's own bound ends it.
        using var scene = new SoundScene();
        var board = scene.Emitter("Board");
        SoundEngine.PostEvent("scoreboardstart", board);
        // The constant is a rate, so its reciprocal is the count-up in seconds: 0.5 would give 2
        // s.
        SoundScene.Mix(1.0 / ScoreboardHandler.INVERSE_GAME_OVER_COUNTER_DURATION);
        Assert.True(SoundEngine.IsPlaying("scoreboardstart", board), "ticks through a whole count-up");
        SoundScene.Mix(1.0);
        Assert.False(SoundEngine.IsPlaying("scoreboardstart", board), "stopped within a second of where the count-up would end");
    }

    [Fact]
    public void StopScopeIsTheObjectUnlessPostedGlobally()
    {
        using var scene = new SoundScene();
        var right = scene.Emitter("Right", 15f);
        var left = scene.Emitter("Left", -15f);
        SoundEngine.PostEvent("amb/stonestartR", right);
        SoundEngine.PostEvent("amb/stonestartL", left);
        SoundScene.Mix(0.2);

        // No mixing happens between a stop and its check: IsPlaying must turn false at once,
        // without waiting for a fade.
        SoundEngine.PostEvent("amb/stonestop", right, SoundEventAction.Stop);
        Assert.False(SoundEngine.IsPlaying("amb/stonestartR"));
        Assert.True(SoundEngine.IsPlaying("amb/stonestartL"));

        SoundEngine.PostEvent("amb/stonestop", null, SoundEventAction.Stop);
        Assert.False(SoundEngine.IsPlaying("amb/stonestartL"));
    }

    [Fact]
    public void RainStoppedByItsOwnNameWithTheStopAction()
    {
        using var scene = new SoundScene();
        var right = scene.Emitter("Right", 15f);
        SoundEngine.PostEvent("amb/rainR", right);
        SoundEngine.PostEvent("amb/rainR", right); // a loop is not doubled
        Assert.Equal(1, SoundEngine.PlayingCount);
        SoundEngine.PostEvent("amb/rainR", right, SoundEventAction.Stop);
        Assert.False(SoundEngine.IsPlaying("amb/rainR"));
    }

    [Fact]
    public void MusicEventsShareOneSlotAndTheMenuParameterArrangesIt()
    {
        using var scene = new SoundScene();
        uint menuMusic = SoundEngine.PostEvent("MusicStart");
        Assert.True(SoundEngine.TryGetParameter("menu", null, out float menu));
        Assert.Equal(1f, menu);
        var menuMix = SoundScene.Mix(4);

        Assert.Equal(menuMusic, SoundEngine.PostEvent("MusicLevel1")); // the same music goes on
        Assert.Equal(1, SoundEngine.PlayingCount);
        SoundEngine.TryGetParameter("menu", null, out menu);
        Assert.Equal(0f, menu);

        // The same stretch of music in both arrangements (a reset engine plays it alike).
        Host.Reset(scene.Driver.Clock);
        SoundEngine.PostEvent("MusicLevel1");
        var bandMix = SoundScene.Mix(4);
        // Compares energy sample by sample: identical mixes give a diff of 0, and the threshold of
        // 0.1 means the difference has an RMS of about 0.32 of the full band's. Both buffers cover
        // the first 4 s after a fresh start, so they line up.
        double diff = 0, band = 0;
        for (int i = 0; i < bandMix.Length; i++)
        {
            diff += (bandMix[i] - menuMix[i]) * (double)(bandMix[i] - menuMix[i]);
            band += bandMix[i] * (double)bandMix[i];
        }
        Assert.True(diff > 0.1 * band, "the menu arrangement differs clearly from the full band");

        SoundEngine.PostEvent("Win");
        Assert.False(SoundEngine.IsPlaying("MusicLevel1"));
        Assert.True(SoundEngine.IsPlaying("Win"));
    }

    [Fact]
    public void StretchParametersReachTheSlingshotVoice()
    {
        using var scene = new SoundScene();
        var sling = scene.Emitter("Slingshot");
        SoundEngine.PostEvent("slingshot/stretch/hard", sling);
        SoundEngine.SetParameter("SlingshotStretchVolume", 0f, sling);
        // Mixed and thrown away so that the voice has settled on the new value before it is
        // measured.
        SoundScene.Mix(0.2);
        Assert.True(SoundScene.Rms(SoundScene.Mix(0.2)) < 1e-4f, "no pulling, no creak");

        SoundEngine.SetParameter("SlingshotStretchVolume", 1f, sling);
        SoundEngine.SetParameter("SlingshotStretchPitch", 0f, sling);
        SoundScene.Mix(0.1);
        var low = SoundScene.Mix(0.5);
        SoundEngine.SetParameter("SlingshotStretchPitch", 1f, sling);
        SoundScene.Mix(0.1);
        var high = SoundScene.Mix(0.5);
        // Silence has a frequency of 0, which would let the comparison below pass for any pitched
        // sound, so the low stretch must be audible first.
        Assert.True(SoundScene.Rms(low) > 0.01f);
        Assert.True(SoundScene.Frequency(high) > SoundScene.Frequency(low) * 1.5f, "a harder pull sounds higher");
    }

    [Fact]
    public void UnknownNamesAreLoggedOnceAndIgnored()
    {
        using var scene = new SoundScene();
        var warnings = new List<string>();
        Action<string, string, LogType> listen = (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        // The event is static, hence the finally: a listener left attached would go on collecting
        // warnings from later tests.
        Log.MessageReceived += listen;
        try
        {
            Assert.Equal(0u, SoundEngine.PostEvent("no/such/event"));
            SoundEngine.PostEvent("no/such/event", scene.Emitter("X"));
            SoundEngine.PostEvent("no/such/event", null, SoundEventAction.Stop);
            Assert.Equal(0u, SoundEngine.PostEvent(""));
        }
        finally { Log.MessageReceived -= listen; }
        Assert.Equal(new[] { "[SoundEngine::PostEvent] unknown event \"no/such/event\" ignored" }, warnings);
        Assert.Equal(0, SoundEngine.PlayingCount);
    }
}
