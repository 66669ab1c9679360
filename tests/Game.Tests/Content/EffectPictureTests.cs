using System.Globalization;
using System.Numerics;
using Content;
using Content.Ar;
using Content.Templates;
using Engine;
using Engine.Desktop;
using Game.Tests.Presentation;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>
/// Pictures of the particle effects mid-burst and of the score pop-ups, spawned through the
/// presentation hub over a beach level on the fake room's coffee table, written to the artifacts
/// folder next to the world pictures: "effects-level.png" (a blast: blocks, the pigs and TNT going
/// up with their scores, each score readable on its own over the blocks), "effects-late.png" (the
/// same half a second on: smoke, falling debris, risen numbers) and "effects-sheet-N.png" (every
/// effect by name in token order on the bare table, mid-burst, the score pop-ups beside the
/// block-score burst).
/// </summary>
[Collection("Pictures")]
public class EffectPictureTests
{
    const float Step = 1f / 60f;
    /// <summary>A beach level with a few towers: wood, ice, pigs and TNT near each other.</summary>
    const int Level = 2;
    readonly ITestOutputHelper output;
    readonly PictureWindow window;

    public EffectPictureTests(PictureWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    [DisplayFact]
    public void Effects_and_pop_ups_are_drawn_over_a_level() => window.Run(Draw);

    void Draw()
    {
        var folder = Artifacts.Folder();

        using var rig = new ContentRig();
        rig.Stage.BuildRoom();
        LevelStage.BuildSun();
        var cameraRoot = new SceneObject("ARCameraRoot", rig.AR.ARWorldRoot);
        var cam = rig.Stage.BuildCamera("Picture camera");
        cam.Transform.SetParent(cameraRoot.Transform, false);
        cam.SceneObject.Tag = "MainCamera";
        rig.AR.ARCameraRoot = cameraRoot.Transform;
        rig.AR.arCamera = cam.Transform;

        var effects = rig.Content.Effects;
        var parked = new SceneObject("Parked pop-ups");
        parked.SetActive(false);
        var device = new RecordingDevice(rig.AR);
        var input = new RigInputHandler(rig.AR, device, new TavolinGameDataPersistent());
        using var hub = new TavolinTriggers(rig.AR, rig.Content.Damage, input, rig.Context, null,
            effects.CreatePopupPools(parked.Transform, 4), effects.CreateInstances(rig.AR.ARLevelRoot), null);

        var faults = new List<string>();
        WriteTextures(folder);

        // The first level, a few of its blocks, a pig and a TNT crate going up at once.
        rig.Spawn(Level);
        FrameLevel(cam, rig.Context);
        device.Head = cam.Transform.LocalPosition;
        var blocks = rig.Context.blocks.Where(b => b.optionalBirdComponent == null && b.optionalTeleportationComponent == null).ToList();
        // Every other block of the side facing the camera breaks and scores.
        var near = blocks.Where(b => b.optionalPigComponent == null).OrderBy(b => b.Transform.Position.Z).Take(8).ToList();
        for (int i = 0; i < near.Count; i += 2)
        {
            hub.SpawnEffect(near[i].Transform.LocalPosition, near[i].blockTypeData.prefabDestroyFx);
            hub.OnBlockScore(near[i]);
        }
        // The blast takes the level's pigs (up to the pool's four) with it.
        var popups = new List<ScoreEffectComponent>();
        foreach (var p in rig.Context.pigs.Take(4))
        {
            hub.SpawnEffect(p.levelBlock.Transform.LocalPosition, p.levelBlock.blockTypeData.prefabDestroyFx);
            popups.Add(hub.SpawnScoreEffect(p.levelBlock.Transform.LocalPosition, p.levelBlock.blockTypeData.scoreFx)!);
        }
        var side = blocks.Count > 0 ? blocks[0].Transform.LocalPosition + new Vector3(-6f, 0.5f, 0f) : new Vector3(-6f, 0.5f, 0f);
        hub.SpawnEffect(side, effects.Get("Explosion"));
        popups.Add(hub.SpawnScoreEffect(side + new Vector3(0f, 1f, 0f), effects.BirdScore)!);
        hub.SpawnEffect(side + new Vector3(12f, 0f, -2f), effects.Get("Splash"));
        hub.SpawnEffect(side + new Vector3(6f, 3f, -4f), effects.Get("FeatherRed"));
        Run(rig, hub, 20);
        Shoot(rig, folder, "effects-level.png", faults);
        CheckPopups(cam, Path.Combine(folder, "effects-level.png"), popups, faults);
        Run(rig, hub, 30);
        Shoot(rig, folder, "effects-late.png", faults);

        rig.Levels.Destroy(rig.Context);
        Assert.True(rig.Driver.RunUntil(() => rig.Context.levelSpawnEffect == null && rig.Context.level == null, 2000), "the level did not despawn");
        Run(rig, hub, 180);

        // Every effect in token order on the bare table, fifteen to a picture, each with its name.
        const int columns = 5, rows = 3, perSheet = columns * rows;
        const float spacing = 5.5f;
        int count = effects.Effects.Count;
        var centre = new Vector3(0f, 1.5f, 0f);
        float radius = columns * spacing * 0.5f;
        float distance = radius / MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        cam.Transform.Position = centre + Vector3.Normalize(new Vector3(0f, 0.55f, -1f)) * distance;
        cam.Transform.LookAt(centre);
        device.Head = cam.Transform.LocalPosition;
        for (int sheet = 0; sheet * perSheet < count; sheet++)
        {
            var labels = new List<SceneObject>();
            for (int k = 0; k < perSheet && sheet * perSheet + k < count; k++)
            {
                var fx = effects.Effects[sheet * perSheet + k];
                var p = new Vector3((k % columns - (columns - 1) * 0.5f) * spacing, 1.2f, ((rows - 1) * 0.5f - k / columns) * spacing);
                if (fx.Name == EffectTemplates.BlockScoreParticleEffect)
                {
                    hub.SpawnBlockScoreEffect(p, fx);
                    hub.SpawnScoreEffect(p + new Vector3(spacing, 0f, 0f), effects.BlockScore);
                    hub.SpawnScoreEffect(p + new Vector3(spacing * 2f, 0f, 0f), effects.PigScore);
                    hub.SpawnScoreEffect(p + new Vector3(spacing * 3f, 0f, 0f), effects.BirdScore);
                }
                else hub.SpawnEffect(p, fx);
                labels.Add(Label(rig.AR.ARLevelRoot, fx.Name, p + new Vector3(0f, -1.05f, -0.8f), cam.Transform.Position));
            }
            Run(rig, hub, 12);
            Shoot(rig, folder, string.Format(CultureInfo.InvariantCulture, "effects-sheet-{0}.png", sheet + 1), faults);
            foreach (var l in labels) EngineObject.DestroyImmediate(l);
            Run(rig, hub, 240);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Every particle shape side by side over a mid-grey ground, 128 pixels each: "effects-textures.png".</summary>
    void WriteTextures(string folder)
    {
        var shapes = Enum.GetValues<ParticleShape>();
        const int cell = 128;
        int w = cell * shapes.Length;
        var px = new Engine.Color[w * cell];
        for (int i = 0; i < px.Length; i++) px[i] = new Engine.Color(0.35f, 0.33f, 0.32f, 1f);
        for (int s = 0; s < shapes.Length; s++)
        {
            var t = ParticleTextures.Get(shapes[s]);
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    var c = t.GetPixelBilinear((x + 0.5f) / cell, (y + 0.5f) / cell);
                    ref var d = ref px[y * w + s * cell + x];
                    d = Engine.Color.Lerp(d, new Engine.Color(c.R, c.G, c.B, 1f), c.A);
                }
        }
        var sheet = new Texture2D(w, cell);
        sheet.SetPixels(px);
        sheet.Apply();
        var path = Path.Combine(folder, "effects-textures.png");
        File.WriteAllBytes(path, sheet.EncodeToPNG());
        output.WriteLine(path);
    }

    /// <summary>A small flat name under an effect, facing the camera.</summary>
    static SceneObject Label(Transform parent, string text, Vector3 at, Vector3 camera)
    {
        var o = new SceneObject("Label " + text, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LookAt(o.Transform.Position + (o.Transform.Position - camera));
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = 0.35f;
        t.Anchor = TextAnchor.MiddleCenter;
        t.Color = Engine.Color.White;
        return o;
    }

    static void Run(ContentRig rig, TavolinTriggers hub, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            rig.Driver.Frame(Step);
            hub.Tick();
        }
    }

    void Shoot(ContentRig rig, string folder, string file, List<string> faults)
    {
        var path = Path.Combine(folder, file);
        if (File.Exists(path)) File.Delete(path);
        ScreenCapture.CaptureScreenshot(path);
        rig.Driver.Frame(Step);
        DesktopApp.Present();
        output.WriteLine(path);
        if (!File.Exists(path)) faults.Add(path + ": not written");
        else if (!PictureCheck.HasVariance(path)) faults.Add(path + ": blank");
    }

    /// <summary>
    /// Each pop-up's digits show in its own colours where it stands on the picture, and no two
    /// pop-ups cover each other there: the numbers of one blast can be read one by one.
    /// </summary>
    void CheckPopups(Camera cam, string path, List<ScoreEffectComponent> popups, List<string> faults)
    {
        if (!File.Exists(path)) return;
        var rects = new List<(float x0, float y0, float x1, float y1, string text)>();
        foreach (var p in popups)
        {
            var text = p.scoreText!;
            var size = text.Size * p.Transform.LossyScale.Y * p.effectTransform!.LocalScale.Y;
            var c = text.Transform.Position;
            var a = cam.WorldToScreenPoint(c - text.Transform.Right * size.X * 0.5f - text.Transform.Up * size.Y * 0.3f);
            var b = cam.WorldToScreenPoint(c + text.Transform.Right * size.X * 0.5f + text.Transform.Up * size.Y * 0.3f);
            var r = (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), text.Text);
            rects.Add(r);
            var g = text.ColorGradient;
            float share = PictureCheck.ShareNear(path, r.Item1, r.Item2, r.Item3, r.Item4, g.TopLeft, g.BottomLeft);
            output.WriteLine($"{text.Text} at ({r.Item1:0},{r.Item2:0})-({r.Item3:0},{r.Item4:0}): {share:P0} in its colours");
            if (share < 0.08f) faults.Add($"{path}: the pop-up {text.Text} does not show where it stands ({share:P0} of its box in its colours)");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                float w = MathF.Min(a.x1, b.x1) - MathF.Max(a.x0, b.x0);
                float h = MathF.Min(a.y1, b.y1) - MathF.Max(a.y0, b.y0);
                if (w <= 0f || h <= 0f) continue;
                float smaller = MathF.Min((a.x1 - a.x0) * (a.y1 - a.y0), (b.x1 - b.x0) * (b.y1 - b.y0));
                if (w * h > 0.15f * smaller) faults.Add($"{path}: the pop-ups {a.text} and {b.text} cover each other");
            }
    }

    /// <summary>Frames the level from the slingshot's side, a little above, as a player at the table would.</summary>
    static void FrameLevel(Camera cam, LevelContext ctx)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in ctx.blocks)
        {
            if (b.optionalBirdComponent != null || b.optionalTeleportationComponent != null) continue;
            min = Vector3.Min(min, b.Transform.Position);
            max = Vector3.Max(max, b.Transform.Position);
        }
        if (min.X > max.X) { min = Vector3.Zero; max = Vector3.One; }
        var centre = new Vector3((min.X + max.X) * 0.5f - 2f, min.Y + (max.Y - min.Y) * 0.4f + 1f, (min.Z + max.Z) * 0.5f);
        float radius = MathF.Max(8f, (max - min).Length() * 0.5f + 2f);
        float distance = radius / MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        cam.Transform.Position = centre + Vector3.Normalize(new Vector3(0.3f, 0.45f, -1f)) * distance;
        cam.Transform.LookAt(centre);
    }
}
