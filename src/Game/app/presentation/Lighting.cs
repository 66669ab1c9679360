using Platform;
using QMCommon.AR;

/// <summary>
/// Drives the scene's light and ambient intensity from the AR light estimate, so the level is lit
/// like the room. The ambient value is written only when it moved by more than 0.1: each write is
/// costly, and small flickers of the estimate must not reach it.
/// </summary>
public class ApplyLightEstimate : Behavior
{
    public const float diffThreshold = 0.1f;

    public Light? targetLight;
    /// <summary>Ambient intensity of the estimate (1 neutral) → directional light intensity.</summary>
    public AnimationCurve directionalLightIntensity = AnimationCurve.Linear(0f, 0f, 2f, 2f);
    /// <summary>Ambient intensity of the estimate → the scene's ambient intensity.</summary>
    public AnimationCurve ambientLightIntensity = AnimationCurve.Linear(0f, 0f, 2f, 2f);
    /// <summary>Colour of the light over the estimate's colour temperature 0..1.</summary>
    public Gradient temperature = new();
    public float currentDiff;
    public float lastAppliedAmbientIntensity;

    public override void Update()
    {
        var estimate = ARLightEstimate.GetInstance();
        var smooth = estimate != null ? estimate.GetSmooth() : null;
        if (smooth == null) return;
        Apply(smooth.ambientIntensity, smooth.ambientColorTemperature);
    }

    /// <summary>One application of an estimate.</summary>
    public void Apply(float ambientIntensity, float colorTemperature)
    {
        if (targetLight != null)
        {
            targetLight.Intensity = directionalLightIntensity.Evaluate(ambientIntensity);
            targetLight.Color = temperature.Evaluate(colorTemperature);
        }
        float a = ambientLightIntensity.Evaluate(ambientIntensity);
        currentDiff = MathF.Abs(lastAppliedAmbientIntensity - a);
        if (currentDiff > diffThreshold)
        {
            RenderSettings.AmbientIntensity = a;
            lastAppliedAmbientIntensity = a;
        }
    }
}

/// <summary>Stretches the shadow distance with the camera's distance from the level; off until the developer tools switch it on.</summary>
public class DynamicShadowHandler
{
    public bool deactivated = true;
    public readonly float shadowDistanceStartValue;

    public DynamicShadowHandler()
    {
        shadowDistanceStartValue = QualitySettings.ShadowDistance;
    }

    public void Tick()
    {
        if (deactivated) return;
        var content = ARContentCamera.GetInstance();
        var cam = content != null ? content.scaledCamera : null;
        if (cam == null) return;
        QualitySettings.ShadowDistance = ShadowDistanceFor(cam.Transform.Position.Length());
    }

    /// <summary>The shadow distance for a camera <paramref name="d"/> units from the level.</summary>
    public static float ShadowDistanceFor(float d) => MathX.Clamp(d / 35f * 50f, 6f, 50f);

    public void Activate() => deactivated = false;

    public void Deactivate()
    {
        deactivated = true;
        QualitySettings.ShadowDistance = shadowDistanceStartValue;
    }
}

/// <summary>The designer objects of the blocks' soft contact shadows.</summary>
[Serializable]
public class FakeAmbientShadowsSettings
{
    public Transform? shadowMeshTransformer;
    public Material? shadowMaterial;
    public Camera? shadowCamera;
    public SceneObject? shadowRenderer;
    public Mesh? blurMesh;
    public Material? blurMaterial;
    public Transform? blurTransform;
    public Camera? blurCamera;
}

/// <summary>
/// Soft contact shadows of the level's blocks, drawn into a shadow camera of their own and blurred.
/// The start-up switches them off (the sun's shadows on the table do the work), so Render returns at once.
/// </summary>
public class FakeAmbientShadowsHandler
{
    public const string LayerName = "Ambient occlusion";
    /// <summary>Where the shadow layer lives when the project has not named it yet.</summary>
    public const int DefaultLayer = 29;

    readonly LevelContext levelContext;
    readonly FakeAmbientShadowsSettings settings;
    readonly Transform? shadowTransformer;
    readonly Material? shadowMaterial;
    readonly Camera? shadowCamera;
    public readonly int layer;
    readonly Matrix4x4 blurMatrix;
    public bool isEnabled = true;

    public FakeAmbientShadowsHandler(LevelContext levelContext, FakeAmbientShadowsSettings settings)
    {
        this.levelContext = levelContext;
        this.settings = settings;
        shadowTransformer = settings.shadowMeshTransformer;
        shadowMaterial = settings.shadowMaterial;
        shadowCamera = settings.shadowCamera;
        layer = EnsureLayer();
        blurMatrix = settings.blurTransform != null ? settings.blurTransform.LocalToWorldMatrix : Matrix4x4.Identity;
    }

    /// <summary>The shadow layer by name, registered on first use so queued draws never get layer −1.</summary>
    public static int EnsureLayer()
    {
        int l = LayerMask.NameToLayer(LayerName);
        if (l >= 0) return l;
        LayerMask.SetLayerName(DefaultLayer, LayerName);
        return DefaultLayer;
    }

    public void SetEnabled(bool enabled)
    {
        isEnabled = enabled;
        settings.shadowRenderer?.SetActive(enabled);
    }

    public void Render()
    {
        if (!isEnabled) return;
        if (shadowTransformer != null && shadowMaterial != null && shadowCamera != null)
        {
            var blocks = levelContext.blocks;
            for (int i = 0; i < blocks.Count; i++)
            {
                var b = blocks[i];
                if (b.shadowMesh == null) continue;
                var from = b.shadowTransform != null ? b.shadowTransform : b.Transform;
                shadowTransformer.SetPositionAndRotation(from.Position, from.Rotation);
                shadowTransformer.LocalScale = from.LossyScale * 1.15f;
                Graphics.DrawMesh(b.shadowMesh, shadowTransformer.LocalToWorldMatrix, shadowMaterial, layer, shadowCamera);
            }
            shadowCamera.Render();
        }
        if (settings.blurMesh != null && settings.blurMaterial != null && settings.blurCamera != null)
        {
            Graphics.DrawMesh(settings.blurMesh, blurMatrix, settings.blurMaterial, layer, settings.blurCamera);
            settings.blurCamera.Render();
        }
    }
}

/// <summary>A scene mesh that casts a soft contact shadow (data only).</summary>
public class ShadowMeshDrawer : Behavior
{
    public Transform? myTransform;
    public Mesh? myMesh;
}

/// <summary>Draws the contact shadows of scene meshes into the shadow camera, late in every frame.</summary>
public class ShadowMeshDrawerRendererManager : Behavior
{
    public Transform? scaleTransformParty;
    public Material? shadowMaterial;
    public Camera? shadowCamera;
    public ShadowMeshDrawer[]? shadowMeshes;

    public override void LateUpdate()
    {
        if (shadowCamera == null) return;
        int layer = FakeAmbientShadowsHandler.EnsureLayer();
        if (shadowMeshes != null && scaleTransformParty != null && shadowMaterial != null)
        {
            foreach (var d in shadowMeshes)
            {
                if (d == null || d.myMesh == null) continue;
                var t = d.myTransform != null ? d.myTransform : d.Transform;
                scaleTransformParty.SetPositionAndRotation(t.Position, t.Rotation);
                scaleTransformParty.LocalScale = t.LossyScale * 1.15f;
                Graphics.DrawMesh(d.myMesh, scaleTransformParty.LocalToWorldMatrix, shadowMaterial, layer, shadowCamera);
            }
        }
        shadowCamera.Render();
    }
}

/// <summary>Feeds environment-probe cubemaps into the skybox; without probe anchors it keeps the designer cubemap.</summary>
public class EnvironmentProbeSkybox : Behavior
{
    public Material? skyboxMaterial;
    public Material? skyboxMaterialWorkingCopy;
    public Texture? latchedCubeMap;
    public bool latchUpdate;

    public override void Awake()
    {
        EnvironmentProbeAnchors.AnchorAdded += OnAnchor;
        EnvironmentProbeAnchors.AnchorUpdated += OnAnchor;
        if (skyboxMaterial != null)
        {
            skyboxMaterialWorkingCopy = new Material(skyboxMaterial);
            RenderSettings.Skybox = skyboxMaterialWorkingCopy;
            DynamicGI.UpdateEnvironment();
        }
    }

    public override void OnDestroy()
    {
        EnvironmentProbeAnchors.AnchorAdded -= OnAnchor;
        EnvironmentProbeAnchors.AnchorUpdated -= OnAnchor;
    }

    void OnAnchor(EnvironmentProbeAnchor anchor)
    {
        if (anchor.Cubemap is Texture t) DEBUG_SwitchSkybox(t);
    }

    public void DEBUG_SwitchSkybox(Texture cubemap)
    {
        latchedCubeMap = cubemap;
        latchUpdate = true;
    }

    public override void Update()
    {
        if (!latchUpdate) return;
        skyboxMaterialWorkingCopy?.SetTexture("_Tex", latchedCubeMap);
        DynamicGI.UpdateEnvironment();
        latchUpdate = false;
    }
}

/// <summary>Asks for an environment probe at this object; the flag stays off where the platform has no probes.</summary>
public class EnvironmentProbeGameObject : Behavior
{
    public bool createARKitEnvironmentProbe;

    public override void Start()
    {
        if (!createARKitEnvironmentProbe) return;
        EnvironmentProbeAnchors.AddAnchor(Transform.Position, Transform.Rotation, Vector3.One);
    }
}
