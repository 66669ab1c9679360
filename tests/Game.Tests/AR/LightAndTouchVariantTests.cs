/*
 * Covers two platform variants: the desktop light estimate when no image is available, and taps on
 * the iOS device. The light test steps the brightness with keys and reads the estimate after a
 * frame. The touch test assembles the iOS rig by hand, places planes under a camera that looks
 * straight down, and projects scene points to the screen to tap them.
 */
using System.Numerics;
using Content.Ar;
using Engine;
using Platform.ArFramework;
using QMCommon.AR;

namespace Game.Tests.AR;

public class LightAndTouchVariantTests
{
    static (ArWorld w, ScriptedInputSource input, StandaloneCamera fly, Transform pitch) Setup()
    {
        var w = new ArWorld(ARPlatformKind.Standalone);
        var input = ScriptedInputSource.Install();
        var rig = new SceneObject("rig");
        var child = new SceneObject("AR Camera", rig.Transform);
        var fly = rig.AddComponent<StandaloneCamera>();
        return (w, input, fly, child.Transform);
    }

    [Fact]
    public void WithoutAnImageTheDesktopLightDriftsAndKeysFiveAndSixStepIt()
    {
        using var w = new ArWorld(ARPlatformKind.Standalone);
        using var input = ScriptedInputSource.Install();
        var estimate = new SceneObject("AR").AddComponent<ARLightEstimate>();
        w.Frame();
        float before = estimate.GetCurrent()!.ambientIntensity;
        Assert.InRange(before, 0.99f, 1.01f);
        input.Tap(KeyCode.Alpha5);
        w.Frame();
        // Key 5 takes off about 0.1; the margin of 0.006 on both sides leaves room for the drift
        // of the light.
        Assert.InRange(estimate.GetCurrent()!.ambientIntensity, before - 0.106f, before - 0.094f);
        // Thirty steps of 0.1 would lead from about 0.9 to 3.9, so ending at 2 shows the upper
        // limit.
        for (int i = 0; i < 30; i++)
        {
            input.Tap(KeyCode.Alpha6);
            w.Frame();
            w.Frame();
        }
        Assert.Equal(2f, estimate.GetCurrent()!.ambientIntensity, 1);
        Assert.InRange(estimate.GetCurrent()!.ambientColorTemperature, 0.6f, 0.7f);
    }

    [Fact]
    public void ASecondPlatformTapHitsAPlaneAnchorThroughTheTrackedCamerasViewport()
    {
        using var w = new ArWorld(ARPlatformKind.IOS);
        var ar = new SceneObject("AR");
        // Kept inactive until the rig template is assigned and the components are in place, so
        // that they start up complete.
        ar.SetActive(false);
        ar.AddComponent<ARCamera>().iosRigTemplate = ArStackBuilder.BuildIosRig();
        ar.AddComponent<ARSessionHandler>();
        var tracker = ar.AddComponent<SurfaceTracker>();
        var touch = ar.AddComponent<ARTouch>();
        ar.SetActive(true);
        // Two units above the origin looking down, with scene forward as the up direction of the
        // picture, so both planes lie in front of the camera.
        AnchorAr.Session.Camera.Pose = new ArPose(new Vector3(0, 2, 0), MathX.LookRotation(MathX.Down, MathX.Forward));
        // Found before the tracker listened: the framework has it, the tracker holds no surface for it.
        AnchorAr.Session.AddPlaneAnchor("unheard", new ArPose(new Vector3(1.5f, 0, 0), Quaternion.Identity), new Vector3(1, 0, 1));
        var device = (SurfaceTrackerDeviceIOS)tracker.GetDevice();
        // Added once the device exists, so unlike the anchor before it this one gets a surface.
        AnchorAr.Session.AddPlaneAnchor("a", new ArPose(new Vector3(-1.5f, 0, 0), Quaternion.Identity), new Vector3(1, 0, 1));
        w.Frame();   // the rig's camera takes the device pose
        var tracked = ARCamera.GetInstance()!.GetARCamera()!;
        Vector2 Screen(Vector3 p) { var s = tracked.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        var info = new ARTouchInfo();
        // The point is 0.2 from the centre of a 1 x 1 plane, well inside its half width of 0.5.
        Assert.True(touch.GetDevice().HitSurface(Screen(new Vector3(-1.5f, 0, 0.2f)), info));
        Assert.Same(device.GetAnchor("a"), info.surface);
        Assert.True(Vector3.Distance(new Vector3(-1.5f, 0, 0.2f), info.worldPosition) < 1e-3f);

        // Beside every plane, or on an anchor without a surface: nothing, and the record is left alone.
        Assert.False(touch.GetDevice().HitSurface(Screen(new Vector3(1.5f, 0, 0)), info));
        Assert.False(touch.GetDevice().HitSurface(new Vector2(5, 5), info));
        Assert.Same(device.GetAnchor("a"), info.surface);
    }
}
