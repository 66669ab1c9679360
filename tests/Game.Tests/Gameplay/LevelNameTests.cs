/*
 * Checks how a flat level index becomes a numbered, localized name and what an unknown string id
 * yields. Each test starts the driver and writes the language list and string table before it
 * creates the locale.
 */
using Engine;
using Game.Tests.QMCommonTests;

namespace Game.Tests.Gameplay;

public class LevelNameTests : LocaleTestBase
{
    static TavolinWorld World(int levels)
    {
        var w = SceneObject.CreateTemplate("World").AddComponent<TavolinWorld>();
        w.levels = new TavolinComponentLevel[levels];
        return w;
    }

    /// <summary>
    /// The index runs on across worlds of 10 and 12 levels: 21 - 10 = 11 in the second world, shown
    /// as 12, and 10 is that world's first level.
    /// </summary>
    [Theory]
    [InlineData(0, "1. Sunny Start")]
    [InlineData(9, "10. Sunny Start")]
    [InlineData(10, "1. Sunny Start")]
    [InlineData(21, "12. Sunny Start")]
    public void LevelsAreNumberedWithinTheirWorld(int index, string expected)
    {
        using var driver = new HeadlessDriver();
        Res.Write("Text/Languages.txt", "en-US");
        Table("en-US", ("LEVEL_1", "Sunny Start"));
        NewLocale("en-US");
        Assert.Equal(expected, TavolinAux.CalcVisibleLevelName(index, "LEVEL_1", new[] { World(10), World(12) }));
    }

    [Fact]
    public void AnUnknownIdWarnsAndGivesAnEmptyName()
    {
        using var driver = new HeadlessDriver();
        Res.Write("Text/Languages.txt", "en-US");
        Table("en-US", ("LEVEL_1", "Sunny Start"));
        NewLocale("en-US");
        Assert.Null(TavolinAux.GetLocalizedString("MISSING"));
        Assert.Null(TavolinAux.GetLocalizedString(""));
        Assert.True(HasLog(LogType.Warning, "No string id for MISSING"));
        // The lookup gives null, so only the number prefix remains.
        Assert.Equal("1. ", TavolinAux.CalcVisibleLevelName(0, "MISSING", new[] { World(3) }));
    }
}
