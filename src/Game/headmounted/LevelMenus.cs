/*
 * Places and runs the panels a player meets around a level: pause, lose, instructions and privacy
 * policy. Each handler wraps its panel's buttons in a ButtonHandler, which reports a click by
 * index; the handler then hides the panel and calls the callback it was given, except that the
 * privacy check box only switches the Accept button. The three in-level panels share the placement
 * in TavolinAux, which works out a pose from the player's anchor and the level's origin, while the
 * privacy panel uses the start screen's placement. The pause and lose panels also lock the Next
 * Level button, and do so after resetting their buttons.
 */
using System.Globalization;
using QMCommon;

/// <summary>
/// Placement of the in-level panels: in front of the player (or of the teleport point the player
/// stands on), toward the level, slightly raised. Results are in the AR world root's local space.
/// </summary>
public static partial class TavolinAux
{
    /// <summary>The player's anchor p and the unit vector d from the level's origin toward it.</summary>
    static void LevelGuiAnchor(ARTransforms arTransforms, InputHandler inputHandler, WorldContext worldContext, out Vector3 p, out Vector3 d)
    {
        // The height comes from the head in every case; a live teleport point replaces only X and
        // Z. Leaning or stepping aside on a point therefore does not shift the panel sideways,
        // while standing or crouching still moves it up or down.
        p = inputHandler.GetHeadTavolinWorldPosition();
        var point = worldContext.lastActiveTeleportationPoint;
        if (point != null && point.IsAlive)
        {
            // The point's local position is read as level-world coordinates, so it must be
            // converted before it can be mixed with the head position.
            var q = arTransforms.LevelWorldToARWorld(point.Transform.LocalPosition);
            p = new Vector3(q.X, p.Y, q.Z);
        }
        // The level's origin in the same space as p; the subtraction below needs both in one
        // space.
        var c = arTransforms.LevelWorldToARWorld(Vector3.Zero);
        var v = p - c;
        // A head exactly over the level's origin has no direction toward the level: face along the rig's view instead.
        if (v.LengthSquared() < 1e-10f) v = -Vector3.Transform(MathX.Forward, inputHandler.GetHeadTavolinWorldRotation());
        // d points away from the level, so callers subtract it to move toward the level. It keeps
        // its vertical part, which tilts the line down when the head is above the origin.
        d = Vector3.Normalize(v);
    }

    /// <summary>
    /// Steps from the anchor toward the level, raises the point, then pulls it back to exactly
    /// distanceFromFace from the anchor. With distance 2, height offset 0.5 and d = (0, 0, 1), the
    /// raw offset (0, 0.5, -2) is about 2.06 long and is scaled to about (0, 0.49, -1.94). The
    /// height offset thus sets the angle of the panel and not its final height.
    /// </summary>
    public static Vector3 CalcLevelGuiPosition(ARTransforms arTransforms, InputHandler inputHandler, WorldContext worldContext, MenuSettings menuSettings)
    {
        LevelGuiAnchor(arTransforms, inputHandler, worldContext, out var p, out var d);
        var q = p - d * menuSettings.distanceFromFace + MathX.Up * menuSettings.heightOffset;
        var along = q - p;
        // The step and the raise can cancel out or both be zero; normalising such a vector would
        // give NaN, so the anchor itself is returned.
        if (along.LengthSquared() < 1e-10f) return p;
        return p + Vector3.Normalize(along) * menuSettings.distanceFromFace;
    }

    /// <summary>
    /// Uses only the horizontal part of d, so the panel stays upright however far the head is above
    /// the level. Its look direction runs from the level back toward the player.
    /// </summary>
    public static Quaternion CalcLevelGuiRotation(ARTransforms arTransforms, InputHandler inputHandler, WorldContext worldContext)
    {
        LevelGuiAnchor(arTransforms, inputHandler, worldContext, out _, out var d);
        var flat = new Vector3(d.X, 0f, d.Z);
        // With the anchor straight above or below the origin no horizontal direction is left, and
        // the identity rotation stands in.
        return flat.LengthSquared() < 1e-10f ? Quaternion.Identity : MathX.LookRotation(flat, MathX.Up);
    }

    /// <summary>Whether the panel has turned more than 15 degrees away from where the placement would put it now.</summary>
    public static bool CalcLevelGuiTransformHasChanged(ARTransforms arTransforms, InputHandler inputHandler, WorldContext worldContext, Transform tfm) =>
        MathX.Angle(Quaternion.Inverse(arTransforms.ARWorldRoot.Rotation) * tfm.Rotation, CalcLevelGuiRotation(arTransforms, inputHandler, worldContext)) > 15f;

    /// <summary>
    /// Puts an in-level panel in front of the player, toward the level. The pose is set in the AR
    /// world root's space whatever the panel hangs under, so a panel that also has a place in
    /// the Start world (under the level) stands right in both.
    /// </summary>
    internal static void PlaceLevelGui(Transform panel, ARTransforms arTransforms, InputHandler inputHandler, WorldContext worldContext, MenuSettings menuSettings)
    {
        var root = arTransforms.ARWorldRoot;
        // Both Calc results are local to the root, so both are taken to world space here.
        // CalcLevelGuiTransformHasChanged undoes the same root rotation before it compares; change
        // the two together.
        panel.Position = root.TransformPoint(CalcLevelGuiPosition(arTransforms, inputHandler, worldContext, menuSettings));
        panel.Rotation = root.Rotation * CalcLevelGuiRotation(arTransforms, inputHandler, worldContext);
    }

    /// <summary>Disables the first Next Level button unless the save holds a star for the current level.</summary>
    internal static void LockNextLevelWithoutStar(IList<ScoreboardButton> buttons, LevelContext levelContext, List<string> levelGuids, TavolinGameDataPersistent save)
    {
        // levelIndex selects a guid in levelGuids, and the guid's place in the save selects the
        // star count. An index out of range, a guid not in the save or a star list that is too
        // short all count as no star.
        int i = levelContext.levelIndex;
        bool starred = false;
        if (i >= 0 && i < levelGuids.Count)
        {
            int s = save.levelGuid.IndexOf(levelGuids[i]);
            starred = s >= 0 && s < save.levelStarCount.Count && save.levelStarCount[s] > 0;
        }
        // This method only disables and never enables a button, so a lock from an earlier showing
        // has to be lifted elsewhere before the call.
        if (starred) return;
        foreach (var b in buttons)
        {
            if (b.buttonType != ScoreBoardButtonType.NextLevel) continue;
            b.isEnabled = false;
            break;
        }
    }

    /// <summary>The level's visible name and description on an in-level panel.</summary>
    internal static void ShowLevelTexts(TextMesh? name, TextMesh? description, LevelContext levelContext, TavolinWorld[] worldPrefabs)
    {
        var level = levelContext.level;
        // Without a level the panel keeps the texts it had.
        if (level == null) return;
        if (name != null) name.Text = CalcVisibleLevelName(levelContext.levelIndex, level.levelSettings.levelNameId, worldPrefabs);
        // A description with no localized string is shown as empty text.
        if (description != null) description.Text = GetLocalizedString(level.levelSettings.levelDescriptionId) ?? "";
    }
}

/// <summary>The pause panel.</summary>
public class PauseScreen : Behavior
{
    public TextMesh? menuTitle;
    public TextMesh? levelName;
    public TextMesh? levelDescription;
    public ScoreboardButton[] buttons = Array.Empty<ScoreboardButton>();
}

/// <summary>A panel of buttons that close it.</summary>
public class InstructionScreen : Behavior
{
    public ScoreboardButton[] buttons = Array.Empty<ScoreboardButton>();
}

public enum PrivacyButtonType
{
    Checkbox = 0,
    Accept = 1,
}

public class PrivacyButton : TavolinButton
{
    public PrivacyButtonType type;
    /// <summary>The tick mark of the check box.</summary>
    public SceneObject? optionalCheck;
    /// <summary>
    /// Filled with the localized accept text on Accept buttons only; a check box keeps the text it
    /// was built with.
    /// </summary>
    public TextMesh[] optionalText = Array.Empty<TextMesh>();
}

/// <summary>The panel that asks for the privacy policy to be accepted before play.</summary>
public class PrivacyMenu : Behavior
{
    public List<PrivacyButton> buttons = new();
    public TextMesh? title;
    public TextMesh? description;
}

/// <summary>The pause panel: the level's name and description and the way out of the level.</summary>
public class PauseScreenHandler
{
    public ARTransforms arTransforms;
    public InputHandler inputHandler;
    public LevelContext levelContext;
    public PauseScreen pauseScreen;
    public TavolinGameDataPersistent gameDataPersistent;
    public WorldContext worldContext;
    public MenuSettings menuSettings;
    public TavolinWorld[] worldPrefabs;
    public List<string> levelGuids;
    public ButtonHandler<ScoreboardButton> buttonHandler;
    public Transform pauseScreenTransform;
    /// <summary>
    /// Gets the clicked button itself, so the receiver can choose by its buttonType.
    /// </summary>
    readonly Action<ScoreboardButton> onClick;

    public PauseScreenHandler(ARTransforms arTransforms, InputHandler inputHandler, TavolinTriggers tavolinTriggers, TrajectoryHandler trajectoryHandler,
        LevelContext levelContext, PauseScreen pauseScreen, TavolinGameDataPersistent gameDataPersistent, WorldContext worldContext, MenuSettings menuSettings,
        TavolinWorld[] worldPrefabs, List<string> levelGuids, Action<ScoreboardButton> onClick)
    {
        this.arTransforms = arTransforms;
        this.inputHandler = inputHandler;
        this.levelContext = levelContext;
        this.pauseScreen = pauseScreen;
        this.gameDataPersistent = gameDataPersistent;
        this.worldContext = worldContext;
        this.menuSettings = menuSettings;
        this.worldPrefabs = worldPrefabs;
        this.levelGuids = levelGuids;
        this.onClick = onClick;
        pauseScreenTransform = pauseScreen.Transform;
        // The click index counts into this same buttons array, which is why OnClickButton can look
        // the button up directly.
        buttonHandler = new ButtonHandler<ScoreboardButton>(inputHandler, tavolinTriggers, trajectoryHandler, pauseScreen.buttons, OnClickButton, null, MenuArc.RotationCompensation, MenuArc.VelocityFactor);
        // The title is written once, here; the level's name and description change with the level
        // and are written by each Show.
        if (pauseScreen.menuTitle != null) pauseScreen.menuTitle.Text = Locale.Instance.GetString("Menu-Pause");
    }

    /// <summary>
    /// Opens the panel at the player's present place and with the present level's texts. The lock
    /// comes after ResetButtons so that the reset cannot lift it.
    /// </summary>
    public void Show()
    {
        pauseScreen.SceneObject.SetActive(true);
        PositionGui();
        TavolinAux.ShowLevelTexts(pauseScreen.levelName, pauseScreen.levelDescription, levelContext, worldPrefabs);
        buttonHandler.ResetButtons();
        TavolinAux.LockNextLevelWithoutStar(pauseScreen.buttons, levelContext, levelGuids, gameDataPersistent);
    }

    /// <summary>
    /// Closes the panel without calling onClick.
    /// </summary>
    public void Hide() => pauseScreen.SceneObject.SetActive(false);

    public void Tick() => buttonHandler.TickButtons();

    public void PositionGui() => TavolinAux.PlaceLevelGui(pauseScreenTransform, arTransforms, inputHandler, worldContext, menuSettings);

    void OnClickButton(int buttonIndex)
    {
        // Hidden before the callback runs, so a callback that shows this panel again is not undone
        // afterwards.
        pauseScreen.SceneObject.SetActive(false);
        onClick(pauseScreen.buttons[buttonIndex]);
    }
}

/// <summary>The panel of a lost level.</summary>
public class LoseScreenHandler
{
    /// <summary>
    /// Init means the panel still has to be set up and shown; WaitForInput means it is up and its
    /// buttons are being served.
    /// </summary>
    public enum LoseScreenState
    {
        Init = 0,
        WaitForInput = 1,
    }

    public ARTransforms arTransforms;
    public InputHandler inputHandler;
    public TavolinTriggers tavolinTriggers;
    public LevelContext levelContext;
    public LoseScreen loseScreen;
    public TavolinGameDataPersistent gameDataPersistent;
    public WorldContext worldContext;
    public MenuSettings menuSettings;
    public TavolinWorld[] worldPrefabs;
    public List<string> levelGuids;
    public ButtonHandler<ScoreboardButton> buttonHandler;
    /// <summary>
    /// Starts as Init, the enum's zero value, so the first Tick opens the panel.
    /// </summary>
    public LoseScreenState state;
    readonly Action<ScoreboardButton> onClick;

    public LoseScreenHandler(ARTransforms arTransforms, InputHandler inputHandler, TavolinTriggers tavolinTriggers, TrajectoryHandler trajectoryHandler,
        LevelContext levelContext, LoseScreen loseScreen, TavolinGameDataPersistent gameDataPersistent, WorldContext worldContext, MenuSettings menuSettings,
        TavolinWorld[] worldPrefabs, List<string> levelGuids, Action<ScoreboardButton> onClick)
    {
        this.arTransforms = arTransforms;
        this.inputHandler = inputHandler;
        this.tavolinTriggers = tavolinTriggers;
        this.levelContext = levelContext;
        this.loseScreen = loseScreen;
        this.gameDataPersistent = gameDataPersistent;
        this.worldContext = worldContext;
        this.menuSettings = menuSettings;
        this.worldPrefabs = worldPrefabs;
        this.levelGuids = levelGuids;
        this.onClick = onClick;
        buttonHandler = new ButtonHandler<ScoreboardButton>(inputHandler, tavolinTriggers, trajectoryHandler, loseScreen.buttons, OnClickButton, null, MenuArc.RotationCompensation, MenuArc.VelocityFactor);
    }

    /// <summary>
    /// Besides moving the panel, this resets its buttons, so the Next Level lock has to be applied
    /// again each time, after the reset.
    /// </summary>
    public void PositionGui()
    {
        TavolinAux.PlaceLevelGui(loseScreen.Transform, arTransforms, inputHandler, worldContext, menuSettings);
        buttonHandler.ResetButtons();
        TavolinAux.LockNextLevelWithoutStar(loseScreen.buttons, levelContext, levelGuids, gameDataPersistent);
    }

    /// <summary>
    /// The first tick opens the panel and the following ones serve its buttons, so a click can be
    /// taken from the second tick at the earliest.
    /// </summary>
    public void Tick()
    {
        switch (state)
        {
            case LoseScreenState.Init:
                // Placed while still inactive, so the panel does not show up at its previous
                // position.
                PositionGui();
                loseScreen.SceneObject.SetActive(true);
                TavolinAux.ShowLevelTexts(loseScreen.levelName, loseScreen.levelDescription, levelContext, worldPrefabs);
                // Runs once per showing, because the state moves on just below.
                if (levelContext.level != null) tavolinTriggers.OnScoreboardLose(loseScreen, levelContext.level);
                state = LoseScreenState.WaitForInput;
                break;
            case LoseScreenState.WaitForInput:
                buttonHandler.TickButtons();
                break;
            default:
                // Leaves the state unchanged, so a value outside the enum is reported on every
                // tick.
                TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture, "[LoseScreenHandler::Tick] unhandled state '{0}'", state));
                break;
        }
    }

    void OnClickButton(int buttonIndex)
    {
        loseScreen.SceneObject.SetActive(false);
        // Set back before the callback so that the next loss opens the panel afresh. The next Tick
        // shows it again whatever the callback did, so the owner must stop ticking until then.
        state = LoseScreenState.Init;
        onClick(loseScreen.buttons[buttonIndex]);
    }
}

/// <summary>A panel of instructions that any of its buttons closes; the menu button brings it back in front when the player has turned away.</summary>
public class InstructionScreenHandler
{
    public ARTransforms arTransforms;
    public InputHandler inputHandler;
    public InstructionScreen instructionScreen;
    public ButtonHandler<ScoreboardButton> buttonHandler;
    public WorldContext worldContext;
    public MenuSettings menuSettings;
    /// <summary>
    /// Takes no button, since whichever one is clicked has the same effect.
    /// </summary>
    readonly Action onClick;

    public InstructionScreenHandler(ARTransforms arTransforms, InputHandler inputHandler, TavolinTriggers tavolinTriggers, TrajectoryHandler trajectoryHandler,
        InstructionScreen instructionScreen, WorldContext worldContext, MenuSettings menuSettings, Action onClick)
    {
        this.arTransforms = arTransforms;
        this.inputHandler = inputHandler;
        this.instructionScreen = instructionScreen;
        this.worldContext = worldContext;
        this.menuSettings = menuSettings;
        this.onClick = onClick;
        buttonHandler = new ButtonHandler<ScoreboardButton>(inputHandler, tavolinTriggers, trajectoryHandler, instructionScreen.buttons, _ => OnClickButton(), null, MenuArc.RotationCompensation, MenuArc.VelocityFactor);
    }

    /// <summary>
    /// Read from the scene object and not from a flag, so it holds true however the panel was shown
    /// or hidden.
    /// </summary>
    public bool IsShown => instructionScreen.SceneObject.ActiveSelf;

    public void PositionGui()
    {
        TavolinAux.PlaceLevelGui(instructionScreen.Transform, arTransforms, inputHandler, worldContext, menuSettings);
        buttonHandler.ResetButtons();
    }

    public void Show()
    {
        // The pose is set before the panel becomes active, so it appears in its new place at once.
        PositionGui();
        instructionScreen.SceneObject.SetActive(true);
    }

    public void Hide() => instructionScreen.SceneObject.SetActive(false);

    /// <summary>
    /// The buttons go first: a click may close the panel, and IsShown is then already false when
    /// the menu button is tested. A menu press moves the panel only if it is more than 15 degrees
    /// off its ideal rotation; otherwise the press does nothing here.
    /// </summary>
    public void Tick()
    {
        buttonHandler.TickButtons();
        if (IsShown && inputHandler.MenuPressDown()
            && TavolinAux.CalcLevelGuiTransformHasChanged(arTransforms, inputHandler, worldContext, instructionScreen.Transform))
            PositionGui();
    }

    void OnClickButton()
    {
        instructionScreen.SceneObject.SetActive(false);
        onClick();
    }
}

/// <summary>Asks the player to tick a box and accept the privacy policy; the acceptance is saved at once.</summary>
public class PrivacyMenuHandler
{
    /// <summary>
    /// The three text ids also serve as the visible text when no localized string is found.
    /// </summary>
    public const string titleTextId = "privacy_title";
    public const string descriptionTextId = "privacy_description";
    public const string acceptTextId = "privacy_accept";

    public PrivacyMenu privacyMenu;
    public MenuSettings menuSettings;
    public TavolinGameDataPersistent gameDataPersistent;
    public ButtonHandler<PrivacyButton> buttonHandler;
    public Action OnAccept;
    /// <summary>
    /// False until the first Tick has set the panel up. Nothing in this class clears it, so the
    /// texts and the disabled Accept button are set only once.
    /// </summary>
    public bool init;
    /// <summary>
    /// Both start as null and go to PlaceAtStart by reference, so a pose it stores there is kept
    /// for the next PositionGui.
    /// </summary>
    public Vector3? startPosition;
    public float? startRotation;

    public PrivacyMenuHandler(InputHandler inputHandler, TavolinTriggers tavolinTriggers, TrajectoryHandler trajectoryHandler, PrivacyMenu privacyMenu,
        MenuSettings menuSettings, TavolinGameDataPersistent gameDataPersistent, Action OnAccept)
    {
        this.privacyMenu = privacyMenu;
        this.menuSettings = menuSettings;
        this.gameDataPersistent = gameDataPersistent;
        this.OnAccept = OnAccept;
        buttonHandler = new ButtonHandler<PrivacyButton>(inputHandler, tavolinTriggers, trajectoryHandler, privacyMenu.buttons, OnClickButton, null, MenuArc.RotationCompensation, MenuArc.VelocityFactor);
    }

    public void Tick()
    {
        // The first tick only builds and shows the panel; its return keeps the buttons from being
        // served before the next tick.
        if (!init)
        {
            PositionGui();
            privacyMenu.SceneObject.SetActive(true);
            if (privacyMenu.title != null) privacyMenu.title.Text = TavolinAux.GetLocalizedString(titleTextId) ?? titleTextId;
            if (privacyMenu.description != null) privacyMenu.description.Text = TavolinAux.GetLocalizedString(descriptionTextId) ?? descriptionTextId;
            var accept = TavolinAux.GetLocalizedString(acceptTextId) ?? acceptTextId;
            foreach (var b in privacyMenu.buttons)
            {
                if (b.type != PrivacyButtonType.Accept) continue;
                foreach (var t in b.optionalText) if (t != null) t.Text = accept;
                // Accept starts disabled, and only a click on the check box enables it.
                b.isEnabled = false;
            }
            init = true;
            return;
        }
        buttonHandler.TickButtons();
    }

    public void PositionGui() => StartScreenHandler.PlaceAtStart(privacyMenu.Transform, menuSettings, ref startPosition, ref startRotation);

    public void OnClickButton(int buttonIndex)
    {
        var button = privacyMenu.buttons[buttonIndex];
        switch (button.type)
        {
            case PrivacyButtonType.Accept:
                // Set before TrySave so that the acceptance is part of the data being written.
                gameDataPersistent.acceptedPrivacyPolicy = true;
                TavolinLoadSave.TrySave(gameDataPersistent);
                privacyMenu.SceneObject.SetActive(false);
                OnAccept();
                break;
            case PrivacyButtonType.Checkbox:
                // The tick mark's active state is the only record of the box. A click inverts it
                // and hands the new value to the Accept buttons, so a second click on the box
                // disables them again.
                bool ticked = false;
                if (button.optionalCheck != null)
                {
                    ticked = !button.optionalCheck.ActiveSelf;
                    button.optionalCheck.SetActive(ticked);
                }
                foreach (var b in privacyMenu.buttons)
                    if (b.type == PrivacyButtonType.Accept) b.isEnabled = ticked;
                break;
        }
    }
}
