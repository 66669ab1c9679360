/// <summary>
/// The tap arbiter: in any one frame at most one consumer acts on the trigger press, so that a tap
/// that fires a bird ability never also starts aiming and a tap on a menu never also places the
/// level. The order in which consumers run within the frame decides who wins.
/// </summary>
public class ConsumableInput
{
    /// <summary>True once some consumer has taken this frame's tap.</summary>
    public bool consumedThisFrame;

    /// <summary>Frees the tap; called first in every frame, before anything reads input.</summary>
    public void Tick() => consumedThisFrame = false;

    public void ResetFrameState() => consumedThisFrame = false;

    /// <summary>True while nothing has taken this frame's tap.</summary>
    public bool CanConsumeInput() => !consumedThisFrame;

    /// <summary>Takes the tap if it is still free; false when another consumer was first.</summary>
    public bool TryConsumeInput()
    {
        if (consumedThisFrame) return false;
        consumedThisFrame = true;
        return true;
    }

    /// <summary>Marks the tap taken, whether or not it already was.</summary>
    public void ConsumeInput() => consumedThisFrame = true;
}
