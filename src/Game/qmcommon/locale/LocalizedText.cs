using System.Globalization;

namespace QMCommon;

/// <summary>
/// Shows a string id, formatted with up to ten template arguments, on the text component of its
/// scene object, and applies the current locale's font replacement from <see cref="LocaleFonts"/>.
/// It does not follow a locale change by itself: owners call <see cref="UpdateText"/> and
/// <see cref="UpdateFont"/>, or show strings anew.
/// </summary>
public class LocalizedText : Behavior
{
    public const int TemplateArgumentCount = 10;

    /// <summary>The fonts a text component can carry: plain/3D text, rich text, and the rich UI text's material.</summary>
    public struct FontProxy
    {
        public object? font;
        public object? fontGlyfo;
        public object? materialGlyfoGUI;
    }

    /// <summary>Adapter over the one text component it wraps.</summary>
    public interface ITextComponent
    {
        string Text { get; set; }
        FontProxy Font { get; set; }
        int FontSize { get; set; }
    }

    /// <summary>
    /// Finds the text component of an object and wraps it: the first of a UI text, a 3D text mesh
    /// and a rich-text component. Set by the UI toolkit; null finds nothing.
    /// </summary>
    public static Func<SceneObject, ITextComponent?>? TextComponentLocator { get; set; } = TextComponents.Locate;

    /// <summary>The string id to show (designer-set).</summary>
    public string stringID = "";

    ITextComponent? textComponent;
    readonly string[] templateArguments = NewArguments();
    readonly int?[] templateArgumentsInts = new int?[TemplateArgumentCount];
    bool fontOverridden;
    FontProxy? originalFont;
    int originalFontSize;

    static string[] NewArguments()
    {
        var a = new string[TemplateArgumentCount];
        Array.Fill(a, "");
        return a;
    }

    /// <summary>The wrapped text component, or null when none was found.</summary>
    public ITextComponent? TextComponent => textComponent;

    public bool FontOverridden => fontOverridden;

    // Looked up early when the text component is already there, so that a panel shown for the first
    // time in play does not build its wrapper then; Start still looks when it was not.
    public override void Awake() => textComponent = TextComponentLocator?.Invoke(SceneObject);

    public override void Start()
    {
        if (textComponent == null) FindTextComponent();
        UpdateText();
        UpdateFont();
    }

    void FindTextComponent()
    {
        textComponent = TextComponentLocator?.Invoke(SceneObject);
        if (textComponent != null) return;
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "LocalizedText could not find a text or textmesh component on gameObject '{0}' (stringID: '{1}')",
            SceneObject.Path, string.IsNullOrEmpty(stringID) ? "no string id set" : stringID));
    }

    /// <summary>Shows the id (the text component is not searched again, the font not updated).</summary>
    public void ShowString(string id)
    {
        stringID = id;
        UpdateText();
    }

    /// <summary>Shows text that is not localised.</summary>
    public void ShowRawText(string text)
    {
        stringID = "";
        FindTextComponent();
        if (textComponent != null) textComponent.Text = text;
    }

    public void SetTemplateArgument(int index, string value)
    {
        CheckIndex(index);
        value ??= "";
        if (templateArgumentsInts[index] == null && templateArguments[index] == value) return;
        templateArguments[index] = value;
        templateArgumentsInts[index] = null;
        UpdateText();
    }

    public void SetTemplateArgument(int index, int value)
    {
        CheckIndex(index);
        if (templateArgumentsInts[index] == value) return;
        templateArgumentsInts[index] = value;
        templateArguments[index] = value.ToString(CultureInfo.InvariantCulture);
        UpdateText();
    }

    static void CheckIndex(int index)
    {
        if ((uint)index >= TemplateArgumentCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, "template argument slots are 0 to 9");
    }

    public void UpdateText()
    {
        if (string.IsNullOrEmpty(stringID)) return;
        var text = Locale.Instance.Format(stringID, templateArguments);
        if (textComponent != null) textComponent.Text = text;
    }

    /// <summary>
    /// Applies the current locale's font and size scale, or puts the component's own back when the
    /// locale has none. The size always derives from the component's own size.
    /// </summary>
    public void UpdateFont()
    {
        var tc = textComponent;
        // Designer assets are only changed in play; this build has no edit mode.
        if (tc == null || (Application.IsEditor && !Application.IsPlaying)) return;
        var settings = LocaleFonts.Instance?.GetCurrentLocaleSettings();
        if (settings != null)
        {
            if (!fontOverridden)
            {
                originalFont = tc.Font;
                originalFontSize = tc.FontSize;
                fontOverridden = true;
            }
            var own = originalFont.GetValueOrDefault();
            // A locale that names no font of a kind keeps the component's own of that kind.
            tc.Font = new FontProxy
            {
                font = settings.font ?? own.font,
                fontGlyfo = settings.fontGlyfo ?? own.fontGlyfo,
                materialGlyfoGUI = settings.materialGlyfoGUI,
            };
            tc.FontSize = (int)Math.Round(settings.scale * originalFontSize, MidpointRounding.ToEven);
        }
        else if (fontOverridden)
        {
            tc.Font = originalFont.GetValueOrDefault();
            tc.FontSize = originalFontSize;
            originalFont = null;
            originalFontSize = 0;
            fontOverridden = false;
        }
    }
}

/// <summary>Per-locale font replacements that <see cref="LocalizedText"/> applies.</summary>
public class LocaleFonts : SingleInstanceBehavior<LocaleFonts>
{
    [Serializable]
    public class Settings
    {
        /// <summary>A locale code: a language alone ("ja") or a language and region ("ja-JP").</summary>
        public string locale = "";
        /// <summary>Font for UI text and 3D text in this locale.</summary>
        public object? font;
        /// <summary>Rich-text font asset for this locale.</summary>
        public object? fontGlyfo;
        /// <summary>Material for the UI variant of the rich-text component only, where its text would otherwise vanish.</summary>
        public object? materialGlyfoGUI;
        /// <summary>Text size relative to the component's own size.</summary>
        public float scale = 1f;
    }

    public Settings[] localeSettings = Array.Empty<Settings>();

    /// <summary>
    /// The settings for the current locale: the first entry naming it exactly, else the first entry
    /// that names its language alone ("ja" for "ja-JP"); null when none.
    /// </summary>
    public Settings? GetCurrentLocaleSettings()
    {
        var current = Locale.Instance.GetCurrentLocale();
        var list = localeSettings;
        if (list == null) return null;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].locale == current) return list[i];
        int dash = current.IndexOf('-');
        if (dash <= 0) return null;
        var lang = current.AsSpan(0, dash);
        for (int i = 0; i < list.Length; i++)
        {
            var code = list[i]?.locale;
            if (code != null && code.AsSpan().SequenceEqual(lang)) return list[i];
        }
        return null;
    }
}

/// <summary>Demonstrates template arguments: counts up once a second at 60 frames per second into slot 0.</summary>
public class TextTemplateDemo : Behavior
{
    public bool useIntegerArgument = true;
    public int number;

    int textNumber = int.MinValue;
    string numberText = "";

    public override void Update()
    {
        var text = GetComponent<LocalizedText>();
        if (text == null) return;
        if (Time.FrameCount % 60 == 0) number++;
        if (useIntegerArgument)
        {
            text.SetTemplateArgument(0, number);
            return;
        }
        if (textNumber != number)
        {
            textNumber = number;
            numberText = number.ToString(CultureInfo.InvariantCulture);
        }
        text.SetTemplateArgument(0, numberText);
    }
}
