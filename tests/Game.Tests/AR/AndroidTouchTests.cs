/*
 * Checks how the Android touch device answers a tap from the planes of the AR session. Setup puts
 * the tracker and the touch component on one object and aims the camera straight down, so a tap at
 * Centre meets the ground at the origin. HitSurface returns whether a surface was found and writes
 * the answer into the caller's ARTouchInfo. A plane has a surface only after a frame has run, so
 * each test runs one between changing planes and tapping.
 */
using System.Numerics;
using Engine;
using Platform.ArFramework;
using QMCommon.AR;

namespace Game.Tests.AR;

public class AndroidTouchTests
{
    static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The caller takes over the returned world and must dispose it, which the tests do through a
    /// using on the discarded name.
    /// </summary>
    static (ArWorld w, SurfaceTrackerDeviceAndroid tracker, ARTouchDevice touch) Setup()
    {
        var w = new ArWorld(ARPlatformKind.Android);
        var (_, front) = w.TrackerStack();
        var touch = front.SceneObject.AddComponent<ARTouch>();
        // The device camera two metres above the origin, looking straight down.
        PhoneAr.Session.Camera.Pose = new ArPose(new Vector3(0, 2, 0), MathX.LookRotation(MathX.Down, MathX.Forward));
        return (w, (SurfaceTrackerDeviceAndroid)front.GetDevice(), touch.GetDevice());
    }

    [Fact]
    public void AHitAnswersThePointAndTheSurfaceAndAMissClearsTheRecord()
    {
        var (w, tracker, touch) = Setup();
        using var _ = w;
        Assert.IsType<ARTouchDeviceAndroid>(touch);
        // The plane spans x from -0.3 to 0.7 and z from -0.4 to 0.6, so it covers the origin
        // without being centred there. A hit position at the origin thus comes from the ray and
        // not from the plane's centre.
        PhoneAr.Session.AddPlane(new ArPose(new Vector3(0.2f, 0, 0.1f), Quaternion.Identity), 1, 1);
        w.Frame();

        // The odd screen point is a marker: a miss must clear the position and the surface but
        // leave this field as the caller set it.
        var info = new ARTouchInfo { screenPoint = new Vector2(7, 7) };
        Assert.True(touch.HitSurface(Centre, info));
        Assert.Same(tracker.GetAllSurfaces().Single(), info.surface);
        Assert.True(Vector3.Distance(Vector3.Zero, info.worldPosition) < 1e-4f);

        Assert.False(touch.HitSurface(new Vector2(1270, 710), info));   // beside every polygon
        Assert.Equal(Vector3.Zero, info.worldPosition);
        Assert.Null(info.surface);
        Assert.Equal(new Vector2(7, 7), info.screenPoint);
    }

    [Fact]
    public void AHitOnAnAbsorbedPlaneReportsTheSurfaceOfThePlaneThatAbsorbedIt()
    {
        var (w, tracker, touch) = Setup();
        using var _ = w;
        var small = PhoneAr.Session.AddPlane(new ArPose(Vector3.Zero, Quaternion.Identity), 1, 1);
        w.Frame();
        // The absorbing plane lies beside the tap; the hit lands on the absorbed one (whose surface
        // is gone) and is answered with the absorber's surface.
        var big = PhoneAr.Session.AddPlane(new ArPose(new Vector3(3, 0, 0), Quaternion.Identity), 2, 2);
        PhoneAr.Session.Subsume(small, big);
        w.Frame();
        Assert.DoesNotContain(tracker.GetAllSurfaces(), s => s.anchor == small);
        var info = new ARTouchInfo();
        Assert.True(touch.HitSurface(Centre, info));
        // The big plane spans x from 2 to 4, so the ray cannot have met it; its surface can only
        // come from following the absorbed plane to its absorber.
        Assert.Same(big, info.surface!.anchor);
        Assert.Contains(info.surface, tracker.GetAllSurfaces());
    }

    [Fact]
    public void AHitOnARemovedSurfaceOrDuringAResetAnswersNothing()
    {
        var (w, tracker, touch) = Setup();
        using var _ = w;
        var rec = new SurfaceRecorder(tracker);
        var plane = PhoneAr.Session.AddPlane(new ArPose(Vector3.Zero, Quaternion.Identity), 1, 1);
        w.Frame();
        PhoneAr.Session.SetTrackingState(plane, PhoneArTrackingState.Stopped);
        w.Frame();
        var info = new ARTouchInfo();
        Assert.False(touch.HitSurface(Centre, info));
        Assert.Null(info.surface);

        // During the reset the new session's plane is hit, but no surface is made for it.
        tracker.Reset();
        // This frame removes the old surface and creates the new session, so the plane added next
        // belongs to the new one.
        w.Frame();
        PhoneAr.Session.AddPlane(new ArPose(Vector3.Zero, Quaternion.Identity), 1, 1);
        // Drops the events of the first plane and its removal, so the empty list below shows that
        // the tap itself raised none.
        rec.Clear();
        using (var log = new LogCapture())
        {
            Assert.False(touch.HitSurface(Centre, info));
            Assert.True(log.Has(LogType.Error, "Didn't find a surface for TrackedPlane with ID 1"));
        }
        Assert.Null(info.surface);
        Assert.Empty(rec.Events);
        Assert.Empty(tracker.GetAllSurfaces());
    }
}
