/*
 * Tests the iOS surface tracker by playing plane anchor events through the AnchorAr session. The
 * device turns an added anchor into a Surface, changes that same object on updates and drops it on
 * removal, while a SurfaceRecorder notes the events and whether the surface was listed at that
 * moment. Reset and tracking switches reach the session through the camera manager, and the
 * session's Runs log shows with which options.
 */
using System.Numerics;
using Engine;
using Platform.ArFramework;
using QMCommon.AR;

namespace Game.Tests.AR;

public class IOSSurfaceTrackerTests
{
    [Fact]
    public void AnchorEventsAddUpdateAndRemoveSurfacesWithTheRemovalReportedWhileListed()
    {
        using var w = new ArWorld(ARPlatformKind.IOS);
        var (_, front) = w.TrackerStack();
        var device = (SurfaceTrackerDeviceIOS)front.GetDevice();
        // The recorder must subscribe before the first anchor is added, or the "added" events
        // would be missed.
        var rec = new SurfaceRecorder(device);
        var ar = AnchorAr.Session;

        var rotation = MathX.Euler(0, 45, 0);
        var boundary = new[] { V.P(0, 0, 0), V.P(1, 0, 0), V.P(1, 0, 1) };
        var a = ar.AddPlaneAnchor("a", new ArPose(V.P(1, 2, 3), rotation), V.P(2, 0.1f, 3), boundary);
        var b = ar.AddPlaneAnchor("b", new ArPose(V.P(5, 0, 0), Quaternion.Identity), V.P(1, 0, 1));
        var sa = device.GetAnchor("a")!;
        Assert.True(Vector3.Distance(V.P(1, 2, 3), sa.position) < 1e-5f);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, sa.rotation)) > 0.99999f);
        Assert.Equal(V.P(2, 0.1f, 3), sa.bounds);
        Assert.Same(boundary, sa.boundaryVertices);    // as the framework delivers it
        Assert.Same(a, sa.anchor);

        // The update is checked on sa, the object fetched earlier, so holders of a surface see
        // changes without asking for it again.
        ar.UpdatePlaneAnchor(a, new ArPose(V.P(0, 0, 0), Quaternion.Identity), V.P(4, 0, 4));
        Assert.Equal(V.P(4, 0, 4), sa.bounds);
        ar.RemovePlaneAnchor(a);
        ar.RemovePlaneAnchor(a);   // unknown by now: nothing
        Assert.Null(device.GetAnchor("a"));

        var sb = device.GetAnchor("b")!;
        // The true in these tuples means the surface was still listed when its event was raised,
        // removal included, so a listener can still find it. The second removal of a adds no
        // entry.
        Assert.Equal(new[] { ("added", sa, true), ("added", sb, true), ("updated", sa, true), ("removed", sa, true) }, rec.Events);
        Assert.Equal(new[] { sb }, device.GetAllSurfaces());
    }

    [Fact]
    public void ADuplicateAnchorIsReportedAndTheFirstSurfaceKept()
    {
        using var w = new ArWorld(ARPlatformKind.IOS);
        var (_, front) = w.TrackerStack();
        var device = (SurfaceTrackerDeviceIOS)front.GetDevice();
        AnchorAr.Session.AddPlaneAnchor("a", ArPose.Identity, V.P(1, 0, 1));
        var first = device.GetAnchor("a");
        using var log = new LogCapture();
        // The second anchor has the same id but another size; it is logged as an error and does
        // not replace the first surface.
        AnchorAr.Session.AddPlaneAnchor("a", ArPose.Identity, V.P(2, 0, 2));
        Assert.True(log.Has(LogType.Error, "SurfaceTrackerDeviceIOS"));
        Assert.Same(first, device.GetAnchor("a"));
        Assert.Single(device.GetAllSurfaces());
    }

    [Fact]
    public void ResetReportsEverySurfaceRemovedAndRestartsTheSessionWithoutOldAnchors()
    {
        using var w = new ArWorld(ARPlatformKind.IOS);
        // The manager supplies the plane detection that the session is run with, so it has to
        // exist before tracking is enabled.
        new SceneObject("rig").AddComponent<AnchorArCameraManager>().planeDetection = AnchorArPlaneDetection.Horizontal | AnchorArPlaneDetection.Vertical;
        var (_, front) = w.TrackerStack();
        var device = front.GetDevice();
        var rec = new SurfaceRecorder(device);
        var ar = AnchorAr.Session;
        ar.AddPlaneAnchor("a", ArPose.Identity, V.P(1, 0, 1));
        ar.AddPlaneAnchor("b", ArPose.Identity, V.P(1, 0, 1));
        var added = rec.Of("added");

        device.SetTrackingEnabled(true);
        using (var log = new LogCapture())
        {
            device.Reset();
            Assert.True(log.Has(LogType.Log, "Resetting surfaces"));
        }
        // Removals come in the order in which the surfaces were added.
        Assert.Equal(added, rec.Of("removed"));
        Assert.All(rec.Events, e => Assert.True(e.listed));
        Assert.Empty(device.GetAllSurfaces()!);
        Assert.Equal(0, ar.AnchorCount);
        var all = AnchorArPlaneDetection.Horizontal | AnchorArPlaneDetection.Vertical;
        // The first run is from enabling tracking. Reset accounts for the other two: it runs with
        // detection off, then with the manager's detection again and the option that clears old
        // anchors, which is why AnchorCount is 0.
        Assert.Equal(new[]
        {
            (all, AnchorArRunOptions.None),
            (AnchorArPlaneDetection.None, AnchorArRunOptions.None),
            (all, AnchorArRunOptions.RemoveExistingAnchors),
        }, ar.Runs);
    }

    [Fact]
    public void WithoutACameraManagerTrackingRestartsDoNothing()
    {
        using var w = new ArWorld(ARPlatformKind.IOS);
        var (_, front) = w.TrackerStack();
        var device = front.GetDevice();
        // Both calls would run the session if a manager were present; without one they must
        // neither throw nor leave a run.
        device.SetTrackingEnabled(false);
        device.Reset();
        Assert.Empty(AnchorAr.Session.Runs);
    }
}
