/*
 * Steps the frame rate meter, slow motion key, video slate, test tone and capture camera without a
 * window and checks their visible results. Keys come from a scripted input source, except in the
 * capture test, which feeds them at the level of the desktop window. Several tools keep values in
 * Preferences or change Time.TimeScale, so the tests clear or restore these themselves.
 * CaptureDecoding reads the written files back: PNG and JPEG through the engine's texture loader,
 * EXR through a small parser of its own.
 */
using System.Buffers.Binary;
using Engine;
using QMCommon;

namespace Game.Tests.DevTools;

/// <summary>The overlays and capture tools, stepped headless.</summary>
public sealed class OverlayTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    readonly ScriptedInputSource input = ScriptedInputSource.Install();

    public void Dispose()
    {
        // The scale is static, and some tests leave it at 0 or could fail while it is 0.2.
        Time.TimeScale = 1f;
        input.Dispose();
        driver.Dispose();
    }

    [Fact]
    public void The_frame_rate_meter_approaches_the_frame_rate_and_survives_stopped_time()
    {
        var o = new SceneObject("Meter");
        var label = new SceneObject("Label", o.Transform).AddComponent<Text>();
        // The label's text serves as the format, so it has to be set before the meter is shown; 60
        // then prints as "60 FPS".
        label.Value = "{0:F0} FPS";
        var fps = o.AddComponent<FPSWidget>();
        fps.fpsLabel = label;
        fps.uiRoot = label.SceneObject;
        fps.SetVisibility(true);
        // The average starts away from the true rate and needs time to close in on 60.
        driver.Frames(120);
        Assert.InRange(fps.AverageFPSNow, 59f, 61f);
        // With the scale at 0, scaled time stands still. The meter must keep its reading instead
        // of dividing by zero or drifting.
        Time.TimeScale = 0f;
        driver.Frames(30);
        Assert.InRange(fps.AverageFPSNow, 59f, 61f);
        Assert.Equal("60 FPS", label.Value);
        // Hiding says nothing; only showing it is reported.
        using var log = new Dremm.TestSupport.LogCapture();
        fps.SetVisibility(false);
        fps.SetVisibility(true);
        Assert.Equal(new[] { "Setting FPS meter visible!" }, log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void The_slow_motion_key_flips_the_time_scale()
    {
        var speed = new SceneObject("Speed").AddComponent<SpeedControl>();
        speed.enableOnDevice = true;
        driver.Frame();
        // A tap and two frames per flip: the first press must give 0.2 and the second 1 again.
        input.Tap(KeyCode.Alpha0);
        driver.Frames(2);
        Assert.Equal(0.2f, Time.TimeScale);
        input.Tap(KeyCode.Alpha0);
        driver.Frames(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_second_slate_within_its_frames_restarts_them_and_the_number_advances_once()
    {
        // The number is kept between runs, so a leftover value would break the expected start at
        // 1.
        Preferences.DeleteKey(VideoSlate.PrefsKey);
        var slate = new SceneObject("Slate").AddComponent<VideoSlate>();
        Assert.Equal(1, slate.slateNumber);
        // A quarter of a second at 44100 samples a second is 11025 samples.
        Assert.Equal(0.25f * 44100, slate.audioSource!.Clip!.Samples, 0);
        input.Tap(slate.slateKey);
        // The second tap comes while the first slate still runs, which holds only as long as
        // SlateFrames is above 100.
        driver.Frames(100);
        input.Tap(slate.slateKey);
        driver.Frame();
        Assert.Equal(VideoSlate.SlateFrames, slate.framesLeft);
        driver.Frames(VideoSlate.SlateFrames);
        Assert.Equal(0, slate.framesLeft);
        // Two taps, yet the number goes from 1 to 2 and not to 3, because they belong to one run.
        Assert.Equal(2, slate.slateNumber);
        Assert.Equal(2, Preferences.GetInt(VideoSlate.PrefsKey, 0));
    }

    [Fact]
    public void The_beep_is_a_sine_of_its_frequency_and_amplitude()
    {
        var g = new SynthesizedAudio.SineGenerator { frequency = 1000f, amplitude = 0.5f };
        var samples = new float[45];
        g.OnAudioRead(samples);
        Assert.Equal(0f, samples[0], 5);
        // Sample 11 is close to the peak: 1000 * 2π * 11 / 44100 is about 1.567, nearly a quarter
        // turn, so the value is almost the full amplitude of 0.5.
        Assert.Equal(0.5f * MathF.Sin(1000f * 6.2831855f * 11 / 44100f), samples[11], 5);
        // The position moves on by the samples read, so the next buffer continues the wave without
        // a jump.
        Assert.Equal(45, g.position);
        g.OnAudioSetPosition(0);
        Assert.Equal(0, g.position);
    }

    [Theory]
    [InlineData(CaptureCamera.FileFormat.PNG, "png")]
    [InlineData(CaptureCamera.FileFormat.PNGWithAlpha, "png")]
    [InlineData(CaptureCamera.FileFormat.JPG, "jpg")]
    [InlineData(CaptureCamera.FileFormat.EXR, "exr")]
    public void Presses_on_three_frames_in_a_row_give_three_files_at_the_views_aspect(CaptureCamera.FileFormat format, string extension)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.SceneObject.Tag = "MainCamera";
        var capture = new SceneObject("Capture").AddComponent<CaptureCamera>();
        capture.fileFormat = format;
        capture.resolution = (64, 64);
        driver.Frame();
        // GetFiles throws on a missing folder, so it is created before the existing files are
        // noted.
        Directory.CreateDirectory(CaptureCamera.CaptureFolder);
        var before = Directory.GetFiles(CaptureCamera.CaptureFolder).ToHashSet();
        // Three quick presses, each pressed and let go within one frame, at the window's boundary as
        // the keyboard gives them; each capture's frame is followed by the next press.
        using (var feed = Engine.Desktop.DesktopInputFeed.Install())
        {
            for (int i = 0; i < 3; i++)
            {
                feed.Tap(KeyCode.F9);
                driver.Frames(2);
            }
        }
        // Files may still be in the writing when the last frame ends, so the test waits for them
        // before listing the folder.
        capture.FinishWrites(wait: true);
        var files = Directory.GetFiles(CaptureCamera.CaptureFolder).Where(f => !before.Contains(f)).ToList();
        // Captures that shared a file name would overwrite each other and leave fewer than three.
        Assert.Equal(3, files.Count);
        Assert.Contains(capture.LastFile!, files);
        // A 16:9 view gives a 16:9 picture, not a square.
        int height = (int)MathF.Round(64f * Screen.Height / Screen.Width);
        // At 16:9 the height is 64 * 9 / 16 = 36; a square view would make the check below
        // meaningless.
        Assert.NotEqual(64, height);
        foreach (var f in files)
        {
            Assert.EndsWith("." + extension, f, StringComparison.Ordinal);
            Assert.Equal((64, height), CaptureDecoding.Size(File.ReadAllBytes(f), format));
        }
    }

    [Fact]
    public void The_chosen_capture_format_is_kept_for_the_next_run()
    {
        Preferences.DeleteKey(CaptureCamera.FormatPreference);
        var first = new SceneObject("Capture").AddComponent<CaptureCamera>();
        Assert.Equal(CaptureCamera.FileFormat.PNG, first.fileFormat);
        // The choice is stored at once, and a component created later picks it up.
        first.SetFileFormat(CaptureCamera.FileFormat.EXR);
        var next = new SceneObject("Capture again").AddComponent<CaptureCamera>();
        Assert.Equal(CaptureCamera.FileFormat.EXR, next.fileFormat);
        // 99 matches no format, so the component must fall back to PNG.
        Preferences.SetInt(CaptureCamera.FormatPreference, 99);
        Assert.Equal(CaptureCamera.FileFormat.PNG, new SceneObject("Capture, bad preference").AddComponent<CaptureCamera>().fileFormat);
        Preferences.DeleteKey(CaptureCamera.FormatPreference);
    }
}

/// <summary>Reads the size (and for PNG and EXR the pixels) of the capture files back.</summary>
static class CaptureDecoding
{
    /// <summary>
    /// Returns the picture's size; JPEG shares the default branch with both PNG formats, since the
    /// loader handles either.
    /// </summary>
    public static (int w, int h) Size(byte[] bytes, CaptureCamera.FileFormat format)
    {
        switch (format)
        {
            case CaptureCamera.FileFormat.EXR:
                var (w, h, _, _) = Exr(bytes);
                return (w, h);
            default:
                var t = Png(bytes);
                return (t.Width, t.Height);
        }
    }

    /// <summary>A PNG or JPEG file decoded into a texture.</summary>
    public static Texture2D Png(byte[] bytes)
    {
        // The 1 by 1 size is only a start; loading replaces it with the size of the picture.
        var t = new Texture2D(1, 1);
        Assert.True(t.LoadImage(bytes));
        return t;
    }

    /// <summary>An uncompressed scanline OpenEXR file: size, whether its channels are 32-bit floats, and the pixels (rows from the top).</summary>
    public static (int w, int h, bool floats, Color[] pixels) Exr(byte[] b)
    {
        // The four bytes that open an OpenEXR file. The parser then covers only what the captures
        // need: a single part, one line per block and no compression.
        Assert.Equal(20000630, BinaryPrimitives.ReadInt32LittleEndian(b));
        // Past the magic number and the version field, four bytes each.
        int pos = 8;
        int w = 0, h = 0, pixelType = -1;
        var channels = new List<string>();
        // The header is a list of attributes, each a name, a type, a byte count and the value. An
        // empty name, seen as a lone zero byte, ends it.
        while (b[pos] != 0)
        {
            string name = ReadZ(b, ref pos), type = ReadZ(b, ref pos);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos));
            pos += 4;
            if (type == "box2i" && name == "dataWindow")
            {
                // The window holds the first and last column and row, both inclusive, hence the +
                // 1: columns 0 to 63 give a width of 64.
                w = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 8)) - BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos)) + 1;
                h = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12)) - BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4)) + 1;
            }
            if (type == "chlist")
            {
                int p = pos;
                while (b[p] != 0)
                {
                    channels.Add(ReadZ(b, ref p));
                    // The last channel's type is the one kept, so the channels are taken to share
                    // a single type.
                    pixelType = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(p));
                    // After its name, a channel has 16 bytes: type, linearity flag with padding,
                    // and two sampling rates.
                    p += 16;
                }
            }
            // Moves by the stated size, so attributes the parser does not know are skipped as
            // well.
            pos += size;
        }
        pos++;
        // Passes over the table of line offsets, eight bytes a line; the lines are then read one
        // after another.
        pos += 8 * h;
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            // Skips the row number and byte count before each line. The row number is not used, so
            // lines must be stored from the top down.
            pos += 8;
            // A line stores its channels one after another, in header order, each with the full
            // width of values, so they are gathered here before being combined into pixels.
            var rows = new float[channels.Count, w];
            for (int c = 0; c < channels.Count; c++)
                for (int x = 0; x < w; x++)
                {
                    // Type 2 is a 32-bit float of four bytes; any other type is read as a two-byte
                    // half.
                    rows[c, x] = pixelType == 2 ? BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(pos)) : (float)BinaryPrimitives.ReadHalfLittleEndian(b.AsSpan(pos));
                    pos += pixelType == 2 ? 4 : 2;
                }
            for (int x = 0; x < w; x++)
            {
                // A channel missing from the file reads as 1, so a picture without alpha comes out
                // opaque.
                float Get(string n) => channels.IndexOf(n) is int i and >= 0 ? rows[i, x] : 1f;
                pixels[y * w + x] = new Color(Get("R"), Get("G"), Get("B"), Get("A"));
            }
        }
        return (w, h, pixelType == 2, pixels);
    }

    /// <summary>
    /// Reads text up to a zero byte and leaves pos just after it: for "R" at position 10 it returns
    /// with pos at 12. Data without a closing zero runs off the array and throws.
    /// </summary>
    static string ReadZ(byte[] b, ref int pos)
    {
        int start = pos;
        while (b[pos] != 0) pos++;
        var s = System.Text.Encoding.ASCII.GetString(b, start, pos - start);
        pos++;
        return s;
    }
}
