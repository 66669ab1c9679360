/*
 * Tests how a locale is picked from the device setting and the shipped list, and how its string
 * table is read, looked up and formatted. The base class points the static device source at a
 * chosen value, writes resource files to a temporary folder and puts the static state back
 * afterwards. A case writes its files first and then calls NewLocale, since a constructed locale
 * has already read them; later changes to the files need Refresh. The last table test reads the
 * real shipped tables instead.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using QMCommon;

namespace Game.Tests.QMCommonTests;

/// <summary>Each case gets its own resource folder, device locale and a fresh locale service.</summary>
public abstract class LocaleTestBase : QMCommonTestBase
{
    protected readonly TempResources Res = new();
    /// <summary>
    /// This and the next field capture static state before a case changes it, so that Dispose can
    /// restore it. GetInstance returns null when there is no instance and does not create one.
    /// </summary>
    readonly Func<string?> previousSource = Locale.DeviceLocaleSource;
    readonly Locale? previousLocale = Singleton<Locale>.GetInstance();

    /// <summary>
    /// The source must be replaced before the constructor runs, because the constructor reads and
    /// logs the device locale.
    /// </summary>
    protected Locale NewLocale(string device)
    {
        Locale.DeviceLocaleSource = () => device;
        return new Locale();
    }

    /// <summary>
    /// Entries are written as an array, so a case can repeat an id, which a JSON object keyed by id
    /// could not express cleanly. Serializing each string escapes quotes and control characters.
    /// For example, ("a", "B") becomes {"entries":[{"id":"a","translation":"B"}]}.
    /// </summary>
    protected void Table(string locale, params (string id, string text)[] entries)
    {
        var sb = new StringBuilder("{\"entries\":[");
        for (int i = 0; i < entries.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"id\":").Append(System.Text.Json.JsonSerializer.Serialize(entries[i].id))
              .Append(",\"translation\":").Append(System.Text.Json.JsonSerializer.Serialize(entries[i].text)).Append('}');
        }
        Res.Write("Text/" + locale + ".json", sb.Append("]}").ToString());
    }

    /// <summary>
    /// xUnit disposes the test object after each case. Without the restore, a later test would see
    /// this case's device locale and instance.
    /// </summary>
    public override void Dispose()
    {
        Locale.DeviceLocaleSource = previousSource;
        Singleton<Locale>.SetInstanceForTests(previousLocale);
        Res.Dispose();
        base.Dispose();
    }
}

public class LocaleChoiceTests : LocaleTestBase
{
    /// <summary>
    /// An exact match wins, then a shipped locale with the same language, then en-US. So es-MX
    /// takes es-419 only when es-MX itself is not shipped, and de-DE against a list of just fr-FR
    /// gives en-US although that is not in the list.
    /// </summary>
    [Theory]
    [InlineData("es-MX", "en-US,es-419", "es-419")]
    [InlineData("es-MX", "en-US,es-MX,es-419", "es-MX")]
    [InlineData("zh-CN", "en-US,zh-TW", "zh-TW")]
    [InlineData("en-AU", "en-US,en-GB", "en-GB")]
    [InlineData("fr-CA", "en-US,fr-FR", "fr-FR")]
    [InlineData("de-DE", "en-US,fr-FR", "en-US")]
    [InlineData("de-DE", "fr-FR", "en-US")]
    [InlineData("de_AT.UTF-8", "en-US,de-DE", "de-DE")]
    [InlineData("pt-BR", "en-US,pt-BR", "pt-BR")]
    [InlineData("", "fr-FR", "en-US")]
    public void TheDeviceLocaleIsMatchedAgainstTheShippedList(string device, string shipped, string expected)
    {
        Res.Write("Text/Languages.txt", shipped);
        var l = NewLocale(device);
        Assert.Equal(expected, l.GetCurrentLocale());
        // Passing the same codes explicitly must lead to the same choice as the one made at
        // construction.
        Assert.Equal(expected, l.GetLocale(shipped.Split(',')));
    }

    /// <summary>
    /// An encoding after the dot and a modifier after the @ are dropped, and both "-" and "_"
    /// separate parts. With three parts the last is the country, so zh-Hant-TW gives zh and TW. The
    /// "C" locale and null give two empty strings.
    /// </summary>
    [Theory]
    [InlineData("fr-CA", "fr", "CA")]
    [InlineData("pt_BR.UTF-8", "pt", "BR")]
    [InlineData("sr_RS@latin", "sr", "RS")]
    [InlineData("zh-Hant-TW", "zh", "TW")]
    [InlineData("es-419", "es", "419")]
    [InlineData("ja", "ja", "")]
    [InlineData("C.UTF-8", "", "")]
    [InlineData(null, "", "")]
    public void DeviceLocaleTextsGiveLanguageAndCountry(string? raw, string language, string country)
    {
        var l = NewLocale(raw!);
        Assert.Equal(language, l.GetDefaultLanguageOrLocale());
        Assert.Equal(country, l.GetDefaultCountry());
    }

    [Fact]
    public void TheDeviceLocaleIsLogged()
    {
        NewLocale("fr-CA");
        Assert.True(HasLog(LogType.Log, "Locale: language=fr country=CA"));
    }

    [Fact]
    public void ShippedCodesAreTrimmedAndEmptyOnesDropped()
    {
        // Covers a space before a code, an empty item between two commas and a line break at the
        // end of the file.
        Res.Write("Text/Languages.txt", "en-US, fr-FR,,de-DE\n");
        var l = NewLocale("de-DE");
        Assert.Equal(new[] { "en-US", "fr-FR", "de-DE" }, l.GetAvailableLocales());
        Assert.Equal("de-DE", l.GetCurrentLocale());
    }

    [Fact]
    public void WithoutAShippedListTheLocaleIsEnglish()
    {
        var l = NewLocale("fr-FR");
        Assert.Empty(l.GetAvailableLocales());
        Assert.Equal("en-US", l.GetCurrentLocale());
    }

    [Fact]
    public void ChoosingALocaleOverridesTheDeviceAndRefreshDoesNotChooseAgain()
    {
        Res.Write("Text/Languages.txt", "en-US,fr-FR");
        Table("fr-FR", ("hello", "Bonjour"));
        var l = NewLocale("en-US");
        l.SetLocale("fr-FR");
        // Once a locale has been chosen, this returns the full code and not just the language
        // part.
        Assert.Equal("fr-FR", l.GetDefaultLanguageOrLocale());
        Assert.Equal("Bonjour", l.GetString("hello"));
        // The device is still en-US and en-US is on offer, yet the explicit choice wins.
        Assert.Equal("fr-FR", l.GetLocale(new[] { "en-US", "fr-FR" }));

        Res.Write("Text/Languages.txt", "en-US,fr-FR,it-IT");
        Table("fr-FR", ("hello", "Salut"));
        // Refresh rereads both the table and the shipped list, which now has three codes, but
        // keeps the chosen locale.
        l.Refresh();
        Assert.Equal("fr-FR", l.GetCurrentLocale());
        Assert.Equal("Salut", l.GetString("hello"));
        Assert.Equal(3, l.GetAvailableLocales().Length);

        // A locale without a table leaves no strings at all: the earlier entries are dropped and
        // English is not used in their place, so an id shows as itself.
        l.SetLocale("xx-XX");
        Assert.Empty(l.GetStringIDs());
        Assert.Equal("hello", l.GetString("hello"));
    }

    [Fact]
    public void TheInstanceIsMadeOnFirstUseOnly()
    {
        // Clears the instance so that the first read of Locale.Instance has to create one. The
        // device source is set beforehand because that creation reads it.
        Singleton<Locale>.SetInstanceForTests(null);
        Locale.DeviceLocaleSource = () => "en-US";
        Assert.Null(Singleton<Locale>.GetInstance());
        var a = Locale.Instance;
        Assert.Same(a, Locale.Instance);
        Assert.Same(a, Singleton<Locale>.GetInstance());
    }
}

public class LocaleTableTests : LocaleTestBase
{
    /// <summary>
    /// Zero bytes go between the parts but not after the last one, so the final string ends at the
    /// end of the data.
    /// </summary>
    static byte[] Binary(params string[] parts) => Encoding.UTF8.GetBytes(string.Join("\0", parts));

    /// <summary>
    /// Both table forms exist here and the JSON one is used. The repeated id is listed once and
    /// keeps the later text.
    /// </summary>
    [Fact]
    public void TheAssetTableIsUsedWithLaterEntriesWinning()
    {
        Table("en-US", ("a", "first"), ("b", "B"), ("a", "second"));
        Res.Write("Text/en-US_Strings.bytes", Binary("a", "binary"));
        var l = NewLocale("en-US");
        Assert.Equal("second", l.GetString("a"));
        Assert.Equal(new[] { "a", "b" }, l.GetStringIDs());
    }

    /// <summary>
    /// The presence of the JSON asset decides, not its content: an empty one still hides the binary
    /// table.
    /// </summary>
    [Fact]
    public void AnEmptyAssetDoesNotFallBackToTheBinaryTable()
    {
        Res.Write("Text/en-US.json", "{\"entries\":[]}");
        Res.Write("Text/en-US_Strings.bytes", Binary("a", "binary"));
        var l = NewLocale("en-US");
        Assert.Empty(l.GetStringIDs());
        Assert.Equal("a", l.GetString("a"));
    }

    [Fact]
    public void TheBinaryTableIsReadInPairs()
    {
        // Seven strings make three pairs and a lone id. The lone id2 is kept with an empty text,
        // so looking it up succeeds.
        Res.Write("Text/en-US_Strings.bytes", Binary("id", "Grüße", "dup", "one", "dup", "two", "id2"));
        var l = NewLocale("en-US");
        Assert.Equal("Grüße", l.GetString("id"));
        Assert.Equal("two", l.GetString("dup"));
        Assert.True(l.TryGetString("id2", out var empty));
        Assert.Equal("", empty);
    }

    /// <summary>
    /// Two zeros in a row give an empty string between them, but a zero at the very end only closes
    /// the last string and does not start another.
    /// </summary>
    [Fact]
    public void SeparatedStringsEndAtZeroOrAtTheEnd()
    {
        var r = new SeparatedStringReader(Binary("a", "", "b"));
        var got = new List<string>();
        while (r.HasNext()) got.Add(r.GetNext());
        Assert.Equal(new[] { "a", "", "b" }, got);
        var trailing = new SeparatedStringReader(Encoding.UTF8.GetBytes("x\0"));
        Assert.Equal("x", trailing.GetNext());
        Assert.False(trailing.HasNext());
    }

    /// <summary>
    /// GetString falls back to the id, with null shown as an empty string. The Try methods return
    /// false and null instead, so a caller can tell a missing text from a real one.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("missing")]
    public void AnIdWithoutTextShowsAsItself(string? id)
    {
        Table("en-US", ("known", "Known"));
        var l = NewLocale("en-US");
        Assert.Equal(id ?? "", l.GetString(id));
        Assert.False(l.TryGetString(id, out var s));
        Assert.Null(s);
        Assert.False(l.TryFormat(id, out var f, 1));
        Assert.Null(f);
    }

    [Theory]
    [InlineData("{0} and {1}", "a and b")]
    [InlineData("[{0,4}|{1,-3}]", "[   a|b  ]")]
    [InlineData("{{{2}}}", "{7}")]
    [InlineData("{3:0.0}", "2.5")]
    [InlineData("gone:{5}.", "gone:.")]
    public void FormatFillsTheTemplate(string template, string expected)
    {
        // German writes 2.5 as "2,5", so the expected "2.5" shows that formatting ignores the
        // current culture.
        using var culture = new CultureScope("de-DE");
        Table("en-US", ("t", template));
        var l = NewLocale("en-US");
        // The indexes run from 0 to 5. In "{{{2}}}" the outer doubled braces are literal and the
        // inner {2} gives 7, so the result is "{7}".
        object?[] args = { "a", "b", 7, 2.5, "", "" };
        Assert.Equal(expected, l.Format("t", args));
        Assert.True(l.TryFormat("t", out var s, args));
        Assert.Equal(expected, s);
    }

    [Theory]
    [InlineData("slot {10}")]
    [InlineData("open {0")]
    [InlineData("close }")]
    public void AMalformedTemplateIsLoggedAndShownRaw(string template)
    {
        Table("en-US", ("t", template));
        var l = NewLocale("en-US");
        // Ten arguments cover slots 0 to 9, which puts {10} just out of range. The other two
        // templates fail on their braces whatever the arguments are.
        var args = new object?[10];
        Assert.Equal(template, l.Format("t", args));
        Assert.False(l.TryFormat("t", out var s, args));
        Assert.Null(s);
        Assert.True(HasLog(LogType.Error, $"Error in template format for string \"t\" for locale \"en-US\": \"{template}\": "));
    }

    [Fact]
    public void ShippedTablesCoverEveryEnglishKeyWithTheSamePlaceholders()
    {
        // Removes the temporary folder early so that the shipped resources are read. The base
        // Dispose calls this again at the end, so TempResources must accept a second call.
        Res.Dispose();
        var l = NewLocale("en-US");
        var locales = l.GetAvailableLocales();
        Assert.Contains("en-US", locales);
        Assert.True(locales.Length >= 2);
        Assert.True(Resources.Exists("Text/en-US"));

        l.SetLocale("en-US");
        // The English texts are copied before the loop, because SetLocale replaces the table that
        // GetString reads.
        var english = l.GetStringIDs().ToDictionary(id => id, id => l.GetString(id));
        Assert.NotEmpty(english);
        foreach (var code in locales)
        {
            Assert.True(Resources.Exists("Text/" + code), code + " has no table");
            l.SetLocale(code);
            // Sorting both sides ignores the table order, while a missing id and an extra id both
            // fail.
            Assert.Equal(english.Keys.Order(), l.GetStringIDs().Order());
            foreach (var (id, text) in english)
                Assert.True(Placeholders(text).SetEquals(Placeholders(l.GetString(id))), $"{code}: {id}");
        }
    }

    /// <summary>
    /// Collects only the slot numbers, ignoring alignment and format, so a translation may reorder
    /// or repeat them. "Score {0} of {1}" and "{1}中{0}" both give the set 0 and 1.
    /// </summary>
    static HashSet<string> Placeholders(string s) =>
        Regex.Matches(s, @"\{(\d+)[^}]*\}").Select(m => m.Groups[1].Value).ToHashSet();
}
