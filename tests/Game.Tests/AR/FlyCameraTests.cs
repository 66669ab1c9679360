/*
 * Drives the desktop fly camera with scripted keys and pointer moves, then reads the resulting
 * transforms. The rig carries the StandaloneCamera and takes position and heading, while its child
 * takes the pitch. Input is set before a frame runs, since the camera reacts to it during the
 * frame.
 */
using System.Numerics;
using Engine;
using QMCommon.AR;

namespace Game.Tests.AR;

public class FlyCameraTests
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
    public void TheFlyCameraMovesAlongItsAxesRunsWithShiftAndIgnoresQAndETogether()
    {
        var (w, input, fly, _) = Setup();
        using var _w = w;
        using var _i = input;
        w.Frame();
        input.Press(KeyCode.W);
        w.Driver.Frames(60);
        Assert.Equal(1f, fly.Transform.Position.Z, 1);   // walk: 1 unit per second
        input.Press(KeyCode.LeftShift);
        w.Driver.Frames(60);
        // One unit from the walked second plus 2.5 from the second with shift gives 3.5.
        Assert.Equal(3.5f, fly.Transform.Position.Z, 1);
        input.ReleaseAll();
        input.Press(KeyCode.Q);
        input.Press(KeyCode.E);
        w.Driver.Frames(30);
        Assert.Equal(0f, fly.Transform.Position.Y, 4);
        // With E released, Q alone sinks the rig one unit in a second.
        input.Release(KeyCode.E);
        w.Driver.Frames(60);
        Assert.Equal(-1f, fly.Transform.Position.Y, 1);
    }

    [Fact]
    public void MouseLookPitchesTheChildWithinEightyDegreesAndFTogglesIt()
    {
        var (w, input, fly, pitch) = Setup();
        using var _w = w;
        using var _i = input;
        w.Frame();
        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 40 add up to 2400 vertically, far enough to run into the pitch limit.
            input.MovePointer(input.PointerPosition + new Vector2(5, 40));
            w.Frame();
        }
        float x = MathX.EulerAngles(pitch.LocalRotation).X;
        // Euler angles may read back as 0 to 360, so a pitch of -80 shows as 280; either limit is
        // accepted.
        Assert.True(MathF.Abs(x - 80f) < 0.01f || MathF.Abs(x - 280f) < 0.01f, $"pitch {x}");
        var heading = fly.Transform.LocalRotation;
        Assert.NotEqual(Quaternion.Identity, heading);

        Assert.True(fly.HaveMouseFocus());
        input.Tap(KeyCode.F);
        w.Frame();
        Assert.False(fly.HaveMouseFocus());
        input.MovePointer(input.PointerPosition + new Vector2(300, 0));
        w.Frames(2);
        Assert.Equal(heading, fly.Transform.LocalRotation);
    }
}
