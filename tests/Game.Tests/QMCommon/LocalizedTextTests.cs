/*
 * Tests the component that shows a localized string on a text component, together with the
 * per-locale font settings and the template demo. A locator delegate supplies the text component,
 * and most cases swap in one that finds FakeText, whose contents and write count can be read back.
 * Make builds the objects and sets the string id, then a driver frame starts the component. After
 * that, argument changes show at once, while a locale change shows only when UpdateText or
 * UpdateFont is called.
 */
using Engine;
using QMCommon;

namespace Game.Tests.QMCommonTests;

/// <summary>A text component stand-in that counts what is written to it.</summary>
public sealed class FakeText : Component, LocalizedText.ITextComponent
{
    string text = "";
    public int TextWrites;
    /// <summary>
    /// Counts each assignment, even of an equal text, so that redundant updates become visible.
    /// </summary>
    public string Text { get => text; set { text = value; TextWrites++; } }
    public LocalizedText.FontProxy Font { get; set; }
    /// <summary>
    /// The starting size of 20 is what the font test scales from and expects to get back.
    /// </summary>
    public int FontSize { get; set; } = 20;
}

/// <summary>
/// A font with nothing but a name; the tests compare fonts by reference.
/// </summary>
public sealed class FontAsset : EngineObject
{
    public FontAsset(string name) => Name = name;
    public override string Name { get; set; }
}

public class LocalizedTextTests : LocaleTestBase
{
    readonly Func<SceneObject, LocalizedText.ITextComponent?>? previousLocator = LocalizedText.TextComponentLocator;

    /// <summary>
    /// The tables are written before NewLocale so that the new locale finds them. There is no table
    /// for de-DE, although it is in the shipped list.
    /// </summary>
    public LocalizedTextTests()
    {
        LocalizedText.TextComponentLocator = go => go.GetComponent<FakeText>();
        Res.Write("Text/Languages.txt", "en-US,ja-JP,de-DE");
        Table("en-US", ("score", "Score {0} of {1}"), ("hi", "Hello"));
        Table("ja-JP", ("score", "{1}中{0}"), ("hi", "こんにちは"));
        NewLocale("en-US");
    }

    /// <summary>
    /// Restores this class's own static first, then the base restores the locale state and deletes
    /// the resources.
    /// </summary>
    public override void Dispose()
    {
        LocalizedText.TextComponentLocator = previousLocator;
        base.Dispose();
    }

    /// <summary>
    /// The parent object gives the label the path "panel/label", which the error test expects. With
    /// withText false the returned target is null, despite its non-null type, and must not be used.
    /// </summary>
    static (LocalizedText text, FakeText target) Make(string id, bool withText = true)
    {
        var go = new SceneObject("label", new SceneObject("panel").Transform);
        var target = withText ? go.AddComponent<FakeText>() : null;
        var t = go.AddComponent<LocalizedText>();
        t.stringID = id;
        return (t, target!);
    }

    [Fact]
    public void ShowsTheFormattedStringWhenStarted()
    {
        using var d = new HeadlessDriver();
        var (t, target) = Make("score");
        // An argument set before the first frame is kept and used at start. Slot 1 is still unset
        // and formats as nothing, which leaves "Score 3 of " with its trailing space.
        t.SetTemplateArgument(0, 3);
        d.Frame();
        Assert.Equal("Score 3 of ", target.Text);
        t.SetTemplateArgument(1, "5");
        Assert.Equal("Score 3 of 5", target.Text);
        t.ShowString("hi");
        Assert.Equal("Hello", target.Text);
        // Raw text skips formatting, so the braces stay, and it clears the string id.
        t.ShowRawText("raw {0}");
        Assert.Equal("raw {0}", target.Text);
        Assert.Equal("", t.stringID);
    }

    [Fact]
    public void ArgumentsUpdateOnlyWhenTheyChange()
    {
        using var d = new HeadlessDriver();
        var (t, target) = Make("score");
        d.Frame();
        // The baseline is taken after the start frame, so the start's own writes are not counted.
        int writes = target.TextWrites;
        t.SetTemplateArgument(0, 7);
        t.SetTemplateArgument(0, 7);
        Assert.Equal(writes + 1, target.TextWrites);
        // The integer 7 and the text "7" count as different values, so switching between them
        // writes again although the shown string is the same.
        t.SetTemplateArgument(0, "7");
        Assert.Equal(writes + 2, target.TextWrites);
        t.SetTemplateArgument(0, "7");
        Assert.Equal(writes + 2, target.TextWrites);
        t.SetTemplateArgument(0, 7);
        Assert.Equal(writes + 3, target.TextWrites);
        // Valid slots run from 0 to 9; an index outside them throws and is not ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetTemplateArgument(10, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetTemplateArgument(-1, "x"));
    }

    [Theory]
    [InlineData("score", "score")]
    [InlineData("", "no string id set")]
    public void WithoutATextComponentTheErrorNamesThePath(string id, string shown)
    {
        using var d = new HeadlessDriver();
        var (t, _) = Make(id, withText: false);
        d.Frame();
        Assert.True(HasLog(LogType.Error, $"LocalizedText could not find a text or textmesh component on gameObject 'panel/label' (stringID: '{shown}')"));
        // After the error has been logged, both updates must still return quietly with no text
        // component to write to.
        t.UpdateText();
        t.UpdateFont();
        Assert.Null(t.TextComponent);
    }

    [Fact]
    public void LocaleFontsScaleFromTheOwnSizeAndAreUndoneForOtherLocales()
    {
        using var d = new HeadlessDriver();
        var own = new FontAsset("own");
        var ownRich = new FontAsset("own rich");
        var jp = new FontAsset("jp");
        var fonts = new SceneObject("fonts").AddComponent<LocaleFonts>();
        // The setting names only the language, so it applies to ja-JP as well.
        fonts.localeSettings = new[] { new LocaleFonts.Settings { locale = "ja", font = jp, scale = 1.5f } };
        var (t, target) = Make("hi");
        target.Font = new LocalizedText.FontProxy { font = own, fontGlyfo = ownRich };
        d.Frame();
        Assert.Same(own, target.Font.font);

        Locale.Instance.SetLocale("ja-JP");
        t.UpdateText();
        t.UpdateFont();
        // The repeat checks that scaling starts from the component's own size: 20 × 1.5 stays 30
        // and does not grow to 45.
        t.UpdateFont();
        Assert.Equal("こんにちは", target.Text);
        Assert.Equal(30, target.FontSize);
        Assert.Same(jp, target.Font.font);
        // The locale names no rich-text font: the component keeps its own.
        Assert.Same(ownRich, target.Font.fontGlyfo);
        Assert.True(t.FontOverridden);

        // No setting matches de-DE, so the component's own size and font come back and the
        // override flag is cleared.
        Locale.Instance.SetLocale("de-DE");
        t.UpdateFont();
        Assert.Equal(20, target.FontSize);
        Assert.Same(own, target.Font.font);
        Assert.False(t.FontOverridden);
    }

    /// <summary>
    /// 10 × 1.25 is 12.5 and goes down to 12, while 14 × 1.25 is 17.5 and goes up to 18: a half
    /// goes to the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(20, 1.25f, 25)]
    [InlineData(10, 1.25f, 12)]
    [InlineData(14, 1.25f, 18)]
    public void ScaledSizesRoundHalvesToEven(int own, float scale, int expected)
    {
        using var d = new HeadlessDriver();
        new SceneObject("fonts").AddComponent<LocaleFonts>().localeSettings =
            new[] { new LocaleFonts.Settings { locale = "en-US", scale = scale } };
        var (t, target) = Make("hi");
        // Set before the first frame, because the scaled size is already expected once that frame
        // has run.
        target.FontSize = own;
        d.Frame();
        Assert.Equal(expected, target.FontSize);
    }

    [Fact]
    public void LocaleSettingsMatchExactlyFirstThenByLanguage()
    {
        using var d = new HeadlessDriver();
        var fonts = new SceneObject("fonts").AddComponent<LocaleFonts>();
        var lang = new LocaleFonts.Settings { locale = "ja" };
        var exact = new LocaleFonts.Settings { locale = "ja-JP" };
        // The language entry comes first on purpose: the exact entry must win by its match, not by
        // its position.
        fonts.localeSettings = new[] { lang, exact };
        Locale.Instance.SetLocale("ja-JP");
        Assert.Same(exact, fonts.GetCurrentLocaleSettings());
        Locale.Instance.SetLocale("ja-KS");
        Assert.Same(lang, fonts.GetCurrentLocaleSettings());
        // The language must match as a whole part, so "ja" does not match "jam" merely as a
        // prefix.
        Locale.Instance.SetLocale("jam");
        Assert.Null(fonts.GetCurrentLocaleSettings());
    }

    /// <summary>
    /// Integer and text arguments must lead to the same string. The demo fills only slot 0, so
    /// nothing follows "of ".
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDemoCountsIntoSlotZero(bool asInt)
    {
        using var d = new HeadlessDriver();
        var (t, target) = Make("score");
        t.SceneObject.AddComponent<TextTemplateDemo>().useIntegerArgument = asInt;
        d.Frames(120);
        Assert.Equal("Score 2 of ", target.Text);
    }

    [Theory]
    [InlineData("ui text")]
    [InlineData("3d text")]
    public void DefaultLocatorDrivesTheEnginesTextComponents(string kind)
    {
        using var d = new HeadlessDriver();
        // Replaces the fake locator set in the constructor, so the lookup runs against the
        // engine's own components.
        LocalizedText.TextComponentLocator = TextComponents.Locate;
        var go = new SceneObject("label");
        // The two components expose their text under different property names; the delegate lets
        // one assertion serve both.
        Func<string> shown;
        if (kind == "ui text")
        {
            var ui = go.AddComponent<Text>();
            shown = () => ui.Value;
        }
        else
        {
            var mesh = go.AddComponent<TextMesh>();
            shown = () => mesh.Text;
        }
        var t = go.AddComponent<LocalizedText>();
        t.stringID = "hi";
        d.Frame();
        Assert.Equal("Hello", shown());
    }
}
