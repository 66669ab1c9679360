/*
 * Tests the per-frame tap arbiter and the InputHandler family, which turns a logical hand
 * (InputType) into a tracked node and asks the device for its pose or haptics. The mapping sits in
 * InputHandler.handLookup, a static table shared by the whole process, so a test that builds a
 * handler or edits the table opens a HandLookupScope first. Device readings are scripted through
 * ScriptedInputDevice fields, and the assertions compare what the handler returns or what the
 * device recorded. The AssertNear helpers are also used by the environment tests.
 */
using Engine;
using System.Numerics;

namespace Game.Tests.Slingshot;

/// <summary>Restores the process-wide hand table after a test that rewrites it.</summary>
sealed class HandLookupScope : IDisposable
{
    /// <summary>
    /// Copied when the scope is created, so the scope must be opened before a handler is
    /// constructed or the table is edited. Otherwise the altered table is what gets saved.
    /// </summary>
    readonly TrackedNode[] saved = (TrackedNode[])InputHandler.handLookup.Clone();

    /// <summary>
    /// Writes back into the existing array instead of replacing it, so code that holds a reference
    /// to the table sees the restored values too.
    /// </summary>
    public void Dispose() => Array.Copy(saved, InputHandler.handLookup, saved.Length);
}

public class TapArbiterTests
{
    [Fact]
    public void One_claimant_per_frame_until_the_next_tick()
    {
        var arbiter = new ConsumableInput();
        // CanConsumeInput only asks. The claim is still free afterwards, which is why the
        // TryConsumeInput that follows succeeds.
        Assert.True(arbiter.CanConsumeInput());
        Assert.True(arbiter.TryConsumeInput());
        Assert.False(arbiter.TryConsumeInput());
        Assert.False(arbiter.CanConsumeInput());

        arbiter.Tick();
        Assert.True(arbiter.CanConsumeInput());

        // A menu that acts and then consumes; a later claimant loses, and consuming again changes nothing.
        arbiter.ConsumeInput();
        arbiter.ConsumeInput();
        Assert.False(arbiter.TryConsumeInput());
        // ResetFrameState frees the claim as well, without a Tick.
        arbiter.ResetFrameState();
        Assert.True(arbiter.TryConsumeInput());
    }
}

public class InputHandlerTests
{
    /// <summary>
    /// Returns the same device and save objects that the handler holds, so a test can change a pose
    /// or the haptics switch after construction and the handler sees it. Queries that go through
    /// the camera, world or level root need those set in the ar argument.
    /// </summary>
    static (ScriptedInputHandler handler, ScriptedInputDevice device, TavolinGameDataPersistent save) Make(ARTransforms? ar = null)
    {
        var device = new ScriptedInputDevice();
        var save = new TavolinGameDataPersistent();
        return (new ScriptedInputHandler(ar ?? new ARTransforms(), device, save: save), device, save);
    }

    [Fact]
    public void Haptics_follow_the_switch_but_a_stop_always_reaches_the_device()
    {
        using var _ = new HandLookupScope();
        var (handler, device, save) = Make();
        save.hapticsEnabled = false;
        handler.PlayHapticOnce(HapticType.OnClick, InputType.MenuHand);
        handler.PlayHapticUntilStop(HapticType.OnScorebarTick, InputType.MenuHand);
        handler.SetHapticAmplitude(HapticType.OnScorebarTick, InputType.MenuHand, 0.5f);
        Assert.Empty(device.Haptics);

        // Started while on, switched off, then stopped: the device must still hear the stop.
        save.hapticsEnabled = true;
        handler.PlayHapticUntilStop(HapticType.OnScorebarTick, InputType.TensionHand, 0.3f);
        handler.PlayHapticOnce(HapticType.OnClick, InputType.SlingshotHand);
        save.hapticsEnabled = false;
        handler.StopHaptic(HapticType.OnScorebarTick, InputType.TensionHand);
        // Both logical hands appear as RightHand because ScriptedInputHandler maps every hand to
        // it. The amplitude of 0.3 is not part of the recorded text.
        Assert.Equal(new[] { "until:OnScorebarTick:RightHand", "once:OnClick:RightHand", "stop:OnScorebarTick:RightHand" }, device.Haptics);
    }

    [Theory]
    [InlineData(0.000001f, 0f)] // counts as lost: the cache (still zero) answers
    [InlineData(0.001f, 0.001f)]
    public void A_hand_position_near_zero_counts_as_lost(float reported, float expected)
    {
        using var _ = new HandLookupScope();
        var (handler, device, _) = Make();
        device.handPositions[TrackedNode.RightHand] = new Vector3(reported, 0f, 0f);
        // Six decimals are needed: at five, the reported 0.000001 would round to 0 and the lost
        // case would pass even without the cache.
        Assert.Equal(expected, handler.GetHandLocalPosition(InputType.SlingshotHand).X, 6);
    }

    [Fact]
    public void A_lost_hand_stays_where_it_was_last_seen_in_both_caches()
    {
        using var driver = new HeadlessDriver();
        using var _ = new HandLookupScope();
        // The camera root is left at its default pose, so local and world positions have the same
        // numbers in the world queries below.
        var (handler, device, _) = Make(new ARTransforms { ARCameraRoot = new SceneObject("ARCameraRoot").Transform });
        Assert.Equal(Vector3.Zero, handler.GetHandLocalPosition(InputType.TensionHand));

        // The hand and aim positions differ on purpose, so an answer taken from the wrong cache
        // would show.
        device.handPositions[TrackedNode.RightHand] = new Vector3(1, 2, 3);
        device.aimPositions[TrackedNode.RightHand] = new Vector3(4, 5, 6);
        Assert.Equal(new Vector3(1, 2, 3), handler.GetHandLocalPosition(InputType.TensionHand));
        Assert.Equal(new Vector3(4, 5, 6), handler.GetHandLocalPositionWhileAiming(InputType.TensionHand));

        // A zero position is how the device reports a lost hand. Each cached query must now repeat
        // its own last good value.
        device.handPositions[TrackedNode.RightHand] = Vector3.Zero;
        device.aimPositions[TrackedNode.RightHand] = Vector3.Zero;
        Assert.Equal(new Vector3(1, 2, 3), handler.GetHandLocalPosition(InputType.TensionHand));
        Assert.Equal(new Vector3(4, 5, 6), handler.GetHandLocalPositionWhileAiming(InputType.TensionHand));
        // The uncached world query passes the loss through; the cached one does not.
        Assert.Equal(new Vector3(1, 2, 3), handler.GetHandTavolinWorldPosition(InputType.TensionHand));
        Assert.Equal(Vector3.Zero, handler.GetHandTrelmWorldPosition(InputType.TensionHand));
    }

    [Fact]
    public void Poses_are_carried_between_device_world_and_level_space()
    {
        using var driver = new HeadlessDriver();
        using var _ = new HandLookupScope();
        var world = new SceneObject("ARWorldRoot");
        world.Transform.LocalScale = new Vector3(30f);
        world.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        var level = new SceneObject("ARLevelRoot", world.Transform);
        level.Transform.LocalPosition = new Vector3(0, 0, 1);
        level.Transform.LocalScale = new Vector3(2f);
        var camera = new SceneObject("ARCameraRoot");
        camera.Transform.LocalPosition = new Vector3(10, 0, 0);
        camera.Transform.LocalRotation = MathX.Euler(0, -90, 0);
        var ar = new ARTransforms { ARWorldRoot = world.Transform, ARLevelRoot = level.Transform, ARCameraRoot = camera.Transform };
        var (handler, device, _) = Make(ar);
        device.headPosition = new Vector3(0, 3, 0);
        device.headRotation = MathX.Euler(10, 0, 0);
        device.handPositions[TrackedNode.RightHand] = new Vector3(0, 0, 2);
        device.handRotations[TrackedNode.RightHand] = MathX.Euler(0, 0, 30);

        // The head's offset (0, 3, 0) lies on the axis the camera root turns about, so only the
        // root's shift of 10 along x is added.
        var headGlobal = new Vector3(10, 3, 0);
        AssertNear(headGlobal, handler.GetHeadTrelmWorldPosition());
        AssertNear(world.Transform.InverseTransformPoint(headGlobal), handler.GetHeadTavolinWorldPosition());
        AssertNear(level.Transform.InverseTransformPoint(headGlobal), handler.GetHeadLevelPosition());
        // Guards the two checks above: if the world and level roots gave equal results, using the
        // wrong root would go unnoticed.
        Assert.NotEqual(handler.GetHeadTavolinWorldPosition(), handler.GetHeadLevelPosition());

        // Both hand "world" positions are engine-global positions.
        var handGlobal = camera.Transform.TransformPoint(new Vector3(0, 0, 2));
        AssertNear(handGlobal, handler.GetHandTavolinWorldPosition(InputType.SlingshotHand));
        AssertNear(handGlobal, handler.GetHandTrelmWorldPosition(InputType.SlingshotHand));

        // Rotations compose the roots' local rotations, left factor applied last.
        var headWorld = camera.Transform.LocalRotation * device.headRotation;
        AssertNear(headWorld, handler.GetHeadTavolinWorldRotation());
        // The world root's yaw of +90 and the camera root's of -90 cancel, so the expected
        // rotation is the device's own 10 degree pitch.
        AssertNear(world.Transform.LocalRotation * headWorld, handler.GetHeadTrelmWorldRotation());
        var handWorld = camera.Transform.LocalRotation * device.handRotations[TrackedNode.RightHand];
        AssertNear(handWorld, handler.GetHandTavolinWorldRotation(InputType.MenuHand));
        AssertNear(world.Transform.LocalRotation * handWorld, handler.GetHandTrelmWorldRotation(InputType.MenuHand));
    }

    [Fact]
    public void Head_mounted_handlers_assign_the_hands()
    {
        using var _ = new HandLookupScope();
        var device = new ScriptedInputDevice();
        var two = new TwoHanded(device);
        // SetHandedness rewrites all three entries: the first two take the chosen hand and the
        // third the opposite one. Setting both sides in turn means that at least one call has to
        // change the table.
        two.SetHandedness(PlayerHandedness.Left);
        Assert.Equal(new[] { TrackedNode.LeftHand, TrackedNode.LeftHand, TrackedNode.RightHand }, InputHandler.handLookup);
        two.SetHandedness(PlayerHandedness.Right);
        Assert.Equal(new[] { TrackedNode.RightHand, TrackedNode.RightHand, TrackedNode.LeftHand }, InputHandler.handLookup);
    }

    [Fact]
    public void The_one_handed_press_notes_the_aiming_hand()
    {
        using var _ = new HandLookupScope();
        var device = new ScriptedInputDevice();
        var one = new OneHanded(device);
        // With every logical hand on the same node, the two different answers at the end can only
        // come from the InputType asked for.
        for (int i = 0; i < InputHandler.handLookup.Length; i++) InputHandler.handLookup[i] = TrackedNode.RightHand;
        device.aimPositions[TrackedNode.RightHand] = new Vector3(1, 0, 0);
        device.Press();
        // This call has a side effect: on a press it stores the current aim position. Setting the
        // device's flags alone stores nothing.
        Assert.True(one.TriggerPressDown());
        device.EndFrame();
        device.aimPositions[TrackedNode.RightHand] = new Vector3(2, 0, 0);
        Assert.False(one.TriggerPressDown());
        // The slingshot hand keeps answering with the position noted at the press, while the
        // tension hand follows the device live. The second TriggerPressDown returned false and so
        // left the noted value alone.
        Assert.Equal(new Vector3(1, 0, 0), one.GetHandLocalPositionWhileAiming(InputType.SlingshotHand));
        Assert.Equal(new Vector3(2, 0, 0), one.GetHandLocalPositionWhileAiming(InputType.TensionHand));
    }

    sealed class TwoHanded : InputHandlerTwoHanded
    {
        /// <summary>
        /// The nulls stand for collaborators that setting the handedness does not touch, whereas
        /// the tension hand is a real component on its own scene object.
        /// </summary>
        public TwoHanded(ScriptedInputDevice d)
            : base(new ARTransforms(), d, null, null, new TensionHandSettings(), new SceneObject("Tension hand").AddComponent<TensionHand>(), new TavolinGameDataPersistent()) { }
    }

    sealed class OneHanded : InputHandlerOneHanded
    {
        public OneHanded(ScriptedInputDevice d) : base(new ARTransforms(), d, null, null, new TavolinGameDataPersistent()) { }
    }

    /// <summary>
    /// Passes only when the distance is strictly below the tolerance, in the units of the positions
    /// compared.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two rotations, in degrees, not component by component.
    /// </summary>
    internal static void AssertNear(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.05f) =>
        Assert.True(MathX.Angle(expected, actual) < toleranceDegrees, $"expected {expected}, got {actual}");
}
