/*
 * Checks how positions, rotations and scales combine through a hierarchy, how objects and
 * components are looked up, and the conventions of the MathX helpers. The hierarchy tests need a
 * HeadlessDriver for their objects but drive no frames, so poses must be right as soon as they are
 * set. MathTests calls plain functions and needs no driver. The axes are left-handed, with +z as
 * forward, and angles are in degrees except where a test passes radians.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    public void Dispose() => driver.Dispose();

    /// <summary>
    /// Compares by distance, because rotations leave small rounding errors that exact equality
    /// would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComposesThroughScaledRotatedParents()
    {
        var root = new SceneObject("root");
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        root.Transform.Rotation = MathX.Euler(0, 90, 0);
        root.Transform.Position = new Vector3(1, 0, 0);
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +z onto +x; scale 2 doubles the offset.
        Near(new Vector3(3, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // A transform's own position is the origin of its local space, so only the added offset
        // should remain.
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));
        Near(MathX.Right, child.Transform.Forward);
        // TransformVector applies scale and rotation, giving length 2; TransformDirection only
        // rotates, so the length stays 1.
        Near(new Vector3(2, 0, 0), root.Transform.TransformVector(new Vector3(0, 0, 1)));
        Near(new Vector3(1, 0, 0), root.Transform.TransformDirection(new Vector3(0, 0, 1)));

        // Setting a world position is converted to local: less the root's (1, 0, 0) it is (0, 4,
        // 0), the yaw leaves y alone, and scale 2 halves it to 2.
        child.Transform.Position = new Vector3(1, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    /// <summary>
    /// Keeping the world pose leaves b at (0, 1, 0). Otherwise its local (0, 1, 0) is read under
    /// the new parent at x 5, which moves it to (5, 1, 0).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPose(bool keepWorld)
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(0, 1, 0);
        b.Transform.SetParent(a.Transform, keepWorld);
        if (keepWorld) Near(new Vector3(0, 1, 0), b.Transform.Position);
        else Near(new Vector3(5, 1, 0), b.Transform.Position);
    }

    [Fact]
    public void PathsAndLookups()
    {
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid", root.Transform);
        var leaf = new SceneObject("Leaf", mid.Transform);
        // Inactive on purpose: Path and Transform.Find still reach the leaf, whereas
        // SceneObject.Find skips it.
        leaf.SetActive(false);
        Assert.Equal("Root/Mid/Leaf", leaf.Path);
        Assert.Same(leaf.Transform, root.Transform.Find("Mid/Leaf"));
        Assert.Null(root.Transform.Find("Mid/Nope"));
        Assert.Same(mid, SceneObject.Find("Root/Mid"));
        Assert.Same(mid, SceneObject.Find("Mid"));
        Assert.Null(SceneObject.Find("Leaf"));
        Assert.Same(root, SceneObject.Find("/Root"));
    }

    [Fact]
    public void LookAtRotateAndForward()
    {
        var o = new SceneObject("o");
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Near(MathX.Back, o.Transform.Forward);
        // Clears the turn made by LookAt, so that the 90 degrees start from plain forward.
        o.Transform.Rotation = Quaternion.Identity;
        o.Transform.Rotate(MathX.Up, 90f);
        Near(MathX.Right, o.Transform.Forward);
        // Positive turn about the right axis pitches the nose down (left-handed).
        o.Transform.Rotation = MathX.Euler(30, 0, 0);
        Assert.True(o.Transform.Forward.Y < 0);
    }

    [Fact]
    public void GetComponentsInChildrenHonoursInactiveFlag()
    {
        var root = new SceneObject("root");
        var off = new SceneObject("off", root.Transform);
        off.SetActive(false);
        root.AddComponent<Probe>();
        off.AddComponent<Probe>();
        Assert.Single(root.GetComponentsInChildren<Probe>());
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        // The upward search begins at the object itself, so it returns the probe on "off" and not
        // the one on the root.
        Assert.Same(off.GetComponent<Probe>(), off.GetComponentInParent<Probe>(includeInactive: true));
    }
}

public class MathTests
{
    /// <summary>
    /// Compares rotations and not the three numbers, since different angle triples can describe the
    /// same rotation. The angles read back need only lie within 0 to 360.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 5)]
    [InlineData(80, 200, 300)]
    public void EulerRoundTripsIn0To360(float x, float y, float z)
    {
        var e = MathX.EulerAngles(MathX.Euler(x, y, z));
        var q1 = MathX.Euler(x, y, z);
        var q2 = MathX.Euler(e);
        Assert.True(MathX.Angle(q1, q2) < 0.05f);
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
    }

    /// <summary>
    /// Pitching first sends up to forward, and the yaw then carries it to right. With the yaw
    /// first, up would not move and would end at forward, so the result tells the orders apart.
    /// </summary>
    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = MathX.Euler(90, 90, 0);
        // x 90 pitches forward down to -y... then yaw keeps it at -y; up goes to forward then right.
        var up = MathX.Rotate(q, MathX.Up);
        Assert.True(Vector3.Distance(up, MathX.Right) < 1e-4f);
    }

    [Fact]
    public void LookRotationMapsForwardAndUp()
    {
        var q = MathX.LookRotation(new Vector3(1, 0, 0), MathX.Up);
        Assert.True(Vector3.Distance(MathX.Rotate(q, MathX.Forward), MathX.Right) < 1e-5f);
        Assert.True(Vector3.Distance(MathX.Rotate(q, MathX.Up), MathX.Up) < 1e-5f);
        // A zero vector has no direction, so the result is the identity rotation.
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero, MathX.Up));
        // Looking along the up axis leaves the up hint useless, yet forward must still be mapped
        // correctly.
        var down = MathX.LookRotation(MathX.Down, MathX.Up);
        Assert.True(Vector3.Distance(MathX.Rotate(down, MathX.Forward), MathX.Down) < 1e-5f);
    }

    /// <summary>
    /// In the last row 5 lies below min 10, so min is returned even though 5 is above max 0.
    /// Math.Clamp would throw on such bounds.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(5f, 10f, 0f, 10f)]   // min > max: min wins below it, max above
    public void ClampToleratesSwappedBounds(float v, float min, float max, float expected) =>
        Assert.Equal(expected, MathX.Clamp(v, min, max));

    [Fact]
    public void SmallHelpersFollowEngineSemantics()
    {
        // Equal bounds give 0 instead of a division by zero, and a vector of length 1e-7 counts as
        // too short to normalize.
        Assert.Equal(0f, MathX.InverseLerp(2f, 2f, 5f));
        Assert.Equal(Vector3.Zero, MathX.SafeNormalize(new Vector3(1e-7f, 0, 0)));
        Assert.Equal(90f, MathX.Angle(MathX.Forward, MathX.Right), 3);
        Assert.Equal(-90f, MathX.SignedAngle(MathX.Forward, MathX.Left, MathX.Up), 3);
        // Takes radians: a quarter of pi turns 45 of the 90 degrees. The last argument of 0 allows
        // no change of length, so it stays 2 although the target has 3.
        var v = MathX.RotateTowards(new Vector3(0, 0, 2), new Vector3(3, 0, 0), MathF.PI / 4f, 0f);
        Assert.Equal(2f, v.Length(), 4);
        Assert.Equal(45f, MathX.Angle(MathX.Forward, v), 2);
        // Length is interpolated along with direction: halfway between 1 and 2 is 1.5.
        var s = MathX.Slerp(new Vector3(0, 0, 1), new Vector3(2, 0, 0), 0.5f);
        Assert.Equal(1.5f, s.Length(), 4);
        float vel = 0f, x = 0f;
        // The velocity must be carried from call to call. 200 steps of 0.02 s make 4 s, over 13
        // times the 0.3 s smoothing time, so the value has settled.
        for (int i = 0; i < 200; i++) x = MathX.SmoothDamp(x, 10f, ref vel, 0.3f, 0.02f);
        Assert.Equal(10f, x, 2);
    }
}
