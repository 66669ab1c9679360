using QMCommon.AR;

/// <summary>
/// The developer launcher: the aiming mode, one of three slingshot placements in front of the
/// camera, a start level and the impact-point marker, written into the process-wide switches
/// before it loads the application scene. It owns the table of slingshot set-ups; the middle
/// set-up of the Motion row is the default slingshot pose.
/// </summary>
public class DremmSplashScreen : Behavior
{
    public const string ApplicationScene = "Dremm";

    /// <summary>A slingshot anchor pose relative to the scaled content camera (Euler degrees).</summary>
    [Serializable]
    public struct SlingshotSetup
    {
        public Vector3 position;
        public Vector3 rotation;

        public SlingshotSetup(Vector3 position, Vector3 rotation)
        {
            this.position = position;
            this.rotation = rotation;
        }
    }

    public static readonly DremmSettings.InputType[] inputSetups = { DremmSettings.InputType.Swipe, DremmSettings.InputType.Motion };

    public static readonly SlingshotSetup[][] slingshotSetups =
    {
        new[]
        {
            new SlingshotSetup(new Vector3(-1.175f, -2.084f, 4.077f), new Vector3(-20f, 0f, -15f)),
            new SlingshotSetup(new Vector3(0f, -1.7f, 5f), Vector3.Zero),
            new SlingshotSetup(new Vector3(1.175f, -2.084f, 4.077f), new Vector3(-20f, 0f, 15f)),
        },
        new[]
        {
            new SlingshotSetup(new Vector3(-1.175f, -2.084f, 4.077f), new Vector3(-20f, 0f, -15f)),
            new SlingshotSetup(new Vector3(0f, -2.2f, 2.8f), Vector3.Zero),
            new SlingshotSetup(new Vector3(1.175f, -2.084f, 4.077f), new Vector3(-20f, 0f, 15f)),
        },
    };

    /// <summary>The row a placement is read from when no input is chosen: the Motion row, which holds the default pose.</summary>
    public const int DefaultRow = 1;

    /// <summary>A button's fill: chosen ones stand out in orange, the others stay blue and dimmed (white on white hid the label).</summary>
    public Color colorUnselected = new(0.26f, 0.6f, 0.95f, 0.4f);
    public Color colorSelected = new(0.95f, 0.55f, 0.1f, 1f);
    public ARSetup? arSetupPrefab;
    public Button?[] buttonsSlingshotPlacement = new Button?[3];
    public Button?[] buttonsInputType = new Button?[2];
    public Button?[] buttonsLevel = Array.Empty<Button?>();
    public Button? buttonPlay;
    public Toggle? toggleImpactPoint;
    public int inputType = -1;
    public int slingshotPlacement = -1;
    public int selectedLevel;

    /// <summary>Loads the application scene; a test or a front end without scenes may replace it.</summary>
    public Action loadApplication = () => SceneManager.LoadScene(ApplicationScene);

    public override void Start()
    {
        if (arSetupPrefab != null) ARSetup.Create(arSetupPrefab);
        Wire(buttonsInputType, 0, OnButtonPlayWithSwipe);
        Wire(buttonsInputType, 1, OnButtonPlayWithMotion);
        Wire(buttonsSlingshotPlacement, 0, OnButtonSlingshotLeft);
        Wire(buttonsSlingshotPlacement, 1, OnButtonSlingshotMid);
        Wire(buttonsSlingshotPlacement, 2, OnButtonSlingshotRight);
        for (int i = 0; i < buttonsLevel.Length; i++)
        {
            int level = i;
            Wire(buttonsLevel, i, () => SelectLevel(level));
        }
        buttonPlay?.OnClick.AddListener(OnButtonPlay);
        ShowCurrentSwitches();
        toggleImpactPoint?.OnValueChanged.AddListener(OnToggleImpactPoint);
    }

    static void Wire(Button?[] buttons, int i, Action action)
    {
        if (i < buttons.Length) buttons[i]?.OnClick.AddListener(action);
    }

    /// <summary>Selects what the switches hold now; −1 where no entry of the tables matches.</summary>
    public void ShowCurrentSwitches()
    {
        SelectLevel(DremmSettings.selectedLevel);
        SelectInput(Array.IndexOf(inputSetups, DremmSettings.inputType));
        int placement = -1;
        if (inputType >= 0)
        {
            var row = slingshotSetups[inputType];
            for (int i = 0; i < row.Length; i++)
            {
                if (MathX.ApproxEqual(row[i].position, DremmSettings.slingshotPosition) && MathX.ApproxEqual(row[i].rotation, DremmSettings.slingshotRotation))
                {
                    placement = i;
                    break;
                }
            }
        }
        SelectPlacement(placement);
        toggleImpactPoint?.SetIsOnWithoutNotify(DremmSettings.useImpactPoint);
    }

    public void OnButtonPlayWithSwipe() => SelectInput(0);

    public void OnButtonPlayWithMotion() => SelectInput(1);

    public void OnButtonSlingshotLeft() => SelectPlacement(0);

    public void OnButtonSlingshotMid() => SelectPlacement(1);

    public void OnButtonSlingshotRight() => SelectPlacement(2);

    public void SelectLevel(int index)
    {
        selectedLevel = index;
        Highlight(buttonsLevel, index);
    }

    void SelectInput(int index)
    {
        inputType = index;
        Highlight(buttonsInputType, index);
    }

    void SelectPlacement(int index)
    {
        slingshotPlacement = index;
        Highlight(buttonsSlingshotPlacement, index);
    }

    void Highlight(Button?[] buttons, int selected)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var image = buttons[i]?.SceneObject.GetComponent<Image>();
            if (image != null) image.Color = i == selected ? colorSelected : colorUnselected;
        }
    }

    public void OnToggleImpactPoint(bool value) => DremmSettings.useImpactPoint = value;

    /// <summary>
    /// Writes the choices into the switches and loads the application. With no input or placement
    /// chosen (as right after opening with the default switches) that switch keeps its current
    /// value, so Play never indexes the tables with −1.
    /// </summary>
    public void OnButtonPlay()
    {
        Apply(inputType, slingshotPlacement, selectedLevel);
        loadApplication();
    }

    /// <summary>The switches Play writes for a choice of input row, placement and level (−1: not chosen).</summary>
    public static void Apply(int inputIndex, int placementIndex, int level)
    {
        if ((uint)inputIndex < (uint)inputSetups.Length) DremmSettings.inputType = inputSetups[inputIndex];
        if ((uint)placementIndex < 3u)
        {
            int row = (uint)inputIndex < (uint)slingshotSetups.Length ? inputIndex : DefaultRow;
            var s = slingshotSetups[row][placementIndex];
            DremmSettings.slingshotPosition = s.position;
            DremmSettings.slingshotRotation = s.rotation;
        }
        DremmSettings.selectedLevel = level;
    }
}
