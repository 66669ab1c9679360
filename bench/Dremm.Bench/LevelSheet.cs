using System.Globalization;
using System.Numerics;
using Content;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dremm.Bench;

/// <summary>
/// The picture sheet of every shipped level: each level spawned, settled and drawn from the
/// slingshot's side, a small tile per level with its number and name under it, one row per world,
/// written as levels-sheet.png to the artifacts folder (<c>DREMM_ARTIFACTS</c>, else ./artifacts).
/// Opens its own virtual display when none is set.
/// </summary>
static class LevelSheet
{
    const int TileWidth = 320, TileHeight = 220, Caption = 30, Columns = 13;

    public static void Draw()
    {
        using var display = VirtualDisplay.Acquire(out var unavailable);
        if (display == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("sheet: not drawn, no display (" + unavailable + ")");
            return;
        }
        var folder = Environment.GetEnvironmentVariable("DREMM_ARTIFACTS");
        if (string.IsNullOrEmpty(folder)) folder = Path.Combine(Environment.CurrentDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        var tiles = Path.Combine(folder, "level-tiles");
        Directory.CreateDirectory(tiles);

        DesktopApp.Open(new DesktopOptions { Width = TileWidth, Height = TileHeight, TargetFps = 0, Title = "level sheet" });
        var names = new List<string>();
        var paths = new List<string>();
        try
        {
            using var rig = new PlayRig();
            LevelStage.BuildSun();
            var cam = rig.Stage.BuildCamera("Sheet camera");
            // A dusk sky rather than black: dark blocks and the rock still stand out against it.
            cam.BackgroundColor = new Engine.Color(0.32f, 0.38f, 0.46f);
            for (int index = 0; index < rig.Content.Levels.Length; index++)
            {
                rig.Spawn(index);
                Frame(cam, rig.Stage);
                var path = Path.Combine(tiles, (index + 1).ToString("00", CultureInfo.InvariantCulture) + ".png");
                if (File.Exists(path)) File.Delete(path);
                ScreenCapture.CaptureScreenshot(path);
                rig.Driver.Frame();
                DesktopApp.Present();
                paths.Add(path);
                int w = index / ContentValidator.LevelsPerWorld, i = index % ContentValidator.LevelsPerWorld;
                names.Add((i + 1).ToString(CultureInfo.InvariantCulture) + " " + (w < LevelNames.English.Length ? LevelNames.English[w][i] : rig.Content.LevelFiles[index].file));
                rig.Stage.Levels.Destroy(rig.Context);
                rig.Driver.RunUntil(() => rig.Context.levelSpawnEffect == null && rig.Context.level == null, 2000);
            }
            // Composed while the window is open: the caption text needs the default font, which
            // goes with the window.
            int rows = (paths.Count + Columns - 1) / Columns;
            var sheet = Raylib.GenImageColor(Columns * TileWidth, rows * (TileHeight + Caption), new Color(24, 24, 28, 255));
            for (int k = 0; k < paths.Count; k++)
            {
                int x = k % Columns * TileWidth, y = k / Columns * (TileHeight + Caption);
                if (File.Exists(paths[k]))
                {
                    var tile = Raylib.LoadImage(paths[k]);
                    Raylib.ImageDraw(ref sheet, tile, new Rectangle(0, 0, tile.Width, tile.Height), new Rectangle(x, y, TileWidth - 2, TileHeight), Color.White);
                    Raylib.UnloadImage(tile);
                }
                Raylib.ImageDrawText(ref sheet, names[k], x + 6, y + TileHeight + 6, 20, Color.RayWhite);
            }
            var sheetPath = Path.Combine(folder, "levels-sheet.png");
            Raylib.ExportImage(sheet, sheetPath);
            Raylib.UnloadImage(sheet);
            Console.WriteLine("sheet " + sheetPath + " (" + paths.Count.ToString(CultureInfo.InvariantCulture) + " levels)");
        }
        finally { DesktopApp.Close(); }
    }

    /// <summary>From the slingshot's side (where the birds wait), a little above, the whole level in view.</summary>
    static void Frame(Camera cam, LevelStage stage)
    {
        var (centre, extent, _) = stage.LevelExtent();
        float radius = MathF.Max(6f, extent + 0.5f);
        float distance = radius / MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * 1.1f;
        var dir = Vector3.Normalize(new Vector3(0.15f, 0.45f, -1f));
        cam.Transform.Position = centre + dir * distance;
        cam.Transform.LookAt(centre);
    }
}
