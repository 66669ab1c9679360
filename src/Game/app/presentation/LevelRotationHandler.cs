using QMCommon;
using QMCommon.AR;

/// <summary>The designer objects and tuning of the level rotation.</summary>
[Serializable]
public class LevelRotationHandlerSettings
{
    public SceneObject? levelRotationUI;
    public Button? leftDirectionButton;
    public Button? rightDirectionbutton;
    /// <summary>Degrees per step.</summary>
    public float rotateAmount = 45f;
    /// <summary>Seconds of game time per step.</summary>
    public float timeToRotate = 1f;
    public SceneObject? tutorial;
    public Transform? themeProps;
    public Transform? shadowLight;
    public AnimationCurve tutorialButtonAnimation = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
}

/// <summary>
/// Turns the placed level in steps with two screen buttons: each step eases the content world
/// about the placement point (the content camera's rotation), with the theme props and the shadow
/// light, over <see cref="LevelRotationHandlerSettings.timeToRotate"/> seconds. Until the player
/// first uses them, a tutorial pulses the buttons; it never holds back a tap meant for the slingshot.
/// </summary>
public class LevelRotationHandler
{
    readonly LevelRotationHandlerSettings levelRotationHandlerSettings;
    readonly DremmGameDataPersistent gameDataPersistent;
    readonly ConsumableInput consumableInput;
    readonly LevelContext levelContext;
    readonly ARContentCamera? contentCamera;
    readonly Transform? buttonLeftTransform;
    readonly Transform? buttonRightTransform;
    readonly Quaternion defaultShadowRotation;
    /// <summary>The theme props' designer rotation, which a reset puts back.</summary>
    readonly Quaternion defaultPropsRotation;
    public float currentOffset, targetOffset, startOffset;
    public float lerpTime;
    public bool rotateLevel;
    public bool inTutorial;

    public LevelRotationHandler(LevelRotationHandlerSettings settings, ConsumableInput consumableInput, DremmGameDataPersistent gameDataPersistent,
        LevelContext levelContext)
    {
        levelRotationHandlerSettings = settings;
        this.consumableInput = consumableInput;
        this.gameDataPersistent = gameDataPersistent;
        this.levelContext = levelContext;
        settings.leftDirectionButton?.OnClick.AddListener(RotateLeft);
        settings.rightDirectionbutton?.OnClick.AddListener(RotateRight);
        contentCamera = ARContentCamera.GetInstance();
        buttonLeftTransform = settings.leftDirectionButton?.Transform;
        buttonRightTransform = settings.rightDirectionbutton?.Transform;
        defaultShadowRotation = settings.shadowLight != null ? settings.shadowLight.Rotation : Quaternion.Identity;
        defaultPropsRotation = settings.themeProps != null ? settings.themeProps.Rotation : Quaternion.Identity;
    }

    ARContentCamera? Content => contentCamera != null && contentCamera.IsAlive ? contentCamera : ARContentCamera.GetInstance();

    public bool IsInTutorial() => inTutorial;

    public void ShowUI(bool show)
    {
        levelRotationHandlerSettings.levelRotationUI?.SetActive(show);
        levelRotationHandlerSettings.tutorial?.SetActive(show && inTutorial);
    }

    public void StartTutorial()
    {
        if (gameDataPersistent.tutorialRotateLevelShown) return;
        inTutorial = true;
        levelRotationHandlerSettings.tutorial?.SetActive(true);
    }

    /// <summary>
    /// Ends the tutorial for this play without marking it seen: the player pressed elsewhere to shoot,
    /// and that press is the shot's (the hint never holds a tap back), so it shows again next level.
    /// </summary>
    public void EndTutorial()
    {
        if (!inTutorial) return;
        inTutorial = false;
        SetButtonScale(1f);
        levelRotationHandlerSettings.tutorial?.SetActive(false);
    }

    public void RotateLeft() => RotateTowards(-levelRotationHandlerSettings.rotateAmount);

    public void RotateRight() => RotateTowards(levelRotationHandlerSettings.rotateAmount);

    void RotateTowards(float angle)
    {
        targetOffset -= angle;
        startOffset = currentOffset;
        lerpTime = 0f;
        rotateLevel = true;
        ShowUI(false);
        SetButtonScale(1f);
        // A player who has turned the level once knows the buttons, also when the turn came before the
        // tutorial had its turn (the onboarding level has the buttons but no tutorial).
        if (!gameDataPersistent.tutorialRotateLevelShown)
        {
            gameDataPersistent.tutorialRotateLevelShown = true;
            DremmLoadSave.TrySave(gameDataPersistent);
        }
        EndTutorial();
        Tracking.Track("play_rotate").AddParameter("angle", -targetOffset).AddParameter("level", levelContext.levelIndex).Submit();
    }

    public void Tick()
    {
        if (rotateLevel)
        {
            lerpTime += Time.DeltaTime;
            float t = levelRotationHandlerSettings.timeToRotate > 0f ? lerpTime / levelRotationHandlerSettings.timeToRotate : 1f;
            if (t >= 1f)
            {
                t = 1f;
                rotateLevel = false;
                levelRotationHandlerSettings.levelRotationUI?.SetActive(true);
            }
            float offset = MathX.Lerp(startOffset, targetOffset, MathF.Sin(t * MathF.PI / 2f));
            AddOffset(currentOffset - offset);
            currentOffset = offset;
        }
        if (inTutorial)
        {
            float pulse = levelRotationHandlerSettings.tutorialButtonAnimation.Evaluate(MathF.Abs(MathF.Cos(4f * Time.RealtimeSinceStartup)));
            SetButtonScale(1f + 0.2f * pulse);
        }
    }

    void AddOffset(float offset)
    {
        var q = MathX.AngleAxis(offset, MathX.Up);
        var content = Content;
        if (content != null) content.rotationDelta = content.rotationDelta * q;
        var props = levelRotationHandlerSettings.themeProps;
        if (props != null) props.Rotation = props.Rotation * q;
        var light = levelRotationHandlerSettings.shadowLight;
        if (light != null) light.Rotation = light.Rotation * q;
    }

    /// <summary>Undoes every turn, also in the middle of a step.</summary>
    public void Reset()
    {
        var content = Content;
        if (content != null) content.rotationDelta = content.rotationDelta * MathX.AngleAxis(currentOffset, MathX.Up);
        currentOffset = 0f;
        targetOffset = 0f;
        rotateLevel = false;
        inTutorial = false;
        SetButtonScale(1f);
        if (levelRotationHandlerSettings.shadowLight != null) levelRotationHandlerSettings.shadowLight.Rotation = defaultShadowRotation;
        if (levelRotationHandlerSettings.themeProps != null) levelRotationHandlerSettings.themeProps.Rotation = defaultPropsRotation;
    }

    void SetButtonScale(float s)
    {
        if (buttonLeftTransform != null) buttonLeftTransform.LocalScale = new Vector3(s);
        if (buttonRightTransform != null) buttonRightTransform.LocalScale = new Vector3(s);
    }
}
