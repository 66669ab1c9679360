/*
 * Tests the world-select and purchase states one tick at a time, without the full app. MenuRig
 * builds a small scene with a camera, boards, buttons and worlds, and gives both states the same
 * save, input and purchase data. A test changes the save, calls Init on a state, feeds it taps,
 * keys and time through Tick, and checks the returned state name, the scene objects, the tracked
 * events and the sounds. The rig does not switch states: a test that wants to leave or re-enter
 * one calls Stop and Init itself.
 */
using System.Numerics;
using Engine;
using QMCommon;
using Game.Tests.QMCommonTests;
using Platform;

namespace Game.Tests.Phone;

/// <summary>
/// A world-select board and a purchase panel of plain buttons (each a box a camera looks at), three
/// worlds of two levels with prices, a save record and a recording tracker and sound recorder.
/// </summary>
sealed class MenuRig : IDisposable
{
    /// <summary>
    /// The driver and the scripted input are installed by field initializers, which run before the
    /// constructor's body, so both are in place when the first scene object is made.
    /// </summary>
    public readonly HeadlessDriver Driver = new();
    public readonly ScriptedInputSource Input = ScriptedInputSource.Install();
    public readonly RecordingTracker Tracker = new();
    public readonly SoundEventRecorder Sounds = SoundEngine.Record();
    /// <summary>
    /// Both states and the input handler work on this one record, so a test can change it after
    /// construction and see the effect at the next Init, UpdateButtons or Tick.
    /// </summary>
    public readonly DremmGameDataPersistent Save = new() { onboardingLevel = false };
    public readonly ConsumableInput Consumable = new();
    public readonly WorldSelect Board;
    public readonly LevelSelect LevelBoard;
    public readonly WorldSelectGameStateData Data = new();
    public readonly BuyWorldGameStateData BuyData = new();
    public readonly TavolinWorld[] Worlds;
    public readonly List<string> Guids = new();
    public readonly RescanHandler Rescan;
    public readonly WorldSelectGameState Select;
    public readonly BuyWorldGameState Buy;
    public readonly LevelPointsHandler Points;
    public readonly Camera Camera;
    readonly Dictionary<WorldSelectButtonType, WorldSelectButton> byType = new();

    /// <summary>
    /// Makes one world of two levels per cost, so the number of arguments decides which worlds
    /// exist: MenuRig(0, 10, 20) gives Beach for 0, Cliff for 10 and Snow for 20 points.
    /// </summary>
    public MenuRig(params int[] costs)
    {
        Game.Tests.Cloud.TestCloud.Install();
        Tracking.RegisterTracker(Tracker);
        Camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(0f, 0f, -30f);
        Board = new SceneObject("World select").AddComponent<WorldSelect>();
        LevelBoard = new SceneObject("Level select").AddComponent<LevelSelect>();
        Worlds = new TavolinWorld[costs.Length];
        for (int w = 0; w < costs.Length; w++)
        {
            var world = SceneObject.CreateTemplate("World" + w).AddComponent<TavolinWorld>();
            // The index is cast to both the world type and the button type, so the two enums must
            // list the worlds in the same order.
            world.worldType = (WorldType)w;
            world.dremm.levelPointsCost = costs[w];
            world.dremm.numGoldenEggs = 1;
            world.levels = new TavolinComponentLevel[2];
            // The ids form one flat list in world order: w0l0, w0l1, w1l0 and so on. The save
            // refers to levels by these ids.
            for (int l = 0; l < 2; l++) Guids.Add($"w{w}l{l}");
            Worlds[w] = world;
            // Worlds stand 3 units apart, at x = -3, 0, 3 and onward, and the boxes are 2 wide, so
            // a tap at a button's centre meets one box.
            Button((WorldSelectButtonType)w, new Vector3(w * 3f - 3f, 0f, 0f));
        }
        Button(WorldSelectButtonType.ModeNightmare, new Vector3(0f, -3f, 0f));
        Button(WorldSelectButtonType.ModeNormal, new Vector3(3f, -3f, 0f));
        var ar = new ARTransforms();
        var input = new InputHandlerMobileAR(ar, new MobileARInputDevice(ar, new SceneObject("anchor").Transform), null, null, Save.tavolin);
        var hub = new TavolinTriggers(ar, new DamageSettings(), input, new LevelContext(), null, new LimitedPool<ScoreEffectComponent>?[4],
            new ParticleEffectComponent?[4], null);
        Rescan = new RescanHandler(new RescanHandlerData { gameObjectRescan = new SceneObject("rescan") }, hub);
        Data.root = new SceneObject("board root");
        Data.coinCount = new SceneObject("coins");
        Data.quitCanvas = new SceneObject("quit");
        Data.uiRoot = new SceneObject("ui");
        // The select state is given BuyData as well, because it writes the tapped world there
        // before the purchase state reads it.
        Select = new WorldSelectGameState(input, Rescan, Consumable, hub, Data, BuyData, Board, LevelBoard, Worlds, Guids,
            new SceneObject?[] { new SceneObject("props0"), new SceneObject("props1") }, new WorldContext(), Save, null);
        BuyData.root = new SceneObject("buy root");
        BuyData.descriptionLabel = new SceneObject("description").AddComponent<TextMesh>();
        var accept = BuyButton(BuyWorldButtonType.Accept, new Vector3(-3f, 5f, 0f));
        var cancel = BuyButton(BuyWorldButtonType.Cancel, new Vector3(3f, 5f, 0f));
        // The result button is typed Accept on purpose, like the real confirm button, so a test
        // can show that the state tells them apart by object and not by type.
        var ok = BuyButton(BuyWorldButtonType.Accept, new Vector3(0f, 8f, 0f));
        // Tests pick these by index: 0 accepts, 1 cancels, 2 closes the result.
        BuyData.buttons = new[] { accept, cancel, ok };
        BuyData.confirmButton = accept.SceneObject;
        BuyData.cancelButton = cancel.SceneObject;
        BuyData.resultButton = ok.SceneObject;
        Points = new LevelPointsHandler(Save);
        var reminders = new LevelPointReminderHandler(new LevelPointReminderData(), Points, Save, Worlds, Consumable, input, new Lumeno());
        Buy = new BuyWorldGameState(input, Rescan, Consumable, hub, Points, reminders, BuyData, Worlds, Save);
    }

    /// <summary>
    /// Builds a world or mode button with the child objects the board switches on and off, and
    /// registers it both with the board and for the indexer. The collider is what a tap's ray can
    /// hit.
    /// </summary>
    void Button(WorldSelectButtonType type, Vector3 at)
    {
        var go = new SceneObject(type.ToString());
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
        var b = go.AddComponent<WorldSelectButton>();
        b.buttonType = type;
        b.worldLock = new SceneObject("lock", go.Transform);
        b.unlockEffect = new SceneObject("affordable", go.Transform);
        b.goldenEggHideObject = new SceneObject("eggs", go.Transform);
        b.starText = new SceneObject("stars", go.Transform).AddComponent<TextMesh>();
        b.goldenEggText = new SceneObject("egg text", go.Transform).AddComponent<TextMesh>();
        Board.buttons.Add(b);
        byType[type] = b;
    }

    /// <summary>
    /// Unlike Button, this registers nothing: the caller has to put the result into BuyData. The
    /// purchase buttons sit at heights 5 and 8, clear of the world buttons in the same scene.
    /// </summary>
    BuyWorldButton BuyButton(BuyWorldButtonType type, Vector3 at)
    {
        var go = new SceneObject("Buy " + type);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
        var b = go.AddComponent<BuyWorldButton>();
        b.buttonType = type;
        return b;
    }

    /// <summary>
    /// Throws for a type the rig made no button for, such as a world beyond the given costs.
    /// </summary>
    public WorldSelectButton this[WorldSelectButtonType t] => byType[t];

    public Vector2 ScreenOf(Component c)
    {
        var s = Camera.WorldToScreenPoint(c.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>One frame of the current state; a tap on a component taps where it shows.</summary>
    public GameStateName Tick(GameStateBase state, Component? tapOn = null, bool back = false, float seconds = 1f / 60f)
    {
        // Input is queued before the driver's frame so that this very frame sees it. The
        // consumable input is ticked next and the state last. The result is the state the tested
        // one asks for; nothing is entered here.
        if (tapOn != null)
        {
            Input.PointerPosition = ScreenOf(tapOn);
            Input.Tap(KeyCode.Mouse0);
        }
        if (back) Input.Tap(KeyCode.Escape);
        // The frame's length is the caller's choice, so a wait of half a second takes a few long
        // frames instead of thirty short ones.
        Driver.Frame(seconds);
        Consumable.Tick();
        return state.Tick();
    }

    public void Dispose()
    {
        // Taken down in the reverse order of their creation, the driver last.
        Sounds.Dispose();
        Input.Dispose();
        Driver.Dispose();
    }
}

public class WorldSelectTests : QMCommonTestBase
{
    [Fact]
    public void TheBoardCountsStarsAndEggsWorldByWorldAndShowsEggsOnlyOnceOneIsFound()
    {
        using var r = new MenuRig(0, 10, 20);
        // The three lists run in parallel: entry 0 is w0l1 with three stars, entry 1 is w1l0 with
        // two. A level can earn three stars, so two levels make the 6, and a level without an
        // entry counts as none.
        r.Save.tavolin.levelGuid.AddRange(new[] { "w0l1", "w1l0" });
        r.Save.tavolin.levelStarCount.AddRange(new[] { 3, 2 });
        r.Save.tavolin.goldenEggCollected.AddRange(new[] { false, false });
        r.Select.Init();
        Assert.Equal("3/6", r[WorldSelectButtonType.Beach].starText!.Text);
        Assert.Equal("2/6", r[WorldSelectButtonType.Cliff].starText!.Text);
        Assert.False(r[WorldSelectButtonType.Beach].goldenEggHideObject!.ActiveSelf);
        // Entry 1 belongs to Cliff, whose single egg gives 1/1. One found egg brings up the egg
        // display on all three worlds, including those where none has been found.
        r.Save.tavolin.goldenEggCollected[1] = true;
        r.Select.UpdateButtons(false);
        Assert.Equal("1/1", r[WorldSelectButtonType.Cliff].goldenEggText!.Text);
        Assert.All(new[] { WorldSelectButtonType.Beach, WorldSelectButtonType.Cliff, WorldSelectButtonType.Snow },
            t => Assert.True(r[t].goldenEggHideObject!.ActiveSelf));
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void ALockedWorldGlowsExactlyWhenThePlayerCanAffordIt(int points, bool glows)
    {
        // Cliff costs 10, so the two cases stand on either side of the limit: 9 points are too
        // few, exactly 10 are enough. Beach is already open and has nothing to offer, and Cliff
        // keeps its lock, since being able to pay does not open it.
        using var r = new MenuRig(0, 10, 20);
        r.Save.levelPoints = points;
        r.Select.Init();
        Assert.Equal(glows, r[WorldSelectButtonType.Cliff].unlockEffect!.ActiveSelf);
        Assert.False(r[WorldSelectButtonType.Beach].unlockEffect!.ActiveSelf);
        Assert.True(r[WorldSelectButtonType.Cliff].worldLock!.ActiveSelf);
    }

    [Fact]
    public void WorldsOpenedTogetherEachPlayTheirUnlockHalfASecondLaterAndTheEntrySoundPlaysOncePerEntry()
    {
        using var r = new MenuRig(0, 10, 20);
        r.Select.Init();
        // The flags change after Init, while the board is already showing. The wait starts at the
        // tick that notices them, so the second tick is 0.3 s in and still locked, and the third
        // is 0.6 s in and past the half second.
        r.Save.tavolin.worldUnlocked[1] = true;
        r.Save.tavolin.worldUnlocked[2] = true;
        r.Tick(r.Select, seconds: 0.3f);
        r.Tick(r.Select, seconds: 0.3f);
        // The board reads the saved flag at once; only the look waits.
        Assert.True(r[WorldSelectButtonType.Cliff].unlocked && r[WorldSelectButtonType.Snow].unlocked);
        Assert.True(r[WorldSelectButtonType.Snow].worldLock!.ActiveSelf);
        Assert.DoesNotContain("UnlockWorld", r.Sounds.Posted());
        r.Tick(r.Select, seconds: 0.3f);
        Assert.False(r[WorldSelectButtonType.Snow].worldLock!.ActiveSelf);
        // Another half second of frames shows that nothing repeats: one unlock sound for each of
        // the two worlds, one entry sound in all.
        for (int i = 0; i < 30; i++) r.Tick(r.Select);
        var posted = r.Sounds.Posted();
        Assert.Equal(2, posted.Count(n => n == "UnlockWorld"));
        Assert.Equal(1, posted.Count(n => n == "enterlevelselectsound"));
    }

    [Fact]
    public void TapsChooseAnOpenWorldOrOfferALockedOneAndTheBackKeyOpensAndClosesTheQuitQuestion()
    {
        using var r = new MenuRig(0, 10, 20);
        r.Select.Init();
        Assert.Equal(GameStateName.BuyWorld, r.Tick(r.Select, tapOn: r[WorldSelectButtonType.Snow]));
        Assert.Equal(WorldType.Snow, r.BuyData.world);
        // Stop and Init stand in for the trip to the purchase panel and back.
        r.Select.Stop();
        Assert.True(r.Data.root!.ActiveSelf, "the board stays behind the purchase panel");
        r.Select.Init();
        Assert.Equal(GameStateName.WorldSelect, r.Tick(r.Select, back: true));
        Assert.True(r.Data.quitCanvas!.ActiveSelf);
        // While the question shows, taps do nothing.
        Assert.Equal(GameStateName.WorldSelect, r.Tick(r.Select, tapOn: r[WorldSelectButtonType.Beach]));
        r.Tick(r.Select, back: true);
        Assert.False(r.Data.quitCanvas.ActiveSelf);
        Assert.Equal(GameStateName.LevelSelect, r.Tick(r.Select, tapOn: r[WorldSelectButtonType.Beach]));
        Assert.Equal(WorldType.Beach, r.LevelBoard.world);
        // Single also proves that neither the tap on locked Snow nor the one ignored during the
        // question was tracked as a choice.
        Assert.Equal("Beach", r.Tracker.Events.Single(e => e.Name == "nav_world_select").Parameters[0].Value);
    }

    [Fact]
    public void TheLockedNightmareSwitchOffersTheFirstNightmareWorldAndOnceOpenSwitchesTheTheme()
    {
        // Five costs are needed so that index 4, the first nightmare world, exists.
        using var r = new MenuRig(0, 10, 20, 30, 40);
        r.Select.Init();
        Assert.Equal(GameStateName.BuyWorld, r.Tick(r.Select, tapOn: r[WorldSelectButtonType.ModeNightmare]));
        Assert.Equal(WorldType.NightmareBeach, r.BuyData.world);
        r.Save.tavolin.worldUnlocked[4] = true;
        r.Select.Init();
        // A tick longer than the half-second unlock delay passes before the switch is tapped
        // again.
        r.Tick(r.Select, seconds: 0.6f);
        Assert.Equal(GameStateName.WorldSelect, r.Tick(r.Select, tapOn: r[WorldSelectButtonType.ModeNightmare]));
        Assert.Equal(Theme.Nightmare, r.Select.currentTheme);
        // Switching the theme leaves the game data stored in the preferences.
        Assert.True(Prefs.HasKey(DremmLoadSave.PPKEY_GAMEDATA));
    }

    [Fact]
    public void AFocusOfOneAtTheCentreAndNoneAtTheCornerOrBehindTheCamera()
    {
        // The points are in pixels, with the depth as z, on a 720 by 1280 screen. The first is the
        // exact centre. The second lies on the left edge, 360 px to the side of the centre and 360
        // px below it, where the focus has fallen to 0. The third is central but has a negative
        // depth.
        Assert.Equal(1f, WorldUIAlignmentHandler.Focus(new Vector3(360f, 640f, 5f), 720f, 1280f), 4);
        Assert.Equal(0f, WorldUIAlignmentHandler.Focus(new Vector3(0f, 280f, 5f), 720f, 1280f), 4);
        Assert.Equal(0f, WorldUIAlignmentHandler.Focus(new Vector3(360f, 640f, -5f), 720f, 1280f));
    }
}

public class BuyWorldTests : QMCommonTestBase
{
    [Fact]
    public void AnAffordableWorldIsBoughtWithEveryPointTheSaveKeepsItAndLeavingReportsTheResult()
    {
        using var r = new MenuRig(0, 10);
        // The balance equals the price, so the purchase is just possible and must leave exactly 0.
        r.Save.levelPoints = 10;
        r.BuyData.world = WorldType.Cliff;
        r.Buy.Init();
        Assert.True(r.BuyData.confirmButton!.ActiveSelf);
        // Buying does not leave the state: the panel stays and swaps its confirm button for the
        // result button.
        Assert.Equal(GameStateName.BuyWorld, r.Tick(r.Buy, tapOn: r.BuyData.buttons[0]));
        Assert.Equal(0, r.Save.levelPoints);
        Assert.True(r.Save.tavolin.worldUnlocked[1]);
        Assert.True(r.BuyData.resultButton!.ActiveSelf);
        Assert.False(r.BuyData.confirmButton.ActiveSelf);
        var stored = Prefs.GetString(DremmLoadSave.PPKEY_GAMEDATA, "");
        // Spaces are removed first, so the check does not depend on how the JSON is laid out.
        Assert.Contains("\"levelPoints\":0", stored.Replace(" ", ""));
        var buy = r.Tracker.Events.Single(e => e.Name == "nav_buy_world_menu");
        Assert.Equal(new object[] { "buy", 10, 10, "Cliff" }, buy.Parameters.Select(p => p.Value));

        // The result button only closes, also when it is typed Accept: no second charge.
        r.Save.levelPoints = 50;
        // A tick without a tap separates the two presses. With 50 points in hand, a second charge
        // of 10 would show as 40.
        r.Tick(r.Buy);
        Assert.Equal(GameStateName.BuyWorld, r.Tick(r.Buy, tapOn: r.BuyData.buttons[2]));
        Assert.Equal(50, r.Save.levelPoints);
        // Closing is delayed: 0.3 s after the tap the panel is still the current state, and after
        // 0.6 s it hands over to the world board.
        Assert.Equal(GameStateName.BuyWorld, r.Tick(r.Buy, seconds: 0.3f));
        Assert.Equal(GameStateName.WorldSelect, r.Tick(r.Buy, seconds: 0.3f));
        Assert.Contains(r.Tracker.Events, e => e.Name == "nav_buy_world_result");
    }

    [Fact]
    public void AWorldThePlayerCannotAffordOffersNoAcceptAndLeavingIsARefusal()
    {
        using var r = new MenuRig(0, 10);
        // One point short of the price, so the panel can only be left. It still names the price of
        // 10 in its text.
        r.Save.levelPoints = 9;
        r.BuyData.world = WorldType.Cliff;
        r.Buy.Init();
        Assert.False(r.BuyData.confirmButton!.ActiveSelf);
        Assert.Contains("10", r.BuyData.descriptionLabel!.Text);
        r.Tick(r.Buy, back: true);
        Assert.Equal(GameStateName.BuyWorld, r.Tick(r.Buy, seconds: 0.2f));
        Assert.Equal(GameStateName.WorldSelect, r.Tick(r.Buy, seconds: 0.4f));
        // Comparing the whole filtered list proves that leaving tracks one purchase event, the
        // refusal, and no buy or result event beside it.
        Assert.Equal(new[] { "nav_buy_world_refused" }, r.Tracker.Events.Select(e => e.Name).Where(n => n.StartsWith("nav_buy")));
        Assert.False(r.Save.tavolin.worldUnlocked[1]);
    }

    [Fact]
    public void TheRescanButtonLeavesForScanningInTheNextTickWithoutAnExitEvent()
    {
        using var r = new MenuRig(0, 10);
        r.BuyData.world = WorldType.Cliff;
        r.Buy.Init();
        // Init hooks the state up to the shared rescan button and Stop must unhook it, or a state
        // that has been left would go on answering clicks.
        Assert.True(r.Rescan.HasListener);
        r.Rescan.OnRescanClicked();
        // The click itself changes no state; the following tick reports Scanning at once, without
        // the delay that closing the panel has.
        Assert.Equal(GameStateName.Scanning, r.Tick(r.Buy));
        Assert.DoesNotContain(r.Tracker.Events, e => e.Name.StartsWith("nav_buy"));
        r.Buy.Stop();
        Assert.False(r.Rescan.HasListener);
        // The purchase panel is hidden on Stop, whereas the world board stays visible when it is
        // left for the panel.
        Assert.False(r.BuyData.root!.ActiveSelf);
    }
}
