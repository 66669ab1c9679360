/*
 * Tests the spawner that plays a fake room for the desktop: it reveals the room's quads one after
 * another as tracked surfaces and lets them wobble as a real tracker would. Setup connects a
 * StandaloneWorldSpawner with the desktop tracker device, and a SurfaceRecorder listens to what
 * the device reports. The spawner works in frames, so tests run the driver until a condition
 * holds. Candidates not yet revealed, surfaces on show and removed surfaces are separate states,
 * and several tests follow a quad between them.
 */
using System.Numerics;
using Engine;
using QMCommon.AR;

namespace Game.Tests.AR;

public class StandaloneWorldTests
{
    /// <summary>A room template with three quads under "Surfaces", each 2 x 3 and lying flat.</summary>
    internal static SceneObject RoomTemplate()
    {
        var room = SceneObject.CreateTemplate("Room");
        new SceneObject("Walls", room.Transform);
        var surfaces = new SceneObject("Surfaces", room.Transform);
        for (int i = 0; i < 3; i++)
        {
            var quad = new SceneObject("Quad" + i, surfaces.Transform);
            // Different positions and heights, so that a surface matched to the wrong quad shows
            // up in the position check.
            quad.Transform.LocalPosition = new Vector3(i * 4f, 0.5f * i, 1f);
            // A quarter turn about X lays the upright quad flat, which makes its Y scale the
            // depth: scale (2, 3, 1) turns into bounds (2, 0, 3).
            quad.Transform.LocalRotation = MathX.Euler(90, 0, 0);
            quad.Transform.LocalScale = new Vector3(2, 3, 1);
            FakeSurfaceFixture.AddQuad(quad);
        }
        return room;
    }

    static (ArWorld w, StandaloneWorldSpawner spawner, SurfaceTrackerDeviceStandalone device) Setup()
    {
        var w = new ArWorld(ARPlatformKind.Standalone);
        var (_, tracker) = w.TrackerStack();
        var rig = new SceneObject("rig");
        var spawner = rig.AddComponent<StandaloneWorldSpawner>();
        // The template has to be set before the first frame, when the spawner builds its room from
        // it.
        spawner.scaleReferenceTemplate = RoomTemplate();
        return (w, spawner, (SurfaceTrackerDeviceStandalone)tracker.GetDevice());
    }

    [Fact]
    public void SurfacesAreRevealedOneByOneEachWobblingFiveTimesUntilNoneIsLeft()
    {
        var (w, spawner, device) = Setup();
        using var _ = w;
        var rec = new SurfaceRecorder(device);
        // Three surfaces with five changes each make 15 updates. The result is not asserted here,
        // as the counts below fail on a timeout.
        w.Driver.RunUntil(() => spawner.RemainingCandidates == 0 && rec.Count("updated") == 15, 200);
        // Extra frames, to show that no sixth change or further surface follows.
        w.Frames(30);
        Assert.Equal(3, rec.Count("added"));
        Assert.Equal(15, rec.Count("updated"));
        // Each surface's five changes follow its reveal, before the next one appears.
        var kinds = rec.Events.Select(e => e.kind).ToArray();
        Assert.Equal(Enumerable.Repeat(new[] { "added", "updated", "updated", "updated", "updated", "updated" }, 3).SelectMany(x => x), kinds);
        Assert.Equal(device.GetAllSurfaces(), spawner.FakeSurfaces);

        using var log = new LogCapture();
        // Asking for one more when all are revealed only logs a message and leaves the three
        // surfaces alone.
        spawner.NewFakeSurface();
        Assert.True(log.Has(LogType.Log, "Out of fake surfaces"));
        Assert.Equal(3, device.GetAllSurfaces().Count);
    }

    [Fact]
    public void AFakeSurfaceLiesInTheScenesSpaceWithTheQuadsOutline()
    {
        var (w, spawner, device) = Setup();
        using var _ = w;
        w.Driver.RunUntil(() => device.GetAllSurfaces().Count == 3, 100);
        var room = spawner.scaleReferenceGO!;
        Assert.Equal(new Vector3(0, spawner.heightOffset + StandaloneWorldSpawner.fakeSurfaceHeightOffset, 0), room.Transform.Position);
        var surfaces = room.Transform.Find("Surfaces")!;
        for (int i = 0; i < 3; i++)
        {
            var quad = surfaces.GetChild(i);
            var s = spawner.GetSurfaceForGameObject(quad)!;
            // The room stands heightOffset above the scene, so that offset is taken off to get the
            // surface's position in scene space.
            Assert.True(Vector3.Distance(quad.Position - new Vector3(0, spawner.heightOffset, 0), s.position) < 1e-4f);
            Assert.Equal(new Vector3(2, 0, 3), s.bounds);
            Assert.Null(s.anchor);
            Assert.Equal(Quaternion.Identity, s.rotation);
            // The outline is the flat 2 x 3 rectangle, wobbled by at most a tenth of the bounds.
            Assert.Equal(4, s.boundaryVertices.Length);
            foreach (var v in s.boundaryVertices)
            {
                // Half the width is 1, and five wobbles of at most 0.2 (a tenth of 2) can move a
                // corner by 1, so X lies between 0 and 2. Z does the same with 1.5 and 0.3.
                Assert.InRange(MathF.Abs(v.X), 1f - 5 * 0.2f - 1e-4f, 1f + 5 * 0.2f + 1e-4f);
                Assert.InRange(MathF.Abs(v.Z), 1.5f - 5 * 0.3f - 1e-4f, 1.5f + 5 * 0.3f + 1e-4f);
                Assert.True(MathF.Abs(v.Y) < 1e-4f);
            }
        }
    }

    [Fact]
    public void ARemovedSurfaceIsGoneForGoodAndIsNoLongerChanged()
    {
        var (w, spawner, device) = Setup();
        using var _ = w;
        var rec = new SurfaceRecorder(device);
        // Stops at the first reveal, so that the wobbles are still to come when the surface is
        // removed.
        w.Driver.RunUntil(() => rec.Count("added") == 1, 100);   // revealed, not yet wobbled
        var only = device.GetAllSurfaces().Single();
        var quad = spawner.scaleReferenceGO!.Transform.Find("Surfaces")!;
        // The quad has to be found before the removal, because the lookup answers null afterwards.
        Transform? itsObject = null;
        for (int i = 0; i < quad.ChildCount; i++)
            if (spawner.GetSurfaceForGameObject(quad.GetChild(i)) == only) itsObject = quad.GetChild(i);

        spawner.RemoveRandomSurface();
        Assert.Equal(("removed", only, true), rec.Events.Last());
        Assert.Null(spawner.GetSurfaceForGameObject(itsObject!));
        w.Frames(6);
        // Skips to the removal and then looks for a later event of the same surface; a wobble that
        // went on after it would appear here as "updated".
        Assert.DoesNotContain(rec.Events.SkipWhile(e => e.kind != "removed"), e => e.surface == only && e.kind != "removed");
        spawner.RemoveRandomSurface();   // none left: nothing happens
        Assert.Equal(1, rec.Count("removed"));
    }

    [Fact]
    public void AResetRemovesEveryFakeSurfaceAndRevealsFromAFullSetAgain()
    {
        var (w, spawner, device) = Setup();
        using var _ = w;
        var rec = new SurfaceRecorder(device);
        // One frame first, so that the wait below looks at a spawner that has already collected
        // its candidates.
        w.Frame();
        Assert.True(w.Driver.RunUntil(() => spawner.RemainingCandidates == 0, 200));
        var before = device.GetAllSurfaces().ToList();
        // Drops the events of the first round, so the counts below belong to the reset and the
        // second reveal.
        rec.Clear();
        device.Reset();
        Assert.Equal(before, rec.Of("removed"));
        Assert.Empty(device.GetAllSurfaces());
        // The full set is back as soon as Reset returns, without a frame in between.
        Assert.Equal(3, spawner.RemainingCandidates);
        Assert.True(w.Driver.RunUntil(() => spawner.RemainingCandidates == 0, 200));
        Assert.Equal(3, rec.Count("added"));
        Assert.Equal(3, device.GetAllSurfaces().Count);
        // The second round creates new Surface objects; a reference kept from before the reset is
        // never listed again.
        Assert.Empty(device.GetAllSurfaces().Intersect(before));
    }

    [Fact]
    public void KeypadPlusRevealsAtOnceAndKeypadMinusTakesOneAway()
    {
        var (w, spawner, device) = Setup();
        using var _ = w;
        using var input = ScriptedInputSource.Install();
        // With a millisecond per frame the few frames of this test end before the timed reveal, so
        // only the keys change the surfaces.
        w.Driver.FrameTime = 0.001f;   // the cycle's first reveal stays twenty frames away
        w.Frame();
        Assert.Empty(device.GetAllSurfaces());
        input.Tap(KeyCode.KeypadPlus);
        w.Frame();
        Assert.Single(device.GetAllSurfaces());
        var quads = spawner.scaleReferenceGO!.Transform.Find("Surfaces")!;
        // Single also proves that exactly one quad has a surface; it is kept to recognise the quad
        // when it comes back.
        var itsObject = Enumerable.Range(0, quads.ChildCount).Select(quads.GetChild).Single(q => spawner.GetSurfaceForGameObject(q) != null);
        input.Tap(KeyCode.KeypadMinus);
        w.Frame();
        Assert.Empty(device.GetAllSurfaces());
        // The reveal took one of three candidates, and the removal does not put it back among
        // them.
        Assert.Equal(2, spawner.RemainingCandidates);
        // Plus brings the removed surface back, from the same place, before any new candidate.
        input.Tap(KeyCode.KeypadPlus);
        w.Frame();
        var back = Assert.Single(device.GetAllSurfaces());
        Assert.Same(back, spawner.GetSurfaceForGameObject(itsObject));
        // Still 2, since the surface came from the removed ones and no candidate was used.
        Assert.Equal(2, spawner.RemainingCandidates);
    }
}
