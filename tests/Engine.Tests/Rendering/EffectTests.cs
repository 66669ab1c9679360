/*
 * Checks the moving and generated visuals: particle systems, line and trail ribbons, text meshes
 * and the fit of the shadow map. The particle and trail tests rest on frames of fixed length, 0.02
 * s and 0.1 s, so counts and ages can be worked out from the number of frames run. The text tests
 * run no frames and read sizes, meshes and materials directly. The shadow tests render through a
 * backend that keeps the last lighting used and counts the shadow maps drawn.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.02f);

    public void Dispose() => driver.Dispose();

    /// <summary>
    /// Starts silent, with no automatic play and a rate of zero, so particles come only from what a
    /// test asks for; unless changed, each lives one second.
    /// </summary>
    ParticleSystem NewSystem(Transform? parent = null, bool play = false)
    {
        var o = new SceneObject("fx", parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = play;
        ps.StartLifetime = 1f;
        ps.RateOverTime = 0f;
        return ps;
    }

    [Fact]
    public void PlayStopAndClearReachChildrenWhenAsked()
    {
        var root = NewSystem();
        var child = NewSystem(root.Transform);
        root.Play();
        Assert.True(root.IsPlaying && child.IsPlaying);
        root.Emit(3);
        child.Emit(2);
        root.Stop(withChildren: false);
        // Asks only that the root is not both playing and emitting, since its three live particles
        // still count as alive after the stop.
        Assert.False(root.IsPlaying && root.IsEmitting);
        Assert.True(child.IsPlaying);
        Assert.True(root.IsAlive(withChildren: false), "live particles keep a stopped system alive");
        root.Clear(withChildren: false);
        Assert.Equal((0, 2), (root.ParticleCount, child.ParticleCount));
        root.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void EmissionRateBurstsAndTheParticleCap()
    {
        var ps = NewSystem();
        ps.Duration = 1f;
        ps.Loop = false;
        ps.RateOverTime = 50f;
        ps.StartLifetime = 5f;
        ps.SetBurst(0, new ParticleBurst(0.5f, 7));
        ps.Play();
        // 50 per second for 0.2 s is 10; at 0.6 s it is 30 plus the burst of 7; after the full
        // second it is 50 + 7 = 57. A lifetime of 5 s means none has died by then.
        driver.Frames(10); // 0.2 s
        Assert.InRange(ps.ParticleCount, 9, 11);
        driver.Frames(20); // 0.6 s: the burst has fired once
        Assert.InRange(ps.ParticleCount, 36, 38);
        Assert.Equal(7, ps.GetBurst(0).MaxCount);
        driver.Frames(40); // past the duration: emission ends, particles live on
        Assert.False(ps.IsEmitting);
        Assert.InRange(ps.ParticleCount, 56, 58);
        ps.MaxParticles = 60;
        ps.Emit(100);
        Assert.Equal(60, ps.ParticleCount);
        // Six seconds outlast the 5 s lifetime; once the last particle is gone, a system that does
        // not loop is no longer playing.
        driver.Frames(300);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void ReservedBufferKeepsLiveParticlesAndEmittingToTheCapAllocatesNothing()
    {
        var ps = NewSystem();
        ps.MaxParticles = 200;
        ps.Emit(3);
        ps.ReserveParticles();
        Assert.Equal(3, ps.ParticleCount);
        // This counter covers the current thread alone, so other threads' allocations do not
        // disturb it. It is read again before the asserts, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Emit(250);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(200, ps.ParticleCount);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void AFirstPlayOfACopyWithBurstsAllocatesNothing()
    {
        // As content makes an effect: a template with bursts, copied and woken, its buffer reserved.
        var template = NewSystem();
        template.MaxParticles = 20;
        template.SetBurst(0, new ParticleBurst(0f, 5));
        template.SetBurst(1, new ParticleBurst(0.1f, 3));
        var ps = EngineObject.Instantiate(template);
        ps.ReserveParticles();
        driver.Frames(2);
        // The shared list that children are gathered into grows once per process, not per effect.
        _ = ps.IsAlive();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        // Taken before any frame runs, this separates what Play allocates from what the frames
        // allocate.
        long mid = GC.GetAllocatedBytesForCurrentThread() - before;
        driver.Frames(10);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, mid);
        // The bursts at 0 and 0.1 s have both fired by 0.2 s, 5 + 3, and the one-second lifetime
        // keeps all eight alive.
        Assert.Equal(8, ps.ParticleCount);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void EmitParamsPlaceParticlesAndSwitchingSpaceKeepsThemInTheWorld()
    {
        var ps = NewSystem();
        ps.Transform.Position = new Vector3(10, 0, 0);
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Emit(new EmitParams { Position = new Vector3(1, 2, 3), Velocity = Vector3.Zero, Rotation3D = new Vector3(0, 0, 45) }, 1);
        var one = new Particle[1];
        ps.GetParticles(one);
        // In world space the emit position is taken as it is; the system's own place at x = 10 is
        // not added.
        Assert.Equal(new Vector3(1, 2, 3), one[0].Position);
        Assert.Equal(45f, one[0].Rotation);

        // Switching rewrites the stored positions so that nothing jumps: 1 - 10 = -9. From then on
        // the particle is carried along with the object, which is why moving it leaves the local
        // value at -9.
        ps.SimulationSpace = ParticleSystemSimulationSpace.Local;
        ps.GetParticles(one);
        Assert.Equal(new Vector3(-9, 2, 3), one[0].Position);
        ps.Transform.Position = new Vector3(20, 0, 0);
        driver.Frame();
        ps.GetParticles(one);
        Assert.Equal(new Vector3(-9, 2, 3), one[0].Position);
    }

    [Fact]
    public void SimulationSpeedAndTimeScaleSetHowFastParticlesAge()
    {
        var fast = NewSystem();
        var stopped = NewSystem();
        fast.SimulationSpeed = 2f;
        stopped.SimulationSpeed = 0f;
        fast.Emit(1);
        stopped.Emit(1);
        // Ages after 0.6 s are 1.2 for the double speed, past the lifetime of 1, and 0 for the
        // speed of zero.
        driver.Frames(30); // 0.6 s of game time
        Assert.Equal(0, fast.ParticleCount);
        Assert.Equal(1, stopped.ParticleCount);
        var normal = NewSystem();
        normal.Emit(1);
        // TimeScale is static, hence the finally that restores it. At normal scale the 100 frames,
        // 2 s, would outlast the particle.
        Time.TimeScale = 0f;
        try { driver.Frames(100); }
        finally { Time.TimeScale = 1f; }
        Assert.Equal(1, normal.ParticleCount);
    }

    [Fact]
    public void ColourAndSizeFollowTheirCurvesOverLifetime()
    {
        var ps = NewSystem();
        ps.StartSize = 2f;
        ps.StartLifetime = 1f;
        ps.ColorOverLifetime = new Gradient(Color.White, new Color(1, 1, 1, 0));
        ps.SizeOverLifetime = new[] { 1f, 0f };
        ps.Emit(new EmitParams { Velocity = Vector3.Zero }, 1);
        driver.Frames(25); // half its life
        var one = new Particle[1];
        ps.GetParticles(one);
        ps.Evaluate(one[0], out var c, out float size);
        Assert.Equal(0.5f, c.A, 1);
        Assert.Equal(1f, size, 1);
    }
}

public class LineAndTrailTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.1f);

    public void Dispose() => driver.Dispose();

    [Fact]
    public void LinePositionsMakeARibbonAroundThem()
    {
        var line = new SceneObject("rope").AddComponent<LineRenderer>();
        line.PositionCount = 10;
        var pts = new Vector3[10];
        for (int i = 0; i < 10; i++) pts[i] = new Vector3(i, MathF.Sin(i), 0);
        line.SetPositions(pts);
        line.StartWidth = line.EndWidth = 0.2f;
        Assert.Equal(new Vector3(3, MathF.Sin(3), 0), line.GetPosition(3));
        var b = line.Bounds;
        // Half the width of 0.2 lies on either side, so the bounds must pass the end points at x =
        // 0 and 9 by nearly 0.1.
        Assert.True(b.Min.X <= -0.09f && b.Max.X >= 9.09f);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(10, Vector3.Zero));
        line.PositionCount = 1;
        Assert.Equal(0, line.LocalBounds.Size.X);
    }

    [Fact]
    public void TrailFollowsItsObjectAndForgetsOldPoints()
    {
        var o = new SceneObject("bird");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        // Each frame moves the object 1 m, far over the minimum distance of 0.1, so each adds a
        // point; none has reached the 0.5 s limit yet.
        for (int i = 0; i < 4; i++)
        {
            o.Transform.Position = new Vector3(i, 0, 0);
            driver.Frame();
        }
        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(new Vector3(3, 0, 0), trail.GetPosition(3));
        // Switching off stops new points only. Those already laid go on ageing, so the count falls
        // first and reaches zero within the next second.
        trail.Emitting = false;
        driver.Frames(3);
        Assert.True(trail.PositionCount < 4);
        driver.Frames(10);
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = true;
        driver.Frame();
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }
}

public class TextMeshTests : IDisposable
{
    readonly HeadlessDriver driver = new();

    public void Dispose() => driver.Dispose();

    TextMesh NewText(string text)
    {
        var t = new SceneObject("label").AddComponent<TextMesh>();
        t.Text = text;
        return t;
    }

    /// <summary>
    /// The factors give the block's centre as a share of its size, with Y up: anchored at its upper
    /// left, the block lies right of and below the origin, so 0.5 and -0.5.
    /// </summary>
    public static TheoryData<TextAnchor, float, float> Anchors => new()
    {
        { TextAnchor.UpperLeft, 0.5f, -0.5f }, { TextAnchor.MiddleCenter, 0f, 0f }, { TextAnchor.LowerRight, -0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void AnchorPlacesTheBlockAroundTheOrigin(TextAnchor anchor, float fx, float fy)
    {
        var t = NewText("Score\n123");
        t.Anchor = anchor;
        var size = t.Size;
        var b = t.Renderer.LocalBounds;
        Assert.True(size.X > 0 && size.Y > 0);
        Assert.Equal(fx * size.X, b.Center.X, 1);
        Assert.Equal(fy * size.Y, b.Center.Y, 0);
    }

    [Fact]
    public void SizeFollowsCharacterSizeAndFontSize()
    {
        var t = NewText("HELLO");
        var one = t.Size;
        t.CharacterSize = 2f;
        Assert.Equal(one * 2, t.Size);
        t.FontSize = 26;
        // Size is proportional to both settings: doubled by the character size, then doubled again
        // by font size 26, which makes the default 13. The height of one line is 26 × 2 × 0.1 =
        // 5.2.
        Assert.Equal(one * 4, t.Size);
        Assert.Equal(26 * 2 * 0.1f, t.Size.Y, 3);
    }

    [Fact]
    public void GradientColoursTheCornersOfEachCharacterAndRichTextColoursRuns()
    {
        var t = NewText("AB");
        t.Color = new Color(1, 1, 1, 0.5f);
        t.EnableVertexGradient = true;
        t.ColorGradient = new VertexGradient(Color.Red, Color.Red, Color.Blue, Color.Blue);
        t.Rebuild();
        var mesh = t.Renderer.CurrentMesh!;
        var colors = mesh.Colors;
        var verts = mesh.Vertices;
        Assert.Equal(8, colors.Length);
        for (int i = 0; i < 8; i++)
        {
            // (i / 4) * 4 is the first vertex of the character's quad, which lies on the bottom
            // edge; vertices above it are the top ones.
            bool top = verts[i].Y > verts[(i / 4) * 4].Y;
            Assert.Equal(top ? new Color(1, 0, 0, 0.5f) : new Color(0, 0, 1, 0.5f), colors[i]);
        }

        t.EnableVertexGradient = false;
        t.Text = "a<color=#00FF00>b</color>c";
        t.Rebuild();
        colors = t.Renderer.CurrentMesh!.Colors;
        // Tags make no corners: a, b and c have four each, so b starts at 4 and c at 8, where the
        // text's own colour returns. The tag sets no alpha, and the text's 0.5 applies.
        Assert.Equal(12, colors.Length);
        Assert.Equal(new Color(0, 1, 0, 0.5f), colors[4]);
        Assert.Equal(new Color(1, 1, 1, 0.5f), colors[8]);
    }

    [Fact]
    public void ATextGivenAnotherFontDrawsWithThatFontsMaterialAndLeavesTheFirstFontsAlone()
    {
        var regular = NewText("plain");
        var bold = NewText("bold");
        var shared = Font.Default.Material;
        var texture = shared.MainTexture;
        var boldFont = Font.Load("DejaVuSans-Bold");
        bold.Font = boldFont;
        Assert.Same(boldFont.Material, bold.Renderer.SharedMaterial);
        Assert.Same(shared, regular.Renderer.SharedMaterial);
        // Had the bold font's atlas been written into the material already in use, the regular
        // text would now draw from the wrong texture.
        Assert.Same(texture, shared.MainTexture);

        // A material of the text's own follows the font's atlas instead of being swapped.
        var own = new Material(Shader.Find("GUI/Text Shader"));
        bold.Renderer.SharedMaterial = own;
        bold.Font = Font.Default;
        Assert.Same(own, bold.Renderer.SharedMaterial);
        Assert.Same(Font.Default.Material.MainTexture, own.MainTexture);
    }

    [Fact]
    public void TextAddsItsRendererAndTemplatesCarryTheirValues()
    {
        var template = SceneObject.CreateTemplate("popup");
        var text = template.AddComponent<TextMesh>();
        text.Text = "+500";
        text.Color = Color.Yellow;
        var copy = EngineObject.Instantiate(template);
        var t = copy.GetComponent<TextMesh>()!;
        Assert.Equal("+500", t.Text);
        Assert.Equal(Color.Yellow, t.Color);
        Assert.NotNull(copy.GetComponent<MeshRenderer>());
        Assert.True(t.Renderer.Bounds.Size.X > 0);
    }
}

public class ShadowFitTests : HeadlessRenderTest
{
    [Fact]
    public void ShadowMapLooksAlongTheLightAndCoversTheVisibleReceivers()
    {
        var cam = NewCamera("cam");
        cam.Transform.Position = new Vector3(6, 6, -8);
        cam.Transform.LookAt(Vector3.Zero);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(52f, -38f, 0f);
        var ground = NewBox("ground", Vector3.Zero);
        ground.Transform.LocalScale = new Vector3(12, 0.2f, 12);
        NewBox("tower", new Vector3(1, 2, 1));
        Driver.Frame();
        var l = Backend.LastLighting;
        Assert.True(l.Shadows);
        Assert.Equal(1, Backend.ShadowMaps);
        var m = l.ShadowMatrix;
        var p = new Vector3(1, 2, 3);
        var a = Vector4.Transform(new Vector4(p, 1), m);
        var b = Vector4.Transform(new Vector4(p + sun.Transform.Forward * 2, 1), m);
        Assert.True(MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(a.Y - b.Y) < 1e-4f, "points along the light share a texel");
        Assert.True(b.Z > a.Z, "depth grows away from the light");
        // Two opposite corners of the ground's top and one of the tower's: the scale of 12 × 0.2 ×
        // 12 gives ±6 and 0.1, and a unit box at (1, 2, 1) reaches (1.5, 2.5, 1.5).
        foreach (var corner in new[] { new Vector3(-6, 0.1f, -6), new Vector3(6, 0.1f, 6), new Vector3(1.5f, 2.5f, 1.5f) })
        {
            var c = Vector4.Transform(new Vector4(corner, 1), m);
            Assert.InRange(c.X, -1f, 1f);
            Assert.InRange(c.Y, -1f, 1f);
            Assert.InRange(c.Z, -1f, 1f);
        }

        sun.Shadows = LightShadows.None;
        Driver.Frame();
        Assert.False(Backend.LastLighting.Shadows);
        // The counter adds up over frames, so still 1 means that the second frame drew no map.
        Assert.Equal(1, Backend.ShadowMaps);
    }

    [Fact]
    public void CameraWhoseDrawsAreAllUnlitDrawsNoShadowMap()
    {
        var cam = NewCamera("cam");
        cam.Transform.Position = new Vector3(0, 4, -8);
        cam.Transform.LookAt(Vector3.Zero);
        new SceneObject("sun").AddComponent<Light>().Transform.Rotation = MathX.Euler(50f, 20f, 0f);
        // Both boxes share an unlit material, so the light is present but nothing could show its
        // shadow.
        var unlit = new Material(Shader.Find("Unlit/Color"));
        var ground = NewBox("ground", Vector3.Zero, material: unlit);
        ground.Transform.LocalScale = new Vector3(10, 0.2f, 10);
        NewBox("tower", new Vector3(0, 2, 0), material: unlit);
        Driver.Frame();
        Assert.Equal(0, Backend.ShadowMaps);
        Assert.False(Backend.LastLighting.Shadows);
        // One lit receiver is enough to need it.
        ground.SharedMaterial = new Material(Shader.Find("Standard"));
        Driver.Frame();
        Assert.Equal(1, Backend.ShadowMaps);
    }
}
