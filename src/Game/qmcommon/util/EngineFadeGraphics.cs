/*
 * Carries out Fader's drawing calls with engine materials and holds no state itself: Fader keeps
 * the material made here and passes it back to be recoloured, drawn and destroyed.
 */
namespace QMCommon;

/// <summary>The fade drawn with the engine's materials and its full-screen quad.</summary>
public sealed class EngineFadeGraphics : Fader.IFadeGraphics
{
    public static readonly EngineFadeGraphics Instance = new();

    public object? FindShader(string name) => Shader.Find(name);

    public object CreateMaterial(object? shader, Color color)
    {
        // The cast yields null for a missing shader or an object of another type, so both use the
        // fallback.
        var m = new Material(shader as Shader ?? Shader.Find(Fader.FallbackShaderName)) { Color = color };
        return m;
    }

    public void SetColor(object material, Color color) => ((Material)material).Color = color;

    public void DrawFullScreenQuad(object material)
    {
        var m = (Material)material;
        Graphics.DrawFullScreenQuad(m.Color, m);
    }

    public void DestroyMaterial(object material) => EngineObject.Destroy((Material)material);
}
