namespace QMCommon;

/// <summary>
/// The text components a <see cref="LocalizedText"/> can drive: the UI text and the 3D text mesh.
/// Installed as the default locator; a front end may replace it.
/// </summary>
public static class TextComponents
{
    /// <summary>The first UI text, else the first 3D text of the object, wrapped; null when neither.</summary>
    public static LocalizedText.ITextComponent? Locate(SceneObject o)
    {
        var ui = o.GetComponent<Text>();
        if (ui != null) return new UiText(ui);
        var mesh = o.GetComponent<TextMesh>();
        return mesh != null ? new MeshText(mesh) : null;
    }

    sealed class UiText(Text text) : LocalizedText.ITextComponent
    {
        public string Text { get => text.Value; set => text.Value = value; }

        public LocalizedText.FontProxy Font
        {
            get => new() { font = text.Font };
            set { if (value.font is UiFont f) text.Font = f; }
        }

        public int FontSize { get => text.FontSize; set => text.FontSize = value; }
    }

    sealed class MeshText(TextMesh mesh) : LocalizedText.ITextComponent
    {
        public string Text { get => mesh.Text; set => mesh.Text = value; }

        public LocalizedText.FontProxy Font
        {
            get => new() { font = mesh.Font };
            set { if (value.font is Font f) mesh.Font = f; }
        }

        public int FontSize { get => mesh.FontSize; set => mesh.FontSize = value; }
    }
}
