// The scene components that describe the menu panels of both front ends and their buttons. They
// hold references and flags only: the menu states read them, find the button under a tap, switch
// their objects on and off and write their texts. Every value apart from the defaults here is
// designer data; the enumeration numbers are stored in the designer's panels and keep their values.

/// <summary>The base of every menu button.</summary>
public class TavolinButton : Behavior
{
    /// <summary>The button's looks; the front ends show exactly one of them.</summary>
    public SceneObject? defaultSprite;
    public SceneObject? hoverSprite;
    public SceneObject? disabledSprite;
    /// <summary>Hover state and hover animation time of the head-mounted front end.</summary>
    public bool isHover;
    public float elapsedNormalized;
    /// <summary>The button reacts to taps; a tap on a disabled one plays the disabled sound and haptic.</summary>
    public bool isEnabled = true;
    /// <summary>Head-mounted picking: the button is also hit where the menu arc meets this collider.</summary>
    public bool useCollider;
    public Collider? optionalCollider;
    /// <summary>The button's local position at rest; a hovered head-mounted button slides out from it.</summary>
    public Vector3 rootPosition;
}

/// <summary>A menu button that says what it does.</summary>
public class TavolinButton<T> : TavolinButton where T : struct, Enum
{
    public T buttonType;
}

/// <summary>What a world-select button does; the world values are the <see cref="WorldType"/> values of the same names.</summary>
public enum WorldSelectButtonType
{
    Beach = 0,
    Cliff = 1,
    Snow = 2,
    Peak = 3,
    NightmareBeach = 4,
    NightmareCliff = 5,
    NightmareSnow = 6,
    NightmarePeak = 7,
    Settings = 8,
    Exit = 9,
    PlaceLevel = 10,
    PrivacyPolicy = 11,
    ModeNormal = 12,
    ModeNightmare = 13,
}

public enum LevelSelectButtonType
{
    PlaceLevel = 0,
    SelectLevel = 1,
    ExitToWorldSelect = 2,
}

public enum ScoreBoardButtonType
{
    LevelSelect = 0,
    Retry = 1,
    NextLevel = 2,
    Close = 3,
    DoubleReward = 4,
}

public enum BuyWorldButtonType
{
    Accept = 0,
    Cancel = 1,
}

/// <summary>What a settings-panel button does. 18 and 19 are not assigned.</summary>
public enum SettingsMenuButtonType
{
    MuteSound = 0,
    MuteMusic = 1,
    Vibration = 2,
    Reset = 3,
    Exit = 4,
    Cancel = 5,
    Yes = 6,
    No = 7,
    Ok = 8,
    Controls = 9,
    BackControlsOculus = 10,
    BackControlsVive = 11,
    BackControlsMove = 12,
    BackControlsQuest = 13,
    PrivacyPolicy = 14,
    SwapHandedness = 15,
    UseSlingshotAim = 16,
    TOS = 17,
    PlayerID = 20,
}

/// <summary>A world of the world-select board.</summary>
public class WorldSelectButton : TavolinButton<WorldSelectButtonType>
{
    public bool unlocked;
    public SceneObject? worldLock;
    public SceneObject? goldenEggHideObject;
    public Animator? worldLockAnimator;
    public Animator? buttonAnimator;
    public AnimatorState? animatorState;
    public TextMesh? starText;
    public ParticleSystem? unlockParticleSystem;
    /// <summary>Nightmare worlds only.</summary>
    public ParticleSystem? optionalSpookyUnlockedSystem;
    public TextMesh? goldenEggText;
    public TextMesh? worldCostText;
    public SceneObject? unlockEffect;
}

public class LevelSelectButton : TavolinButton<LevelSelectButtonType>
{
}

public class ScoreboardButton : TavolinButton<ScoreBoardButtonType>
{
}

/// <summary>A button of the phone application's panel for spending level points on a world.</summary>
public class BuyWorldButton : TavolinButton<BuyWorldButtonType>
{
}

public class SettingsMenuButton : TavolinButton
{
    public SettingsMenuButtonType type;
    /// <summary>The check mark of an on/off button; may be absent.</summary>
    public SceneObject? optionalCheck;
}

/// <summary>One level of the level-select board.</summary>
public class LevelButton : TavolinButton
{
    public TavolinComponentStar[] levelStars = Array.Empty<TavolinComponentStar>();
    public SceneObject? levelLock;
    public SceneObject? goldenEgg;
    public MeshRenderer? meshRenderer;
    public TextMesh? levelTextDefault;
    public TextMesh? levelTextHover;
    /// <summary>Present on the boss level's button.</summary>
    public SpriteRenderer? optionalBossSprite;
    /// <summary>The level's index in the front end's full level list (its texts show its number within the world).</summary>
    public int levelIndex;
}

/// <summary>The world-select board.</summary>
public class WorldSelect : Behavior
{
    public List<WorldSelectButton> buttons = new();
    /// <summary>Shown in the normal, respectively nightmare, theme.</summary>
    public SceneObject[] normalModeObjects = Array.Empty<SceneObject>();
    public SceneObject[] nightmareModeObejcts = Array.Empty<SceneObject>();
    public Animator? animator;
}

/// <summary>The level-select board.</summary>
public class LevelSelect : Behavior
{
    public TextMesh? levelName;
    public LevelSelectButton? levelSelectButtonPrefab;
    public Transform? levelSelectButtonsRoot;
    public MeshRenderer? backDrop;
    public Material? darkStar;
    public Material? litStar;
    /// <summary>Screen texts of the board.</summary>
    public Text[] visibleLevelTexts = Array.Empty<Text>();
    public List<LevelSelectButton> levelSelectButtons = new();
    public List<LevelButton> levelButtons = new();
    public LevelButton? bossButton;
    /// <summary>The world shown.</summary>
    public WorldType world;
}

/// <summary>The settings panel, with the controller help pages of the head-mounted front end.</summary>
public class SettingsMenu : Behavior
{
    public List<SettingsMenuButton> buttons = new();
    public SettingsMenuButton? closeButton;
    public SceneObject? main;
    public SceneObject? confirmPrompt;
    public TextMesh? confirmText;
    public TextMesh? confirmFeedbackText;
    public SceneObject? confirmFeedback;
    public SceneObject? riftControls;
    public SceneObject? viveControls;
    public SceneObject? moveControls;
    public SceneObject? questControls;
    /// <summary>The help page in use.</summary>
    public SceneObject? controls;
    public TextMesh? playerIDText;
    public SceneObject? confirmPlayerID;
}

/// <summary>The lose panel.</summary>
public class LoseScreen : Behavior
{
    public TextMesh? menuTitle;
    public TextMesh? levelName;
    public TextMesh? levelDescription;
    public ScoreboardButton[] buttons = Array.Empty<ScoreboardButton>();
}

/// <summary>The end-of-level score board that the score board handler animates.</summary>
public class Scoreboard : Behavior
{
    /// <summary>The score bar; the handler scrubs its state "Increase".</summary>
    public Animator? scoreBarAnimator;
    public Material? darkStar;
    public Material? litStar;
    public TextMesh? levelText;
    public TextMesh? scoreText;
    public TextMesh? scoreBreakdownText;
    /// <summary>The breakdown rows.</summary>
    public ScoreboardBreakdownComponent? levelBlock;
    public ScoreboardBreakdownComponent? pig;
    public ScoreboardBreakdownComponent? red;
    public ScoreboardBreakdownComponent? yellow;
    public ScoreboardBreakdownComponent? blue;
    public ScoreboardBreakdownComponent? black;
    public ScoreboardBreakdownComponent? goldenEgg;
    public TavolinComponentStar[] stars = Array.Empty<TavolinComponentStar>();
    public ScoreboardButton[] buttons = Array.Empty<ScoreboardButton>();
    /// <summary>The bar's current blend (0..1 and above), written by the handler.</summary>
    public float animationTimeBlend;
    /// <summary>The buttons do not react.</summary>
    public bool disableButtons;
}

/// <summary>One breakdown row of the score board.</summary>
public class ScoreboardBreakdownComponent : Behavior
{
    public bool hasAnimation;
    public Animator? anim;
    /// <summary>The trigger fired when the row is shown.</summary>
    public string animationTrigger = "";
}

/// <summary>Per-world materials and sprites of the level-select board.</summary>
[Serializable]
public class LevelSelectSettings
{
    public Material? beachButton;
    public Material? beachBossButton;
    public Sprite? beachBossSprite;
    public Material? cliffButton;
    public Material? cliffBossButton;
    public Sprite? cliffBossSprite;
    public Material? snowButton;
    public Material? snowBossButton;
    public Sprite? snowBossSprite;
    public Material? peakButton;
    public Material? peakBossButton;
    public Sprite? peakBossSprite;
    public Material? nightmareBeachButton;
    public Material? nightmareBeachBossButton;
    public Sprite? nightmareBeachBossSprite;
    public Material? nightmareCliffButton;
    public Material? nightmareCliffBossButton;
    public Sprite? nightmareCliffBossSprite;
    public Material? beachBorder;
    public Material? cliffBorder;
    public Material? snowBorder;
    public Material? peakBorder;
    public Material? nightmareBeachBorder;
    public Material? nightmareCliffBorder;
}

/// <summary>
/// Defers animator changes until its object is active: an animator on an inactive object would
/// lose them when it starts afresh on activation.
/// </summary>
public class AnimatorState : Behavior
{
    /// <summary>Deferred actions, in the order they were deferred.</summary>
    [NonSerialized] public List<Action> states = new();

    /// <summary>Runs the action now when the object is active in the hierarchy, otherwise when it is next enabled.</summary>
    public void SetState(Action action)
    {
        if (SceneObject.ActiveInHierarchy) action();
        else states.Add(action);
    }

    public void Clear() => states.Clear();

    public override void OnEnable()
    {
        if (states.Count == 0) return;
        // Taken out first, so that an action that defers again (or clears) does not disturb this pass.
        var pending = states.ToArray();
        states.Clear();
        for (int i = 0; i < pending.Length; i++) pending[i]();
    }
}
