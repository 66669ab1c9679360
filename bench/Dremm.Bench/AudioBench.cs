using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform;

namespace Dremm.Bench;

/// <summary>
/// The sound path of a busy moment of play: ambience and music loops, the slingshot's stretch
/// with its parameters set every frame, and a burst of short sounds on blocks, mixed one frame's
/// worth at a time; and a collapse, in which far more impacts overlap than the engine plays at
/// once, so that voices are stolen and reused every frame. Once the voices are warm, posting and
/// mixing must allocate nothing. `dotnet run -c Release --project bench/Dremm.Bench -- audio`
/// reports the bytes per frame of both.
/// </summary>
[MemoryDiagnoser]
[BenchmarkCategory("audio")]
public class AudioBench
{
    HeadlessDriver driver = null!;
    SceneObject sling = null!;
    SceneObject[] blocks = null!;
    readonly float[] frame = new float[800 * 2];
    int tick;

    static readonly string[] Shots = { "klickbutton", "grubhog/idle/grunt", "bird/select", "star1", "MetalBang" };

    static readonly string[] Impacts =
    {
        "block/wood/impact/light", "block/ice/impact/medium", "block/rock/impact/heavy", "block/wood/hit",
        "block/ice/damage", "block/rock/impact/light", "block/wood/destroy", "block/ice/impact/heavy",
    };

    [GlobalSetup]
    public void Setup()
    {
        driver = new HeadlessDriver();
        SoundEngine.Bank = SoundBank.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "data", "audio"));
        new SceneObject("Ears").AddComponent<AudioListener>();
        sling = new SceneObject("Slingshot");
        blocks = new SceneObject[16];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = new SceneObject("Block" + i);
        SoundEngine.PostEvent("MusicLevel1");
        SoundEngine.PostEvent("waterloop");
        SoundEngine.PostEvent("amb/rainR", blocks[0]);
        SoundEngine.PostEvent("slingshot/stretch/hard", sling);
        for (int i = 0; i < 600; i++) Frame(); // warm the voice pool and the parameter tables
        for (int i = 0; i < 120; i++) Collapse(); // and the whole voice budget that a flood reuses
    }

    [GlobalCleanup]
    public void Cleanup() => driver.Dispose();

    /// <summary>One 60 Hz frame: parameters, two short sounds, and the frame's 800 samples of mix.</summary>
    [Benchmark]
    public void Frame()
    {
        tick++;
        SoundEngine.SetParameter("SlingshotStretchPitch", (tick % 60) / 60f, sling);
        SoundEngine.SetParameter("SlingshotStretchVolume", 0.8f, sling);
        if (tick % 3 == 0)
        {
            var block = blocks[tick % blocks.Length];
            SoundEngine.SetParameter("ImpactMagnitude", 0.5f, block);
            SoundEngine.PostEvent(Shots[tick % Shots.Length], block);
        }
        AudioSystem.Mix(frame);
    }

    /// <summary>A frame of a tower coming down: the busy frame plus twenty impacts, several times what can sound at once.</summary>
    [Benchmark]
    public void Collapse()
    {
        tick++;
        for (int i = 0; i < 20; i++)
        {
            var block = blocks[(tick + i) % blocks.Length];
            SoundEngine.SetParameter("ImpactMagnitude", ((tick * 7 + i) % 10) / 10f, block);
            SoundEngine.PostEvent(Impacts[(tick + i) % Impacts.Length], block);
        }
        Frame();
    }

    /// <summary>The quick run: bytes allocated per frame of each, after the warm-up.</summary>
    public static void Run()
    {
        var b = new AudioBench();
        b.Setup();
        try
        {
            Report("audio frame", b.Frame);
            Report("audio collapse", b.Collapse);
            Console.WriteLine($"audio: {SoundEngine.PlayingCount} voices at the end (at most {SoundEngine.MaxVoices} sounding and {SoundEngine.FadingVoices} fading)");
        }
        finally
        {
            b.Cleanup();
        }
    }

    static void Report(string label, Action frame)
    {
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label}: {bytes / (double)frames:F1} bytes allocated per frame over {frames} frames, {ms:F3} ms per frame"));
    }
}
