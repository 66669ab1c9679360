using System.Numerics;
using Content;
using Content.Ar;
using Content.Templates;
using Engine;
using Engine.Desktop;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>
/// Close-up pictures of the characters under the virtual display, written to the artifacts
/// folder: the pigs whole, half broken and broken, the boss and the four birds at rest, and a
/// second one in their reactions (mad, scared with sweat, happy, falling; birds pulled back, in
/// flight with their trail, using their ability, knocked out).
/// </summary>
[Collection("Pictures")]
public class CharacterPictureTests
{
    readonly PictureWindow window;
    readonly ITestOutputHelper output;

    public CharacterPictureTests(PictureWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    [DisplayFact]
    public void The_characters_are_drawn_close_up() => window.Run(Draw);

    [DisplayFact]
    public void A_level_with_its_characters_is_drawn_on_the_coffee_table() => window.Run(DrawLevel);

    void Draw()
    {
        var folder = Artifacts.Folder();
        using var driver = new HeadlessDriver();
        var templates = new BlockTemplates(new ContentLook(), new EffectTemplates());

        var table = new SceneObject("Table");
        table.Transform.LocalScale = new Vector3(40f, 1f, 20f);
        table.Transform.Position = new Vector3(0f, -0.5f, 3f);
        table.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateBox(1f);
        table.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")) { Color = Engine.Color.FromHex("#C89A6A") };
        LevelStage.BuildSun();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 100f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Engine.Color.FromHex("#9FC7E8");
        cam.Transform.Position = new Vector3(0f, 3.2f, -9.5f);
        cam.Transform.LookAt(new Vector3(0f, 0.9f, 0f));

        // Front row the birds, back row the pigs; all face the camera as levels face the slingshot.
        var cast = new List<(SceneObject o, float x, float z)>();
        SceneObject Place(string template, float x, float z)
        {
            var t = templates.Get(template);
            var o = EngineObject.Instantiate(t.SceneObject);
            float r = t.col is SphereCollider s ? s.Radius * BlockTemplates.Unit : 0.5f;
            o.Transform.SetPositionAndRotation(new Vector3(x, r, z), MathX.Euler(0f, 180f, 0f));
            var rb = o.GetComponent<Rigidbody>();
            if (rb != null) rb.IsKinematic = true;
            cast.Add((o, x, z));
            return o;
        }
        var pig = Place(BlockTemplates.Pig, -4.2f, 2f);
        var half = Place(BlockTemplates.Pig, -2.6f, 2f);
        var broken = Place(BlockTemplates.Pig, -1f, 2f);
        Place(BlockTemplates.BossPig, 1.6f, 2.6f);
        var birds = new List<SceneObject>();
        foreach (var (kind, x) in new[] { (BlockType.Red, -3f), (BlockType.Yellow, -1f), (BlockType.Blue, 0.8f), (BlockType.Black, 2.6f) })
            birds.Add(Place(BlockTemplates.Bird(kind), x, -1.2f));
        Bruise(half, broken: false);
        Bruise(broken, broken: true);
        // The look-at runs as in play: faces turn to the camera, eyes move between it and a mark on its left.
        var context = new LevelContext();
        foreach (var (o, _, _) in cast) context.characters.Add(o.GetComponent<InteractiveCharacterComponent>()!);
        var mark = new SceneObject("Mark");
        mark.Transform.Position = cam.Transform.Position + new Vector3(-4f, -1f, 0f);
        var looks = new SceneObject("Looks").AddComponent<LookTicker>();
        looks.handler = new CharacterLookAtHandler(context, new[] { cam.Transform, mark.Transform });
        driver.Frames(40, 1f / 60f);
        Shoot(driver, Path.Combine(folder, "characters-rest.png"));
        ShowsEach(Path.Combine(folder, "characters-rest.png"), cam, cast.Select(c => c.o), new Vector3(0f, 0f, -3f));

        // Reactions, each caught part-way through.
        var pigs = cast.Where(c => c.o.GetComponent<TavolinComponentPig>() != null).Select(c => c.o.GetComponent<TavolinComponentPig>()!).ToList();
        pigs[0].anim!.SetTrigger("Mad");
        pigs[1].anim!.SetTrigger("Scared");
        pigs[2].anim!.SetTrigger("Happy");
        pigs[3].anim!.SetTrigger("Taunt");
        var b = birds.Select(o => o.GetComponent<TavolinComponentBird>()!).ToList();
        b[0].anim!.SetTrigger("IdleTension");
        b[0].anim!.SetBool("Tension", true);
        b[1].anim!.SetTrigger("fly");
        b[1].trail!.Play();
        b[2].anim!.SetTrigger("SpecialAbility");
        b[3].anim!.SetBool("Dead", true);
        for (int i = 0; i < 20; i++)
        {
            // The flying bird moves so its trail streams behind it.
            b[1].Transform.Position += new Vector3(0.03f, 0.03f, 0f);
            driver.Frame(1f / 60f);
        }
        Shoot(driver, Path.Combine(folder, "characters-reactions.png"));
        ShowsEach(Path.Combine(folder, "characters-reactions.png"), cam, cast.Select(c => c.o), new Vector3(0f, 0f, -3f));
    }

    /// <summary>
    /// The picture is not blank and each character shows where it stands: the middle of its body
    /// is unlike the background and what shows at <paramref name="bareTable"/>.
    /// </summary>
    static void ShowsEach(string path, Camera cam, IEnumerable<SceneObject> characters, Vector3 bareTable)
    {
        Assert.True(PictureCheck.HasVariance(path), path + " is blank");
        var ground = new[] { cam.BackgroundColor, PictureCheck.At(path, cam, bareTable) };
        var missing = new List<string>();
        foreach (var o in characters)
        {
            var r = o.GetComponentInChildren<SkinnedMeshRenderer>() as Renderer ?? o.GetComponentInChildren<MeshRenderer>();
            var at = r != null ? r.Bounds.Center : o.Transform.Position;
            float share = PictureCheck.Stands(path, cam, at, ground, half: 2);
            if (share < 0.6f) missing.Add($"{o.Name} ({share:P0})");
        }
        Assert.True(missing.Count == 0, path + ": these characters do not show where they stand: " + string.Join(", ", missing));
    }

    /// <summary>
    /// A boss level on the fake room's coffee table, seen from beside the slingshot at a player's
    /// height: the pigs in their fort (one cowering at the aim), the birds waiting, one in flight
    /// with its trail.
    /// </summary>
    void DrawLevel()
    {
        var folder = Artifacts.Folder();
        using var rig = new ContentRig();
        rig.Stage.BuildRoom();
        LevelStage.BuildSun();
        var cam = rig.Stage.BuildCamera("Picture camera");

        rig.Spawn(12);
        var pigs = rig.Context.pigs;
        var birds = rig.Context.birds;
        Assert.NotEmpty(pigs);
        Assert.NotEmpty(birds);
        pigs[0].anim!.SetTrigger("Scared");
        if (pigs.Count > 1) pigs[1].anim!.SetTrigger("Taunt");
        var flyer = birds[0];
        flyer.rb.IsKinematic = true;
        flyer.col.Enabled = false;
        flyer.anim!.SetTrigger("fly");
        flyer.trail!.Play();
        var from = flyer.Transform.Position + new Vector3(0f, 2f, 0f);
        var to = Vector3.Lerp(from, pigs[0].Transform.Position, 0.55f) + new Vector3(0f, 4f, 0f);
        for (int i = 0; i <= 40; i++)
        {
            float k = i / 40f;
            var p = Vector3.Lerp(from, to, k) + new Vector3(0f, MathF.Sin(k * MathF.PI) * 2f, 0f);
            flyer.Transform.Forward = Vector3.Normalize(to - from);
            flyer.Transform.Position = p;
            rig.Driver.Frame();
        }
        var aim = Vector3.Lerp(birds[^1].Transform.Position, pigs[0].Transform.Position, 0.55f);
        cam.Transform.Position = birds[^1].Transform.Position + new Vector3(-9f, 7f, -9f);
        cam.Transform.LookAt(aim);
        Shoot(rig.Driver, Path.Combine(folder, "characters-level.png"));
        // The bird in flight shows against the room behind it (sampled a little beside it).
        ShowsEach(Path.Combine(folder, "characters-level.png"), cam, new[] { flyer.SceneObject }, flyer.Transform.Position + cam.Transform.Right * 3f);
    }

    sealed class LookTicker : Behavior
    {
        public CharacterLookAtHandler handler = null!;
        public override void LateUpdate() => handler.LateTick();
    }

    static void Bruise(SceneObject o, bool broken)
    {
        var pig = o.GetComponent<TavolinComponentPig>()!;
        pig.skinnedMeshRenderer!.SharedMaterial = broken ? pig.brokenMaterial : pig.halfBrokenMaterial;
    }

    void Shoot(HeadlessDriver driver, string path)
    {
        if (File.Exists(path)) File.Delete(path);
        ScreenCapture.CaptureScreenshot(path);
        driver.Frame(1f / 60f);
        DesktopApp.Present();
        output.WriteLine(path);
        Assert.True(File.Exists(path), path + ": not written");
    }
}
