/*
 * Loads JSON texts into CloudScenario and checks both the warnings returned and the static
 * settings left behind. A usable text gives no warning and takes effect; an unusable key or value
 * gives one warning and leaves the defaults.
 */
using CloudLibrary;

namespace Game.Tests.Cloud;

/// <summary>The scenario file ("cloud/scenario.json") names what it cannot use instead of silently changing nothing.</summary>
public class ScenarioFileTests : IDisposable
{
    /// <summary>
    /// The settings are static and xUnit builds a new instance for each row, so this keeps one
    /// row's values out of the next.
    /// </summary>
    public void Dispose() => CloudScenario.Reset();

    [Theory]
    [InlineData("""{"offline":true,"latencyMs":250,"consents":[{"id":"tos","version":"2"}]}""", null)]
    [InlineData("""{"LatencyMs":250}""", "did you mean \"latencyMs\"")]
    [InlineData("""{"ofline":true}""", "\"ofline\" is not a key")]
    [InlineData("""{"placements":{"RewardVideo.bird":{"Filled":false}}}""", "did you mean \"placements.RewardVideo.bird.filled\"")]
    [InlineData("""{"consents":[{"id":"tos"}]}""", "every entry needs an \"id\" and a \"version\"")]
    [InlineData("""{"consents":[{"version":"1"}]}""", "every entry needs an \"id\" and a \"version\"")]
    [InlineData("""{"latencyMs":-5}""", "is not between 0 and")]
    public void Keys_and_values_it_cannot_use_are_named_and_left_out(string json, string? warning)
    {
        var warnings = CloudScenario.Load(json);
        if (warning == null)
        {
            Assert.Empty(warnings);
            Assert.True(CloudScenario.Offline);
            Assert.Equal(250, CloudScenario.LatencyMs);
            Assert.Equal("2", Assert.Single(CloudScenario.Consents).Version);
            return;
        }
        // Single also demands that one mistake yields exactly one warning.
        Assert.Contains(warning, Assert.Single(warnings));
        // What was left out keeps its default.
        Assert.Equal(0, CloudScenario.LatencyMs);
        Assert.False(CloudScenario.Offline);
        Assert.True(CloudScenario.Placement(Lumeno.rewardExtraBird).Filled);
        // An entry lacking its id or version is dropped, and the default consent, "tos" at version
        // 1, remains.
        Assert.Equal(("tos", "1"), (CloudScenario.Consents[0].Id, CloudScenario.Consents[0].Version));
    }
}
