/*
 * Presses the two light keys in a running level and compares the scene's sun and the global
 * ambient intensity with their values at the start, using margins rather than exact steps.
 */
using Engine;

namespace Game.Tests.App;

/// <summary>The desktop's light keys as the player sees them: the level's sun and ambient light follow.</summary>
public class LightKeyTests
{
    [Fact]
    public void Keys_5_and_6_dim_and_brighten_the_light_on_the_level()
    {
        using var app = AimPreviewTests.InLevel(1);
        app.Frames(60);
        var sun = SceneObject.Find("Sun")!.GetComponent<Light>()!;
        float startSun = sun.Intensity, startAmbient = RenderSettings.AmbientIntensity;
        for (int i = 0; i < 6; i++)
        {
            app.Input.Tap(KeyCode.Alpha5);
            app.Frames(3);
        }
        app.Frames(120);
        Assert.True(sun.Intensity < startSun - 0.2f, $"six presses of 5 left the sun at {sun.Intensity} (from {startSun})");
        Assert.True(RenderSettings.AmbientIntensity < startAmbient - 0.1f);
        // Twelve presses outnumber the six dimming ones, so the sun must end above its start and
        // not merely return to it.
        for (int i = 0; i < 12; i++)
        {
            app.Input.Tap(KeyCode.Alpha6);
            app.Frames(3);
        }
        app.Frames(120);
        Assert.True(sun.Intensity > startSun + 0.1f, $"six presses of 6 past the start left the sun at {sun.Intensity}");
    }
}
