namespace QMCommon;

/// <summary>
/// A full-screen cover drawn after its camera renders: 1 covered, 0 clear. Every scene starts
/// covered and uncovers after each scene load; <see cref="FadeOut"/> covers again. The cover moves
/// with the scaled frame time, so it stands still at a time scale of 0.
/// </summary>
public class Fader : Behavior
{
    /// <summary>
    /// What the fader needs of the renderer: a shader by name, a material made from it, its colour,
    /// one quad over the whole screen and the material's release. Until a renderer sets it, the
    /// fader keeps its state without drawing.
    /// </summary>
    public interface IFadeGraphics
    {
        object? FindShader(string name);
        object CreateMaterial(object? shader, Color color);
        void SetColor(object material, Color color);
        /// <summary>Pass 0 of the material over the unit square (0,0)-(1,1) at depth −12 in an orthographic projection.</summary>
        void DrawFullScreenQuad(object material);
        void DestroyMaterial(object material);
    }

    public const string FallbackShaderName = "Transparent/Diffuse";

    /// <summary>The renderer's side of the fade; set by the render backend.</summary>
    public static IFadeGraphics? Graphics { get; set; } = EngineFadeGraphics.Instance;

    public float targetAlpha;
    /// <summary>Seconds for a full fade.</summary>
    public float fadeTime = 2f;
    /// <summary>The shader of the fade material (designer-set).</summary>
    public object? fadeShader;
    public Color color = new(0f, 0f, 0f, 1f);

    float currentAlpha;
    object? fadeMaterial;

    public float CurrentAlpha => currentAlpha;

    /// <summary>True when the cover has reached its target.</summary>
    public bool Done => currentAlpha == targetAlpha;

    /// <summary>Uncovers the screen.</summary>
    public void FadeIn() => targetAlpha = 0f;

    /// <summary>Covers the screen.</summary>
    public void FadeOut() => targetAlpha = 1f;

    public override void Awake()
    {
        var g = Graphics;
        if (fadeShader == null)
        {
            Log.Warning("Fader missing shader on object " + SceneObject.Name);
            fadeShader = g?.FindShader(FallbackShaderName);
        }
        if (g != null) fadeMaterial = g.CreateMaterial(fadeShader, color);
    }

    public override void Start()
    {
        currentAlpha = 1f;
        ApplyColor();
    }

    public override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    public override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => targetAlpha = 0f;

    public override void Update()
    {
        if (currentAlpha == targetAlpha) return;
        float step = fadeTime > 0f ? Time.DeltaTime / fadeTime : float.PositiveInfinity;
        currentAlpha = MathX.MoveTowards(currentAlpha, targetAlpha, step);
        ApplyColor();
    }

    void ApplyColor()
    {
        color.A = currentAlpha;
        if (fadeMaterial != null) Graphics?.SetColor(fadeMaterial, color);
    }

    public override void OnPostRender()
    {
        if (currentAlpha == 0f || fadeMaterial == null) return;
        Graphics?.DrawFullScreenQuad(fadeMaterial);
    }

    public override void OnDestroy()
    {
        if (fadeMaterial != null) Graphics?.DestroyMaterial(fadeMaterial);
        fadeMaterial = null;
    }
}
