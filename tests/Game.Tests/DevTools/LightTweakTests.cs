/*
 * Covers the manual light controls in two forms, the panel inside the developer console and a
 * separate developer scene, and then watches the developer scenes for log noise. In both forms the
 * component that applies the estimated light is disabled while the sliders rule, and the panel
 * enables it again when hidden. The scene tests register the developer scenes, load one in a
 * standalone AR world and step frames until it is ready. Dropping a model needs a collider in
 * view, so the tests place a thin wall before the camera and drop at its projected centre.
 */
using Content.DevTools;
using Engine;
using Game.Tests.AR;
using QMCommon.AR;

namespace Game.Tests.DevTools;

/// <summary>The light-tweak panel and scene: hand-set values reach the light and the ambient, and the automatic estimate is handed back.</summary>
public class LightTweakTests
{
    /// <summary>
    /// The third decimal is rounded, not cut: 1.23456 shows as 1.235 and not 1.234.
    /// </summary>
    [Theory]
    [InlineData(1f, "1")]
    [InlineData(0.5f, ".5")]
    [InlineData(0f, "")]
    [InlineData(1.23456f, "1.235")]
    public void Applied_values_show_up_to_three_decimals_without_a_leading_zero(float value, string label) =>
        Assert.Equal(label, TweakLightsFormat.Value(value));

    [Fact]
    public void The_panel_sets_the_light_by_hand_while_shown_and_hands_it_back_when_hidden()
    {
        using var driver = new HeadlessDriver();
        var light = new SceneObject("Sun").AddComponent<Light>();
        var apply = new SceneObject("Estimate").AddComponent<ApplyLightEstimate>();
        apply.targetLight = light;
        DeveloperMode.Enabled = true;
        try
        {
            var console = DevConsoleBuilder.Build();
            var widget = console.TweakLights;
            var visuals = console.Visuals;
            console.Debug.Show();
            console.Debug.ShowPage(DrDebug.PageVisuals);
            driver.Frames(2);
            Assert.False(widget.SceneObject.ActiveSelf);

            visuals.toggleTweakLightsPanel!.IsOn = true;
            driver.Frame();
            // With the estimate still running, its next update could overwrite the values set by
            // hand below.
            Assert.False(apply.Enabled);
            widget.sliderLightIntensity!.Value = 0.5f;
            widget.sliderAmbientIntensity!.Value = 1.75f;
            Assert.Equal(0.5f, light.Intensity);
            Assert.Equal(1.75f, RenderSettings.AmbientIntensity);
            Assert.Equal(".5", widget.labelAppliedIntensity!.Value);
            Assert.Equal("1.75", widget.labelAppliedAmbientIntensity!.Value);

            visuals.toggleTweakLightsPanel.IsOn = false;
            // Checked without stepping a frame: switching the toggle off must hand the light back
            // at once.
            Assert.True(apply.Enabled);
            Assert.False(widget.SceneObject.ActiveSelf);
        }
        finally
        {
            DeveloperMode.Enabled = false;
            // The ambient intensity is static and was moved to 1.75 above, so it is put back for
            // other tests.
            RenderSettings.AmbientIntensity = 1f;
        }
    }

    [Fact]
    public void The_scene_takes_over_the_estimate_and_drops_models_sized_by_their_distance()
    {
        using var world = new ArWorld(ARPlatformKind.Standalone);
        // The scene names have to be registered before one can be loaded.
        DevScenes.Register();
        SceneManager.LoadScene(DevScenes.LightTweak);
        EstimatedLightTweak? tweak = null;
        // The scene's objects are not there right after LoadScene, so frames are stepped until the
        // tweak component turns up.
        Assert.True(world.Driver.RunUntil(() => (tweak = EngineObject.FindObjectOfType<EstimatedLightTweak>()) != null, 10));
        world.Frames(3);
        Assert.False(EngineObject.FindObjectOfType<ApplyLightEstimate>(true)!.Enabled);
        tweak!.sliderLightIntensity!.Value = 2f;
        Assert.Equal(2f, tweak.targetLight!.Intensity);

        var cam = ARCamera.GetInstance()!.GetARCamera()!;
        // One distance for each expected size: a model dropped half a unit away gets scale 0.03,
        // one at two units gets 0.1.
        foreach (var (distance, scale) in new[] { (0.5f, 0.03f), (2f, 0.1f) })
        {
            var wall = new SceneObject("Wall " + distance).AddComponent<BoxCollider>();
            wall.Size = new System.Numerics.Vector3(4f, 4f, 0.01f);
            // Centred on the camera's forward axis and turned with the camera, so its centre
            // projects into the view and a drop there meets the wall.
            wall.Transform.Position = cam.Transform.Position + cam.Transform.Forward * distance;
            wall.Transform.Rotation = cam.Transform.Rotation;
            // Lets the new collider take part in the scene before the drop looks for it.
            world.Frame();
            var centre = cam.WorldToScreenPoint(wall.Transform.Position);
            var model = tweak.DropModel(new System.Numerics.Vector2(centre.X, centre.Y));
            Assert.NotNull(model);
            Assert.Equal(scale, model!.Transform.LocalScale.X, 4);
            // The dropped model is for show only: it carries no level block component and sits on
            // the unscaled layer.
            Assert.Null(model.GetComponent<TavolinComponentLevelBlock>());
            Assert.Equal(LayerMask.NameToLayer("Unscaled Content"), model.Layer);
            // Removed before the next round, as the near wall would otherwise stand in front of
            // the one at distance 2.
            EngineObject.DestroyImmediate(wall.SceneObject);
            EngineObject.DestroyImmediate(model);
        }
    }

    [Fact]
    public void Outside_developer_mode_no_tool_is_created()
    {
        using var driver = new HeadlessDriver();
        DeveloperMode.Enabled = false;
        // Install reports the refusal by returning null, and no console may exist afterwards, not
        // even an inactive one.
        Assert.Null(global::Content.DevTools.DevTools.Install());
        Assert.Null(EngineObject.FindObjectOfType<DrDebug>(true));
        Assert.Null(DrDebug.Current);
    }
}

/// <summary>What the developer scenes write to the log once they have settled.</summary>
public class DevSceneLogTests
{
    /// <summary>
    /// The theory needs its arguments as object arrays, so each scene name is wrapped in an array
    /// of one.
    /// </summary>
    public static IEnumerable<object[]> Scenes() => DevScenes.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_settled_developer_scene_logs_nothing_frame_by_frame(string scene)
    {
        using var world = new ArWorld(ARPlatformKind.Standalone);
        DevScenes.Register();
        SceneManager.LoadScene(scene);
        // Start-up may log freely; these frames pass before the capture begins.
        world.Frames(600);
        if (scene == DevScenes.LightTweak)
        {
            // A dropped pig plays its idle clips, whose events call its sound listener.
            var tweak = EngineObject.FindObjectOfType<EstimatedLightTweak>()!;
            // Only pigs are left to choose from, so the drop below must produce one. The next
            // assertion catches a filter that matched nothing.
            tweak.spawnPrefabs = tweak.spawnPrefabs.Where(p => p.GetComponent<TavolinComponentPig>() != null).ToArray();
            Assert.NotEmpty(tweak.spawnPrefabs);
            var cam = ARCamera.GetInstance()!.GetARCamera()!;
            var wall = new SceneObject("Wall").AddComponent<BoxCollider>();
            wall.Size = new System.Numerics.Vector3(4f, 4f, 0.01f);
            wall.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 2f;
            wall.Transform.Rotation = cam.Transform.Rotation;
            world.Frame();
            var centre = cam.WorldToScreenPoint(wall.Transform.Position);
            Assert.NotNull(tweak.DropModel(new System.Numerics.Vector2(centre.X, centre.Y)));
        }
        // Opened after settling and after the drop, so that only lines from the steady state are
        // counted.
        using var log = new Dremm.TestSupport.LogCapture();
        // Half a minute: long enough for the pig's idle clips to call their events.
        const int frames = 1800;
        // The limit below is 1800 / 60 = 30 lines, while a message written each frame would give
        // 1800.
        world.Frames(frames);
        // At most an occasional line (the device sample reports the thermal state every few seconds), never one a frame.
        Assert.True(log.Lines.Count <= frames / 60, log.Lines.Count + " lines: " + string.Join("\n", log.Lines.Take(10)));
        // This message would mean that an animation event found no component to receive it.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("has no receiver", StringComparison.Ordinal));
    }
}
