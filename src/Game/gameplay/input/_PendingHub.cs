// TEMPORARY: the few members of the process-wide settings, the core save record and the
// presentation hub that input, birds and aiming call, until their own classes land. Delete this
// file then; the signatures here are theirs, so the callers stay as they are.

/// <summary>Process-wide switches (temporary subset).</summary>
public static partial class DremmSettings
{
    public enum InputType
    {
        Motion = 0,
        Swipe = 1,
    }

    public static InputType inputType = InputType.Swipe;
    public static bool useImpactPoint;
}

/// <summary>The core save record (temporary subset).</summary>
[Serializable]
public partial class TavolinGameDataPersistent
{
    public bool hapticsEnabled;
    public bool useSlingshotAim = true;
}

public partial class TavolinTriggers
{
    public virtual void OnBirdJumpToSlingshot(TavolinComponentBird bird) => bird.trail?.Play();

    public virtual void OnBirdLandInSlingshot(TavolinComponentBird bird) => bird.anim?.SetTrigger("IdleSlingshot");

    /// <summary>Makes the bird a flying body: collider on, dynamic.</summary>
    public virtual void OnBirdLaunch(TavolinComponentBird bird)
    {
        bird.col.Enabled = true;
        TavolinAux.SetKinematic(bird.rb, false);
        bird.trail?.Play();
        bird.anim?.SetTrigger("fly");
    }

    public virtual void OnBirdActivateAbility(TavolinComponentBird bird) => bird.anim?.SetTrigger("SpecialAbility");

    public virtual void OnSlingshotTensionStart(TavolinComponentSlingshot slingshot) { }

    public virtual void OnSlingshotTensionStartBird(TavolinComponentSlingshot slingshot, TavolinComponentBird bird) { }

    public virtual void OnSlingshotTensionTick(TavolinComponentSlingshot slingshot, float stringTensionNormalized, float tensionDeltaPerSecond) { }

    public virtual void OnSlingshotTensionStop(TavolinComponentSlingshot slingshot) { }

    public virtual void OnSlingshotTensionStopBird(TavolinComponentSlingshot slingshot, TavolinComponentBird bird) { }

    public virtual void OnSlingshotLaunch(TavolinComponentSlingshot slingshot) => slingshot.anim?.SetTrigger("Release");

    public virtual void OnSlingshotMaxStart(TavolinComponentSlingshot slingshot) { }

    public virtual void OnSlingshotMaxStop(TavolinComponentSlingshot slingshot) { }
}
