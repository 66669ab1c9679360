/// <summary>The console's test-level panel: one button per level that starts it at once, from whatever state the game is in.</summary>
public class DrDebugTestLevels : Behavior
{
    public TavolinComponentLevel[] testLevels = Array.Empty<TavolinComponentLevel>();
    public SceneObject? buttonPrefab;
    public Transform? buttonParent;
    public int firstIndex;
    public DremmEntryPoint? dremmEntryPoint;
    /// <summary>How a front end other than the phone application starts level i of the list (the head-mounted one hands it over).</summary>
    public Action<int>? startLevel;
    bool built;

    public void SetFirstLevelIndex(int index) => firstIndex = index;

    public override void Start()
    {
        if (startLevel == null) dremmEntryPoint ??= FindObjectOfType<DremmEntryPoint>();
        Build();
    }

    /// <summary>Makes the buttons (once); the front end calls it again after handing over the levels.</summary>
    public void Build()
    {
        if (built || buttonPrefab == null || buttonParent == null || testLevels.Length == 0) return;
        built = true;
        for (int i = 0; i < testLevels.Length; i++)
        {
            int index = i;
            var o = Instantiate(buttonPrefab, buttonParent);
            o.SetActive(true);
            var label = o.Transform.ChildCount > 0 ? o.Transform.GetChild(0).SceneObject.GetComponent<Text>() : null;
            if (label != null) label.Value = testLevels[i] != null ? testLevels[i].SceneObject.Name : "";
            o.GetComponent<Button>()?.OnClick.AddListener(() => OnButtonStartLevel(index));
        }
    }

    public void OnButtonStartLevel(int index)
    {
        if (startLevel != null)
        {
            startLevel(index + firstIndex);
            return;
        }
        DremmSettings.selectedLevel = index + firstIndex;
        dremmEntryPoint ??= FindObjectOfType<DremmEntryPoint>();
        dremmEntryPoint?.DEBUG_GotoGameState(GameStateName.Ingame);
    }
}
