/*
 * Starts the whole app on a prepared save, brings it to the world select state and advances frames
 * explicitly between steps. A purchase is judged by three things: the state the app is in, the
 * points left in memory and in the store, and the board button's own unlocked flag.
 */
using Engine;

namespace Game.Tests.App;

/// <summary>Buying a world on the shipped board as a player does it, taps through the pointer ray.</summary>
public class WorldPurchaseTests
{
    [Fact]
    public void A_world_bought_a_moment_ago_opens_at_the_next_tap_and_is_never_charged_again()
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [3, 3, 3], points: 30);
        var store = Saves.Store(save);
        using var app = new PhoneApp(store).Start().ToWorldSelect();
        app.Frames(120);
        var select = (WorldSelectGameState)app.Entry.gameStates[GameStateName.WorldSelect];
        var cliff = select.worldButtons[(int)WorldType.Cliff]!;
        var buy = app.Entry.buyWorldGameStateData;
        Assert.False(cliff.unlocked);

        app.Tap(cliff);
        Assert.Equal(GameStateName.BuyWorld, app.State);
        app.Frames(60);
        // First throws when no Accept button is active, so the panel must have finished appearing
        // in the frames run before this tap.
        app.Tap(buy.buttons.First(b => b.buttonType == BuyWorldButtonType.Accept && b.SceneObject.ActiveInHierarchy));
        Assert.Equal(18, app.Save.levelPoints);
        // The world costs 12 points, 30 - 12 = 18, and the store must already hold the new total
        // before the result is dismissed.
        Assert.Equal(18, Saves.Read(store).levelPoints);
        app.Frames(10);
        app.Tap(buy.resultButton!.GetComponentInChildren<BuyWorldButton>()!);
        Assert.True(app.RunUntil(() => app.State == GameStateName.WorldSelect, 120), "the result did not lead back to the board");

        // Straight away, while the lock still plays its opening: the world opens, nothing is sold.
        app.Frame();
        Assert.True(cliff.unlocked, "the board still reads the bought world as locked");
        app.Tap(cliff);
        Assert.Equal(GameStateName.LevelSelect, app.State);
        Assert.Equal(WorldType.Cliff, app.Entry.levelSelect.world);
        Assert.Equal(18, app.Save.levelPoints);
    }

    [Fact]
    public void The_purchase_panel_of_an_open_world_offers_nothing_and_charges_nothing()
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [3], points: 30);
        save.tavolin.worldUnlocked[(int)WorldType.Cliff] = true;
        using var app = new PhoneApp(Saves.Store(save)).Start().ToWorldSelect();
        // Enters the panel directly, because a tap on an open world leads to level select instead.
        app.Entry.buyWorldGameStateData.world = WorldType.Cliff;
        app.Entry.DEBUG_GotoGameState(GameStateName.BuyWorld);
        app.Frames(3);
        Assert.Equal(GameStateName.WorldSelect, app.State);
        // All 30 points remain, since the state returned to the board without a sale.
        Assert.Equal(30, app.Save.levelPoints);
    }
}
