using BenchmarkDotNet.Attributes;
using Engine;
using Platform;

namespace Dremm.Bench;

/// <summary>
/// The sound path of a busy moment of play: ambience and music loops, the slingshot's stretch
/// with its parameters set every frame, and a burst of short sounds on blocks, mixed one frame's
/// worth at a time. Once the voices are warm, posting and mixing must allocate nothing.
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
}
