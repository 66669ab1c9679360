/*
 * Runs the game's start-up on a fresh rig until the start screen, recording the loading progress
 * on the way, then checks what it leaves: the start world loaded, the splash scene gone, the view
 * clear and the platform set up.
 */
using Content.HeadMounted;
using Engine;

namespace Game.Tests.HeadMounted;

public class HeadMountedStartupTests
{
    [Fact]
    public void Start_up_runs_to_the_start_screen_in_the_start_world_with_the_view_faded_in()
    {
        using var rig = new HeadsetRig();
        // The loading bar follows the start-up's steps in order.
        var progress = new List<float>();
        // The wait doubles as a recorder: progress is sampled at each check, before the state is
        // tested, so the last value is kept too.
        rig.Driver.RunUntil(() =>
        {
            float p = SplashScreenHandler.warmupShaderProgress;
            // Only changes are stored; repeated samples of one value add nothing.
            if (progress.Count == 0 || progress[^1] != p) progress.Add(p);
            return rig.EntryOrNull is { gameState: TavolinEntryPoint.GameState.Start };
        }, 3000);
        // (0.85 is written just before waiting for the platform scene, which has loaded by then.)
        var steps = new[] { 0f, 0.633f, 0.667f, 0.7f, 0.733f, 0.767f, 0.8f, 1f };
        // Values between the listed steps are ignored, but each listed one must turn up exactly
        // once and in this order.
        Assert.Equal(steps, progress.Where(p => steps.Contains(p)));
        // Equal to its own sorted copy means that no value ever dropped.
        Assert.True(progress.SequenceEqual(progress.OrderBy(p => p)), "the progress went back: " + string.Join(", ", progress));
        Assert.True(rig.RunUntilState(TavolinEntryPoint.GameState.Start), "start-up did not reach the start screen: " + rig.EntryOrNull?.gameState + " progress " + SplashScreenHandler.warmupShaderProgress + " done " + SplashScreenHandler.done + " " + string.Join("; ", rig.Faults()));
        var entry = rig.Entry;
        rig.Frames(30);
        Assert.Equal(WorldType.Start, entry.worldContext.activeWorldScene);
        Assert.NotNull(SceneManager.GetSceneByName("AdditiveVRStart"));
        Assert.Null(SceneManager.GetSceneByName("SplashScreen"));
        Assert.True(entry.cameraFadeComponent.currentAlpha < 0.01f, "the view is still dark: " + entry.cameraFadeComponent.currentAlpha);
        Assert.Equal(1f, SplashScreenHandler.warmupShaderProgress);
        var platform = (DesktopTavolinPlatform)TavolinPlatform.Instance!;
        Assert.True(platform.SetUpDone);
        Assert.True(RenderSettings.Skybox != null && Camera.Main!.BackgroundColor.B > 0.3f, "the Start world did not put its sky up");
        Assert.Empty(rig.Faults());
    }
}
