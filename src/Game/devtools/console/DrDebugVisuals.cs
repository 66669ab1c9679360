/// <summary>
/// The console's visuals page: the environment-probe debug view, test skyboxes cycled through the
/// sky and the probes, a fake probe, the light-tweak panel and the jump to the light-tweak scene.
/// </summary>
public class DrDebugVisuals : Behavior
{
    public const string LightTweakScene = "EstimatedLightTweak";

    public Toggle? toggleEnvironmentProbes;
    public Toggle? toggleTweakLightsPanel;
    public Button? buttonOpenLightTweakScene;
    public Button? buttonApplyRandomSkybox;
    public Button? buttonSpawnFakeProbe;
    public SceneObject? tweakLightsPanel;
    public Texture[] randomSkyboxes = Array.Empty<Texture>();
    EnvironmentProbeSkybox? environmentProbeSkybox;
    /// <summary>
    /// Position of the next skybox to show. SwitchSkybox advances it; SpawnFakeProbe only reads it.
    /// </summary>
    public int skyboxIndex;

    public override void Start()
    {
        if (toggleEnvironmentProbes != null)
        {
            // Set before the listener is added, so this starting value is not passed on to the
            // probe manager.
            toggleEnvironmentProbes.IsOn = false;
            toggleEnvironmentProbes.OnValueChanged.AddListener(v => SmoothEnvironmentProbeManager.GetInstance()?.DEBUG_SetDebugVisible(v));
        }
        buttonOpenLightTweakScene?.OnClick.AddListener(OpenLightTweak);
        buttonApplyRandomSkybox?.OnClick.AddListener(SwitchSkybox);
        buttonSpawnFakeProbe?.OnClick.AddListener(SpawnFakeProbe);
        if (toggleTweakLightsPanel != null)
        {
            toggleTweakLightsPanel.IsOn = false;
            toggleTweakLightsPanel.OnValueChanged.AddListener(_ => Refresh());
        }
        // Applies the starting state by hand, because the toggle was set before its listener
        // existed; the panel is hidden even if the scene had it active.
        Refresh();
    }

    void Refresh()
    {
        // A missing toggle counts as off, so the panel cannot stay open without a control to close
        // it.
        bool on = toggleTweakLightsPanel != null && toggleTweakLightsPanel.IsOn;
        if (tweakLightsPanel == null) return;
        tweakLightsPanel.SetActive(on);
        tweakLightsPanel.GetComponent<TweakLightsWidget>()?.SetActive(on);
    }

    public void OpenLightTweak() => SceneManager.LoadScene(LightTweakScene);

    public void SwitchSkybox()
    {
        // Looked up on first use and kept; while none is found, each press searches again. The
        // probes are updated even without it.
        environmentProbeSkybox ??= FindObjectOfType<EnvironmentProbeSkybox>();
        // An empty list is a configuration error; the button then does nothing.
        if (randomSkyboxes.Length == 0) return;
        // The remainder keeps the public index inside the list even if it was set beyond the end.
        // With three textures, index 2 shows the last one and the next index wraps to 0.
        var cube = randomSkyboxes[skyboxIndex % randomSkyboxes.Length];
        skyboxIndex = (skyboxIndex + 1) % randomSkyboxes.Length;
        environmentProbeSkybox?.DEBUG_SwitchSkybox(cube);
        SmoothEnvironmentProbeManager.GetInstance()?.DEBUG_UpdateEnvironmentProbes(cube);
    }

    public void SpawnFakeProbe()
    {
        if (randomSkyboxes.Length == 0) return;
        // Uses the texture at the current index, which after a SwitchSkybox is the one following
        // the sky on show, so the fake probe differs from the sky when the list has several
        // textures.
        SmoothEnvironmentProbeManager.GetInstance()?.DEBUG_SpawnFakeEnvironmentProbe(randomSkyboxes[skyboxIndex % randomSkyboxes.Length]);
    }
}
