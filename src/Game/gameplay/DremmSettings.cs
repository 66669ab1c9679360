/// <summary>
/// Process-wide switches that the developer launcher and console may change before or during play.
/// Nothing saves them: every process starts from the values set here.
/// </summary>
public static partial class DremmSettings
{
    public enum InputType
    {
        Motion = 0,
        Swipe = 1,
    }

    /// <summary>Pigs that fall this far below the level are removed by the damage model.</summary>
    public const float maxDistanceBelowLevelForBlocks = 1.0f;

    /// <summary>Which aim handler the aim-handler manager ticks.</summary>
    public static InputType inputType;
    /// <summary>Local position of the slingshot anchor (the developer launcher's middle setup of its second row).</summary>
    public static Vector3 slingshotPosition;
    /// <summary>Local rotation of the slingshot anchor, Euler degrees.</summary>
    public static Vector3 slingshotRotation;
    /// <summary>Show the impact point marker of the trajectory.</summary>
    public static bool useImpactPoint;
    /// <summary>Index of the current level in the flattened level list.</summary>
    public static int selectedLevel;
    /// <summary>
    /// A level asked for at launch (the command line's level): the title passes straight on and the
    /// first placement goes into <see cref="selectedLevel"/>, for a new and a returning player alike.
    /// </summary>
    public static bool playSelectedLevelAtStart;
    public static bool invisiblePauseButtonActivated;

    static DremmSettings() => SetStartValues();

    /// <summary>Puts every switch back to its start value.</summary>
    internal static void SetStartValues()
    {
        inputType = InputType.Swipe;
        slingshotPosition = new Vector3(0f, -2.2f, 2.8f);
        slingshotRotation = Vector3.Zero;
        useImpactPoint = false;
        selectedLevel = 0;
        playSelectedLevelAtStart = false;
        invisiblePauseButtonActivated = false;
    }
}
