/*
 * Checks how the Android surface tracker turns the planes of the AR session into surfaces. Each
 * test builds the handler and the tracker in an ArWorld, changes planes or the session status
 * through PhoneAr.Session, runs frames and then reads the device's surfaces. Changes show up only
 * once a frame has run. Where events matter, a SurfaceRecorder is attached before that frame and
 * notes their order and whether the surface was still listed.
 */
using System.Numerics;
using Engine;
using Platform.ArFramework;
using QMCommon.AR;

namespace Game.Tests.AR;

public class AndroidSurfaceTrackerTests
{
    static ArPose At(float x, float y, float z) => new(new Vector3(x, y, z), Quaternion.Identity);

    [Fact]
    public void PlanesAreAddedUpdatedPausedSubsumedAndRemovedInPassOrder()
    {
        using var w = new ArWorld(ARPlatformKind.Android);
        var (_, tracker) = w.TrackerStack();
        var device = tracker.GetDevice();
        Assert.IsType<SurfaceTrackerDeviceAndroid>(device);
        Assert.Same(device, tracker.GetDevice());
        var rec = new SurfaceRecorder(device);
        var ar = PhoneAr.Session;

        var a = ar.AddPlane(At(0, 0, 0), 2, 2);
        var b = ar.AddPlane(At(5, 0, 0), 1, 1, state: PhoneArTrackingState.Paused);
        w.Frame();
        // The added events come in the order the planes were made, so index 0 belongs to a and
        // index 1 to b.
        var sa = rec.Of("added")[0];
        var sb = rec.Of("added")[1];
        // Added in the update, the tracking one updated late in the same frame; a paused plane is added, not updated.
        Assert.Equal(new[] { ("added", sa, true), ("added", sb, true), ("updated", sa, true) }, rec.Events);
        Assert.Same(a, sa.anchor);
        Assert.Same(b, sb.anchor);

        // A absorbed by the new plane C: C is added, A removed (still listed while it is reported).
        rec.Clear();
        var c = ar.AddPlane(At(0, 0, 0), 4, 4);
        ar.Subsume(a, c);
        w.Frame();
        var sc = rec.Of("added").Single();
        Assert.Same(c, sc.anchor);
        Assert.Equal(new[] { ("added", sc, true), ("updated", sc, true), ("removed", sa, true) }, rec.Events);
        // The surface of b keeps its place and the new one follows it, although b is paused and
        // gets no updates.
        Assert.Equal(new[] { sb, sc }, device.GetAllSurfaces());

        // Not tracking: nothing new is added, but updates and removals follow each plane.
        rec.Clear();
        ar.SetStatus(PhoneArSessionStatus.LostTracking);
        ar.AddPlane(At(9, 0, 0), 1, 1);
        // Paused kept the surface of b listed without updates; Stopped is the state that gets it
        // removed, even while the session has lost tracking.
        ar.SetTrackingState(b, PhoneArTrackingState.Stopped);
        w.Frame();
        Assert.Equal(new[] { ("updated", sc, true), ("removed", sb, true) }, rec.Events);

        // Tracking again: the plane found meanwhile is added; removed records never come back.
        rec.Clear();
        ar.SetStatus(PhoneArSessionStatus.Tracking);
        w.Frame();
        var sd = rec.Of("added").Single();
        // All adding comes before the updates, and the updates run from the older surface to the
        // newer one.
        Assert.Equal(new[] { ("added", sd, true), ("updated", sc, true), ("updated", sd, true) }, rec.Events);
    }

    [Fact]
    public void APlaneIsCopiedWithReversedOutlineOffsetsAndAnArrayThatChangesOnlyWithTheOutline()
    {
        using var w = new ArWorld(ARPlatformKind.Android);
        var (_, tracker) = w.TrackerStack();
        var device = tracker.GetDevice();
        var rotation = MathX.Euler(0, 30, 0);
        var centre = new ArPose(new Vector3(1, 0.5f, 2), rotation);
        var outline = new[] { V.P(0, 0.5f, 1), V.P(2, 0.5f, 1), V.P(2, 0.5f, 3) };
        var plane = PhoneAr.Session.AddPlane(centre, 3, 4, outline);
        w.Frame();

        var s = device.GetAllSurfaces()!.Single();
        Assert.Equal(centre.Position, s.position);
        Assert.Equal(rotation, s.rotation);
        Assert.Equal(new Vector3(3, 0, 4), s.bounds);
        // Each vertex is the outline point minus the centre, last point first: (2, 0.5, 3) - (1,
        // 0.5, 2) = (1, 0, 1) leads. The plane's 30° turn is not taken out, so the offsets keep
        // the world axes.
        Assert.Equal(new[] { V.P(1, 0, 1), V.P(1, 0, -1), V.P(-1, 0, -1) }, s.boundaryVertices);

        var before = s.boundaryVertices;
        // With the outline unchanged the same array stays, so a holder can compare references to
        // see whether the shape changed.
        w.Frame();
        Assert.Same(before, s.boundaryVertices);
        PhoneAr.Session.SetPlane(plane, centre, 3, 4, new[] { V.P(0, 0.5f, 1), V.P(2, 0.5f, 1) });
        w.Frame();
        Assert.NotSame(before, s.boundaryVertices);
        Assert.Equal(new[] { V.P(1, 0, -1), V.P(-1, 0, -1) }, s.boundaryVertices);
        Assert.Equal(new[] { V.P(1, 0, 1), V.P(1, 0, -1), V.P(-1, 0, -1) }, before);   // old holders keep theirs

        // An empty outline empties the surface's vertices instead of leaving the last shape in
        // place.
        PhoneAr.Session.SetPlane(plane, centre, 3, 4, Array.Empty<Vector3>());
        w.Frame();
        Assert.Empty(s.boundaryVertices);
    }

    [Fact]
    public void AResetRemovesEverySurfaceOnceAndAddsTheNewSessionsPlanesAfterItSettles()
    {
        using var w = new ArWorld(ARPlatformKind.Android);
        var (handler, tracker) = w.TrackerStack();
        var device = tracker.GetDevice();
        var rec = new SurfaceRecorder(device);
        var ar = PhoneAr.Session;
        ar.AddPlane(At(0, 0, 0), 1, 1);
        ar.AddPlane(At(3, 0, 0), 1, 1);
        w.Frame();
        var old = rec.Of("added");
        rec.Clear();

        device.Reset();
        Assert.True(handler.isResetting);
        // Reset itself runs only the first two steps; create and enable follow in the next frame,
        // together with the removals.
        Assert.Equal(new[] { "disable", "reset" }, ar.LifecycleLog);
        w.Frame();
        Assert.Equal(old, rec.Of("removed"));
        // Listeners still find each surface in the device's list while its removal is reported;
        // the list is empty only once the frame is over.
        Assert.All(rec.Events, e => Assert.True(e.listed));
        Assert.Empty(device.GetAllSurfaces()!);
        Assert.Equal(new[] { "disable", "reset", "create", "enable" }, ar.LifecycleLog);

        // The new session finds a plane while the reset is still settling: nothing is added yet.
        rec.Clear();
        ar.AddPlane(At(1, 0, 1), 1, 1);
        w.Driver.RunUntil(() => !handler.isResetting, 200);
        Assert.Empty(rec.Events);
        // The settling lasts about one second, so with the two frames run before it the clock
        // stands between 1 and 1.1 when the flag clears.
        float settled = Time.RealtimeSinceStartup;
        w.Frame();
        Assert.Equal(1, rec.Count("added"));
        Assert.NotEqual(old[0], rec.Of("added")[0]);
        Assert.InRange(settled, 1f, 1.1f);
    }

    [Fact]
    public void AResetWithoutSurfacesRaisesNothingAndASecondResetRestartsTheWait()
    {
        using var w = new ArWorld(ARPlatformKind.Android);
        var (handler, tracker) = w.TrackerStack();
        var device = tracker.GetDevice();
        var rec = new SurfaceRecorder(device);
        device.Reset();
        w.Frames(30);   // half a second
        device.Reset();
        Assert.True(handler.isResetting);
        // At 60 frames a second this is 1.25 s after the first reset but only 0.75 s after the
        // second, so the flag must still be set. The next 30 frames bring it to 1.25 s after the
        // second.
        w.Frames(45);   // the first sequence would have ended here
        Assert.True(handler.isResetting);
        w.Frames(30);
        Assert.False(handler.isResetting);
        Assert.Empty(rec.Events);
        // The first reset had already created and enabled its session within the half second, so
        // the log holds two full rounds.
        Assert.Equal(new[] { "disable", "reset", "create", "enable", "disable", "reset", "create", "enable" }, PhoneAr.Session.LifecycleLog);
    }
}
