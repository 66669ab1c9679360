using Content;

namespace Game.Tests.Content;

public class GenerateLevelsTests
{
    /// <summary>
    /// Writes the generated levels, world list and string entries into the data folder named by
    /// DREMM_WRITE_CONTENT (src/Content/data). Without the variable it only checks that the
    /// generator is deterministic.
    /// </summary>
    [Fact]
    public void Generator_is_deterministic_and_writes_on_request()
    {
        var a = LevelGenerator.Levels();
        var b = LevelGenerator.Levels();
        Assert.Equal(78, a.Count);
        for (int i = 0; i < a.Count; i++)
            Assert.Equal(LevelFiles.WriteLevel(a[i].level, ""), LevelFiles.WriteLevel(b[i].level, ""));
        var target = Environment.GetEnvironmentVariable("DREMM_WRITE_CONTENT");
        if (!string.IsNullOrEmpty(target)) ContentWriter.WriteAll(target);
    }
}
