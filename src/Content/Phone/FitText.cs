namespace Content.Phone;

/// <summary>
/// Keeps a board's 3D text inside its room on the board, whatever text the game puts there (level
/// names and hints of every length and language): the words are wrapped to <see cref="maxWidth"/>,
/// and when they still need more than <see cref="maxLines"/> lines (or one word is too wide) the
/// letters shrink step by step, down to half their size. The text is reflowed whenever it changes.
/// </summary>
public sealed class FitText : Behavior
{
    /// <summary>Widest line, in the text's own units.</summary>
    public float maxWidth = 10f;
    public int maxLines = 1;

    TextMesh? text;
    float baseCharacterSize = -1f;
    string fitted = "";
    string source = "";

    TextMesh? Target => text ??= SceneObject.GetComponent<TextMesh>();

    public override void Awake() => Fit();

    public override void LateUpdate() => Fit();

    /// <summary>Reflows the text when it was changed since the last fit.</summary>
    public void Fit()
    {
        var t = Target;
        if (t == null) return;
        if (baseCharacterSize < 0f) baseCharacterSize = t.CharacterSize;
        if (t.Text == fitted && fitted.Length > 0) return;
        source = t.Text;
        if (source.Length == 0) { fitted = ""; return; }
        for (float scale = 1f; ; scale *= 0.9f)
        {
            t.CharacterSize = baseCharacterSize * scale;
            var (wrapped, lines, fits) = Wrap(t, source);
            if ((fits && lines <= maxLines) || scale < 0.5f)
            {
                t.Text = wrapped;
                fitted = wrapped;
                return;
            }
        }
    }

    float Width(TextMesh t, string line)
    {
        t.Text = line;
        return t.Size.X;
    }

    (string text, int lines, bool fits) Wrap(TextMesh t, string s)
    {
        var result = new System.Text.StringBuilder();
        int lines = 0;
        bool fits = true;
        foreach (var paragraph in s.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Width(t, candidate) > maxWidth)
                {
                    result.Append(line).Append('\n');
                    lines++;
                    line = word;
                }
                else line = candidate;
                if (Width(t, word) > maxWidth) fits = false;
            }
            result.Append(line).Append('\n');
            lines++;
        }
        if (result.Length > 0) result.Length--;
        return (result.ToString(), lines, fits);
    }
}
