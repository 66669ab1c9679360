using System.Globalization;
using QMCommon.AR;

/// <summary>Shared parts of the light-tweak panel and scene: the "#.###" labels and the estimate displays.</summary>
public static class TweakLightsFormat
{
    /// <summary>Up to three decimals with no leading zero: 1 → "1", 0.5 → ".5", 0 → "".</summary>
    public static string Value(float v) => v.ToString("#.###", CultureInfo.InvariantCulture);

    public static void ShowEstimate(ARLightEstimate? estimate, Gradient? gradient, Text? intensity, Text? temperature, Image? swatch)
    {
        var e = estimate?.GetSmooth();
        if (e == null) return;
        if (intensity != null) intensity.Value = "Estimated intensity: " + e.ambientIntensity.ToString(CultureInfo.InvariantCulture);
        if (temperature != null) temperature.Value = "Estimated temperature: " + e.ambientColorTemperature.ToString(CultureInfo.InvariantCulture);
        if (swatch != null && gradient != null) swatch.Color = gradient.Evaluate(e.ambientColorTemperature);
    }
}

/// <summary>
/// The light-tweak panel inside the game: while it is active it sets the scene light and the
/// ambient intensity by hand, and the automatic light estimate is off; hidden, it hands the
/// light back to the estimate.
/// </summary>
public class TweakLightsWidget : Behavior
{
    public SceneObject? skyboxCamera;
    public Text? labelEstimatedIntensity;
    public Text? labelEstimatedTemperature;
    public Image? imageEstimatedTemperature;
    public Text? labelAppliedIntensity;
    public Slider? sliderLightIntensity;
    public Text? labelAppliedAmbientIntensity;
    public Slider? sliderAmbientIntensity;
    public Toggle? toggleShowSkybox;
    public Light? targetLight;
    public Gradient? temperatureGradient;
    public ARLightEstimate? lightEstimate;
    public ApplyLightEstimate? applyLightEstimate;
    public bool showSkyBox;

    public override void Awake()
    {
        applyLightEstimate ??= FindObjectOfType<ApplyLightEstimate>();
        if (applyLightEstimate != null)
        {
            targetLight ??= applyLightEstimate.targetLight;
            temperatureGradient ??= applyLightEstimate.temperature;
        }
        lightEstimate ??= ARLightEstimate.GetInstance();
        LightTweakControls.Bind(targetLight, sliderLightIntensity, labelAppliedIntensity, sliderAmbientIntensity, labelAppliedAmbientIntensity);
        showSkyBox = true;
        if (toggleShowSkybox != null)
        {
            toggleShowSkybox.IsOn = true;
            toggleShowSkybox.OnValueChanged.AddListener(v =>
            {
                showSkyBox = v;
                skyboxCamera?.SetActive(v);
            });
        }
        skyboxCamera?.SetActive(showSkyBox);
    }

    public override void Update() =>
        TweakLightsFormat.ShowEstimate(lightEstimate ?? ARLightEstimate.GetInstance(), temperatureGradient, labelEstimatedIntensity, labelEstimatedTemperature, imageEstimatedTemperature);

    public void SetActive(bool active)
    {
        if (applyLightEstimate != null) applyLightEstimate.Enabled = !active;
        skyboxCamera?.SetActive(active && showSkyBox);
    }
}

/// <summary>The two slider bindings both light-tweak components share.</summary>
public static class LightTweakControls
{
    public static void Bind(Light? light, Slider? lightSlider, Text? lightLabel, Slider? ambientSlider, Text? ambientLabel)
    {
        if (lightSlider != null)
        {
            lightSlider.SetValueWithoutNotify(light?.Intensity ?? 1f);
            if (lightLabel != null) lightLabel.Value = lightSlider.Value.ToString(CultureInfo.InvariantCulture);
            lightSlider.OnValueChanged.AddListener(v =>
            {
                if (lightLabel != null) lightLabel.Value = TweakLightsFormat.Value(v);
                if (light != null) light.Intensity = v;
            });
        }
        if (ambientSlider != null)
        {
            ambientSlider.SetValueWithoutNotify(RenderSettings.AmbientIntensity);
            if (ambientLabel != null) ambientLabel.Value = ambientSlider.Value.ToString(CultureInfo.InvariantCulture);
            ambientSlider.OnValueChanged.AddListener(v =>
            {
                if (ambientLabel != null) ambientLabel.Value = TweakLightsFormat.Value(v);
                RenderSettings.AmbientIntensity = v;
            });
        }
    }
}

/// <summary>
/// The light-tweak scene: the smoothed light estimate shown, the scene light and ambient set by
/// hand in place of the automatic estimate, and game models dropped onto tracked surfaces with a
/// click to judge the light on them.
/// </summary>
public class EstimatedLightTweak : Behavior
{
    public ARSetup? arSetupPrefab;
    public SceneObject[] spawnPrefabs = Array.Empty<SceneObject>();
    public RenderTexture? opaqueRenderTargetTexture;
    public SceneObject? snoutSurfaceVisualiser;
    public SceneObject? skyboxCamera;
    public Text? labelEstimatedIntensity;
    public Text? labelEstimatedTemperature;
    public Image? imageEstimatedTemperature;
    public Text? labelAppliedIntensity;
    public Slider? sliderLightIntensity;
    public Text? labelAppliedAmbientIntensity;
    public Slider? sliderAmbientIntensity;
    public Toggle? toggleShowSnouts;
    public Toggle? toggleShowSkybox;
    public Button? buttonRecenterLight;
    public Light? targetLight;
    public Gradient? temperatureGradient;
    public ARLightEstimate? lightEstimate;
    /// <summary>Seeds the pick of a model, so a scripted run drops the same ones.</summary>
    public System.Random random = new();

    public override void Awake()
    {
        if (arSetupPrefab != null) ARSetup.Create(arSetupPrefab);
        var arCamera = ARCamera.GetInstance()?.GetARCamera();
        if (arCamera != null && opaqueRenderTargetTexture != null)
        {
            var grab = new CommandBuffer(RealWorldTexture.BufferName);
            grab.Blit(BuiltinRenderTextureType.CurrentActive, opaqueRenderTargetTexture);
            arCamera.SceneObject.GetOrAddComponent<CommandBufferUtility>().Add(grab, CameraEvent.BeforeForwardAlpha, 1);
        }
        // A scene without the automatic estimate keeps the light and gradient it was given.
        var apply = FindObjectOfType<ApplyLightEstimate>(true);
        if (apply != null)
        {
            apply.Enabled = false;
            targetLight ??= apply.targetLight;
            temperatureGradient ??= apply.temperature;
        }
        lightEstimate ??= ARLightEstimate.GetInstance();
        LightTweakControls.Bind(targetLight, sliderLightIntensity, labelAppliedIntensity, sliderAmbientIntensity, labelAppliedAmbientIntensity);
        if (toggleShowSnouts != null)
        {
            toggleShowSnouts.IsOn = true;
            toggleShowSnouts.OnValueChanged.AddListener(v => snoutSurfaceVisualiser?.SetActive(v));
        }
        if (toggleShowSkybox != null)
        {
            toggleShowSkybox.IsOn = true;
            skyboxCamera?.SetActive(true);
            toggleShowSkybox.OnValueChanged.AddListener(v => skyboxCamera?.SetActive(v));
        }
        buttonRecenterLight?.OnClick.AddListener(RecenterLight);
    }

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var events = EventSystem.Current;
            if (events == null || (events.CurrentSelected == null && !events.IsPointerOverUiObject())) DropModel(Input.MousePosition);
        }
        TweakLightsFormat.ShowEstimate(lightEstimate ?? ARLightEstimate.GetInstance(), temperatureGradient, labelEstimatedIntensity, labelEstimatedTemperature, imageEstimatedTemperature);
    }

    /// <summary>The light keeps its tilt and takes the AR camera's heading.</summary>
    public void RecenterLight()
    {
        var cam = ARCamera.GetInstance()?.GetARCamera();
        if (targetLight == null || cam == null) return;
        var e = MathX.EulerAngles(targetLight.Transform.Rotation);
        var c = MathX.EulerAngles(cam.Transform.Rotation);
        targetLight.Transform.Rotation = MathX.Euler(e.X, c.Y, e.Z);
    }

    /// <summary>Drops a random model where the pointer's ray meets a collider; null when it meets none.</summary>
    public SceneObject? DropModel(Vector2 screenPoint)
    {
        var cam = ARCamera.GetInstance()?.GetARCamera();
        if (cam == null || spawnPrefabs.Length == 0) return null;
        var ray = cam.ScreenPointToRay(screenPoint);
        if (!Physics.Raycast(ray, out var hit)) return null;
        var model = Instantiate(spawnPrefabs[random.Next(spawnPrefabs.Length)], hit.Point, Quaternion.Identity);
        RemoveGameplay<TavolinComponentBird>(model);
        RemoveGameplay<TavolinComponentPig>(model);
        RemoveGameplay<DamageComponent>(model);
        RemoveGameplay<ExplosionComponent>(model);
        RemoveGameplay<TavolinComponentLevelBlock>(model);
        // The sound listener stays: it plays no part in the game, and the model's own idle clips
        // call it (a pig's grunt), so without it every clip event would find no receiver.
        model.SetLayerRecursively(LayerMask.NameToLayer("Unscaled Content"));
        float distance = Vector3.Distance(hit.Point, cam.Transform.Position);
        model.Transform.LocalScale = new Vector3(distance < 0.75f ? 0.03f : 0.1f);
        model.Transform.Position += Vector3.UnitY * 0.5f;
        return model;
    }

    static void RemoveGameplay<T>(SceneObject o) where T : Component
    {
        var c = o.GetComponent<T>();
        if (c != null) DestroyImmediate(c);
    }
}
