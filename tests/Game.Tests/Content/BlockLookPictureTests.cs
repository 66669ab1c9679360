/*
 * Draws the block templates in a rendered room and checks the pictures by their pixels. Draw
 * freezes time, builds the room, sun and camera, and places blocks through its local function Put,
 * which records each one in the shared list placed. Shoot then aims the camera, captures a file
 * and tests that the recorded blocks stand out from the table. The list must therefore hold just
 * the blocks of the current scene, and it is emptied between the material and prop pictures.
 */
using System.Numerics;
using Content;
using Content.Ar;
using Content.Templates;
using Engine;
using Engine.Desktop;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>
/// Pictures of every block kind on the fake room's coffee table, written to the artifacts folder
/// (<c>DREMM_ARTIFACTS</c>, else the test output's "artifacts"): "blocks-materials.png" shows ice, wood
/// and rock in each shape, whole, half-broken and broken, stacked and side by side;
/// "blocks-props.png" the explosive crate, balloon, water, fan, golden egg, boulder, the three
/// alchemy bombs and a teleport point. Time stands still, so nothing falls while it is drawn.
/// </summary>
[Collection("Pictures")]
public class BlockLookPictureTests
{
    readonly ITestOutputHelper output;
    readonly PictureWindow window;

    public BlockLookPictureTests(PictureWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    [DisplayFact]
    public void Every_block_kind_and_damage_state_is_drawn_on_the_coffee_table() => window.Run(() =>
    {
        // The time scale is static, so it is set back to 1 even when drawing or an assert fails;
        // otherwise later tests would run with time stopped.
        try { Draw(); }
        finally { Time.TimeScale = 1f; }
    });

    void Draw()
    {
        var folder = Artifacts.Folder();
        using var rig = new ContentRig();
        // Time stops before any block is placed, because several hang in the air or rest on others
        // and would move between pictures.
        Time.TimeScale = 0f;
        rig.Stage.BuildRoom();
        LevelStage.BuildSun();
        var cam = rig.Stage.BuildCamera("Picture camera");

        var blocks = rig.Content.Blocks;
        placed = new List<SceneObject>();
        // Instantiates a template and shows a damage state by swapping the mesh, without dealing
        // damage. A template with no damage component or no mesh for that state keeps its whole
        // look, with no error.
        SceneObject Put(string template, Vector3 position, string variant = "", float yaw = 0f, float pitch = 0f)
        {
            var t = blocks.Get(template);
            var o = EngineObject.Instantiate(t.SceneObject, position, MathX.Euler(pitch, yaw, 0f));
            var dc = o.GetComponent<TavolinComponentLevelBlock>()!.optionalDamageComponent;
            if (variant == "_HalfBroken" && dc?.optionalHalfBrokenMesh != null) dc.meshFilter!.SharedMesh = dc.optionalHalfBrokenMesh;
            if (variant == "_Broken" && dc?.optionalBrokenMesh != null) dc.meshFilter!.SharedMesh = dc.optionalBrokenMesh;
            placed.Add(o);
            return o;
        }

        // Materials: a row per material; per row a tower (cubes whole, half, broken under a plank),
        // then the other shapes whole and broken.
        float u = BlockTemplates.Unit;
        string[] variants = { "", "_HalfBroken", "_Broken" };
        for (int m = 0; m < 3; m++)
        {
            var mat = BlockTemplates.Materials[m];
            // The three rows lie at z = -2.4, 0 and 2.4.
            float z = (m - 1) * 2.4f;
            // Cubes stand at x = -9, -7.6 and -6.2, whole to broken. Positions are centres, so
            // half a unit of height puts them on the table.
            for (int v = 0; v < 3; v++) Put(BlockTemplates.Block(mat, "Cube"), new Vector3(-9f + v * 1.4f, 0.5f * u, z), variants[v]);
            // The plank is centred over the middle cube. Cube tops are at 1u and the plank is half
            // a unit thick, so its centre is at 1.25u and its top at 1.5u; the next cube therefore
            // sits at 2u.
            Put(BlockTemplates.Block(mat, "Plank4"), new Vector3(-7.6f, 1.25f * u, z));
            Put(BlockTemplates.Block(mat, "Cube"), new Vector3(-7.6f, 2f * u, z), "_HalfBroken");
            float x = -4.5f;
            foreach (var shape in new[] { "Wedge", "Cylinder", "Sphere", "SmallCube", "Plank2" })
                for (int v = 0; v < 3; v += 2)
                {
                    // Sizes are in block units: half the height times u rests the shape on the
                    // table, and its width plus a gap of 0.4 moves x on to the next place. The
                    // loop steps by two, which skips the half-broken state.
                    var size = BlockTemplates.Shapes.First(s => s.name == shape).size;
                    Put(BlockTemplates.Block(mat, shape), new Vector3(x, size.Y * 0.5f * u, z), variants[v], yaw: shape == "Wedge" ? 180f : 0f);
                    x += size.X * u + 0.4f;
                }
            // One slab per material, each in a different state: whole, half-broken and broken, at
            // z = -1, 3 and 7. The thick slab needs twice the centre height of the thin ones, and
            // the last is raised by another 0.6.
            Put(BlockTemplates.Block(mat, m == 1 ? "SlabThick" : "SlabThin"), new Vector3(x + 1.6f, (m == 1 ? 0.25f : 0.125f) * u + (m == 2 ? 0.6f : 0f), m * 4f - 1f), variants[m]);
        }
        Shoot(cam, rig, Path.Combine(folder, "blocks-materials.png"), new Vector3(1f, 1f, 0f), 8.5f);
        Shoot(cam, rig, Path.Combine(folder, "blocks-closeup.png"), new Vector3(-6f, 1f, 0f), 3.5f);
        // Removed at once, so that no material block is left in the props picture; clearing the
        // list keeps Shoot from checking them.
        foreach (var o in placed) EngineObject.DestroyImmediate(o);
        placed.Clear();

        Put(BlockTemplates.Tnt, new Vector3(-6f, 0.5f * u, 0f));
        Put(BlockTemplates.Tnt, new Vector3(-6f, 0.5f * u, 2f), "_Broken", yaw: 30f);
        Put(BlockTemplates.Balloon, new Vector3(-3.5f, 2.2f, 0f));
        Put(BlockTemplates.Water, new Vector3(-1f, 0.06f * u, 2f));
        Put(BlockTemplates.Fan, new Vector3(1.5f, 0.25f * u, 0f), pitch: -90f);
        Put(BlockTemplates.GoldenEgg, new Vector3(-1f, 0.3f * u, -1f));
        Put(BlockTemplates.RockSphere, new Vector3(4.5f, 0.75f * u, 0f));
        Put(BlockTemplates.RockSphere, new Vector3(4.5f, 0.75f * u, 2.5f), "_Broken");
        int b = 0;
        // The counter rises inside the call and puts the three bombs at x = 7, 8.5 and 10.
        foreach (var target in new[] { BlockType.Ice, BlockType.Wood, BlockType.Rock })
            Put(BlockTemplates.AlchemyBomb(target), new Vector3(7f + b++ * 1.5f, 0.5f * u, -1f));
        Put(BlockTemplates.TeleportationPoint, new Vector3(8.5f, 0.06f * u, 2f));
        Shoot(cam, rig, Path.Combine(folder, "blocks-props.png"), new Vector3(1.5f, 0.8f, 0.5f), 6.5f);
    }

    /// <summary>
    /// Filled by Put and read by Shoot, which judges each block in it that is still alive and has a
    /// renderer.
    /// </summary>
    List<SceneObject> placed = new();

    /// <summary>
    /// Takes one picture that fits a sphere of the given radius around the centre, then fails if
    /// the file is missing, blank, or has a block that blends into the table.
    /// </summary>
    void Shoot(Camera cam, ContentRig rig, string path, Vector3 centre, float radius)
    {
        // Half the view angle and the radius give the distance, with 15 percent to spare. At a
        // field of view of 60 degrees, a radius of 8.5 gives 8.5 / 0.577 * 1.15, about 16.9.
        float distance = radius / MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * 1.15f;
        var dir = Vector3.Normalize(new Vector3(0.3f, 0.5f, -1f));
        cam.Transform.Position = centre + dir * distance;
        cam.Transform.LookAt(centre);
        // An old picture is deleted first, so the existence check below proves that this run wrote
        // the file.
        if (File.Exists(path)) File.Delete(path);
        rig.Driver.Frame();
        // One frame runs first with the camera in its new place; the frame after the request, and
        // the present, come before the file is looked for.
        ScreenCapture.CaptureScreenshot(path);
        rig.Driver.Frame();
        DesktopApp.Present();
        output.WriteLine(path);
        Assert.True(File.Exists(path), path + " was not written");
        Assert.True(PictureCheck.HasVariance(path), path + " is blank");
        // Each block on show stands out from the bare table top beside the blocks.
        var ground = new[] { PictureCheck.At(path, cam, centre + new Vector3(0f, -centre.Y, -radius * 0.9f)) };
        var frustum = placed.Where(o => o.IsAlive).Select(o => o.GetComponent<MeshRenderer>()).Where(r => r != null).ToList();
        var hidden = new List<string>();
        foreach (var r in frustum)
        {
            var at = r!.Bounds.Center;
            var v = cam.WorldToViewportPoint(at);
            // Blocks behind the camera or within 5 percent of the picture's edge are not judged,
            // which lets the close-up leave out most of the scene.
            if (v.X < 0.05f || v.X > 0.95f || v.Y < 0.05f || v.Y > 0.95f || v.Z <= 0f) continue;
            float share = PictureCheck.Stands(path, cam, at, ground, half: 2);
            // Names are gathered instead of failing at the first, so one run reports every block
            // whose share is below 0.3.
            if (share < 0.3f) hidden.Add($"{r.SceneObject.Name} ({share:P0})");
        }
        Assert.True(hidden.Count == 0, path + ": these blocks do not show where they stand: " + string.Join(", ", hidden));
    }
}
