using Engine;
using Game.Tests.Content;

namespace Game.Tests.DevTools;

/// <summary>The gameplay core's developer keys act only in developer mode; the win key scores each pig once.</summary>
public sealed class DeveloperKeyTests : IDisposable
{
    readonly ScriptedInputSource input;
    readonly HeadlessDriver? ownDriver;

    public DeveloperKeyTests()
    {
        ownDriver = new HeadlessDriver();
        input = ScriptedInputSource.Install();
    }

    public void Dispose()
    {
        DeveloperMode.Enabled = false;
        input.Dispose();
        ownDriver?.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_keys_answer_only_in_developer_mode(bool developer)
    {
        DeveloperMode.Enabled = developer;
        var context = new LevelContext();
        var bird = new SceneObject("Bird").AddComponent<TavolinComponentBird>();
        bird.flightState = BirdFlightState.InFlight;
        bird.stayAliveForSeconds = 5f;
        context.birds.Add(bird);
        context.level = new SceneObject("Level").AddComponent<TavolinComponentLevel>();
        context.level.levelSettings.scoreStar1 = 12345;

        foreach (var key in new[] { TavolinDebug.LOSE_KEY, TavolinDebug.WIN_KEY, TavolinDebug.PLACE_LEVEL_KEY, TavolinDebug.SWITCH_FOV_MODE_KEY })
            input.Tap(key);
        ownDriver!.Frame();
        bool place = TavolinDebug.PlaceLevel();
        bool fov = TavolinDebug.SwitchFovMode();
        TavolinDebug.CheckLose(context);
        TavolinDebug.CheckWin(context);

        Assert.Equal(developer, place);
        Assert.Equal(developer, fov);
        Assert.Equal(developer ? BirdFlightState.Dead : BirdFlightState.InFlight, bird.flightState);
        Assert.Equal(developer ? 0f : 5f, bird.stayAliveForSeconds);
        // Without pigs the win key still sets the launched count and the one-star score.
        Assert.Equal(developer ? 1 : 0, context.birdCountLaunched);
        Assert.Equal(developer ? 12345 : 0, context.blockScore);
        Assert.Equal(0, context.pigScore);
    }

    [Fact]
    public void The_win_key_on_a_shipped_level_removes_every_pig_and_scores_each_once()
    {
        ownDriver!.Dispose();
        using var rig = new ContentRig();
        using var keys = ScriptedInputSource.Install();
        DeveloperMode.Enabled = true;
        rig.Spawn(0);
        var ctx = rig.Context;
        int pigs = ctx.pigs.Count;
        Assert.True(pigs > 0);
        int before = ctx.pigScore;
        keys.Tap(TavolinDebug.WIN_KEY);
        rig.Driver.Frame();
        TavolinDebug.CheckWin(ctx);
        rig.Driver.Frames(10);
        Assert.Empty(ctx.pigs);
        Assert.Equal(before + pigs * rig.Content.Damage.scoreMultiplier * LevelContext.PIG_SCORE, ctx.pigScore);
        Assert.True(ctx.blockScore >= ctx.level!.levelSettings.scoreStar1);
    }

    [Fact]
    public void A_second_debug_text_is_refused_and_the_first_stays_registered()
    {
        var parent = new SceneObject("Debug parent");
        var first = new SceneObject("Debug text", parent.Transform);
        first.AddComponent<Text>();
        var one = first.AddComponent<DebugText>();
        Assert.Same(one, DebugText.Instance);
        Assert.False(parent.ActiveSelf);

        var errors = new List<string>();
        void Listen(string m, string _, LogType t) { if (t == LogType.Exception) errors.Add(m); }
        Log.MessageReceived += Listen;
        try
        {
            var second = new SceneObject("Second");
            second.AddComponent<Text>();
            second.AddComponent<DebugText>();
            Assert.Equal(new[] { "InvalidOperationException: Only one DebugText instance allowed in each scene!" }, errors);
            // Destroying the refused one leaves the first registered.
            EngineObject.DestroyImmediate(second);
            Assert.Same(one, DebugText.Instance);

            EngineObject.DestroyImmediate(first);
            Assert.Null(DebugText.Instance);
            new SceneObject("No text").AddComponent<DebugText>();
            Assert.Equal("InvalidOperationException: No textField assigned to DebugText!!", errors[^1]);
            var third = new SceneObject("Third");
            third.AddComponent<Text>();
            Assert.Same(third.AddComponent<DebugText>(), DebugText.Instance);
            EngineObject.DestroyImmediate(third);
        }
        finally { Log.MessageReceived -= Listen; }
    }
}
