/*
 * Builds small scenes of boxes, lights and cameras, runs frames of them through a headless driver
 * and judges the renderer by the colours of chosen pixels or by whole pictures. A test passes its
 * steps to window.Run, where the scene is set up first, then d.Frame or d.Frames draws it, and
 * only then are pixels read, since they show the last frame drawn. Tests of shortcuts such as kept
 * pictures, kept shadows and kept worlds draw one scene twice, with and without the shortcut or
 * its history, and count the pixels that differ. Others state the expected colour outright, so
 * they use unlit materials, or compare the brightness of two spots of a lit scene. Some switches
 * and counters, such as those of RenderProfile, RenderSettings and DesktopRenderer, are static and
 * so shared between tests.
 */
using System.Numerics;
using Engine.Desktop;

namespace Engine.Tests.Rendering;

/// <summary>What the window shows, read back from the GPU.</summary>
[Collection("Rendering")]
public class RenderingTests
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test and hands the fixture in through the
    /// constructor. Tests of one collection run one after another, which the static counters and
    /// switches used below depend on.
    /// </summary>
    readonly RenderFixture window;

    public RenderingTests(RenderFixture window) => this.window = window;

    /// <summary>The largest difference of a colour channel (red, green, blue) between two pixels.</summary>
    static float ChannelDifference(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    /// <summary>
    /// Compares red, green and blue one by one and leaves alpha out, so a pixel with the right
    /// colour and another alpha passes. The limit is inclusive and applies to each channel alone:
    /// 0.05 allows about 12 steps of 255 in each of the three at once. The text in what names the
    /// spot in the failure message.
    /// </summary>
    static void Near(Color expected, Color actual, float tolerance, string what)
    {
        bool ok = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Three cameras in one pose draw to the same window, so a world point falls on the same pixel
    /// for each of them, whichever camera is passed to PixelAt. What tells them apart is depth,
    /// clear flags and layer mask.
    /// </summary>
    [DisplayFact]
    public void CamerasComposeByDepthAndSeeOnlyTheirLayers()
    {
        window.Run(d =>
        {
            // Enabled first but deepest: it must draw last, over the others.
            var top = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.Nothing, depth: 5, mask: 1 << 11);
            // The lowest depth, so it draws first and its red clear is the background for all
            // three; the later two clear depth or nothing and must leave that colour standing.
            Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Red, depth: 0, mask: 1 << 8);
            var second = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.Depth, depth: 1, mask: 1 << 9);
            Scenes.Box(new Vector3(-2, 0, 0), Vector3.One * 1.5f, Scenes.Unlit(Color.Green), layer: 8);
            // Stands in front of the blue box as seen from the camera. The blue centre lies at
            // 2/10 = 0.2 across the view, and the magenta front face spans 1.25/7.25 = 0.17 to
            // 2.75/7.25 = 0.38, so it would hide the blue box if the first camera's depth were
            // kept.
            Scenes.Box(new Vector3(2, 0, -2), Vector3.One * 1.5f, Scenes.Unlit(new Color(1, 0, 1)), layer: 8);
            Scenes.Box(new Vector3(2, 0, 0), Vector3.One * 1.5f, Scenes.Unlit(Color.Blue), layer: 9);
            // Layer 10 is in none of the masks (8, 9 and 11), so the red clear must show where
            // this box stands.
            Scenes.Box(new Vector3(0, 0, 0), Vector3.One * 1f, Scenes.Unlit(Color.White), layer: 10);
            Scenes.Box(new Vector3(0, 2.5f, 0), Vector3.One * 1f, Scenes.Unlit(new Color(0, 1, 1)), layer: 11);
            d.Frame();
            Near(Color.Green, RenderFixture.PixelAt(top, new Vector3(-2, 0, 0)), 0.05f, "layer-8 box of the first camera");
            // The second camera cleared depth only, so its blue box covers the nearer magenta one.
            Near(Color.Blue, RenderFixture.PixelAt(second, new Vector3(2, 0, 0)), 0.05f, "layer-9 box of the second camera");
            Near(Color.Red, RenderFixture.PixelAt(top, Vector3.Zero), 0.05f, "box on a layer no camera sees");
            Near(new Color(0, 1, 1), RenderFixture.PixelAt(top, new Vector3(0, 2.5f, 0)), 0.05f, "box of the deepest camera");
            Near(Color.Red, RenderFixture.Pixel(5, 5), 0.05f, "background");
        });
    }

    /// <summary>
    /// The first run records what the sky alone looks like at two spots; the second draws a red
    /// background and a green box beneath a sky camera and expects the same two colours again. The
    /// sky's own colours are thus measured, not written into the test.
    /// </summary>
    [DisplayFact]
    public void SkyCoversWhatCamerasBeforeItDrewAndShowsItsOwnCamerasDraws()
    {
        // Declared outside both runs so that the colours taken in the first are still at hand in
        // the second.
        Color middle = default, corner = default;
        window.Run(d =>
        {
            var alone = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.Skybox, mask: 1 << 9);
            d.Frame();
            middle = RenderFixture.PixelAt(alone, Vector3.Zero);
            // Rows are counted from the bottom, so this pixel is near the top left corner, well
            // away from the boxes of the second run.
            corner = RenderFixture.Pixel(5, RenderFixture.Height - 5);
        });
        window.Run(d =>
        {
            Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Red, depth: 0, mask: 1 << 8);
            var sky = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.Skybox, depth: 1, mask: 1 << 9);
            // Nearer than the sky, but drawn by the camera before: the sky camera's clear leaves neither colour nor depth of it.
            Scenes.Box(Vector3.Zero, Vector3.One * 2f, Scenes.Unlit(Color.Green), layer: 8);
            // On the sky camera's own layer, to show that the sky lies behind what its camera
            // draws. Its left edge at x = 2 keeps it clear of the middle spot, where only the sky
            // may be seen.
            Scenes.Box(new Vector3(2.5f, 0, 0), Vector3.One, Scenes.Unlit(Color.Blue), layer: 9);
            d.Frame();
            d.Frame();
            Near(middle, RenderFixture.PixelAt(sky, Vector3.Zero), 0.02f, "sky where the first camera's box was");
            Near(corner, RenderFixture.Pixel(5, RenderFixture.Height - 5), 0.02f, "sky over the first camera's background");
            Near(Color.Blue, RenderFixture.PixelAt(sky, new Vector3(2.5f, 0, 0)), 0.05f, "the sky camera's own box");
        });
    }

    /// <summary>
    /// Counts the pixels that are neither black nor white along a turned square, then checks one
    /// pixel inside and one outside. Smoothing has to act on edges and leave flat areas as they
    /// are, hence the narrow tolerance of 0.01 there, about 2 steps of 255.
    /// </summary>
    [DisplayFact]
    public void SlantedEdgesAreSmoothedWhileFlatColoursStayExact()
    {
        window.Run(d =>
        {
            var cam = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Black);
            var box = Scenes.Box(Vector3.Zero, new Vector3(3, 3, 1), Scenes.Unlit(Color.White));
            // The turn is what makes the test work: edges along the pixel rows and columns have no
            // steps to smooth and would give few pixels between the two colours.
            box.Transform.Rotation = MathX.Euler(0, 0, 27);
            d.Frame();
            var px = new Color[RenderFixture.Width * RenderFixture.Height];
            Assert.True(RenderPipeline.ReadPixels(null, 0, 0, RenderFixture.Width, RenderFixture.Height, px));
            // Green alone is enough, because the scene holds only black, white and mixtures of
            // them. The limits 0.15 and 0.85 leave out pixels that are nearly one or the other.
            int between = px.Count(c => c.G > 0.15f && c.G < 0.85f);
            // A slanted white square on black, drawn once per pixel, has only black and white pixels
            // unless its stair-stepped edges are smoothed.
            Assert.True(between > 40, $"{between} pixels between black and white along the edges");
            Near(Color.White, RenderFixture.PixelAt(cam, Vector3.Zero), 0.01f, "inside the square");
            Near(Color.Black, RenderFixture.Pixel(3, 3), 0.01f, "background");
        });
    }

    /// <summary>
    /// Calls WarmUp between building the scene and its first frame, then checks three things: how
    /// many programs it went through, that it raised no GL error, and that the frame after it has
    /// the right box and background.
    /// </summary>
    [DisplayFact]
    public void WarmingUpDrawsWithEveryProgramAndLeavesTheNextFrameAlone()
    {
        window.Run(d =>
        {
            var cam = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Red);
            Scenes.Box(Vector3.Zero, Vector3.One * 2, Scenes.Unlit(Color.Green));
            // GL holds errors until they are asked for, and 0 means none is left. Emptying them
            // first makes sure that an error found after the warm-up came from the warm-up.
            while (Engine.Desktop.Gl.GetError() != 0) { }
            Assert.True(RenderPipeline.Backend!.WarmUp() >= 10, "the renderer warmed fewer programs than it draws with");
            Assert.Equal(0u, Engine.Desktop.Gl.GetError());
            d.Frame();
            Near(Color.Green, RenderFixture.PixelAt(cam, Vector3.Zero), 0.05f, "box drawn after the warm-up");
            Near(Color.Red, RenderFixture.Pixel(5, 5), 0.05f, "background after the warm-up");
        });
    }

    /// <summary>
    /// A command buffer on the second camera copies the current target before that camera draws its
    /// opaque things. The copy must hold the first camera's box and not yet the second's, while the
    /// screen ends up with both.
    /// </summary>
    [DisplayFact]
    public void BlitBeforeForwardOpaqueCopiesWhatWasDrawnSoFar()
    {
        window.Run(d =>
        {
            var first = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Grey, depth: 0, mask: 1 << 8);
            // Clears depth only, so the first camera's colours are still in the target when the
            // buffer runs; a colour clear here would leave the grab nothing to show.
            var second = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.Depth, depth: 1, mask: 1 << 9);
            // Of the window's size, so that a point from WorldToScreenPoint can be used directly
            // as a pixel of the copy further down.
            var rt = new RenderTexture(RenderFixture.Width, RenderFixture.Height, 24) { Name = "grab" };
            var grab = new CommandBuffer("Grab");
            grab.Blit(BuiltinRenderTextureType.CurrentActive, rt);
            second.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, grab);
            Scenes.Box(new Vector3(-2, 0, 0), Vector3.One * 1.5f, Scenes.Unlit(Color.Green), layer: 8);
            Scenes.Box(new Vector3(2, 0, 0), Vector3.One * 1.5f, Scenes.Unlit(Color.Blue), layer: 9);
            d.Frame();

            Near(Color.Blue, RenderFixture.PixelAt(second, new Vector3(2, 0, 0)), 0.05f, "screen after the second camera");
            var copy = ReadTexture(rt);
            var g = first.WorldToScreenPoint(new Vector3(-2, 0, 0));
            var b = first.WorldToScreenPoint(new Vector3(2, 0, 0));
            Near(Color.Green, copy.GetPixel((int)g.X, (int)g.Y), 0.05f, "grab where the first camera drew");
            // The same spot is blue on the screen and grey in the copy. That difference is the
            // proof that the copy was made before the second camera's box was drawn.
            Near(Color.Grey, copy.GetPixel((int)b.X, (int)b.Y), 0.05f, "grab where the second camera draws later");
        });
    }

    /// <summary>
    /// With ForceIntoRenderTexture set, the camera's picture must still reach the window unchanged,
    /// and a command buffer must be able to copy it on the way.
    /// </summary>
    [DisplayFact]
    public void ForcedIntermediateTargetShowsTheSamePictureAndCanBeGrabbed()
    {
        window.Run(d =>
        {
            var cam = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Grey);
            cam.ForceIntoRenderTexture = true;
            // Smaller than the window, so the blit also has to scale. The centre of the picture is
            // then at (32, 24) and the background reaches (1, 1), which are the two pixels read
            // below.
            var rt = new RenderTexture(64, 48, 0);
            var grab = new CommandBuffer("Grab feed");
            grab.Blit(BuiltinRenderTextureType.CurrentActive, rt);
            // This point comes after the opaque things, so the green box is already in the picture
            // that is copied.
            cam.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, grab);
            Scenes.Box(new Vector3(0, 0, 0), Vector3.One * 3f, Scenes.Unlit(Color.Green));
            d.Frame();
            Near(Color.Green, RenderFixture.PixelAt(cam, Vector3.Zero), 0.05f, "screen centre");
            Near(Color.Grey, RenderFixture.Pixel(3, 3), 0.05f, "screen corner");
            var copy = ReadTexture(rt);
            Near(Color.Green, copy.GetPixel(32, 24), 0.05f, "scaled grab centre");
            Near(Color.Grey, copy.GetPixel(1, 1), 0.05f, "scaled grab corner");
        });
    }

    /// <summary>
    /// Draws one scene by two routes and compares them pixel by pixel. Either the room camera
    /// grades its picture itself, or it draws to a texture which the front camera's command buffer
    /// lays on the screen through the same kind of material. Both routes must leave the front
    /// camera's own box ungraded.
    /// </summary>
    [DisplayFact]
    public void GradingCameraShowsWhatItsPictureLaidThroughTheFeedMaterialShows()
    {
        // A warm, desaturated grading with a colour, as a world grades the camera feed.
        static Material Grading()
        {
            var m = new Material(Shader.Find("Custom/CameraFeed")) { Color = new Color(0.95f, 0.9f, 1f) };
            // In all three vectors the last number is minus half the sum of the two before it,
            // apart from 0.04 added here and taken away in _c. Here 1.402 / 2 = 0.701, and in _b
            // (0.3441 + 0.7141) / 2 = 0.5291. Changing a middle number alone shifts that balance.
            m.SetVector("_a", new Vector4(0.9f, 0f, 1.402f * 0.6f, -0.701f * 0.6f + 0.04f));
            m.SetVector("_b", new Vector4(0.9f, -0.3441f * 0.6f, -0.7141f * 0.6f, 0.5291f * 0.6f));
            m.SetVector("_c", new Vector4(0.9f, 1.772f * 0.6f, 0f, -0.886f * 0.6f - 0.04f));
            return m;
        }
        // Returns the whole window for one route. The scene is built anew in each call from the
        // same numbers, so the route is the only thing that differs between the two pictures.
        Color[] Picture(bool straight)
        {
            var px = new Color[RenderFixture.Width * RenderFixture.Height];
            window.Run(d =>
            {
                var room = Scenes.Camera(new Vector3(0, 1, -10), Vector3.Zero, CameraClearFlags.SolidColor, new Color(0.16f, 0.16f, 0.17f), depth: -10, mask: 1 << 8);
                // Clears depth only: a colour clear would wipe the graded room which the first
                // route has already put on the screen by then.
                var front = Scenes.Camera(new Vector3(0, 1, -10), Vector3.Zero, CameraClearFlags.Depth, depth: 0, mask: 1 << 9);
                var grading = Grading();
                if (straight) room.Grading = grading;
                else
                {
                    var feed = new RenderTexture(RenderFixture.Width, RenderFixture.Height, 24) { Name = "feed" };
                    room.TargetTexture = feed;
                    var lay = new CommandBuffer("Feed");
                    lay.Blit(feed, BuiltinRenderTextureType.CameraTarget, grading);
                    // Laid before the front camera's opaque things, so that its green box comes on
                    // top of the graded picture and is not covered by it.
                    front.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, lay);
                }
                Scenes.Box(new Vector3(-2, 0, 0), new Vector3(2, 3, 2), Scenes.Unlit(new Color(0.8f, 0.3f, 0.2f)), layer: 8).Transform.Rotation = MathX.Euler(20, 30, 0);
                Scenes.Box(new Vector3(2, 0, 1), new Vector3(3, 2, 2), Scenes.Unlit(new Color(0.2f, 0.5f, 0.9f)), layer: 8);
                Scenes.Box(new Vector3(0, -2, 0), new Vector3(8, 0.5f, 4), Scenes.Unlit(new Color(0.9f, 0.85f, 0.6f)), layer: 8);
                // Drawn ungraded over the room by the camera in front.
                Scenes.Box(new Vector3(0, 1, -3), Vector3.One, Scenes.Unlit(Color.Green), layer: 9);
                d.Frame();
                Assert.True(RenderPipeline.ReadPixels(null, 0, 0, RenderFixture.Width, RenderFixture.Height, px));
            });
            return px;
        }
        var laid = Picture(false);
        var straight = Picture(true);
        float worst = 0;
        // Takes the single worst channel of the whole picture. An average would hide a small area
        // that is far off. With the limit of 4.5/255 a difference of 4 steps passes and one of 5
        // fails.
        for (int i = 0; i < laid.Length; i++)
            worst = MathF.Max(worst, ChannelDifference(laid[i], straight[i]));
        // The laid picture went through an 8-bit texture first, whose rounding the grading's rows amplify.
        Assert.True(worst <= 4.5f / 255f, $"the straight picture differs from the laid one by up to {worst * 255:F1}/255");
        // The comparison of the two routes can't tell if both graded the front box or lost it.
        // This looks for its pure green in the straight picture; a graded or missing box leaves
        // too few such pixels.
        int green = straight.Count(c => c.G > 0.9f && c.R < 0.1f && c.B < 0.1f);
        Assert.True(green > 100, "the camera in front was graded too, or did not draw");
        // Looks for the raw colour of the turned box in the room. If grading were left out in the
        // straight route, its faces would show exactly 0.8, 0.3, 0.2, so a single pixel near that
        // colour fails the test.
        int ungraded = straight.Count(c => MathF.Abs(c.R - 0.8f) < 0.03f && MathF.Abs(c.G - 0.3f) < 0.03f && MathF.Abs(c.B - 0.2f) < 0.03f);
        Assert.True(ungraded == 0, $"{ungraded} pixels of the room show its colour ungraded");
    }

    /// <summary>
    /// Walks one scene through a series of changes. The room camera keeps its picture while nothing
    /// in it changes; a moved box, a new material colour, a moved camera and switching the keeping
    /// off must each show in the very next frame.
    /// </summary>
    [DisplayFact]
    public void StillPictureIsLaidAgainUntilWhatItShowsChanges()
    {
        window.Run(d =>
        {
            var room = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Grey, depth: -10, mask: 1 << 8);
            room.KeepsStillPicture = true;
            var front = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.Depth, depth: 0, mask: 1 << 9);
            var wall = Scenes.Box(new Vector3(-2, 0, 0), new Vector3(2, 3, 1), Scenes.Unlit(Color.Blue), layer: 8);
            var moving = Scenes.Box(new Vector3(2, 1, 0), Vector3.One, Scenes.Unlit(Color.Green), layer: 8);
            var inFront = Scenes.Box(new Vector3(0, -2, -1), Vector3.One, Scenes.Unlit(Color.Red), layer: 9);
            // Draws one frame and returns its draw calls. The counters are reset first, as they
            // would otherwise add up over the frames.
            int Frame()
            {
                RenderProfile.Reset();
                d.Frame();
                return RenderProfile.DrawCalls;
            }
            int drawn = Frame();
            int laid = Frame();
            // The first frame draws the room's two boxes and the front box. The second may replace
            // the room's boxes with the kept picture, so it must need fewer calls; by how many is
            // left open.
            Assert.True(laid < drawn, $"the still frame made {laid} draw calls, the first {drawn}");
            Near(Color.Blue, RenderFixture.PixelAt(room, new Vector3(-2, 0, 0)), 0.05f, "kept wall");
            Near(Color.Green, RenderFixture.PixelAt(room, new Vector3(2, 1, 0)), 0.05f, "kept box");
            Near(Color.Red, RenderFixture.PixelAt(front, new Vector3(0, -2, -1)), 0.05f, "the front camera's box over the kept picture");
            Near(Color.Grey, RenderFixture.Pixel(3, 3), 0.05f, "kept background");

            moving.Transform.Position = new Vector3(2, -1.5f, 0);
            Frame();
            Near(Color.Green, RenderFixture.PixelAt(room, new Vector3(2, -1.5f, 0)), 0.05f, "the box where it went");
            // Checks the place the box left as well as the one it went to: a kept picture with the
            // box merely drawn over it would pass the first check and fail this one.
            Near(Color.Grey, RenderFixture.PixelAt(room, new Vector3(2, 1, 0)), 0.05f, "where the box was");
            // A frame without any change, so that the new colour below meets a picture at rest and
            // not one that is being redrawn because of the move.
            Frame();
            // Only the material changes here; the wall and its renderer stay untouched. The
            // keeping camera has to notice that too.
            wall.SharedMaterial.Color = Color.Yellow;
            Frame();
            Near(Color.Yellow, RenderFixture.PixelAt(room, new Vector3(-2, 0, 0)), 0.05f, "the wall's new colour");
            // Now the view changes and the things in it don't. PixelAt projects through the moved
            // camera, so the same world points are looked up at new pixels.
            room.Transform.Position = new Vector3(0.5f, 0, -10);
            Frame();
            Near(Color.Yellow, RenderFixture.PixelAt(room, new Vector3(-2, 0, 0)), 0.05f, "the wall from the moved view");
            Near(Color.Green, RenderFixture.PixelAt(room, new Vector3(2, -1.5f, 0)), 0.05f, "the box from the moved view");
            room.KeepsStillPicture = false;
            Frame();
            // Switching the keeping off must also let go of the kept picture by the next frame,
            // not just stop using it.
            Assert.Null(room.keptPicture);
            Near(Color.Yellow, RenderFixture.PixelAt(room, new Vector3(-2, 0, 0)), 0.05f, "the wall drawn again when the camera stops keeping");
        });
    }

    /// <summary>
    /// Draws the same four frames with and without keeping the room's picture and compares the last
    /// ones. Slanted edges, a moving box and its shadow are all in the scene, as each may come out
    /// differently when the room is laid instead of drawn.
    /// </summary>
    [DisplayFact]
    public void KeptBackdropWithThingsMovingOverItLooksAsTheFrameDrawnWhole()
    {
        // A slanted room kept behind, a lit box moving in front with its shadow on a catcher:
        // the laid picture with only the part drawn over smoothed must equal the frame drawn whole.
        Color[] Picture(bool keep)
        {
            var px = new Color[RenderFixture.Width * RenderFixture.Height];
            window.Run(d =>
            {
                var room = Scenes.Camera(new Vector3(0, 2, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Grey, depth: -10, mask: 1 << 8);
                room.KeepsStillPicture = keep;
                Scenes.Camera(new Vector3(0, 2, -10), Vector3.Zero, CameraClearFlags.Depth, depth: 0, mask: 1 << 9);
                Scenes.Box(new Vector3(-3, 0, 2), new Vector3(3, 4, 1), Scenes.Unlit(new Color(0.9f, 0.8f, 0.6f)), layer: 8).Transform.Rotation = MathX.Euler(0, 0, 23);
                Scenes.Box(new Vector3(3, -1, 2), new Vector3(2, 2, 2), Scenes.Unlit(new Color(0.2f, 0.3f, 0.7f)), layer: 8).Transform.Rotation = MathX.Euler(10, 35, 0);
                Scenes.Sun(new Vector3(60, 30, 0)).SceneObject.Layer = 9;
                var ground = Scenes.Box(new Vector3(0, -1.6f, 0), new Vector3(10, 0.2f, 6), new Material(Shader.Find("Custom/ShadowCatcher")), layer: 9);
                // The catcher is there to receive the mover's shadow and takes no part in casting.
                ground.ShadowCastingMode = ShadowCastingMode.Off;
                var mover = Scenes.Box(new Vector3(-1, 0, 0), Vector3.One, Scenes.Lit(Color.White), layer: 9);
                mover.Transform.Rotation = MathX.Euler(0, 30, 15);
                // The box steps through x = -1, -0.6, -0.2 and 0.2, and only the last frame is
                // read. The frames before it let the room's picture be kept and then be drawn over
                // at places which must be put right again.
                for (int i = 0; i < 4; i++)
                {
                    mover.Transform.Position = new Vector3(-1 + i * 0.4f, 0, 0);
                    d.Frame();
                }
                Assert.True(RenderPipeline.ReadPixels(null, 0, 0, RenderFixture.Width, RenderFixture.Height, px));
            });
            return px;
        }
        var whole = Picture(false);
        var laid = Picture(true);
        int off = 0;
        float worst = 0;
        for (int i = 0; i < whole.Length; i++)
        {
            float e = ChannelDifference(whole[i], laid[i]);
            worst = MathF.Max(worst, e);
            // With this limit a difference of one step of 255, as rounding may give, passes and
            // two steps count. A single pixel over it fails the test; worst only goes into the
            // message.
            if (e > 1.5f / 255f) off++;
        }
        Assert.True(off == 0, $"{off} pixels differ from the frame drawn whole, by up to {worst * 255:F0}/255");
        // The box's shadow darkens the grey behind it: the catcher drew where the shadow falls.
        Assert.Contains(laid, c => c.R < 0.3f && c.G < 0.3f && c.B < 0.3f);
    }

    /// <summary>
    /// Plays short paths of a box over a kept room, each with and without another camera drawing
    /// beneath, and compares the last frame with the one drawn whole. A step of null means the box
    /// is switched off for that frame.
    /// </summary>
    [DisplayFact]
    public void KeptBackdropShowsNothingStaleWhereWhatWasDrawnOverItLeft()
    {
        // The frame's picture is laid again each frame only where the last frame drew over it: a
        // box that jumps away, goes and comes back elsewhere must leave the room behind it as it was.
        var paths = new (string what, Vector3?[] steps)[]
        {
            ("jumps across", [new Vector3(-3, 1, 0), new Vector3(3, -1, 0)]),
            ("goes", [new Vector3(-3, 1, 0), null]),
            ("goes and comes back elsewhere", [new Vector3(-3, 1, 0), null, null, new Vector3(2, 1.5f, 0)]),
            ("grows and shrinks", [new Vector3(0, 0, -6), new Vector3(0, 0, 0)]),
        };
        // Four paths with two settings each give eight cases, and each is drawn once whole and
        // once kept. In the path that grows and shrinks, the box goes from about 4 units before
        // the camera to about 10, so its second picture covers only part of its first and a rim is
        // left to put back.
        foreach (var (what, steps) in paths)
            foreach (bool cameraBefore in new[] { false, true })
            {
                var whole = Picture(false, steps, cameraBefore);
                var laid = Picture(true, steps, cameraBefore);
                int off = 0;
                for (int i = 0; i < whole.Length; i++)
                    if (ChannelDifference(whole[i], laid[i]) > 1.5f / 255f) off++;
                Assert.True(off == 0, $"box {what}{(cameraBefore ? ", a camera drawing before the room" : "")}: {off} pixels differ from the frame drawn whole");
            }

        Color[] Picture(bool keep, Vector3?[] steps, bool cameraBefore)
        {
            var px = new Color[RenderFixture.Width * RenderFixture.Height];
            window.Run(d =>
            {
                // A camera under the room's draws a box of its own each frame, round where the box
                // ends: the room covers it whole, laid or drawn.
                if (cameraBefore)
                {
                    Scenes.Camera(new Vector3(0, 2, -10), Vector3.Zero, CameraClearFlags.Depth, depth: -20, mask: 1 << 10);
                    // Placed round the last step of the path, or round the origin when the box
                    // ends switched off. Red that shows through there gives away a spot where the
                    // room was not laid again.
                    Scenes.Box((steps[^1] ?? Vector3.Zero) + new Vector3(0, 0, 1), Vector3.One * 3, Scenes.Unlit(Color.Red), layer: 10);
                }
                var room = Scenes.Camera(new Vector3(0, 2, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Grey, depth: -10, mask: 1 << 8);
                room.KeepsStillPicture = keep;
                Scenes.Camera(new Vector3(0, 2, -10), Vector3.Zero, CameraClearFlags.Depth, depth: 0, mask: 1 << 9);
                Scenes.Box(new Vector3(-2, 0, 2), new Vector3(3, 4, 1), Scenes.Unlit(new Color(0.9f, 0.8f, 0.6f)), layer: 8).Transform.Rotation = MathX.Euler(0, 0, 23);
                Scenes.Box(new Vector3(3, -1, 2), new Vector3(2, 2, 2), Scenes.Unlit(new Color(0.2f, 0.3f, 0.7f)), layer: 8).Transform.Rotation = MathX.Euler(10, 35, 0);
                var mover = Scenes.Box(Vector3.Zero, Vector3.One, Scenes.Unlit(new Color(0.1f, 0.7f, 0.2f)), layer: 9);
                mover.Transform.Rotation = MathX.Euler(0, 30, 15);
                // Still for a few frames first: the room's picture is kept, then laid each frame.
                foreach (var at in steps.Take(1).Concat(steps.Take(1)).Concat(steps))
                {
                    // The first step is played three times before the path goes on: for the box
                    // that jumps across, the frames are A, A, A, B. When a step is null the box is
                    // switched off and its position is left as it was.
                    mover.SceneObject.SetActive(at != null);
                    if (at is { } p) mover.Transform.Position = p;
                    d.Frame();
                }
                Assert.True(RenderPipeline.ReadPixels(null, 0, 0, RenderFixture.Width, RenderFixture.Height, px));
            });
            return px;
        }
    }

    /// <summary>
    /// Draws one final arrangement twice, once as the first frame of a new scene and once after a
    /// long history of standing still and jumping about. The pictures must agree, so nothing of the
    /// earlier shadows may be left in the map.
    /// </summary>
    [DisplayFact]
    public void KeptShadowLayerWithMoversLooksAsTheShadowsDrawnWhole()
    {
        // The shadow map is the kept layer of still casters with the moving ones drawn over it,
        // put back each frame only where the movers were: after jumps it equals a map drawn afresh.
        Color[] Picture(bool settle)
        {
            var px = new Color[RenderFixture.Width * RenderFixture.Height];
            window.Run(d =>
            {
                Scenes.Camera(new Vector3(0, 12, -9), Vector3.Zero);
                Scenes.Sun(new Vector3(70, 20, 0));
                Scenes.Box(new Vector3(0, -0.1f, 0), new Vector3(14, 0.2f, 10), Scenes.Lit(Color.White)).ShadowCastingMode = ShadowCastingMode.Off;
                // Still boxes at the casters' extent keep the light's view the same while the others move.
                Scenes.Box(new Vector3(-5, 2, -3), new Vector3(1, 4, 1), Scenes.Lit(Color.White));
                Scenes.Box(new Vector3(5, 2, 3), new Vector3(1, 4, 1), Scenes.Lit(Color.White));
                Scenes.Box(new Vector3(1, 1, -2), new Vector3(1, 2, 1), Scenes.Lit(Color.White));
                var movers = new[] { Scenes.Box(new Vector3(-3, 2, 1), Vector3.One, Scenes.Lit(Color.White)), Scenes.Box(new Vector3(2, 3, 2), new Vector3(0.5f, 0.5f, 0.5f), Scenes.Lit(Color.White)) };
                if (settle)
                {
                    // Standing still for longer than StillFramesForLayer gets the later movers
                    // into the kept layer as well, so their first move has to take them out of it
                    // again.
                    d.Frames(DesktopRenderer.StillFramesForLayer + 5);
                    // They move on, frame after frame, jumping across the map: long enough that the
                    // layer of the still ones is drawn without them and used again.
                    for (int i = 0; i < 16; i++)
                    {
                        // The large box changes sides each frame while its z runs through -1, 0
                        // and 1; the small one drifts from x = -2 to 2.5 and changes rows. The
                        // places to restore are therefore seldom near the places drawn next.
                        movers[0].Transform.Position = new Vector3(i % 2 == 0 ? 3 : -3, 2, i % 3 - 1);
                        movers[1].Transform.Position = new Vector3(-2 + i * 0.3f, 3, i % 2 == 0 ? 2 : -2);
                        d.Frame();
                    }
                }
                // Both calls end with these positions and one frame, whatever came before, so that
                // a difference between the pictures can only come from the history.
                movers[0].Transform.Position = new Vector3(-1, 2, 2);
                movers[1].Transform.Position = new Vector3(3, 1.5f, 0);
                d.Frame();
                Assert.True(RenderPipeline.ReadPixels(null, 0, 0, RenderFixture.Width, RenderFixture.Height, px));
            });
            return px;
        }
        var fresh = Picture(false);
        var kept = Picture(true);
        int off = 0;
        for (int i = 0; i < fresh.Length; i++)
            if (ChannelDifference(fresh[i], kept[i]) > 1.5f / 255f) off++;
        Assert.True(off == 0, $"{off} pixels differ from the shadows drawn afresh");
    }

    /// <summary>
    /// Takes three pictures along one course of events, with keeping off and with it on, and
    /// compares them frame by frame. It also counts how often the kept world was really used, as
    /// equal pictures alone would prove nothing if it never was.
    /// </summary>
    [DisplayFact]
    public void KeptStillWorldLooksAsTheWorldDrawnWhole()
    {
        // A camera whose view stands still keeps what stands still, shaded with the still casters'
        // shadows, and draws over it what moves, and the still ones again where moving shadows fall:
        // after jumps, moved particles, a colour change and a box set moving, each laid frame equals
        // the frame drawn whole.
        const int shots = 3;
        // Added up over the pictures of the keeping run only; the frames in between are not
        // counted.
        int laid = 0;
        Color[][] Pictures(bool keep)
        {
            var px = new Color[shots][];
            // A static switch, so it outlives this test. The finally below sets it to true again
            // even when an assertion inside fails, or later tests would draw without kept worlds.
            DesktopRenderer.KeepWorlds = keep;
            try
            {
                window.Run(d =>
                {
                    int shot = 0;
                    // Draws one more frame, notes whether the kept world was laid in it, and
                    // stores its picture. The index goes up only in the last statement, after both
                    // uses of px[shot].
                    void Shot()
                    {
                        int before = DesktopRenderer.WorldsLaid;
                        d.Frame();
                        if (keep) laid += DesktopRenderer.WorldsLaid - before;
                        px[shot] = new Color[RenderFixture.Width * RenderFixture.Height];
                        Assert.True(RenderPipeline.ReadPixels(null, 0, 0, RenderFixture.Width, RenderFixture.Height, px[shot++]));
                    }
                    Scenes.Camera(new Vector3(2, 7, -10), new Vector3(0, 1, 0), CameraClearFlags.Skybox);
                    Scenes.Sun(new Vector3(40, 30, 0));
                    Scenes.Box(new Vector3(0, -0.1f, 0), new Vector3(16, 0.2f, 12), Scenes.Lit(Color.White)).ShadowCastingMode = ShadowCastingMode.Off;
                    // A tall box whose side and top catch the mover's shadow, one turned (not its own bounds) and one beyond.
                    Scenes.Box(new Vector3(1.5f, 1.5f, 1), new Vector3(1, 3, 1), Scenes.Lit(new Color(0.9f, 0.7f, 0.5f)));
                    Scenes.Box(new Vector3(-2, 0.6f, 2), new Vector3(2, 1.2f, 1), Scenes.Lit(new Color(0.6f, 0.8f, 0.9f))).Transform.Rotation = MathX.Euler(0, 35, 0);
                    // Posts at the casters' extent keep the light's view the same while the mover moves.
                    Scenes.Box(new Vector3(-5, 2.5f, -2), new Vector3(0.3f, 5, 0.3f), Scenes.Lit(Color.White));
                    Scenes.Box(new Vector3(5, 2.5f, 4), new Vector3(0.3f, 5, 0.3f), Scenes.Lit(Color.White));
                    var changer = Scenes.Box(new Vector3(4, 0.5f, 3), Vector3.One, Scenes.Lit(Color.Green));
                    var starter = Scenes.Box(new Vector3(-4, 0.5f, -1), Vector3.One, Scenes.Lit(Color.Red));
                    var mover = Scenes.Box(new Vector3(-1, 2.5f, 0), new Vector3(0.8f, 0.8f, 0.8f), Scenes.Lit(Color.White));
                    // Two drops far apart, moved each frame: where each was must go back.
                    var drops = new SceneObject("Drops").AddComponent<ParticleSystem>();
                    // Automatic play and emission are off, so the two drops emitted below are the
                    // only particles. With no velocity and a lifetime of 100 they stay where
                    // SetParticles puts them, which makes both runs repeat exactly.
                    drops.PlayOnAwake = false;
                    drops.RateOverTime = 0f;
                    drops.SimulationSpace = ParticleSystemSimulationSpace.World;
                    drops.Emit(new EmitParams { Position = new Vector3(-3, 1, -2), Velocity = Vector3.Zero, StartSize = 0.6f, StartColor = Color.White, StartLifetime = 100 }, 2);
                    var dropsNow = new Particle[2];
                    // Long enough without a change for the world to be kept before the mover and
                    // the drops start moving.
                    d.Frames(RenderPipeline.StillFramesForWorld + 5);
                    for (int i = 0; i < 9; i++)
                    {
                        mover.Transform.Position = new Vector3(-3 + i * 0.7f, 2.5f + (i % 3) * 0.6f, i % 2 == 0 ? 0.5f : -0.5f);
                        // GetParticles fills the array and returns how many there are. Both drops
                        // must still be alive, or the lines below would move entries that stand
                        // for nothing.
                        Assert.Equal(2, drops.GetParticles(dropsNow));
                        dropsNow[0].Position = new Vector3(-4 + i * 0.9f, 1, -2);
                        dropsNow[1].Position = new Vector3(4 - i * 0.4f, 3, 1.5f);
                        drops.SetParticles(dropsNow, 2);
                        d.Frame();
                    }
                    Shot();
                    // A colour changed and a box set moving leave the kept world: it is drawn again without them.
                    changer.SharedMaterial.Color = Color.Blue;
                    mover.Transform.Position = new Vector3(0.8f, 3.6f, 0.2f);
                    // One frame passes between the change and the picture, in which the world can
                    // be drawn again. The picture is then taken from a laid frame, as the count at
                    // the end demands.
                    d.Frame();
                    Shot();
                    // The box moves before each of two frames and the second is the one compared,
                    // so it is caught in the middle of its movement and not just after it.
                    starter.Transform.Position += new Vector3(0.5f, 0, 0.5f);
                    d.Frame();
                    starter.Transform.Position += new Vector3(0.5f, 0, 0.5f);
                    Shot();
                });
            }
            finally { DesktopRenderer.KeepWorlds = true; }
            return px;
        }
        var fresh = Pictures(false);
        var kept = Pictures(true);
        // One laid world per picture makes 3 in all. Fewer would mean that a compared frame was
        // drawn whole, and the comparison below would say nothing about keeping.
        Assert.True(laid == shots, $"the still world is laid in {laid} of the {shots} frames compared");
        for (int s = 0; s < shots; s++)
        {
            int off = 0;
            for (int i = 0; i < fresh[s].Length; i++)
                if (ChannelDifference(fresh[s][i], kept[s][i]) > 1.5f / 255f) off++;
            Assert.True(off == 0, $"frame {s}: {off} pixels differ from the world drawn whole");
        }
    }

    /// <summary>
    /// Covers the whole view with one quad in the material's colour after its camera has drawn. It
    /// is added to the camera's own object, and Material has to be set before the first frame, as
    /// it starts out null.
    /// </summary>
    sealed class Fade : Behavior
    {
        public Material Material = null!;

        public override void OnPostRender()
        {
            // The matrices are saved here and put back at the end, since LoadOrtho replaces them.
            // Under it the corners from (0, 0) to (1, 1) span the whole view, whatever its size.
            // The pass must be set before Begin, and the colour before the vertices that take it.
            GL.PushMatrix();
            Material.SetPass(0);
            GL.LoadOrtho();
            GL.Begin(GL.QUADS);
            GL.Color(Material.Color);
            GL.Vertex3(0, 0, -12);
            GL.Vertex3(0, 1, -12);
            GL.Vertex3(1, 1, -12);
            GL.Vertex3(1, 0, -12);
            GL.End();
            GL.PopMatrix();
        }
    }

    /// <summary>
    /// Black with alpha a over white leaves 1 - a: for 0.25 the centre must read 0.75, between 0.72
    /// and 0.78. Alpha 0 is among the cases to show that an invisible quad changes nothing.
    /// </summary>
    [DisplayFact]
    public void PostRenderQuadDarkensTheFrameByItsAlpha()
    {
        foreach (var alpha in new[] { 0f, 0.25f, 0.5f, 0.8f })
        {
            window.Run(d =>
            {
                var cam = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.White);
                var fade = cam.SceneObject.AddComponent<Fade>();
                fade.Material = new Material(Shader.Find("Transparent/Diffuse")) { Color = new Color(0, 0, 0, alpha) };
                d.Frame();
                var p = RenderFixture.Pixel(RenderFixture.Width / 2, RenderFixture.Height / 2);
                Assert.InRange(p.R, 1f - alpha - 0.03f, 1f - alpha + 0.03f);
            });
        }
    }

    /// <summary>
    /// Looks at one box from a corner so that two of its faces are in view, and compares the middle
    /// of the face turned to the light with that of a face the light only grazes.
    /// </summary>
    [DisplayFact]
    public void LitBoxIsBrighterOnTheFaceTheLightFalls()
    {
        window.Run(d =>
        {
            var cam = Scenes.Camera(new Vector3(4, 3, -6), Vector3.Zero);
            Scenes.Sun(new Vector3(0, -90, 0), shadows: LightShadows.None);
            Scenes.Box(Vector3.Zero, Vector3.One * 2f, Scenes.Lit(Color.Grey));
            d.Frame();
            // The box is 2 wide, so (1, 0, 0) and (0, 0, -1) lie on its surface, in the middle of
            // the two faces. Both are seen from the camera at (4, 3, -6).
            var lit = RenderFixture.PixelAt(cam, new Vector3(1f, 0, 0));
            var side = RenderFixture.PixelAt(cam, new Vector3(0, 0, -1f));
            Assert.True(lit.Grayscale > side.Grayscale + 0.15f, $"lit face {lit} should be brighter than the side face {side}");
            // A face without direct light must not fall to black, which the comparison above alone
            // would allow.
            Assert.True(side.Grayscale > 0.05f, $"the side face keeps the ambient light ({side})");
        });
    }

    /// <summary>
    /// Runs one scene through the three kinds of fog, with numbers chosen so that each hides the
    /// far box and spares the near one. Linear fog from 2 to 6 is full at 9.5 and has not begun at
    /// 1.35. By the usual formulas, exponential fog of 0.5 leaves about 1 % of the far box and 51 %
    /// of the near one, and squared fog of 0.3 leaves next to nothing and 85 %.
    /// </summary>
    [DisplayFact]
    public void FogOfEachKindTurnsFarThingsToItsColourAndLeavesNearOnesSeen()
    {
        // Kind, density, start and end: the far box (about 9.5 away) lies in thick fog, the near one (about 1.3) in little.
        foreach (var (kind, density, start, end) in new[] { (FogMode.Linear, 0f, 2f, 6f), (FogMode.Exponential, 0.5f, 0f, 0f), (FogMode.ExponentialSquared, 0.3f, 0f, 0f) })
        {
            window.Run(d =>
            {
                RenderSettings.Fog = true;
                RenderSettings.FogMode = kind;
                RenderSettings.FogColor = Color.Red;
                RenderSettings.FogDensity = density;
                RenderSettings.FogStartDistance = start;
                RenderSettings.FogEndDistance = end;
                var cam = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Black);
                Scenes.Sun(Vector3.Zero, shadows: LightShadows.None);
                Scenes.Box(Vector3.Zero, Vector3.One, Scenes.Lit(Color.White));
                Scenes.Box(new Vector3(0.6f, 0, -8.5f), Vector3.One * 0.3f, Scenes.Lit(Color.White));
                d.Frame();
                // A point on the far box's front face, off its centre, where the near box to the
                // right does not cover it.
                var far = RenderFixture.PixelAt(cam, new Vector3(-0.3f, 0.3f, -0.5f));
                var near = RenderFixture.PixelAt(cam, new Vector3(0.6f, 0, -8.65f));
                Assert.True(far.R > 0.85f && far.G < 0.15f && far.B < 0.15f, $"{kind}: the far box in the fog's red, got {far}");
                // Red is no use here, as both the white box and the fog are full of it. Green and
                // blue are what the fog takes away.
                Assert.True(near.G > 0.3f && near.B > 0.3f, $"{kind}: the near box still white-ish, got {near}");
            });
        }
    }

    /// <summary>
    /// Checks the count of batched draws together with the picture, as grouping could be counted
    /// rightly and still draw the cubes in the wrong places or colours.
    /// </summary>
    [DisplayFact]
    public void DrawsThatShareMeshAndMaterialGoTogetherYetEachStandsWhereItsObjectIs()
    {
        window.Run(d =>
        {
            var cam = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, background: Color.Black);
            // One mesh object shared by all the cubes, and one material by the red ones: sharing
            // both is what lets draws go together.
            var cube = Mesh.CreateBox(Vector3.One);
            var red = Scenes.Unlit(Color.Red);
            MeshRenderer Cube(Vector3 at, Material m)
            {
                var o = new SceneObject("Cube");
                o.Transform.Position = at;
                o.AddComponent<MeshFilter>().SharedMesh = cube;
                var r = o.AddComponent<MeshRenderer>();
                r.SharedMaterial = m;
                return r;
            }
            var left = Cube(new Vector3(-3, 0, 0), red);
            var middle = Cube(Vector3.Zero, red);
            Cube(new Vector3(3, 0, 0), red);
            Cube(new Vector3(0, 2.5f, 0), Scenes.Unlit(Color.Blue));
            d.Frame();
            // The counters are reset after a first frame, so the count is that of one later frame
            // alone.
            RenderProfile.Reset();
            d.Frame();
            // Three red cubes give 2, and further down two give 1, so the count is the number of
            // draws that joined a group's first one. The blue cube has a material of its own and
            // adds nothing.
            Assert.Equal(2, RenderProfile.Batched);
            Near(Color.Red, RenderFixture.PixelAt(cam, new Vector3(-3, 0, 0)), 0.02f, "left cube");
            Near(Color.Red, RenderFixture.PixelAt(cam, new Vector3(3, 0, 0)), 0.02f, "right cube");
            Near(Color.Blue, RenderFixture.PixelAt(cam, new Vector3(0, 2.5f, 0)), 0.02f, "the cube of another material");

            // One of them moved and another given a colour of its own: the moved one is drawn where it now is, the other apart.
            middle.Transform.Position = new Vector3(0, -2.5f, 0);
            // A property block gives one renderer its own colour and leaves the shared material as
            // it is. The left cube can then no longer go with the others, which leaves the middle
            // and the right one as the only pair.
            var own = new MaterialPropertyBlock();
            own.SetColor("_Color", Color.Green);
            left.SetPropertyBlock(own);
            RenderProfile.Reset();
            d.Frame();
            Assert.Equal(1, RenderProfile.Batched);
            Near(Color.Black, RenderFixture.PixelAt(cam, Vector3.Zero), 0.02f, "where the moved cube was");
            Near(Color.Red, RenderFixture.PixelAt(cam, new Vector3(0, -2.5f, 0)), 0.02f, "the moved cube");
            Near(Color.Green, RenderFixture.PixelAt(cam, new Vector3(-3, 0, 0)), 0.02f, "the cube with a colour of its own");
        });
    }

    /// <summary>
    /// A box hangs over the ground with the sun straight above, so its shadow lies right beneath
    /// it, at the origin. The camera looks in at a slant and sees that spot past the box.
    /// </summary>
    [DisplayFact]
    public void ShadowFallsOnThePlaneBelowABox()
    {
        window.Run(d =>
        {
            var cam = Scenes.Camera(new Vector3(0, 6, -6), Vector3.Zero);
            Scenes.Sun(new Vector3(90, 0, 0));
            var ground = Scenes.Box(new Vector3(0, -0.1f, 0), new Vector3(10, 0.2f, 10), Scenes.Lit(Color.White));
            ground.ShadowCastingMode = ShadowCastingMode.Off;
            Scenes.Box(new Vector3(0, 2, 0), Vector3.One, Scenes.Lit(Color.White));
            d.Frame();
            var under = RenderFixture.PixelAt(cam, Vector3.Zero);
            var open = RenderFixture.PixelAt(cam, new Vector3(3, 0, 0));
            Assert.True(open.Grayscale > under.Grayscale + 0.2f, $"shadowed {under} should be darker than open ground {open}");

            // Without shadow casting the ground is evenly lit.
            Scenes.Box(new Vector3(0, 2, 0), Vector3.One, Scenes.Lit(Color.White));
            // Takes in the first box, the second one added in the same place, and the ground. With
            // no caster left, the former shadow spot must be as bright as the open ground measured
            // in the first frame.
            foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>()) r.ShadowCastingMode = ShadowCastingMode.Off;
            d.Frame();
            var after = RenderFixture.PixelAt(cam, Vector3.Zero);
            Assert.True(MathF.Abs(after.Grayscale - open.Grayscale) < 0.05f, $"no caster, no shadow: {after} vs {open}");
        });
    }

    /// <summary>
    /// Checks the shadows on the ground at each stage: all still, one box moving, still again, then
    /// one box gone and another added. After each change just one frame is drawn, so a kept layer
    /// may not lag behind.
    /// </summary>
    [DisplayFact]
    public void KeptShadowsFollowCastersThatMoveAppearOrGo()
    {
        window.Run(d =>
        {
            var cam = Scenes.Camera(new Vector3(0, 12, -9), Vector3.Zero);
            Scenes.Sun(new Vector3(90, 0, 0));
            var ground = Scenes.Box(new Vector3(0, -0.1f, 0), new Vector3(14, 0.2f, 10), Scenes.Lit(Color.White));
            ground.ShadowCastingMode = ShadowCastingMode.Off;
            // Two boxes that never move span the casters' extent, so the light's view stays the
            // same while the others move, come and go between them.
            Scenes.Box(new Vector3(-4, 2, -2), Vector3.One, Scenes.Lit(Color.White));
            Scenes.Box(new Vector3(4, 2, 2), Vector3.One, Scenes.Lit(Color.White));
            var mover = Scenes.Box(new Vector3(-1.5f, 2, 0), Vector3.One, Scenes.Lit(Color.White));
            // A bright spot to measure the others against, on the ground but away from all the
            // boxes' shadows.
            var open = new Vector3(-5, 0, 3.5f);
            // Measures how much darker a spot is than the open ground. More than 0.2 counts as
            // shadow and less than 0.05 either way as none; a value between the two fails
            // whichever is expected, so half a shadow can't slip through.
            void Shadowed(Vector3 at, bool expected, string what)
            {
                float dark = RenderFixture.PixelAt(cam, open).Grayscale - RenderFixture.PixelAt(cam, at).Grayscale;
                Assert.True(expected ? dark > 0.2f : MathF.Abs(dark) < 0.05f, $"{what}: {(expected ? "shadow" : "no shadow")} expected at {at} (darker than open ground by {dark:F2})");
            }

            // All stand still long enough to be kept in a layer of their own.
            d.Frames(DesktopRenderer.StillFramesForLayer + 5);
            Shadowed(new Vector3(-4, 0, -2), true, "still box, kept");
            Shadowed(new Vector3(-1.5f, 0, 0), true, "box about to move, kept");

            // One moves, frame after frame: its shadow goes with it, the others' stay.
            for (int i = 1; i <= 3; i++)
            {
                mover.Transform.Position = new Vector3(-1.5f + i, 2, 0);
                d.Frame();
                Shadowed(new Vector3(-1.5f + i, 0, 0), true, $"moving box, step {i}");
                // The box is 1 wide and moves by 1, so its new shadow ends half a unit short of
                // this spot. The old one reached to z = 0.5 and would still cover z = 0.45 if it
                // had been left behind.
                Shadowed(new Vector3(-1.5f + i - 1, 0, 0.45f), false, $"where the moving box was, step {i}");
                Shadowed(new Vector3(-4, 0, -2), true, $"still box while the other moves, step {i}");
            }

            // Kept again; then it goes and another comes.
            d.Frames(DesktopRenderer.StillFramesForLayer + 5);
            // Confirms that the shadow is there while the box stands at its last place, so that
            // its absence after switching off means something.
            Shadowed(new Vector3(1.5f, 0, 0), true, "moved box, kept again");
            mover.SceneObject.SetActive(false);
            Scenes.Box(new Vector3(0, 2, -1.5f), Vector3.One, Scenes.Lit(Color.White));
            d.Frame();
            Shadowed(new Vector3(1.5f, 0, 0), false, "box switched off");
            Shadowed(new Vector3(0, 0, -1.5f), true, "box just added");
        });
    }

    /// <summary>
    /// Two cameras share the window and the sun but look at places 40 units apart. If there were
    /// room for only one camera's kept casters, the two would push each other out each frame and
    /// the draw calls would not go down.
    /// </summary>
    [DisplayFact]
    public void TwoCamerasWithShadowsEachKeepTheirStillCasters()
    {
        window.Run(d =>
        {
            // Side by side, each over a scene of its own: their lights' views differ.
            var left = Scenes.Camera(new Vector3(-20, 12, -9), new Vector3(-20, 0, 0));
            left.Rect = new Rect(0, 0, 0.5f, 1);
            var right = Scenes.Camera(new Vector3(20, 12, -9), new Vector3(20, 0, 0), depth: 1);
            right.Rect = new Rect(0.5f, 0, 0.5f, 1);
            Scenes.Sun(new Vector3(90, 0, 0));
            foreach (float x in new[] { -20f, 20f })
            {
                var ground = Scenes.Box(new Vector3(x, -0.1f, 0), new Vector3(14, 0.2f, 10), Scenes.Lit(Color.White));
                ground.ShadowCastingMode = ShadowCastingMode.Off;
                // Six casters for each camera, from x - 3 to x + 2 and by turns at z = 0 and 1.
                // The 2 * 6 in the check below stands for them and has to change along with this
                // count.
                for (int i = 0; i < 6; i++) Scenes.Box(new Vector3(x - 3 + i, 2, i % 2), new Vector3(0.6f, 0.6f, 0.6f), Scenes.Lit(Color.White));
            }
            d.Frame();
            // Taken from the second frame, before the boxes have stood still long enough to be
            // kept. If it came to 40 calls, the later frame could make at most 28.
            int fresh = DrawCallsOfAFrame(d);
            d.Frames(DesktopRenderer.StillFramesForLayer + 5);
            int kept = DrawCallsOfAFrame(d);
            // Once still, neither camera draws its casters into the shadow map again.
            Assert.True(kept <= fresh - 2 * 6, $"draw calls per frame {fresh} at first, {kept} once still");
            foreach (var (cam, x) in new[] { (left, -20f), (right, 20f) })
            {
                // Compares open ground with the spot under the first caster, which stands at x - 3
                // and z = 0, so saving draw calls can't pass at the price of lost shadows.
                float dark = RenderFixture.PixelAt(cam, new Vector3(x + 5, 0, 3.5f)).Grayscale - RenderFixture.PixelAt(cam, new Vector3(x - 3, 0, 0)).Grayscale;
                Assert.True(dark > 0.2f, $"the camera at {x} shows its kept shadow (darker by {dark:F2})");
            }
        });

        // Resets the counters, draws one frame and returns the draw calls of that frame alone.
        static int DrawCallsOfAFrame(HeadlessDriver d)
        {
            RenderProfile.Reset();
            d.Frame();
            return RenderProfile.DrawCalls;
        }
    }

    /// <summary>A shadow catcher lying on the ground (its top at height 0), casting no shadow itself.</summary>
    static void CatcherGround(Vector3 size) =>
        Scenes.Box(new Vector3(0, -0.1f, 0), size, new Material(Shader.Find("Custom/ShadowCatcher"))).ShadowCastingMode = ShadowCastingMode.Off;

    /// <summary>
    /// A catcher must leave the sky as it is where no shadow falls and darken it where one does, so
    /// the test compares a spot under the box with one beside it.
    /// </summary>
    [DisplayFact]
    public void ShadowCatcherShowsOnlyTheShadowOverTheSky()
    {
        window.Run(d =>
        {
            var cam = Scenes.Camera(new Vector3(0, 6, -6), Vector3.Zero, CameraClearFlags.Skybox);
            Scenes.Sun(new Vector3(90, 0, 0));
            CatcherGround(new Vector3(10, 0.2f, 10));
            Scenes.Box(new Vector3(0, 2, 0), Vector3.One, Scenes.Lit(Color.White));
            d.Frame();
            var under = RenderFixture.PixelAt(cam, Vector3.Zero);
            var open = RenderFixture.PixelAt(cam, new Vector3(3, 0, 0));
            Assert.True(open.Grayscale > under.Grayscale * 1.5f, $"shadow {under} over sky {open}");
            // The last argument rounds both sides to one decimal, so a ratio from about 0.35 to
            // 0.45 passes.
            Assert.Equal(0.4f, under.Grayscale / open.Grayscale, 1); // the default strength 0.6 takes 60 % away
        });
    }

    /// <summary>
    /// Measures the ground under each caster against one open spot. A strength of 0.6 leaves 0.4 of
    /// the brightness, and a ratio between 0.34 and 0.46 passes.
    /// </summary>
    [DisplayFact]
    public void ShadowCatcherShowsEveryCastersShadowWhereverTheyStand()
    {
        window.Run(d =>
        {
            // Casters far apart, a close pair and one high up: the catcher is drawn round each
            // group's shadow only, and every shadow shows at the catcher's strength.
            var cam = Scenes.Camera(new Vector3(0, 14, -8), Vector3.Zero, CameraClearFlags.Skybox);
            Scenes.Sun(new Vector3(90, 0, 0));
            CatcherGround(new Vector3(16, 0.2f, 10));
            // The points on the ground where the shadows fall. The boxes hang 2 above them, only
            // the last one 5, and the pair at 0.6 and -0.6 leaves a gap of 0.4 between boxes 0.8
            // wide.
            var spots = new[] { new Vector3(-6, 0, -3), new Vector3(6, 0, 3), new Vector3(0.6f, 0, 0), new Vector3(-0.6f, 0, 0), new Vector3(5, 0, -3) };
            for (int i = 0; i < spots.Length; i++)
                Scenes.Box(spots[i] + new Vector3(0, i == spots.Length - 1 ? 5 : 2, 0), Vector3.One * 0.8f, Scenes.Lit(Color.White));
            d.Frame();
            var open = RenderFixture.PixelAt(cam, new Vector3(-3, 0, 3));
            foreach (var at in spots)
            {
                var under = RenderFixture.PixelAt(cam, at);
                Assert.True(MathF.Abs(under.Grayscale / open.Grayscale - 0.4f) < 0.06f, $"the shadow under the caster at {at}: {under} over {open}");
            }
        });
    }

    /// <summary>
    /// If the catcher were drawn once for each bar, the crossing would be darkened twice, to 0.4 *
    /// 0.4 = 0.16 of the open ground. That lies far outside the range of 0.34 to 0.46 allowed for
    /// all three spots.
    /// </summary>
    [DisplayFact]
    public void ShadowCatcherDarkensCrossingShadowsOnce()
    {
        window.Run(d =>
        {
            // Two long bars crossing over each other, the sun straight above: their shadows cross,
            // and where they do the ground is as dark as under either alone.
            var cam = Scenes.Camera(new Vector3(0, 14, -8), Vector3.Zero, CameraClearFlags.Skybox);
            Scenes.Sun(new Vector3(90, 0, 0));
            CatcherGround(new Vector3(16, 0.2f, 12));
            Scenes.Box(new Vector3(0, 2, 0), new Vector3(10, 0.3f, 0.6f), Scenes.Lit(Color.White));
            Scenes.Box(new Vector3(2, 3, 0), new Vector3(0.4f, 0.3f, 8), Scenes.Lit(Color.White));
            d.Frame();
            var open = RenderFixture.PixelAt(cam, new Vector3(-4, 0, 3));
            // Seen past the bars from the camera: the crossing, one bar's shadow, the other's.
            foreach (var at in new[] { new Vector3(2, 0, 0), new Vector3(-3.5f, 0, 0), new Vector3(2, 0, 2.5f) })
            {
                var under = RenderFixture.PixelAt(cam, at);
                Assert.True(MathF.Abs(under.Grayscale / open.Grayscale - 0.4f) < 0.06f, $"the shadow at {at}: {under} over {open}");
            }
        });
    }

    /// <summary>
    /// Places one of each kind of drawable in its own part of the view and samples a pixel where it
    /// should be. One empty spot is sampled too, so that a picture bright all over can't pass.
    /// </summary>
    [DisplayFact]
    public void ParticlesLinesTrailsSpritesAndTextAppearWherePlaced()
    {
        window.Run(d =>
        {
            var cam = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Black);

            var ps = new SceneObject("Particles").AddComponent<ParticleSystem>();
            // Nothing is emitted but the 20 particles asked for below, all in one place and
            // without velocity, so they are still at that spot several frames later when the pixel
            // is read.
            ps.PlayOnAwake = false;
            ps.SimulationSpace = ParticleSystemSimulationSpace.World;
            ps.Emit(new EmitParams { Position = new Vector3(-3, 2, 0), Velocity = Vector3.Zero, StartSize = 1f, StartColor = Color.White, StartLifetime = 10 }, 20);

            var line = new SceneObject("Line").AddComponent<LineRenderer>();
            line.PositionCount = 2;
            line.SetPositions(new[] { new Vector3(-4, -2, 0), new Vector3(-1, -2, 0) });
            line.StartWidth = line.EndWidth = 0.4f;
            line.StartColor = line.EndColor = Color.Red;

            var mover = new SceneObject("Trail");
            var trail = mover.AddComponent<TrailRenderer>();
            // Longer than the few frames the test draws, so that the first part of the trail has
            // not yet faded when it is sampled.
            trail.Time = 10f;
            trail.StartWidth = trail.EndWidth = 0.5f;
            trail.EndColor = Color.White;
            for (int i = 0; i <= 6; i++)
            {
                // A trail comes from movement over time, so the object takes a step before each of
                // seven frames, from x = 1 to x = 4. The sample at 2.5 is in the middle of that
                // path.
                mover.Transform.Position = new Vector3(1 + i * 0.5f, -2, 0);
                d.Frame();
            }

            var tex = new Texture2D(8, 8);
            var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(tex, 4f);
            sprite.Color = Color.Green;
            sprite.Transform.Position = new Vector3(2.5f, 2, 0);

            var text = new SceneObject("Text").AddComponent<TextMesh>();
            text.Text = "HHHH";
            text.CharacterSize = 0.15f;
            text.FontSize = 60;
            text.Anchor = TextAnchor.MiddleCenter;
            text.Color = Color.White;
            d.Frame();

            Assert.True(RenderFixture.PixelAt(cam, new Vector3(-3, 2, 0)).Grayscale > 0.3f, "particles");
            var l = RenderFixture.PixelAt(cam, new Vector3(-2.5f, -2, 0));
            Assert.True(l.R > 0.8f && l.G < 0.2f, $"line: {l}");
            Assert.True(RenderFixture.PixelAt(cam, new Vector3(2.5f, -2, 0)).Grayscale > 0.3f, "trail");
            var s = RenderFixture.PixelAt(cam, new Vector3(2.5f, 2, 0));
            Assert.True(s.G > 0.8f && s.R < 0.2f, $"sprite: {s}");
            Assert.True(RenderFixture.PixelAt(cam, new Vector3(0, 3.5f, 0)).Grayscale < 0.05f, "empty space stays black");
            // Some of the text block's pixels are lit.
            var size = text.Size;
            int lit = 0;
            for (float x = -size.X / 2; x < size.X / 2; x += size.X / 40)
                if (RenderFixture.PixelAt(cam, new Vector3(x, 0, 0)).Grayscale > 0.5f) lit++;
            Assert.True(lit > 4, $"text: {lit} lit samples across it");
        });
    }

    /// <summary>
    /// Renders a camera by hand into a texture, reads it back, then sends the picture through PNG
    /// and back. Each stage is checked with the colours known from the scene.
    /// </summary>
    [DisplayFact]
    public void TargetTextureReadsBackAndEncodes()
    {
        window.Run(d =>
        {
            var rt = new RenderTexture(64, 64, 24);
            var cam = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Blue);
            cam.TargetTexture = rt;
            // A camera switched off is left out of the frame below; the picture in the texture
            // comes from the Render call.
            cam.Enabled = false;
            Scenes.Box(Vector3.Zero, Vector3.One * 3f, Scenes.Unlit(Color.Green));
            d.Frame();
            cam.Render();
            var tex = ReadTexture(rt);
            Near(Color.Green, tex.GetPixel(32, 32), 0.02f, "centre of the manual render");
            Near(Color.Blue, tex.GetPixel(1, 62), 0.02f, "corner of the manual render");
            // Starts at 1 by 1, as LoadImage gives the texture the size of the picture. Reading
            // pixel (32, 32) afterwards relies on that.
            var back = new Texture2D(1, 1);
            Assert.True(back.LoadImage(tex.EncodeToPNG()));
            // PNG keeps colours without loss, so the tolerance only has to cover rounding.
            Near(Color.Green, back.GetPixel(32, 32), 0.01f, "PNG round trip");
        });
    }

    /// <summary>
    /// Asks for a screenshot at double size, draws one frame, and after the run reads the file back
    /// to check its size and colour.
    /// </summary>
    [DisplayFact]
    public void ScreenCaptureWritesTheFinishedFrame()
    {
        // The process number in the name keeps two test runs on the same machine from writing to
        // one file.
        var path = Path.Combine(Path.GetTempPath(), $"render-capture-{Environment.ProcessId}.png");
        // The file is deleted whether or not the checks pass. File.Delete raises no error when the
        // file was never written, so a failed capture still reports its own cause.
        try
        {
            window.Run(d =>
            {
                Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, new Color(0.2f, 0.4f, 0.6f));
                ScreenCapture.CaptureScreenshot(path, 2);
                d.Frame();
            });
            var t = new Texture2D(1, 1);
            Assert.True(t.LoadImage(File.ReadAllBytes(path)));
            Assert.Equal((RenderFixture.Width * 2, RenderFixture.Height * 2), (t.Width, t.Height));
            Near(new Color(0.2f, 0.4f, 0.6f), t.GetPixel(10, 10), 0.02f, "captured background");
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Encodes a picture with two flat halves and decodes it with Raylib, so that a mistake made
    /// alike in an encoder and decoder of the engine's own could not hide.
    /// </summary>
    [DisplayFact]
    public void JpegEncodingDecodesWithAStandardDecoder()
    {
        var t = new Texture2D(40, 24, TextureFormat.RGB24, false);
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 40; x++) t.SetPixel(x, y, x < 20 ? new Color(0.9f, 0.2f, 0.1f) : new Color(0.1f, 0.3f, 0.8f));
        var jpg = t.EncodeToJPG(90);
        window.Run(_ =>
        {
            // The decoded picture lies in unmanaged memory which the garbage collector doesn't
            // free, hence the unload in a finally.
            var img = Raylib_cs.Raylib.LoadImageFromMemory(".jpg", jpg);
            try
            {
                Assert.Equal((40, 24), (img.Width, img.Height));
                // Columns 5 and 35 lie far from the border at 20. JPEG works in blocks and blurs a
                // sharp border within them, while flat blocks keep their colour to within the
                // tolerance of 0.06.
                var left = Raylib_cs.Raylib.GetImageColor(img, 5, 12);
                var right = Raylib_cs.Raylib.GetImageColor(img, 35, 12);
                Near(new Color(0.9f, 0.2f, 0.1f), Color.FromBytes(left.R, left.G, left.B), 0.06f, "left half");
                Near(new Color(0.1f, 0.3f, 0.8f), Color.FromBytes(right.R, right.G, right.B), 0.06f, "right half");
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        });
    }

    sealed class Label : Behavior
    {
        public override void OnGUI() => Font.Default.DrawText("WWWW", new Vector2(4, 4), 40, Color.White);
    }

    /// <summary>
    /// Draws white text over a blue camera picture and samples the area the text should cover. Red
    /// is the telling channel, as it is 0 in the background and 1 in the letters.
    /// </summary>
    [DisplayFact]
    public void GuiPassDrawsTextOverTheCameras()
    {
        window.Run(d =>
        {
            Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Blue);
            new SceneObject("label").AddComponent<Label>();
            d.Frame();
            var size = Font.Default.MeasureText("WWWW", 40);
            // Checked before sampling, as the loop below runs over the measured width: a width
            // near zero would give it nothing to look at.
            Assert.True(size.X > 60 && size.Y >= 40, $"measured {size}");
            int lit = 0;
            // Screen text runs from the top-left; read-back rows count from the bottom.
            for (int x = 6; x < 4 + (int)size.X; x += 3)
                for (int y = 10; y < 40; y += 3)
                    if (RenderFixture.Pixel(x, RenderFixture.Height - 1 - y).R > 0.8f) lit++;
            Assert.True(lit > 10, $"{lit} white samples inside the text");
            // A spot near the bottom, far from the text, must still be blue, so the GUI pass may
            // not clear or tint the rest of the window.
            Assert.True(RenderFixture.Pixel(RenderFixture.Width / 2, 10).B > 0.9f, "camera picture elsewhere");
        });
    }

    /// <summary>
    /// Renders another camera from within its own camera's frame, just before that one draws. Other
    /// has to be set before the first frame.
    /// </summary>
    sealed class RenderOtherFirst : Behavior
    {
        public Camera Other = null!;
        public override void OnPreRender() => Other.Render();
    }

    /// <summary>
    /// The two cameras differ in target, target size, background and layer mask. If the inner
    /// render left one of these behind, the outer camera would draw the wrong box or background, or
    /// into the wrong place.
    /// </summary>
    [DisplayFact]
    public void CameraRenderedFromAnotherCamerasHookLeavesThatCameraIntact()
    {
        window.Run(d =>
        {
            var rt = new RenderTexture(32, 32, 24);
            var side = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Red, mask: 1 << 9);
            side.TargetTexture = rt;
            // Off, so that the hook alone renders this camera and the colours found in its texture
            // must come from the nested call.
            side.Enabled = false;
            var main = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, CameraClearFlags.SolidColor, Color.Grey, mask: 1 << 8);
            main.SceneObject.AddComponent<RenderOtherFirst>().Other = side;
            Scenes.Box(Vector3.Zero, Vector3.One * 3, Scenes.Unlit(Color.Green), layer: 8);
            Scenes.Box(Vector3.Zero, Vector3.One * 3, Scenes.Unlit(Color.Blue), layer: 9);
            d.Frame();
            Near(Color.Green, RenderFixture.PixelAt(main, Vector3.Zero), 0.05f, "main camera's box");
            Near(Color.Grey, RenderFixture.Pixel(3, 3), 0.05f, "main camera's background");
            var t = ReadTexture(rt);
            Near(Color.Blue, t.GetPixel(16, 16), 0.05f, "side camera's box");
            Near(Color.Red, t.GetPixel(1, 1), 0.05f, "side camera's background");
        });
    }

    /// <summary>
    /// Copies a render texture into a new texture of the same size, whose pixels can then be read
    /// one by one. ReadPixels takes its data from the active target, so rt is made active for the
    /// copy and the previous target is put back afterwards, as later reads and draws may depend on
    /// it.
    /// </summary>
    static Texture2D ReadTexture(RenderTexture rt)
    {
        var prev = RenderTexture.Active;
        RenderTexture.Active = rt;
        var t = new Texture2D(rt.Width, rt.Height, TextureFormat.RGBA32, false);
        t.ReadPixels(new Rect(0, 0, rt.Width, rt.Height), 0, 0);
        RenderTexture.Active = prev;
        return t;
    }
}
