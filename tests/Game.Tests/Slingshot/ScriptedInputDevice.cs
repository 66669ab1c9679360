/*
 * Replaces the real input hardware with fields that a test sets and lists that it reads back.
 * ScriptedInputHandler sits on top of the device as the InputHandler under test or as the input of
 * a SlingshotRig. Button edges stay set until EndFrame is called: SlingshotRig.Frame does so after
 * each engine frame, and a test without the rig has to do it itself.
 */
using Engine;
using System.Numerics;

namespace Game.Tests.Slingshot;

/// <summary>
/// An input device driven by the test: button edges are set for the next frame and cleared by
/// <see cref="Tick"/>'s caller via <see cref="EndFrame"/>; poses are plain fields; haptics are recorded.
/// </summary>
sealed class ScriptedInputDevice : TavolinInputDevice
{
    /// <summary>
    /// triggerDown, triggerUp and back are edges that last one frame, while trigger is the held
    /// state.
    /// </summary>
    public bool triggerDown, trigger, triggerUp, back;
    public Vector3 headPosition;
    public Quaternion headRotation = Quaternion.Identity;
    /// <summary>
    /// A node without an entry reads as Vector3.Zero, which InputHandler takes for a lost hand. A
    /// missing rotation reads as identity.
    /// </summary>
    public readonly Dictionary<TrackedNode, Vector3> handPositions = new();
    public readonly Dictionary<TrackedNode, Quaternion> handRotations = new();
    public readonly Dictionary<TrackedNode, Vector3> aimPositions = new();
    /// <summary>
    /// Entries have the form kind:type:hand, with kind being once, until, stop or amp. Tests
    /// compare the exact text, so a change of format breaks them.
    /// </summary>
    public readonly List<string> Haptics = new();
    public readonly List<Achievements> AchievementsReported = new();

    public ScriptedInputDevice() : base(new ARTransforms())
    {
    }

    /// <summary>The trigger goes down this frame and stays held.</summary>
    public void Press()
    {
        triggerDown = true;
        trigger = true;
    }

    /// <summary>The trigger comes up this frame.</summary>
    public void Release()
    {
        // triggerDown is left as it is, so a Press and a Release within one frame report both
        // edges.
        trigger = false;
        triggerUp = true;
    }

    /// <summary>Clears the one-frame edges.</summary>
    public void EndFrame()
    {
        // The held state is not cleared here. Only Release ends it.
        triggerDown = false;
        triggerUp = false;
        back = false;
    }

    /// <summary>
    /// Throws so that a test which reaches this call unexpectedly fails at once.
    /// </summary>
    public override void Recenter() => throw new NotSupportedException();
    public override void PlayHaptic(HapticType hapticType, TrackedNode hand, float? amplitude, bool playUntilStop) =>
        Haptics.Add($"{(playUntilStop ? "until" : "once")}:{hapticType}:{hand}");
    public override void StopHaptic(HapticType hapticType, TrackedNode hand) => Haptics.Add($"stop:{hapticType}:{hand}");
    public override void SetHapticAmplitude(HapticType hapticType, TrackedNode hand, float amplitude) => Haptics.Add($"amp:{hapticType}:{hand}");
    public override void HandleAchievement(Achievements type) => AchievementsReported.Add(type);
    public override bool BackButton() => back;
    public override bool TriggerPressDown() => triggerDown;
    public override bool TriggerPress() => trigger;
    public override bool TriggerPressUp() => triggerUp;
    public override bool MenuPressDown() => false;
    public override bool MenuPress() => false;
    public override bool MenuPressUp() => false;
    public override bool SecondaryMenuPressDown() => false;
    public override bool SecondaryMenuPress() => false;
    public override bool SecondaryMenuPressUp() => false;
    public override bool TouchpadPressDown() => false;
    public override Vector3 TouchpadSwipeVelocity() => Vector3.Zero;
    public override Vector3 GetHeadLocalPosition() => headPosition;
    public override Quaternion GetHeadLocalRotation() => headRotation;
    public override Vector3 GetHandLocalPosition(TrackedNode hand) => handPositions.TryGetValue(hand, out var p) ? p : Vector3.Zero;
    public override Quaternion GetHandLocalRotation(TrackedNode hand) => handRotations.TryGetValue(hand, out var r) ? r : Quaternion.Identity;
    public override Vector3 GetHandLocalPositionWhileAiming(TrackedNode hand) => aimPositions.TryGetValue(hand, out var p) ? p : Vector3.Zero;
}

/// <summary>A phone-like handler: every logical hand is the right hand.</summary>
sealed class ScriptedInputHandler : InputHandler
{
    public ScriptedInputHandler(ARTransforms arTransforms, ScriptedInputDevice device, TavolinComponentSlingshot? slingshot = null,
        TavolinGameDataPersistent? save = null)
        : base(arTransforms, device, slingshot, null, save ?? new TavolinGameDataPersistent())
    {
        // Overwrites the static table for the whole process. The creator must already hold a
        // HandLookupScope, as SlingshotRig does in a field.
        for (int i = 0; i < handLookup.Length; i++) handLookup[i] = TrackedNode.RightHand;
    }

    /// <summary>
    /// The cast holds because the constructor accepts nothing but a ScriptedInputDevice.
    /// </summary>
    public ScriptedInputDevice Device => (ScriptedInputDevice)inputDevice;

    public override Vector3 GetBirdWorldPositionWhileWaitingForAim() => throw new NotSupportedException();
    public override InputType GetBirdHandWhileWaitingForAim() => throw new NotSupportedException();
}
