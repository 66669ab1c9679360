/// <summary>
/// Developer keys of the gameplay core: win, lose or reset the running level, and ask whether the
/// place-level or field-of-view keys went down. They answer only in developer mode.
/// </summary>
public static partial class TavolinDebug
{
    public const KeyCode WIN_KEY = KeyCode.K;
    public const KeyCode LOSE_KEY = KeyCode.L;
    public const KeyCode RESET_LEVEL_KEY = KeyCode.R;
    public const KeyCode TRIGGER_KEY = KeyCode.X;
    public const KeyCode MENU_KEY = KeyCode.Z;
    public const KeyCode SECONDARY_MENU_KEY = KeyCode.C;
    public const KeyCode SWITCH_DESKTOP_MODE_KEY = KeyCode.Alpha1;
    public const KeyCode SWITCH_FOV_MODE_KEY = KeyCode.Alpha2;
    public const KeyCode PLACE_LEVEL_KEY = KeyCode.P;
    public const KeyCode MOVE_LEFT_KEY = KeyCode.A;
    public const KeyCode MOVE_RIGHT_KEY = KeyCode.D;
    public const KeyCode MOVE_UP_KEY = KeyCode.E;
    public const KeyCode MOVE_DOWN_KEY = KeyCode.Q;
    public const KeyCode MOVE_FORWARD_KEY = KeyCode.W;
    public const KeyCode MOVE_BACK_KEY = KeyCode.S;
    public const KeyCode TURN_RIGHT = KeyCode.V;
    public const KeyCode TURN_LEFT = KeyCode.C;

    public const float MOVE_SPEED = 1.0f;

    /// <summary>Whether a developer key went down this frame: only in developer mode.</summary>
    static bool Down(KeyCode key) => DeveloperMode.Enabled && Input.GetKeyDown(key);

    public static bool PlaceLevel() => Down(PLACE_LEVEL_KEY);

    public static bool SwitchFovMode() => Down(SWITCH_FOV_MODE_KEY);

    /// <summary>
    /// K: every pig takes full damage and the score is set for one star. The damage step removes the
    /// pigs and scores them; this adds no pig score of its own, which would count each pig twice.
    /// </summary>
    public static void CheckWin(LevelContext context)
    {
        if (!Down(WIN_KEY)) return;
        foreach (var pig in context.pigs)
        {
            var damage = pig.levelBlock?.optionalDamageComponent;
            if (damage == null) continue;
            damage.damage = 1f;
            damage.health = 0f;
        }
        context.birdCountLaunched = 1;
        if (context.level != null) context.blockScore = context.level.levelSettings.scoreStar1;
    }

    /// <summary>L: every bird dies at once.</summary>
    public static void CheckLose(LevelContext context)
    {
        if (!Down(LOSE_KEY)) return;
        foreach (var bird in context.birds)
        {
            bird.flightState = BirdFlightState.Dead;
            bird.stayAliveForSeconds = 0f;
        }
    }

    /// <summary>R or the touchpad: the aim, the loader and the birds-remaining display start over.</summary>
    public static void CheckResetLevel(LevelFactory levelFactory, LevelContext levelContext, SlingshotAimHandler aimHandler,
        SlingshotLoader slingshotLoader, BirdsRemainingHandler birdsRemainingHandler, InputHandler inputHandler)
    {
        if (!DeveloperMode.Enabled) return;
        if (!Input.GetKeyDown(RESET_LEVEL_KEY) && !inputHandler.TouchpadPressDown()) return;
        aimHandler.Reset();
        slingshotLoader.Reset();
        birdsRemainingHandler.Reset();
    }

    public static void DrawHandForward(ARTransforms transforms, InputHandler input, InputType hand)
    {
        var p = transforms.ARWorldToLevelWorld(input.GetHandTavolinWorldPosition(hand));
        var r = transforms.ARWorldToLevelWorld(input.GetHandTavolinWorldRotation(hand));
        Debug.DrawLine(p, p + 100f * Vector3.Transform(Vector3.UnitZ, r), new Color(0f, 1f, 0f, 1f));
    }

    public static void DrawHeadForward(ARTransforms transforms, InputHandler input)
    {
        var p = transforms.ARWorldToLevelWorld(input.GetHeadTavolinWorldPosition());
        var r = transforms.ARWorldToLevelWorld(input.GetHeadTavolinWorldRotation());
        Debug.DrawLine(p, p + 100f * Vector3.Transform(Vector3.UnitZ, r), new Color(1f, 0f, 0f, 1f));
    }
}
