using System.Numerics;
using Engine;

namespace Game.Tests.App;

public class RoadTests
{
    [Fact]
    public void From_a_fresh_save_the_title_leads_into_the_onboarding_level()
    {
        using var app = new PhoneApp().Start();
        Assert.Equal(GameStateName.TitleScreen, app.State);
        app.ToFirstLevel();
        Assert.Equal(0, app.Entry.levelContext.levelIndex);
        Assert.NotEmpty(app.Entry.levelContext.pigs);
        Assert.Equal(PlayGameState.GameState.Playing, app.Play.currentGameState);
    }
}
