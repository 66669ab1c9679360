/*
 * Exercises surface tracking without AR hardware, by feeding hand-made rectangles to the
 * standalone tracker device. The device tests call Init first, then add or remove fake surfaces,
 * and read the effect through ground level queries, listeners or the surface list. Each test
 * creates its own device, so surfaces and listeners of one test don't reach another.
 */
using System.Numerics;
using QMCommon.AR;

namespace Game.Tests.AR;

public class SurfaceTests
{
    /// <summary>
    /// The sizes are full widths centred on the position: Rect(0, 5, 0, 2, 4) spans x -1 to 1 and z
    /// -2 to 2. The height plays no part in containment; it is what a ground level query returns.
    /// </summary>
    static Surface Rect(float x, float y, float z, float sx, float sz, Quaternion? rotation = null) =>
        new() { position = new Vector3(x, y, z), bounds = new Vector3(sx, 0, sz), rotation = rotation ?? Quaternion.Identity };

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 2f, true)]      // corner: edges belong to the rectangle
    [InlineData(-1f, -2f, true)]
    [InlineData(1.001f, 0f, false)]
    [InlineData(0f, -2.001f, false)]
    public void ContainsPointIsTheAxisAlignedRectangleAroundThePosition(float x, float z, bool expected)
    {
        // A quarter turn plays no part: the bounds stay along the world axes.
        var s = Rect(0, 5, 0, 2, 4, Engine.MathX.Euler(0, 90, 0));
        Assert.Equal(expected, s.ContainsPoint(new Vector2(x, z)));
    }

    [Fact]
    public void GroundLevelIsTheNearestContainingCentreAndTheEarlierOnATie()
    {
        var device = new SurfaceTrackerDeviceStandalone();
        device.Init();
        Assert.Null(device.GetGroundLevel(Vector2.Zero));

        device.DEBUG_AddFakeSurface(Rect(-1, 1, 0, 4, 4));
        device.DEBUG_AddFakeSurface(Rect(1, 2, 0, 4, 4));
        device.DEBUG_AddFakeSurface(Rect(0.75f, 3, 0, 1, 1));
        // The third rectangle spans x 0.25 to 1.25 and so misses x = 0; the first two both contain
        // it with centres 1 away, and the one added first wins. At x = 0.5 all three contain the
        // point, at distances 1.5, 0.5 and 0.25.
        Assert.Equal(1f, device.GetGroundLevel(new Vector2(0, 0)));       // tie between the first two
        Assert.Equal(3f, device.GetGroundLevel(new Vector2(0.5f, 0)));    // the small one is nearest
        Assert.Equal(2f, device.GetGroundLevel(new Vector2(2.5f, 0)));
        Assert.Null(device.GetGroundLevel(new Vector2(0, 10)));
    }

    [Fact]
    public void ALateAddedListenerSeesEveryExistingSurfaceOnceAndOthersNothing()
    {
        var device = new SurfaceTrackerDeviceStandalone();
        device.Init();
        var early = new List<Surface>();
        device.AddSurfaceAddedListener(early.Add);
        var surfaces = new[] { Rect(0, 0, 0, 1, 1), Rect(1, 0, 0, 1, 1), Rect(2, 0, 0, 1, 1) };
        foreach (var s in surfaces) device.DEBUG_AddFakeSurface(s);
        // Forgets the three ordinary notifications, so anything found here later could only come
        // from the replay to the late listener.
        early.Clear();

        var late = new List<Surface>();
        device.AddSurfaceAddedListener(late.Add);
        Assert.Equal(surfaces, late);
        Assert.Empty(early);

        device.AddSurfaceAddedListener(null);   // nothing subscribed, nothing replayed
        device.DEBUG_AddFakeSurface(Rect(3, 0, 0, 1, 1));
        Assert.Equal(4, late.Count);
        // This late.Add is a new delegate object, but delegates with the same target and method
        // compare equal, which lets the removal find the earlier subscription.
        device.RemoveSurfaceAddedListener(late.Add);
        device.DEBUG_AddFakeSurface(Rect(4, 0, 0, 1, 1));
        Assert.Equal(4, late.Count);
    }

    [Fact]
    public void DesktopDeviceReportsARemovalWhileTheSurfaceIsStillListed()
    {
        var device = new SurfaceTrackerDeviceStandalone();
        device.Init();
        var rec = new SurfaceRecorder(device);
        var a = Rect(0, 0, 0, 1, 1);
        var b = Rect(1, 0, 0, 1, 1);
        device.DEBUG_AddFakeSurface(a);
        device.DEBUG_AddFakeSurface(b);
        device.DEBUG_RemoveFakeSurface(a);
        device.DEBUG_RemoveFakeSurface(a);   // a second removal reports nothing
        Assert.Equal(new[] { ("removed", a, true) }, rec.Events.Where(e => e.kind == "removed"));
        Assert.Equal(new[] { b }, device.GetAllSurfaces());
    }
}
