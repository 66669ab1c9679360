/*
 * Tests the scene helpers: the screen fader, the pose follower, the scene loader and the small
 * interpolation, best-match and shuffle functions. The component tests build scene objects by hand
 * and advance a HeadlessDriver frame by frame, so elapsed time is exact and results can be
 * compared with computed numbers. The fader draws through a static graphics hook, which is
 * replaced by a recording fake. That hook, the time scale and the main-camera delegate are static,
 * so a test that changes one has to leave it usable for the next. The base class resets the log,
 * preferences and host state around each test.
 */
using System.Numerics;
using Engine;
using QMCommon;

namespace Game.Tests.QMCommonTests;

public class FaderTests : QMCommonTestBase
{
    /// <summary>
    /// Stands in for the renderer. Shader lookups, material creation and destruction go into Calls
    /// in order, while colour changes and quads are kept apart, so a test can compare the whole
    /// list without per-frame noise.
    /// </summary>
    sealed class FakeGraphics : Fader.IFadeGraphics
    {
        public readonly List<string> Calls = new();
        public Color Color;
        public int Quads;
        /// <summary>
        /// The returned handle carries the shader name, so the later "create" entry proves which
        /// shader reached the material.
        /// </summary>
        public object? FindShader(string name) { Calls.Add("find " + name); return "shader:" + name; }
        public object CreateMaterial(object? shader, Color color) { Calls.Add("create " + shader); Color = color; return "material"; }
        public void SetColor(object material, Color color) => Color = color;
        public void DrawFullScreenQuad(object material) => Quads++;
        public void DestroyMaterial(object material) => Calls.Add("destroy " + material);
    }

    readonly FakeGraphics graphics = new();

    /// <summary>
    /// The hook has to be in place before a test adds a Fader, because the component asks for its
    /// shader and material as soon as it starts on an active object.
    /// </summary>
    public FaderTests() => Fader.Graphics = graphics;

    public override void Dispose()
    {
        // The hook is static and would otherwise keep this test's fake alive for later tests.
        Fader.Graphics = null;
        base.Dispose();
    }

    /// <summary>
    /// With steps of 0.1 s the alpha falls by 0.05 a frame, so a full fade takes 2 s: 0.95 after
    /// one frame, 0.5 after ten and 0 after twenty.
    /// </summary>
    [Fact]
    public void AScenesStartsCoveredAndUncoversOverTheFadeTime()
    {
        using var d = new HeadlessDriver(0.1f);
        var f = new SceneObject("cam").AddComponent<Fader>();
        // No shader was assigned, so the fader warns with its object's name and falls back to
        // looking one up by name.
        Assert.True(HasLog(LogType.Warning, "Fader missing shader on object cam"));
        Assert.Equal(new[] { "find Transparent/Diffuse", "create shader:Transparent/Diffuse" }, graphics.Calls);

        d.Frame();
        Assert.Equal(0.95f, f.CurrentAlpha, 4);
        f.OnPostRender();
        Assert.Equal(1, graphics.Quads);
        d.Frames(9);
        Assert.Equal(0.5f, f.CurrentAlpha, 3);
        Assert.Equal(0.5f, graphics.Color.A, 3);
        d.Frames(10);
        Assert.Equal(0f, f.CurrentAlpha);
        Assert.True(f.Done);
        // At alpha 0 there is nothing to cover, so this call must not add a quad and the count
        // stays at 1.
        f.OnPostRender();
        Assert.Equal(1, graphics.Quads);

        // The material belongs to the fader and has to be released together with its object.
        EngineObject.Destroy(f.SceneObject);
        d.Frame();
        Assert.Equal("destroy material", graphics.Calls[^1]);
    }

    [Fact]
    public void FadeOutCoversStandsStillWithoutTimeAndASceneLoadUncovers()
    {
        using var d = new HeadlessDriver(0.1f);
        SceneManager.Register("Extra", _ => { });
        var cam = new SceneObject("cam");
        // The object is inactive while the component is added, which delays its start until
        // fadeShader is set. On an active object the fallback lookup would already have run, and
        // the last assertion would find a "find" entry.
        cam.SetActive(false);
        var f = cam.AddComponent<Fader>();
        f.fadeShader = "given";
        cam.SetActive(true);
        // 25 frames exceed the 20 a full fade needs, so the fade out starts from a fully uncovered
        // screen.
        d.Frames(25);
        f.FadeOut();
        Assert.False(f.Done);
        d.Frames(10);
        float half = f.CurrentAlpha;
        // With the time scale at 0 frames still run but game time does not advance, so the alpha
        // has to stay exactly where it was.
        Time.TimeScale = 0f;
        d.Frames(10);
        Assert.Equal(half, f.CurrentAlpha);
        Time.TimeScale = 1f;
        // About ten more frames reach full cover; the two spare ones check that alpha stops at 1
        // and does not overshoot.
        d.Frames(12);
        Assert.Equal(1f, f.CurrentAlpha);

        // The target changes during the LoadScene call itself, with no frame in between, even
        // though the load is additive and the fader's own scene stays.
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        Assert.Equal(0f, f.targetAlpha);
        f.FadeOut();
        f.FadeIn();
        Assert.Equal(0f, f.targetAlpha);
        Assert.DoesNotContain(graphics.Calls, c => c.StartsWith("find", StringComparison.Ordinal));
    }
}

public class FollowPoseTests : QMCommonTestBase
{
    static float AngleBetween(Quaternion a, Quaternion b) => MathX.Angle(a, b);

    /// <summary>
    /// The global offset is added in world axes, (1,2,3) + (0,1,0) = (1,3,3), while the local
    /// offset is first turned by the target's rotation. The rotation offset is multiplied on the
    /// right, so it applies in the target's own frame. 300 frames give the smoothing time to settle
    /// within the tolerances.
    /// </summary>
    [Fact]
    public void SettlesAtTheOffsetPose()
    {
        using var d = new HeadlessDriver();
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(1, 2, 3);
        target.Transform.Rotation = MathX.Euler(0, 90, 0);
        var f = new SceneObject("follower").AddComponent<FollowPose>();
        f.objectToFollow = target.Transform;
        f.globalPositionOffset = new Vector3(0, 1, 0);
        f.localPositionOffset = new Vector3(0, 0, 1);
        f.rotationOffset = new Vector3(10, 0, 0);
        d.Frames(300);

        var expected = new Vector3(1, 3, 3) + MathX.Rotate(target.Transform.Rotation, new Vector3(0, 0, 1));
        Assert.True(Vector3.Distance(expected, f.Transform.Position) < 1e-3f, f.Transform.Position.ToString());
        Assert.True(AngleBetween(MathX.Euler(0, 90, 0) * MathX.Euler(10, 0, 0), f.Transform.Rotation) < 0.1f);
    }

    /// <summary>
    /// The target has pitch, yaw and a 30 degree roll. The expected pose is rebuilt from its
    /// forward vector and world up, which keeps the pitch and yaw but drops the roll; a right
    /// vector with no Y component confirms it.
    /// </summary>
    [Fact]
    public void KeepHorizontalDropsTheRoll()
    {
        using var d = new HeadlessDriver();
        var target = new SceneObject("target");
        target.Transform.Rotation = MathX.Euler(20, 40, 30);
        var f = new SceneObject("follower").AddComponent<FollowPose>();
        f.objectToFollow = target.Transform;
        f.keepHorizontal = true;
        d.Frames(300);
        var expected = MathX.LookRotation(target.Transform.Forward, MathX.Up);
        Assert.True(AngleBetween(expected, f.Transform.Rotation) < 0.1f);
        Assert.True(MathF.Abs(f.Transform.Right.Y) < 1e-3f);
    }

    [Fact]
    public void FollowsTheMainCameraWhenNothingIsSetAndStandsStillWithoutTime()
    {
        // The delegate is static, so the finally block puts it back even when an assertion fails.
        var previous = FollowPose.MainCameraTransform;
        try
        {
            using var d = new HeadlessDriver();
            var cam = new SceneObject("camera");
            cam.Transform.Position = new Vector3(0, 0, 10);
            FollowPose.MainCameraTransform = () => cam.Transform;
            var f = new SceneObject("follower").AddComponent<FollowPose>();
            d.Frames(10);
            var partway = f.Transform.Position;
            // The range leaves out both ends: the follower must have moved, but must not have
            // jumped to the camera at Z = 10.
            Assert.InRange(partway.Z, 0.1f, 9.9f);

            Time.TimeScale = 0f;
            // The camera turns while time stands still, so the smoothing has a rotation to cover
            // with a zero time step. A division by that step would show up as NaN in the rotation.
            cam.Transform.Rotation = MathX.Euler(0, 180, 0);
            d.Frames(10);
            Assert.Equal(partway, f.Transform.Position);
            Assert.False(float.IsNaN(f.Transform.Rotation.W));
            Time.TimeScale = 1f;
            d.Frames(300);
            Assert.True(AngleBetween(cam.Transform.Rotation, f.Transform.Rotation) < 0.1f);
        }
        finally { FollowPose.MainCameraTransform = previous; }
    }

    [Fact]
    public void QuaternionSmoothingTakesTheShortWayAndStaysUnit()
    {
        var deriv = default(Quaternion);
        // (0,0,0,-1) is the same rotation as the identity with its sign flipped. Smoothing
        // straight towards it would pass through a zero-length quaternion, so the target's sign
        // has to be matched first, and the result is exactly the identity.
        var same = FollowPose.SmoothDamp(Quaternion.Identity, new Quaternion(0, 0, 0, -1), ref deriv, 0.2f, 1f / 60f);
        Assert.Equal(Quaternion.Identity, same);

        var target = MathX.Euler(0, 170, 0);
        var r = FollowPose.SmoothDamp(Quaternion.Identity, target, ref deriv, 0.2f, 1f / 60f);
        Assert.Equal(1f, r.Length(), 5);
        // A zero time step must return the current rotation unchanged and must leave no NaN in the
        // derivative, which is carried over to the next call.
        Assert.Equal(r, FollowPose.SmoothDamp(r, target, ref deriv, 0.2f, 0f));
        Assert.False(float.IsNaN(deriv.X));
    }
}

public class LoaderTests : QMCommonTestBase
{
    /// <summary>
    /// Covers the whole hand-over: the loader has the fader cover the screen, waits for its minimum
    /// time, lets the scene build, then removes itself while the fader uncovers. The fade takes 0.5
    /// s and the minimum is 2 s, so the minimum decides when the scene may appear.
    /// </summary>
    [Fact]
    public void LoadsBehindTheFadersAfterTheMinimumTime()
    {
        using var d = new HeadlessDriver(0.1f);
        var fader = new SceneObject("cam").AddComponent<Fader>();
        fader.fadeTime = 0.5f;
        // The fader's object has to outlive the old scene, since it is read again after the load.
        EngineObject.DontDestroyOnLoad(fader.SceneObject);
        float alphaAtBuild = -1, timeAtBuild = -1;
        // The callback runs when the new scene is built, so it captures the alpha and the clock at
        // that moment. The initial -1 means "not built yet", which is what the wait below tests.
        SceneManager.Register("Next", _ => { alphaAtBuild = fader.CurrentAlpha; timeAtBuild = Time.TimeSinceStart; }, frames: 3);
        var loaderObject = new SceneObject("loader");
        var loader = loaderObject.AddComponent<Loader>();
        loader.scene = "Next";
        loader.minimumTime = 2f;

        Assert.True(d.RunUntil(() => timeAtBuild >= 0, 200));
        Assert.Equal(1f, alphaAtBuild);
        Assert.True(timeAtBuild >= 2f, timeAtBuild.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
        d.Frame();
        Assert.False(loaderObject.IsAlive);
        Assert.Equal(0f, fader.targetAlpha);
    }

    /// <summary>
    /// A scene name that was never registered must produce an error naming it and end the loader,
    /// not leave it waiting.
    /// </summary>
    [Fact]
    public void AnUnknownSceneEndsTheLoader()
    {
        using var d = new HeadlessDriver();
        var loaderObject = new SceneObject("loader");
        loaderObject.AddComponent<Loader>().scene = "Nowhere";
        d.Frames(3);
        Assert.False(loaderObject.IsAlive);
        Assert.True(HasLog(LogType.Error, "Nowhere"));
    }
}

public class SmallHelperTests : QMCommonTestBase
{
    /// <summary>
    /// Each step is p * p * (3 - 2p), and depth counts from one: depths 0 and 1 return p, depth 2
    /// applies the step once and depth 3 twice. So 0.3 becomes 0.09 * 2.4 = 0.216, and then 0.1198.
    /// The formula alone would give 0 for 1.5, so the expected 1 shows that the input is clamped.
    /// 0.5 maps to itself at any depth.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1, 0.3f)]
    [InlineData(0.3f, 0, 0.3f)]
    [InlineData(0.3f, 2, 0.216f)]
    [InlineData(0.3f, 3, 0.1198f)]
    [InlineData(1.5f, 2, 1f)]
    [InlineData(0.5f, 4, 0.5f)]
    public void EaseInEaseOutRepeatsTheSmoothStep(float p, int depth, float expected)
    {
        Assert.Equal(expected, Interpolation.EaseInEaseOut(p, depth), 4);
    }

    /// <summary>
    /// A loop driven by this helper gets a last pass with progress exactly 1. For 0.35 s in 0.1 s
    /// frames the passes are 0, 0.286, 0.571, 0.857 and 1, five in all. A zero or negative duration
    /// gives a single pass at 1.
    /// </summary>
    [Theory]
    [InlineData(0.35f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ProgressOverTimeEndsWithAPassAtExactlyOne(float total)
    {
        using var d = new HeadlessDriver(0.1f);
        d.Frame();
        float start = Time.TimeSinceStart, progress = 0f;
        var seen = new List<float>();
        // The guard stops the test from hanging should the helper never return false.
        for (int guard = 0; guard < 100 && Interpolation.ProgressOverTime(start, total, ref progress); guard++)
        {
            seen.Add(progress);
            d.Frame();
        }
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(total > 0 ? 5 : 1, seen.Count);
        // Progress is the state between calls: once it has reached 1, the next call ends the loop.
        Assert.False(Interpolation.ProgressOverTime(start, total, ref progress));
    }

    [Fact]
    public void BestMatchKeepsTheEarlierOnTies()
    {
        string best = "none", least = "none";
        // Infinite starting values let the first candidate win whatever its value is.
        float hi = float.NegativeInfinity, lo = float.PositiveInfinity;
        foreach (var (name, v) in new[] { ("a", 1f), ("b", 3f), ("c", 3f), ("d", 1f) })
        {
            BestMatch.UpdateIfGreater(ref best, ref hi, name, v);
            BestMatch.UpdateIfLess(ref least, ref lo, name, v);
        }
        // b and c tie at 3, a and d at 1. The comparisons are strict, so the first one seen stays.
        Assert.Equal(("b", 3f), (best, hi));
        Assert.Equal(("a", 1f), (least, lo));
    }

    [Fact]
    public void ShuffleReachesEveryOrderAndKeepsTheElements()
    {
        // A fixed seed makes the run repeatable. Three elements have 3! = 6 orders, so 600
        // shuffles give each about 100 chances to appear.
        Rand.InitState(99);
        var seen = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            var a = new[] { 1, 2, 3 };
            Collections.Shuffle(a);
            seen.Add(string.Join(",", a));
        }
        Assert.Equal(6, seen.Count);

        var list = Enumerable.Range(0, 50).ToList();
        Collections.Shuffle(list);
        // Sorting the result must give back 0 to 49, which rules out lost or duplicated elements.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        var one = new List<string> { "x" };
        Collections.Shuffle(one);
        // An empty array has nothing to swap and must pass without an exception.
        Collections.Shuffle(Array.Empty<int>());
        Assert.Equal("x", one[0]);
    }
}
