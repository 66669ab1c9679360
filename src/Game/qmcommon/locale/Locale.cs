using System.Globalization;
using System.Text;

namespace QMCommon;

/// <summary>
/// The localisation service. Created on first use, it chooses the locale from the device's language
/// and country against the locales the game ships ("Text/Languages"), loads that locale's string
/// table ("Text/&lt;locale&gt;", else the binary table "Text/&lt;locale&gt;_Strings") and looks
/// texts up by string id. A missing id shows as itself.
/// </summary>
public class Locale : Singleton<Locale>
{
    public const string resourceFolder = "Text";
    public const string binaryResourceSuffix = "_Strings";
    public const string FallbackLocale = "en-US";

    /// <summary>
    /// The device's default locale as the platform bridge reports it: a language alone ("fr") or a
    /// language and country joined by "-" or "_" ("fr-CA", "pt_BR.UTF-8"). The platform layer sets
    /// it; until then the process's UI culture serves.
    /// </summary>
    public static Func<string?> DeviceLocaleSource { get; set; } = DefaultDeviceLocale;

    static readonly Dictionary<string, string> countrySpecificLocales = BuildCountrySpecificLocales();

    string language = "";
    string country = "";
    string? explicitlySetLocale;
    string currentLocale = FallbackLocale;
    List<string>? availableLocales;
    readonly List<string> stringIDs = new();
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public Locale()
    {
        LoadAvailableLocales();
        (language, country) = ReadDeviceLocale();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Locale: language={0} country={1}", language, country));
        currentLocale = GetLocale(availableLocales!.ToArray());
        LoadStrings();
    }

    static Dictionary<string, string> BuildCountrySpecificLocales()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var c in new[] { "AR", "BO", "CL", "CO", "CR", "DO", "EC", "GT", "HN", "MX", "NI", "PA", "PE", "PR", "PY", "SV", "US", "UY", "VE", "CU" })
            map["es-" + c] = "es-419";
        map["en-AU"] = "en-GB";
        foreach (var c in new[] { "SG", "MO", "HK", "CN" })
            map["zh-" + c] = "zh-TW";
        return map;
    }

    // ---- device locale ----

    /// <summary>The device locale as the platform bridge reports it (the process locale on the desktop).</summary>
    static string? DefaultDeviceLocale() => Platform.AndroidBridge.DefaultLocaleTag;

    static (string language, string country) ReadDeviceLocale()
    {
        string? raw;
        try { raw = DeviceLocaleSource?.Invoke(); }
        catch (Exception e)
        {
            Log.Error("[Locale::ReadDeviceLocale] the platform did not give the device locale: " + e.Message);
            raw = null;
        }
        return SplitLocale(raw);
    }

    /// <summary>Language and country of a locale text ("de-AT", "de_AT.UTF-8@euro", "zh-Hant-TW", "es-419").</summary>
    internal static (string language, string country) SplitLocale(string? raw)
    {
        if (string.IsNullOrWhiteSpace(raw)) return ("", "");
        var s = raw.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        var parts = s.Split('-', '_');
        var lang = parts[0];
        var region = "";
        for (int i = parts.Length - 1; i >= 1; i--)
        {
            var p = parts[i];
            // A region is two letters or three digits; a script ("Hant") is not.
            if ((p.Length == 2 && char.IsAsciiLetter(p[0]) && char.IsAsciiLetter(p[1]))
                || (p.Length == 3 && char.IsAsciiDigit(p[0]) && char.IsAsciiDigit(p[1]) && char.IsAsciiDigit(p[2])))
            {
                region = p;
                break;
            }
        }
        if (lang.Equals("C", StringComparison.Ordinal) || lang.Equals("POSIX", StringComparison.Ordinal)) return ("", "");
        return (lang.ToLowerInvariant(), region.ToUpperInvariant());
    }

    // ---- available locales ----

    void LoadAvailableLocales()
    {
        var list = new List<string>();
        var text = Resources.LoadText(resourceFolder + "/Languages");
        if (text != null)
        {
            // Codes never hold white space: a line end after the last code (the usual editor
            // default) or spaces after commas must not make a code unmatchable.
            foreach (var part in text.Split(','))
            {
                var code = part.Trim();
                if (code.Length > 0) list.Add(code);
            }
        }
        availableLocales = list;
    }

    /// <summary>The locale codes the game ships.</summary>
    public string[] GetAvailableLocales()
    {
        if (availableLocales == null || Application.IsEditor) LoadAvailableLocales();
        return availableLocales!.ToArray();
    }

    /// <summary>Deprecated alias of <see cref="GetAvailableLocales"/>.</summary>
    public string[] GetAvailableLanguages() => GetAvailableLocales();

    // ---- locale choice ----

    /// <summary>
    /// The locale to use from the given list: the chosen or device code when shipped; else its fixed
    /// substitute when that is shipped; else the first shipped code of the same language (first two
    /// characters); else "en-US".
    /// </summary>
    public string GetLocale(string[] availableLocales)
    {
        var candidate = explicitlySetLocale ?? language + "-" + country;
        if (Array.IndexOf(availableLocales, candidate) >= 0) return candidate;
        if (countrySpecificLocales.TryGetValue(candidate, out var mapped)) candidate = mapped;
        if (Array.IndexOf(availableLocales, candidate) >= 0) return candidate;
        if (candidate.Length >= 2)
        {
            foreach (var entry in availableLocales)
            {
                if (entry != null && entry.Length >= 2 && entry[0] == candidate[0] && entry[1] == candidate[1])
                    return entry;
            }
        }
        return FallbackLocale;
    }

    public string GetCurrentLocale() => currentLocale;

    /// <summary>Deprecated alias of <see cref="GetCurrentLocale"/>.</summary>
    public string GetLanguage() => currentLocale;

    /// <summary>The locale chosen with <see cref="SetLocale"/>, else the device's language code.</summary>
    public string GetDefaultLanguageOrLocale() => explicitlySetLocale ?? language;

    public string GetDefaultCountry() => country;

    /// <summary>Makes the code the current locale (not checked against the shipped list) and loads its table.</summary>
    public void SetLocale(string localeCode)
    {
        ArgumentNullException.ThrowIfNull(localeCode);
        explicitlySetLocale = localeCode;
        currentLocale = localeCode;
        LoadStrings();
    }

    /// <summary>Deprecated alias of <see cref="SetLocale"/>.</summary>
    public void SetLanguage(string languageCode) => SetLocale(languageCode);

    /// <summary>Reloads the shipped list and the current locale's table, without choosing the locale again.</summary>
    public void Refresh()
    {
        LoadAvailableLocales();
        LoadStrings();
    }

    // ---- tables ----

    void LoadStrings()
    {
        strings.Clear();
        var path = resourceFolder + "/" + currentLocale;
        var asset = Resources.Exists(path) ? Resources.Load<Translations>(path) : null;
        if (asset != null)
        {
            var entries = asset.entries;
            if (entries != null)
            {
                for (int i = 0; i < entries.Length; i++)
                {
                    var id = entries[i].id;
                    if (id != null) strings[id] = entries[i].translation ?? "";
                }
            }
        }
        else
        {
            var bytes = Resources.LoadBytes(path + binaryResourceSuffix);
            if (bytes != null)
            {
                var reader = new SeparatedStringReader(bytes);
                while (reader.HasNext())
                {
                    var id = reader.GetNext();
                    var text = reader.HasNext() ? reader.GetNext() : "";
                    strings[id] = text;
                }
            }
        }
        stringIDs.Clear();
        stringIDs.AddRange(strings.Keys);
    }

    public string[] GetStringIDs() => stringIDs.ToArray();

    /// <summary>The text of the id in the current locale; the id itself when it is empty or not in the table.</summary>
    public string GetString(string? key)
    {
        if (string.IsNullOrEmpty(key)) return key ?? "";
        return strings.TryGetValue(key, out var s) ? s : key;
    }

    public bool TryGetString(string? key, out string? localized)
    {
        if (!string.IsNullOrEmpty(key) && strings.TryGetValue(key, out var s))
        {
            localized = s;
            return true;
        }
        localized = null;
        return false;
    }

    /// <summary>
    /// The id's text used as a composite-format template ("{0}", "{1,-5}", "{2:N0}"; "{{" and "}}"
    /// for braces). A malformed template is logged and returned unformatted.
    /// </summary>
    public string Format(string? key, params object?[] templateArguments)
    {
        var template = GetString(key);
        return TryApply(key, template, templateArguments, out var result) ? result : template;
    }

    public bool TryFormat(string? key, out string? localized, params object?[] templateArguments)
    {
        if (!TryGetString(key, out var template) || !TryApply(key, template!, templateArguments, out var result))
        {
            localized = null;
            return false;
        }
        localized = result;
        return true;
    }

    bool TryApply(string? key, string template, object?[]? args, out string result)
    {
        // Without a brace there is nothing to fill in: the template is the text (and no copy is made).
        if (template.AsSpan().IndexOfAny('{', '}') < 0)
        {
            result = template;
            return true;
        }
        try
        {
            result = string.Format(CultureInfo.InvariantCulture, template, args ?? Array.Empty<object?>());
            return true;
        }
        catch (FormatException e)
        {
            Log.Error(new StringBuilder("Error in template format for string \"").Append(key)
                .Append("\" for locale \"").Append(currentLocale).Append("\": \"").Append(template)
                .Append("\": ").Append(e.Message).Append(' ').ToString());
            result = template;
            return false;
        }
    }
}

/// <summary>One locale's string table, as designer data.</summary>
[Serializable]
public class Translations
{
    [Serializable]
    public struct StringEntry
    {
        public string id;
        public string translation;
    }

    public StringEntry[] entries = Array.Empty<StringEntry>();
}

/// <summary>Reads zero-separated UTF-8 strings from a byte table.</summary>
public struct SeparatedStringReader
{
    public byte[] bytes;
    public int index;

    public SeparatedStringReader(byte[] bytes)
    {
        this.bytes = bytes;
        index = 0;
    }

    public readonly bool HasNext() => bytes != null && index < bytes.Length;

    /// <summary>The text up to the next zero byte (or the end); the position moves past the zero.</summary>
    public string GetNext()
    {
        int start = index;
        int end = Array.IndexOf(bytes, (byte)0, start);
        if (end < 0)
        {
            index = bytes.Length;
            return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
        }
        index = end + 1;
        return Encoding.UTF8.GetString(bytes, start, end - start);
    }
}
