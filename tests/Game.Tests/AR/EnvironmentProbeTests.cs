/*
 * Tests how environment probe anchors become reflection probes that blend smoothly from one cube
 * map to the next. Setup builds an iOS world and a manager with a fixed pool of smooth probes; a
 * smooth probe holds a ring of entries, one per cube map still visible. Anchor events or the DEBUG
 * methods feed cube maps in, and the frames that follow fade the newest entry in and older ones
 * out. The fade checks count on 60 frames a second.
 */
using System.Numerics;
using Engine;
using Platform;
using QMCommon.AR;

namespace Game.Tests.AR;

public class EnvironmentProbeTests
{
    /// <summary>
    /// The probes argument sets how many anchors can be served at once, and smoothness how many
    /// cube maps one probe can blend.
    /// </summary>
    static (ArWorld w, SmoothEnvironmentProbeManager manager) Setup(int probes = 2, int smoothness = 3)
    {
        var w = new ArWorld(ARPlatformKind.IOS);
        var manager = new SceneObject("probes").AddComponent<SmoothEnvironmentProbeManager>();
        manager.Setup(new ARConfig { numberOfEnvironmentProbes = probes, probeSmoothness = smoothness });
        return (w, manager);
    }

    static Cubemap Cube(string name) => new(4, TextureFormat.RGBA32, false) { Name = name };

    [Fact]
    public void ANewCubeMapFadesInWhileTheOldOneFadesOutAndTheBlendKeepsItsBrightness()
    {
        var (w, manager) = Setup();
        // The world comes out of a tuple, so this second variable is what disposes it at the end
        // of the test.
        using var _ = w;
        var first = Cube("first");
        manager.OnAnchorAdded(new EnvironmentProbeAnchor("env", new Vector3(1, 2, 3), Quaternion.Identity, new Vector3(2, 2, 2), first));
        var probe = manager.GetActive("env")!;
        Assert.True(probe.GetRoot().ActiveSelf);
        w.Frame();
        var a = probe.CurrentProbe!;
        Assert.Same(first, a.reflectionProbe.CustomBakedTexture);
        Assert.Equal(new Vector3(2, 2, 2), a.reflectionProbe.Size);
        Assert.Equal(new Vector3(1, 2, 3), probe.GetRoot().Transform.Position);
        // The first tick divides by a zero sum: the entry fading in carries the whole blend.
        Assert.Equal(1f, a.reflectionProbe.Intensity);
        // One frame at 0.6 per second is 0.6 / 60 = 0.01, although the intensity above is already
        // 1: value is the raw weight, intensity the normalized one.
        Assert.Equal(0.6f / 60f, a.value, 4);

        w.Frames(120);   // 2 s: fully in
        // Two seconds at 0.6 would give 1.2, so the exact 1 shows that the value is capped.
        Assert.Equal(1f, a.value);
        manager.OnAnchorUpdated(new EnvironmentProbeAnchor("env", new Vector3(1, 2, 3), Quaternion.Identity, new Vector3(2, 2, 2), Cube("second")));
        w.Frames(60);
        var b = probe.CurrentProbe!;
        Assert.NotSame(a, b);
        Assert.Equal(1f - 0.12f, a.value, 2);   // out at 0.2 x 0.6 per second
        Assert.Equal(0.6f, b.value, 2);
        Assert.InRange(probe.DEBUG_normalizedSum, 0.98f, 1.02f);   // about 1: the sum is taken before the step
        // The old entry has about 0.88 left and loses 0.12 a second, which takes some 7.3 s or 440
        // frames; 600 are enough to free it.
        w.Frames(600);
        Assert.False(a.isUsed);
        Assert.False(a.reflectionProbeGO.ActiveSelf);
    }

    [Fact]
    public void AFullRingDropsAFurtherCubeMapUntilAnEntryHasFadedOut()
    {
        // One probe with a ring of two entries, so the third cube map finds both still in use.
        var (w, manager) = Setup(probes: 1, smoothness: 2);
        using var _ = w;
        manager.DEBUG_SpawnFakeEnvironmentProbe(Cube("1"));
        w.Frame();
        manager.DEBUG_UpdateEnvironmentProbes(Cube("2"));
        w.Frame();
        using (var log = new LogCapture())
        {
            // The refused image is dropped, not queued: after the wait below it is cube 4 that
            // shows.
            manager.DEBUG_UpdateEnvironmentProbes(Cube("3"));
            w.Frame();
            Assert.True(log.Has(LogType.Error, "Out of reflection probes, oh noes!"));
        }
        w.Frames(60 * 10);   // the first image has faded out by now
        var cube = Cube("4");
        manager.DEBUG_UpdateEnvironmentProbes(cube);
        w.Frame();
        var probe = manager.GetActive("Probe0")!;
        Assert.Same(cube, probe.CurrentProbe!.reflectionProbe.CustomBakedTexture);
        // A developer cube map covers the whole world and leaves the ring where it was.
        Assert.True(float.IsPositiveInfinity(probe.CurrentProbe.reflectionProbe.Size.X));
        Assert.Equal(Vector3.Zero, probe.GetRoot().Transform.Position);
    }

    [Fact]
    public void ThePoolServesAnchorsOnceEachAndTakesBackTheMostRecentlyFreedFirst()
    {
        var (w, manager) = Setup(probes: 2);
        using var _ = w;
        EnvironmentProbeAnchor Anchor(string id) => new(id, Vector3.Zero, Quaternion.Identity, Vector3.One, Cube(id));
        manager.OnAnchorAdded(Anchor("a"));
        manager.OnAnchorAdded(Anchor("a"));   // the same anchor again: the same probe
        Assert.Equal(1, manager.ActiveCount);
        Assert.Equal(1, manager.AvailableCount);
        manager.OnAnchorAdded(Anchor("b"));
        using (var log = new LogCapture())
        {
            manager.OnAnchorAdded(Anchor("c"));
            manager.DEBUG_SpawnFakeEnvironmentProbe(Cube("d"));
            // Two errors, one for anchor c and one for developer cube d, as both draw on the same
            // pool of two.
            Assert.Equal(2, log.Lines.Count(l => l.Type == LogType.Error && l.Message == "Out of smooth environment probes"));
        }
        Assert.Null(manager.GetActive("c"));

        var probeOfB = manager.GetActive("b");
        // Removing or updating an id that was never added is ignored and leaves both active probes
        // in place.
        manager.OnAnchorRemoved(Anchor("unknown"));
        manager.OnAnchorUpdated(Anchor("unknown"));
        Assert.Equal(2, manager.ActiveCount);
        // The order matters: b is freed first and a last, so the next anchor gets the probe that a
        // had, even though its id is b again.
        manager.OnAnchorRemoved(Anchor("b"));
        manager.OnAnchorRemoved(Anchor("a"));
        Assert.False(probeOfB!.GetRoot().ActiveSelf);
        manager.OnAnchorAdded(Anchor("b"));
        Assert.NotSame(probeOfB, manager.GetActive("b"));   // a's probe was freed last

        // Developer probes get keys that never repeat.
        manager.OnAnchorRemoved(Anchor("b"));
        manager.DEBUG_SpawnFakeEnvironmentProbe(Cube("x"));
        manager.DEBUG_SpawnFakeEnvironmentProbe(Cube("y"));
        // Numbering starts at 0 here, so the spawn refused for cube d did not use up a key.
        Assert.NotNull(manager.GetActive("Probe0"));
        Assert.NotNull(manager.GetActive("Probe1"));
    }

    [Fact]
    public void TheManagerListensToTheAnchorEventsUntilItIsDestroyed()
    {
        var (w, manager) = Setup();
        using var _ = w;
        // The count belongs to the static event source, so the exact numbers hold only if no other
        // manager is still subscribed.
        Assert.Equal(3, EnvironmentProbeAnchors.SubscriberCount);
        manager.Setup(new ARConfig { numberOfEnvironmentProbes = 1 });   // a second set-up does not listen twice
        Assert.Equal(3, EnvironmentProbeAnchors.SubscriberCount);
        EngineObject.DestroyImmediate(manager.SceneObject);
        Assert.Equal(0, EnvironmentProbeAnchors.SubscriberCount);
    }
}
