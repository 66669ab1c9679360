/*
 * Builds the launcher scene under a headless driver and inspects the result, without starting a
 * game. Both tests create the driver before the scene and run frames before looking at anything.
 * One measures the buttons' world corners and colours; the other fetches the camera rig through
 * its static instance.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.App;

/// <summary>The developer launcher's screen: its level buttons numbered as --level numbers them, clear of Play, the choice readable.</summary>
public class LauncherTests
{
    static (Vector2 min, Vector2 max) Box(Component c)
    {
        // Corners 0 and 2 are taken as the lower left and upper right, which holds only for
        // rectangles that are not rotated.
        var k = new Vector3[4];
        ((RectTransform)c.Transform).GetWorldCorners(k);
        return (new Vector2(k[0].X, k[0].Y), new Vector2(k[2].X, k[2].Y));
    }

    /// <summary>
    /// Strict comparisons let boxes share an edge: spans 0 to 10 and 10 to 20 do not overlap.
    /// </summary>
    static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    [Fact]
    public void The_level_buttons_count_from_0_stand_clear_of_play_and_a_chosen_one_keeps_its_label_readable()
    {
        using var driver = new HeadlessDriver();
        var launcher = global::Content.Phone.LauncherScene.Build(78);
        driver.Frame();
        var buttons = launcher.buttonsLevel;
        Assert.Equal(78, buttons.Length);
        for (int i = 0; i < buttons.Length; i++)
        {
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), buttons[i]!.SceneObject.GetComponentInChildren<Text>()!.Value);
            Assert.False(Overlap(Box(buttons[i]!), Box(launcher.buttonPlay!)), $"level button {i} lies under Play");
            Assert.False(Overlap(Box(buttons[i]!), Box(launcher.toggleImpactPoint!)), $"level button {i} lies under the impact switch");
        }
        launcher.SelectLevel(5);
        var fill = buttons[5]!.SceneObject.GetComponent<Image>()!.Color;
        var ink = buttons[5]!.SceneObject.GetComponentInChildren<Text>()!.Color;
        // Only brightness counts, so a fill and a label of different hue but equal grey value
        // would fail.
        float contrast = MathF.Abs(fill.Grayscale - ink.Grayscale);
        Assert.True(contrast > 0.2f, $"the chosen button's fill {fill} hides its label {ink}");
    }

    [Fact]
    public void The_rig_the_launcher_builds_for_play_starts_with_mouse_look_off_as_the_phone_front_end_does()
    {
        using var driver = new HeadlessDriver();
        var launcher = global::Content.Phone.LauncherScene.Build(78);
        driver.Frame();
        driver.Frame();
        var fly = QMCommon.AR.StandaloneCamera.GetInstance();
        Assert.NotNull(fly);
        Assert.False(fly!.HaveMouseFocus(), "the launcher's rig looks with the mouse, so the mouse cannot play after Play");
    }
}
