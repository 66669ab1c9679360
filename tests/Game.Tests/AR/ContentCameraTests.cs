/*
 * Checks how ARContentCamera follows the tracked AR camera with its movement scaled about an
 * origin. Rig builds the two cameras in separate steps, so a test can choose which exists first,
 * and sets the device pose through PhoneAr.Session. A test then sets scale, origin or lens, runs a
 * frame and compares the content camera, because the follow happens only during a frame. Rig also
 * records the position and the scale at every update event.
 */
using System.Numerics;
using Content.Ar;
using Engine;
using Platform.ArFramework;
using QMCommon.AR;

namespace Game.Tests.AR;

public class ContentCameraTests
{
    sealed class Rig : IDisposable
    {
        public readonly ArWorld World = new(ARPlatformKind.Android);
        public ARContentCamera Content = null!;
        /// <summary>
        /// Looked up on each use, since the camera exists only after BuildArCamera; reading it
        /// earlier fails.
        /// </summary>
        public Camera Tracked => ARCamera.GetInstance()!.GetARCamera()!;
        public readonly List<(Vector3 position, float scale)> Seen = new();

        public void BuildArCamera()
        {
            var go = new SceneObject("AR");
            // The object stays inactive until the rig template is assigned, so the component does
            // not come alive without it.
            go.SetActive(false);
            go.AddComponent<ARCamera>().androidRigTemplate = ArStackBuilder.BuildAndroidRig();
            go.SetActive(true);
        }

        public void BuildContent()
        {
            Content = EngineObject.Instantiate(ArStackBuilder.BuildContentCamera()).GetComponent<ARContentCamera>()!;
            // The position is copied at the moment of the event, so a test can tell whether the
            // camera had already moved by then.
            Content.onCameraTransformUpdated += (sender, _) =>
                Seen.Add((((ARContentCamera)sender!).scaledCamera!.Transform.Position, Content.cameraScale));
        }

        public void Pose(Vector3 p, Quaternion r) => PhoneAr.Session.Camera.Pose = new ArPose(p, r);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheFrameThatFindsTheTrackedCameraRaisesNothingAndEveryLaterFrameRaisesOnce()
    {
        using var rig = new Rig();
        rig.BuildContent();
        // Without a tracked camera the content camera runs its frames quietly.
        rig.World.Frames(2);
        Assert.Empty(rig.Seen);
        rig.BuildArCamera();
        rig.World.Frame();   // found now: no move, no event
        Assert.Empty(rig.Seen);
        rig.World.Frames(3);
        Assert.Equal(3, rig.Seen.Count);
        // Before any SetScale the scale is 0 and the camera stays where it is.
        Assert.All(rig.Seen, s => Assert.Equal((Vector3.Zero, 0f), s));
    }

    [Fact]
    public void TheContentCameraStandsScaledAboutTheOriginWithTheTrackedLens()
    {
        using var rig = new Rig();
        rig.BuildArCamera();
        rig.BuildContent();
        var r = MathX.Euler(10, 30, 0);
        rig.Pose(new Vector3(4, 2, 6), r);
        // At scale 1 the origin cancels out, so the camera must stand exactly at the tracked
        // position although the origin is not zero.
        rig.Content.SetScale(1f);
        rig.Content.scaledObjectOrigin = new Vector3(2, 0, 2);
        rig.World.Frame();
        var cam = rig.Content.scaledCamera!;
        Assert.True(Vector3.Distance(new Vector3(4, 2, 6), cam.Transform.Position) < 1e-5f);

        // With P = (4, 2, 6) and O = (2, 0, 2) the offset (2, 2, 4) is halved to (1, 1, 2), and
        // adding O gives (3, 1, 4).
        rig.Content.SetScale(2f);
        // Changes the tracked lens after the first follow, so the projection must be copied again
        // and cannot match by its earlier value.
        rig.Tracked.FieldOfView = 40f;
        rig.World.Frame();
        // O + (P - O) / s, with the tracked rotation and projection.
        Assert.True(Vector3.Distance(new Vector3(3, 1, 4), cam.Transform.Position) < 1e-5f);
        // The absolute value is taken because a quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(r, cam.Transform.Rotation)) > 0.99999f);
        Assert.Equal(rig.Tracked.ProjectionMatrix, cam.ProjectionMatrix);
        // The event comes after the move of its frame.
        Assert.Equal((cam.Transform.Position, 2f), rig.Seen[^1]);
    }

    [Fact]
    public void ScalesAreClampedAndAClampedScaleStillMovesTheCamera()
    {
        using var rig = new Rig();
        rig.BuildArCamera();
        rig.BuildContent();
        var raised = new List<float>();
        rig.Content.OnScaleChanged += (_, e) => raised.Add(e.Scale);
        // 0 and 20000 lie outside the limits; the event carries the clamped scale and not the
        // requested one.
        rig.Content.SetScale(0f);
        rig.Content.SetScale(20000f);
        Assert.Equal(new[] { ARContentCamera.MinScale, ARContentCamera.MaxScale }, raised);
        Assert.Equal(ARContentCamera.MaxScale, rig.Content.scaleParty);

        // The clamped scale of 10000 brings this far pose to 10000 / 10000 = 1 on x, with the
        // origin still at zero.
        rig.Pose(new Vector3(10000, 0, 0), Quaternion.Identity);
        rig.World.Frame();
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), rig.Content.scaledCamera!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void TheFollowIsInWorldSpaceUnderAMovedParentAndTheDeltaModeStartsWithoutARotation()
    {
        using var rig = new Rig();
        rig.BuildArCamera();
        rig.BuildContent();
        var parent = new SceneObject("moved parent");
        parent.Transform.Position = new Vector3(5, 5, 5);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        // The parent is moved and turned, so writing the result as a local position would put the
        // camera somewhere other than (1, 0, 0).
        rig.Content.scaledCamera!.Transform.SetParent(parent.Transform);
        rig.Pose(new Vector3(2, 0, 0), Quaternion.Identity);
        rig.Content.SetScale(2f);
        rig.World.Frame();
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), rig.Content.scaledCamera.Transform.Position) < 1e-4f);

        rig.Content.useDeltas = true;
        // Here (2 - 1) / 2 gives 0.5, whereas adding the origin back would give 1.5.
        rig.Content.scaledObjectOrigin = new Vector3(1, 0, 0);
        rig.World.Frame();
        // (P - O) / s turned by no rotation: the origin is not added back in this mode.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 0), rig.Content.scaledCamera.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, rig.Content.scaledCamera.Transform.Rotation)) > 0.99999f);
    }
}
