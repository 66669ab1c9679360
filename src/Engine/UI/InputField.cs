/*
 * Keeps a single string edited only at its end and mirrors it into a Text component, with a caret
 * drawn on top. Clicking or being selected leads to ActivateInputField, which stores the text for
 * Escape; while selected, OnUpdateSelected turns keys into new text, and DeactivateInputField
 * closes the edit. Edits and assignments go through SetText, which filters, stores, refreshes the
 * display through Show and then optionally raises the change event. The focused flag gates typing,
 * the caret and the end event, so a field can stay selected after Return without being edited.
 */
using System.Numerics;

namespace Engine;

public enum InputContentType
{
    Standard = 0,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber = 1,
    /// <summary>Digits, one decimal point and an optional leading minus.</summary>
    DecimalNumber = 2,
    /// <summary>Letters and digits.</summary>
    Alphanumeric = 3,
    /// <summary>Shown as asterisks.</summary>
    Password = 4,
}

/// <summary>
/// A one-line text field: a click (or selecting it) starts editing; typed characters that the
/// content type allows are appended, Backspace removes (repeating while held), Return ends the
/// edit, Escape ends it restoring the text from before. Ending an edit, also by selecting
/// something else, raises <see cref="OnEndEdit"/> with the text.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, IUiDrawExtra
{
    [SerializeField] Text? textComponent;
    [SerializeField] Graphic? placeholder;
    [SerializeField] InputContentType contentType;
    [SerializeField] int characterLimit;
    [SerializeField] string text = "";
    [SerializeField] Color caretColor = new(0.15f, 0.17f, 0.22f, 1f);
    [SerializeField] float caretBlinkRate = 0.85f;

    readonly UiEvent<string> onValueChanged = new();
    readonly UiEvent<string> onEndEdit = new();
    bool focused;
    string original = "";
    float blinkStart, repeatAt;
    /// <summary>
    /// Last string pushed to the text component; null forces the next Show to push again.
    /// </summary>
    string? shown;

    public Text? TextComponent { get => textComponent; set { textComponent = value; shown = null; Show(); } }
    public Graphic? Placeholder { get => placeholder; set { placeholder = value; Show(); } }
    public InputContentType ContentType { get => contentType; set => contentType = value; }
    /// <summary>0: no limit.</summary>
    public int CharacterLimit { get => characterLimit; set => characterLimit = Math.Max(0, value); }
    public Color CaretColor { get => caretColor; set => caretColor = value; }

    public UiEvent<string> OnValueChanged => onValueChanged;
    public UiEvent<string> OnEndEdit => onEndEdit;

    public bool IsFocused => focused;

    /// <summary>The text; setting it keeps only what the content type allows and raises <see cref="OnValueChanged"/> when it changed.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    void SetText(string? value, bool notify)
    {
        var v = Filter(value ?? "");
        // Compared after filtering, so assigning "12a" to an integer field that holds "12" neither
        // refreshes nor raises the event.
        if (v == text) return;
        text = v;
        // The display is refreshed before the event, so handlers see text and visuals that already
        // agree.
        Show();
        if (notify) onValueChanged.Invoke(text);
    }

    string Filter(string v)
    {
        // These two types are only cut to the limit here; control characters are rejected for
        // typed input, in Accepts.
        if (contentType == InputContentType.Standard || contentType == InputContentType.Password)
            return characterLimit > 0 && v.Length > characterLimit ? v[..characterLimit] : v;
        var sb = new System.Text.StringBuilder(v.Length);
        foreach (var c in v)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            if (Accepts(sb, c)) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Judges one character against what has been accepted so far, so the result depends on order.
    /// As a decimal, "1-2.3.4" becomes "12.34": the minus is not first and the second point is a
    /// repeat.
    /// </summary>
    bool Accepts(System.Text.StringBuilder current, char c)
    {
        if (char.IsControl(c)) return false;
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || c == '-' && current.Length == 0;
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return current.Length == 0;
                if (c == '.') return current.ToString().IndexOf('.') < 0;
                return false;
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // Forces a push even if the string is unchanged, since the component may hold other text
        // by now.
        shown = null;
        Show();
    }

    public override void OnDisable()
    {
        // Ends the edit before the base class shuts down, so listeners still get the end event
        // when the field is disabled.
        if (focused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Starts editing (and selects the field).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        // Captured only on entry: selecting below can come back here through OnSelect, and a
        // second capture later in the edit would lose the text Escape restores.
        if (!focused)
        {
            focused = true;
            original = text;
            blinkStart = Time.RealtimeSinceStartup;
        }
        var es = EventSystem.Current;
        if (es != null && es.CurrentSelected != SceneObject) es.SetSelected(SceneObject);
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before the event, so a handler that selects something else and so triggers
        // OnDeselect does not raise it twice.
        focused = false;
        Show();
        onEndEdit.Invoke(text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == 0) ActivateInputField();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        ActivateInputField();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    public void OnUpdateSelected()
    {
        if (!focused) return;
        if (Engine.Input.GetKeyDown(KeyCode.Escape))
        {
            // Restored before ending, so the end event carries the old text; the change event
            // fires too if the text differed.
            SetText(original, notify: true);
            DeactivateInputField();
            return;
        }
        if (Engine.Input.GetKeyDown(KeyCode.Return) || Engine.Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            DeactivateInputField();
            return;
        }
        float now = Time.RealtimeSinceStartup;
        if (Engine.Input.GetKeyDown(KeyCode.Backspace))
        {
            Backspace();
            // Held Backspace waits 0.45 s after the first removal, then removes at most one
            // character per 0.035 s and per call.
            repeatAt = now + 0.45f;
        }
        else if (Engine.Input.GetKey(KeyCode.Backspace) && now >= repeatAt)
        {
            Backspace();
            repeatAt = now + 0.035f;
        }
        var typed = Engine.Input.InputString;
        if (typed.Length > 0)
        {
            // Starts from the whole text so that Accepts sees an existing point or minus. The
            // batch is set in one go, raising at most one change event however many characters
            // arrived.
            var sb = new System.Text.StringBuilder(text);
            foreach (var c in typed)
            {
                if (characterLimit > 0 && sb.Length >= characterLimit) break;
                if (Accepts(sb, c)) sb.Append(c);
            }
            SetText(sb.ToString(), notify: true);
            // Restarting the blink keeps the caret visible while typing.
            blinkStart = now;
        }
    }

    void Backspace()
    {
        if (text.Length == 0) return;
        int cut = text.Length - 1;
        // A character outside the basic plane takes two chars, so both halves go together: "a"
        // plus an emoji has length 3 and is cut to 1.
        if (cut > 0 && char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1])) cut--;
        SetText(text[..cut], notify: true);
        blinkStart = Time.RealtimeSinceStartup;
    }

    void Show()
    {
        if (textComponent != null)
        {
            // One asterisk per UTF-16 char, so a surrogate pair shows as two.
            var display = contentType == InputContentType.Password ? new string('*', text.Length) : text;
            if (!ReferenceEquals(display, shown) && display != shown)
            {
                shown = display;
                textComponent.Value = display;
            }
        }
        if (placeholder != null) placeholder.Enabled = text.Length == 0;
    }

    void IUiDrawExtra.PopulateExtra(UiDrawList list, in UiDrawContext ctx)
    {
        if (!focused || textComponent == null || !textComponent.IsActiveAndEnabled) return;
        // Visible for the first half of each period of 1 / rate seconds. At 0.85 that is about
        // 0.59 s on and 0.59 s off; a rate of 0 or less gives a steady caret.
        if (caretBlinkRate > 0f && ((Time.RealtimeSinceStartup - blinkStart) * caretBlinkRate * 2f) % 2f >= 1f) return;
        var rt = textComponent.RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        if (!ctx.ToScreen(m, new Vector2(r.XMin, r.YMin), out var a) || !ctx.ToScreen(m, new Vector2(r.XMax, r.YMax), out var b)) return;
        // The corners are sorted because the transform may swap them; y grows upward in this box.
        var box = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        // Screen pixels per local unit, so the text settings match the drawn size; a zero-width
        // rectangle falls back to the context's scale.
        float scale = r.Width > 0f ? box.Width / r.Width : ctx.Scale;
        var s = textComponent.Settings(scale);
        float lineH = TextLayout.Metrics.LineHeight(s.Font, s.PixelSize) * (s.LineSpacing > 0f ? s.LineSpacing : 1f);
        var end = TextLayout.EndOffset(s, box);
        var size = TextLayout.Measure(s, s.Wrap ? box.Width : float.PositiveInfinity);
        // Alignment values run in rows of three: the quotient picks top, middle or bottom, the
        // remainder left, centre or right.
        int row = (int)s.Alignment / 3;
        // Top edge of the text block. With a box 40 high and text 20 high, the middle row starts
        // 10 below the box's top.
        float top = row switch
        {
            0 => box.YMax,
            1 => box.YMax - (box.Height - size.Y) * 0.5f,
            _ => box.YMin + size.Y,
        };
        float x = MathF.Round(box.XMin + end.X) + 1f;
        float y = top - end.Y;
        float w = MathF.Max(1f, MathF.Round(2f * scale * 0.75f));
        // Spans 0.06 to 0.92 of a line below y: for a 20 pixel line, from y - 1.2 down to y -
        // 18.4.
        var caret = new Rect(x, y - lineH * 0.92f, w, lineH * 0.86f);
        if (text.Length == 0)
        {
            // The caret of an empty field follows the alignment like text would.
            int col = (int)s.Alignment % 3;
            caret.X = col switch { 0 => box.XMin + 1f, 1 => box.Center.X, _ => box.XMax - w - 1f };
        }
        list.AddRect(caret, caretColor, ctx.Clip);
    }
}
