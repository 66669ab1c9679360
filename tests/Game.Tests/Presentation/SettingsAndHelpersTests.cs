/*
 * Checks the static helpers behind the game's presentation: score text, block-kind folding,
 * picking what a tap hit, the log wrappers and the settings' start values. These work through
 * process-wide state, so the constructor saves the log sink and switch and collects log calls in a
 * list, and Dispose puts the statics back after the test. The tap tests either hand hits straight
 * to the picker or replace the raycast delegate to see what the helper asks for.
 */
using System.Numerics;
using Engine;
using Game.Tests.QMCommonTests;

namespace Game.Tests.Presentation;

public class SettingsAndHelpersTests : IDisposable
{
    readonly List<(LogType Type, string Message)> logged = new();
    readonly Action<LogType, string> previousSink;
    readonly bool previousEnabled;

    public SettingsAndHelpersTests()
    {
        // Read before the sink is replaced below; in the other order Dispose would put the
        // recording lambda back.
        previousSink = Log.Sink;
        previousEnabled = Log.Enabled;
        Log.Sink = (t, m) => logged.Add((t, m));
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        Log.Enabled = previousEnabled;
        // The tap test replaces the static raycast delegate and content camera, and the settings
        // test changes static fields, so they are reset here or a later test would inherit them.
        PhysicsQueries.UseEngine();
        DremmAux.contentCamera = null;
        DremmSettings.SetStartValues();
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(10000, "10,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-4500, "-4,500")]
    public void Scores_have_comma_groups_whatever_the_language(int score, string text)
    {
        // German groups digits with a dot, so a format that followed the current culture would
        // give 10.000 instead of 10,000.
        using var culture = new CultureScope("de-DE");
        Assert.Equal(text, DremmAux.ScoreString(score));
    }

    /// <summary>
    /// Kinds below 1000 keep their number and 1000 starts again at 0, so 1017 gives 17; the rows at
    /// 999 and 1000 pin the edge.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 999)]
    [InlineData(1000, 0)]
    [InlineData(1017, 17)]
    public void Block_kinds_from_a_thousand_fold_back(int kind, int index)
    {
        Assert.Equal(index, DremmAux.PatchBlockTypeIndex(kind));
        Assert.Equal(0, DremmAux.PatchBlockTypeIndex(BlockType.GoldenEgg));
    }

    [Fact]
    public void The_hit_nearest_to_its_own_collider_wins_not_the_nearest_to_the_camera()
    {
        var board = new SceneObject("Board").AddComponent<BoxCollider>();
        board.Transform.Position = new Vector3(0f, 0f, 10f);
        var button = new SceneObject("Button").AddComponent<BoxCollider>();
        button.Transform.Position = new Vector3(0.2f, 0f, 8f);
        var hits = new RayHit[10];
        // The board's hit is farther from the camera's view of the button, but what counts is each
        // hit's distance to its own collider's origin: 1 for the board, 0.2 for both button hits
        // (a tie the earlier one wins).
        hits[0] = new RayHit { point = new Vector3(0f, 0f, 7.6f), collider = button };
        hits[1] = new RayHit { point = new Vector3(0f, 0f, 9f), collider = board };
        hits[2] = new RayHit { point = new Vector3(0.4f, 0f, 7.6f), collider = button };
        Assert.Equal(0, DremmAux.ClosestHit(hits, 3));

        // This hit lies exactly on the button's origin, at distance 0, and so beats the earlier
        // tie. The second argument says how many slots to look at; at 0 or below there is nothing
        // to pick and the result is -1.
        hits[3] = new RayHit { point = new Vector3(0.2f, 0f, 8f), collider = button };
        Assert.Equal(3, DremmAux.ClosestHit(hits, 4));
        Assert.Equal(-1, DremmAux.ClosestHit(hits, 0));
        Assert.Equal(-1, DremmAux.ClosestHit(hits, -1));

        // A plank of the level behind a board's button, its middle right where the ray passes, does
        // not take the tap from the button.
        var menuButton = new SceneObject("Retry");
        var menuCollider = menuButton.AddComponent<BoxCollider>();
        menuButton.AddComponent<ScoreboardButton>();
        menuButton.Transform.Position = new Vector3(2f, 0f, 8f);
        var plank = new SceneObject("Plank").AddComponent<BoxCollider>();
        plank.Transform.Position = new Vector3(0f, 0f, 9f);
        // By distance alone the plank would win with 0 against 1.5 for the menu button, so the
        // ScoreboardButton has to take precedence. Slots 2 and 3 still hold hits from above, and
        // the count of 2 keeps them out.
        hits[0] = new RayHit { point = new Vector3(0f, 0f, 9f), collider = plank };
        hits[1] = new RayHit { point = new Vector3(0.5f, 0f, 8f), collider = menuCollider };
        Assert.Equal(1, DremmAux.ClosestHit(hits, 2));
    }

    [Fact]
    public void A_tap_is_cast_from_the_content_camera_through_the_pointer_against_the_raycast_layers()
    {
        using var d = new HeadlessDriver();
        var camera = new SceneObject("Content").AddComponent<Camera>();
        DremmAux.contentCamera = () => camera;
        Ray? asked = null;
        float length = 0f;
        int mask = 0;
        // Notes the query it is given and reports no hits, which the helper must turn into -1.
        PhysicsQueries.raycastNonAlloc = (ray, results, max, layers) =>
        {
            asked = ray;
            length = max;
            mask = layers;
            return 0;
        };
        Assert.Equal(-1, DremmAux.GetClosestColliderToTouch());
        Assert.NotNull(asked);
        Assert.True(float.IsPositiveInfinity(length));
        Assert.Equal(LayerMask.DefaultRaycastLayers, mask);
        var expected = camera.ScreenPointToRay(Input.MousePosition);
        Assert.True(MathX.ApproxEqual(expected.Direction, asked!.Value.Direction));

        var target = new SceneObject("Target").AddComponent<SphereCollider>();
        PhysicsQueries.raycastNonAlloc = (ray, results, max, layers) =>
        {
            results[0] = new RayHit { point = Vector3.One, collider = target };
            return 1;
        };
        // The result is an index into the shared hitInfo buffer, where the caller finds the
        // collider.
        Assert.Equal(0, DremmAux.GetClosestColliderToTouch());
        Assert.Same(target, DremmAux.hitInfo[0].collider);
    }

    [Fact]
    public void Gameplay_log_lines_are_written_unchanged_even_with_engine_logging_off()
    {
        Log.Enabled = false;
        // The braces show that the text is not run through a format call.
        TavolinDebug.Log("[X::Y] {0} stays");
        TavolinDebug.Warn("careful");
        TavolinDebug.Error("broken");
        TavolinDebug.Spam("chatter");
        Assert.Equal(new[] { (LogType.Log, "[X::Y] {0} stays"), (LogType.Warning, "careful"), (LogType.Error, "broken") }, logged);
    }

    [Fact]
    public void Developer_log_errors_and_warnings_reach_the_log_and_ordinary_lines_do_not()
    {
        Log.Enabled = false;
        DrDebug.Log("progress", LogCategory.Standard);
        DrDebug.LogWarning("slow", LogCategory.Standard);
        DrDebug.LogError("session failed", LogCategory.Lumeno);
        Assert.Equal(new[] { (LogType.Warning, "slow"), (LogType.Error, "[Lumeno] session failed") }, logged);
    }

    [Fact]
    public void Process_switches_start_from_their_defaults()
    {
        // Moved off their start values first, so that the asserts on these two fields show a real
        // reset.
        DremmSettings.inputType = DremmSettings.InputType.Motion;
        DremmSettings.selectedLevel = 7;
        DremmSettings.SetStartValues();
        Assert.Equal(DremmSettings.InputType.Swipe, DremmSettings.inputType);
        Assert.Equal(new Vector3(0f, -2.2f, 2.8f), DremmSettings.slingshotPosition);
        Assert.Equal(Vector3.Zero, DremmSettings.slingshotRotation);
        Assert.False(DremmSettings.useImpactPoint);
        Assert.Equal(0, DremmSettings.selectedLevel);
        Assert.False(DremmSettings.invisiblePauseButtonActivated);
        Assert.Equal(1.0f, DremmSettings.maxDistanceBelowLevelForBlocks);
        Assert.Equal(1, (int)DremmSettings.InputType.Swipe);
    }
}
