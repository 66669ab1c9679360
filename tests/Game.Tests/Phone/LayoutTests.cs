/*
 * Measures the running phone app's menus as rectangles on the screen and fails when two things
 * that must be read overlap, or when one leaves its board or the screen. A test starts a PhoneApp,
 * often on a prepared save, walks it to a state with taps and keys, lets frames pass until the
 * floating board rests, then turns renderers and UI objects into Box values with Of and OfUi. A
 * Box holds the place at the moment of measuring, so it must be taken again after a resize, a
 * state change or further movement. Screen size and locale are shared static state that the tests
 * set themselves.
 */
using System.Numerics;
using Content.Phone;
using Engine;
using Game.Tests.App;
using static Game.Tests.Phone.ScreenBoxes;

namespace Game.Tests.Phone;

/// <summary>
/// The phone's screens as the player sees them with the shipped content, measured on the live scene:
/// what a board holds stays on it, and nothing is drawn over something else that must be read.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// Puts both boxes into the failure message, so a failed run shows by how much and on which
    /// side the two collide without a debugger.
    /// </summary>
    static void AssertApart(string what, Box a, string other, Box b) =>
        Assert.False(a.Overlaps(b, 1f), $"{what} {a} lies over {other} {b}");

    /// <summary>
    /// The path is resolved from the given root, and a renamed or moved UI object fails here with a
    /// null reference rather than passing as an empty box.
    /// </summary>
    static Box Ui(SceneObject root, string path) => OfUi(root.Transform.Find(path)!.SceneObject);

    static Renderer Frame(Transform board) => board.GetComponentsInChildren<Renderer>().First(r => r.Name == "Frame");
    /// <summary>
    /// The name alone is not enough: a board's buttons have renderers called "Face" too (their
    /// "Default/Face"), so the parent must be "Content" to get the board's own face.
    /// </summary>
    static Renderer Face(Transform board) => board.GetComponentsInChildren<Renderer>().First(r => r.Name == "Face" && r.Transform.Parent!.Name == "Content");

    /// <summary>
    /// Starts the app on a save with stars for the first Beach levels, one array entry per level,
    /// and stops at the world board. With the defaults that is one star on one level and one point,
    /// which leaves the other worlds locked. The caller owns the returned app and must dispose it.
    /// </summary>
    static PhoneApp Returning(int points = 1, int[]? stars = null)
    {
        var app = new PhoneApp(Saves.Store(Saves.Played(Saves.LevelsOf(WorldType.Beach), stars ?? [1], points: points))).Start().ToWorldSelect();
        // The board floats toward the player after it appears; these frames let it come to rest so
        // that later boxes stay valid.
        app.Frames(120);
        return app;
    }

    /// <summary>
    /// Opens the key list with a real key press and compares its box with each title text. The
    /// sorting orders are compared as well, because a list that is clear of the texts could still
    /// be drawn beneath the title's canvas.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_key_list_opens_over_the_title_beside_its_logo_line_and_call_to_tap(int width, int height)
    {
        using var app = new PhoneApp().Start();
        // The size is set on the running app, and the two frames give the UI time to lay itself
        // out for it before anything is measured.
        Screen.SetResolution(width, height);
        app.Frames(2);
        var title = app.Entry.titleScreenGameStateData.uiRoot!;
        Assert.True(title.ActiveInHierarchy);
        // The input feed is needed just for this key press and is disposed before the measuring
        // starts.
        using (var feed = Engine.Desktop.DesktopInputFeed.Install())
        {
            feed.Tap(KeyCode.H);
            app.Frames(2);
        }
        var legend = SceneObject.Find("Key legend")!;
        var list = legend.Transform.Find("Key legend/Keys")!.SceneObject;
        Assert.True(list.ActiveInHierarchy, "H did not open the key list");
        Assert.False(legend.Transform.Find("Key legend/Hint")!.SceneObject.ActiveInHierarchy, "the hint stays under the open list");
        Assert.True(legend.GetComponent<Canvas>()!.SortingOrder > title.GetComponent<Canvas>()!.SortingOrder, "the key list is drawn under the title");
        var box = OfUi(list);
        Assert.True(box.Inside(WholeScreen), "the key list leaves the screen: " + box);
        foreach (var part in new[] { "Title", "TitleShadow", "Subtitle", "Version" })
            AssertApart("the key list", box, part, Ui(title, part));
        // "Tap to play" pulses up to 6 % larger.
        var tap = Ui(title, "TapToPlay");
        // Growing 6 % about the centre adds 3 % of the width on each side, so 4 % leaves a little
        // room. A label 200 px wide swells by 6 px per side and is tested with 8 px. The same
        // amount is added above and below, which is more than the pulse needs for a label wider
        // than it is tall.
        float grow = tap.Width * 0.04f;
        AssertApart("the key list", box, "Tap to play", new Box(tap.MinX - grow, tap.MinY - grow, tap.MaxX + grow, tap.MaxY + grow));
    }

    /// <summary>
    /// Loses the first level once, then puts the texts of each level in both languages on that one
    /// board, which spares a lost game per level.
    /// </summary>
    [Fact]
    public void Every_level_name_and_hint_stays_on_the_lose_board_clear_of_its_pigs_and_buttons()
    {
        using var app = new PhoneApp().Start();
        app.ToFirstLevel();
        app.ToLoseBoard();
        // The face, pigs and buttons below are measured once and reused for all levels, so the
        // board must already be at rest here; if it still moved, the later text boxes would be
        // compared with old positions.
        app.Frames(120);
        var screen = app.Entry.levelLoseGameStateData.loseScreen!;
        var board = app.Entry.levelLoseGameStateData.root!.Transform;
        var face = Of(Face(board));
        // The three pigs become one box that includes the gaps between them, so a hint squeezed in
        // between two pigs counts as a collision too.
        var pigs = Enumerable.Range(0, 3).Select(i => Of(board.GetComponentsInChildren<Renderer>().First(r => r.Name == "Pig" + i))).Aggregate((a, b) => a.Union(b));
        var buttons = screen.buttons.Select(b => Of(b.SceneObject)).ToList();
        var levels = app.Entry.levelPrefabs;
        // The locale belongs to a shared instance that outlives this app. The finally block puts
        // English back even when an assertion throws, or later tests would read German texts.
        try
        {
            foreach (var locale in new[] { "en-US", "de-DE" })
            {
                QMCommon.Locale.Instance.SetLocale(locale);
                EveryLevel(locale);
            }
        }
        finally { QMCommon.Locale.Instance.SetLocale("en-US"); }

        void EveryLevel(string locale)
        {
            for (int i = 0; i < levels.Length; i++)
            {
                // Each level's texts as the lose board gets them (the first through the lose state itself).
                if (i > 0 || locale != "en-US")
                {
                    // For the first level in English the texts written by the lose state are kept,
                    // which also tests that path. In German the first level is written here as
                    // well, since the lose state filled the board before the locale changed.
                    screen.levelName!.Text = TavolinAux.CalcVisibleLevelName(i, levels[i].levelSettings.levelNameId, app.Entry.worldPrefabs);
                    screen.levelDescription!.Text = TavolinAux.GetLocalizedString(levels[i].levelSettings.levelDescriptionId) ?? "";
                    // One frame passes so that the changed texts are drawn before their boxes are
                    // taken.
                    app.Frame();
                }
                var name = Of(screen.levelName!.Renderer);
                var hint = Of(screen.levelDescription!.Renderer);
                string level = $"{locale} level {i} ({screen.levelName.Text.Replace('\n', ' ')})";
                Assert.True(name.Inside(face), $"{level}: its name {name} leaves the board's face {face}");
                Assert.True(hint.Inside(face), $"{level}: its hint {hint} leaves the board's face {face}");
                AssertApart(level + ": the hint", hint, "the name", name);
                AssertApart(level + ": the hint", hint, "the pigs", pigs);
                foreach (var b in buttons) AssertApart(level + ": the hint", hint, "a button", b);
                // Guards against text shrunk until it fits: the box's height is shared among the
                // lines, so a hint of three lines must be more than 36 px tall.
                Assert.True(hint.Height / Math.Max(1, screen.levelDescription.Text.Split('\n').Length) > 12f, $"{level}: the hint's lines are {hint.Height:F0} px for {screen.levelDescription.Text.Split('\n').Length} lines");
            }
        }
    }

    /// <summary>
    /// Checks both looks of a level button: a locked one must keep its padlock off the number, an
    /// open one its stars.
    /// </summary>
    [Fact]
    public void A_locked_level_shows_its_number_beside_the_padlock()
    {
        using var app = Returning();
        app.Tap(app.Entry.worldSelect.buttons.OfType<WorldSelectButton>().First(b => b.buttonType == WorldSelectButtonType.Beach));
        Assert.Equal(GameStateName.LevelSelect, app.State);
        app.Frames(120);
        int locked = 0;
        foreach (var button in app.Entry.levelSelect.levelButtons.Where(b => b.SceneObject.ActiveInHierarchy))
        {
            // The number and the padlock must both lie inside this slab, the button's default
            // sprite, so being apart from each other is not enough.
            var slab = Of(button.defaultSprite!.GetComponent<Renderer>()!);
            var number = Of(button.levelTextDefault!.Renderer);
            Assert.True(number.Inside(slab), $"{button.Name}: its number leaves the button");
            if (button.levelLock!.ActiveInHierarchy)
            {
                locked++;
                var padlock = Of(button.levelLock);
                Assert.True(padlock.Inside(slab), $"{button.Name}: its padlock leaves the button");
                AssertApart(button.Name + "'s padlock", padlock, "its number", number);
            }
            else foreach (var star in button.levelStars) AssertApart(button.Name + "'s star", Of(star.meshRenderer!), "its number", number);
        }
        // Without this count the test would pass with no padlock checked at all, for example if
        // the save opened all the levels.
        Assert.True(locked >= 10, "the fixture has too few locked levels: " + locked);
    }

    /// <summary>
    /// Measures the world board at two window shapes, then opens the purchase panel over it and
    /// measures that against the same balance counter.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_world_board_shows_locks_beside_the_stars_and_the_balance_clear_of_the_board_and_the_purchase_panel(int width, int height)
    {
        using var app = Returning();
        // The window as the player sized it (a narrower one shows the board wider against the screen).
        Screen.SetResolution(width, height);
        app.Frames(60);
        // Confirms that the new width took effect; otherwise both cases would measure the same
        // window.
        Assert.Equal(width, Screen.Width);
        var board = app.Entry.worldSelect;
        var counter = OfUi(app.Entry.worldSelectGameStateData.coinCount!);
        Assert.True(app.Entry.worldSelectGameStateData.coinCount!.ActiveInHierarchy);
        var frame = Of(Frame(board.Transform));
        AssertApart("the level points", counter, "the world board", frame);
        AssertApart("the level points", counter, "the settings button", OfUi(app.Entry.worldSelectGameStateData.buttonSettings!.SceneObject));
        AssertApart("the level points", counter, "the rescan button", OfUi(app.Entry.rescanHandlerData.gameObjectRescan!));

        int locked = 0;
        // Buttons that are hidden, have no lock or are already open are left out, and the count
        // afterwards proves that enough locked ones remained.
        foreach (var b in board.buttons.OfType<WorldSelectButton>().Where(b => b.SceneObject.ActiveInHierarchy && b.worldLock != null && b.worldLock.ActiveInHierarchy))
        {
            locked++;
            var slab = Of(b.defaultSprite!);
            // The padlock is measured by its body and the top of its shackle, joined into one box.
            var padlock = Of(b.worldLock!.Transform.Find("Body")!.SceneObject.GetComponent<Renderer>()!)
                .Union(Of(b.worldLock.Transform.Find("ShackleTop")!.SceneObject.GetComponent<Renderer>()!));
            Assert.True(padlock.Inside(slab, 1f), $"{b.Name}: its lock {padlock} leaves the button {slab}");
            // Not all buttons have all four texts. A missing, hidden or empty one is skipped
            // below, because it has nothing a padlock could cover.
            var texts = new List<(string, TextMesh?)> { ("its name", b.Transform.Find("Label")?.SceneObject.GetComponent<TextMesh>()), ("its stars", b.starText), ("its eggs", b.goldenEggText), ("its price", b.worldCostText) };
            foreach (var (what, text) in texts)
                if (text != null && text.SceneObject.ActiveInHierarchy && text.Text.Length > 0)
                    AssertApart(b.Name + "'s lock", padlock, what, Of(text.Renderer));
        }
        Assert.True(locked >= 4, "the fixture has too few locked worlds: " + locked);

        // With a single point the Cliff world stays locked, so the tap opens the purchase panel
        // instead of its levels.
        app.Tap(board.buttons.OfType<WorldSelectButton>().First(b => b.buttonType == WorldSelectButtonType.Cliff));
        Assert.Equal(GameStateName.BuyWorld, app.State);
        app.Frames(120);
        var buy = app.Entry.buyWorldGameStateData;
        // The counter is measured afresh, since the box from above was taken in the world-select
        // state.
        AssertApart("the level points", OfUi(app.Entry.worldSelectGameStateData.coinCount!), "the purchase panel", Of(Frame(buy.root!.Transform)));
        var question = Of(buy.descriptionLabel!.Renderer);
        Assert.True(question.Inside(Of(Face(buy.root.Transform))), $"the purchase question {question} leaves its panel");
        int lines = buy.descriptionLabel.Text.Split('\n').Length;
        Assert.True(question.Height / lines > 12f, $"the purchase question is {question.Height:F0} px tall for {lines} lines");
    }

    /// <summary>
    /// Wins a level with a save that makes the unlock reminder appear, then checks the reminder
    /// against the board and its buttons, and the counter against the face and the level's name.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_win_board_keeps_its_counter_and_title_on_it_and_the_reminder_below_it(int width, int height)
    {
        // Twelve points open the second world: the unlock reminder shows when the buttons are reached.
        var app = new PhoneApp(Saves.Store(Saves.Played(Saves.LevelsOf(WorldType.Beach), [3], points: 12))).Start().ToWorldSelect();
        using (app)
        {
            Screen.SetResolution(width, height);
            app.IntoLevel(0);
            app.DevKey(KeyCode.K);
            // The win screen plays through several states before its buttons can be used. The wait
            // ends as soon as Idle is reached, and 2400 frames is the limit after which the test
            // fails.
            Assert.True(app.RunUntil(() => app.Win.currentState == LevelWinGameState.State.Idle, 2400), "the win screen did not reach its buttons");
            app.Frames(60);
            var reminder = app.Entry.levelPointReminderData.levelPointUnlockLevelReminder!;
            // The reminder must really show, or the comparisons below would measure a hidden
            // object.
            Assert.True(reminder.ActiveInHierarchy);
            var board = app.Entry.scoreboard.Transform;
            var frame = Of(Frame(board));
            var face = Of(Face(board));
            AssertApart("the reminder", OfUi(reminder), "the score board", frame);
            foreach (var b in app.Entry.levelWinGameStateData.defualtButtons) AssertApart("the reminder", OfUi(reminder), b.Name, Of(b.SceneObject));
            var counter = Of(board.GetComponentsInChildren<Renderer>().First(r => r.Name == "CounterBack"));
            Assert.True(counter.Inside(face, 1f), $"the level-point counter {counter} leaves the board's face {face}");
            AssertApart("the level's name", Of(app.Entry.scoreboard.levelText!.Renderer), "the level-point counter", counter);
        }
    }

    /// <summary>
    /// Compares the feathers by structure rather than by picture, and the screen counter by its
    /// sprite, since that one is a UI image without meshes.
    /// </summary>
    [Fact]
    public void Level_points_show_as_the_same_feather_on_every_board_and_counter()
    {
        using var app = Returning();
        // The order matters: the score board's icon is added first and serves as the pattern for
        // all the others.
        var icons = new List<SceneObject>();
        // The win board's counter, each world's price, and the world board's balance on the screen.
        icons.AddRange(app.Entry.scoreboard.Transform.GetComponentsInChildren<Transform>(true).Select(t => t.SceneObject).Where(o => o.Name == LevelPointIcon.Name && o.Transform.Parent!.Name == "Content"));
        foreach (var b in app.Entry.worldSelect.buttons.OfType<WorldSelectButton>().Where(b => b.worldCostText != null))
            icons.Add(b.worldCostText!.Transform.Parent!.Find(LevelPointIcon.Name)?.SceneObject ?? throw new Xunit.Sdk.XunitException(b.Name + "'s price shows no feather"));
        // Makes sure that the search found the icons; a short list would make the comparison below
        // mean little.
        Assert.True(icons.Count >= 7, "level-point icons found: " + icons.Count);
        // Describes an icon by the name, vertex count and material of each mesh in it. The parts
        // are sorted, so the order of the children makes no difference, and neither place nor size
        // is compared.
        static string Shape(SceneObject icon) => string.Join(" ", icon.GetComponentsInChildren<MeshFilter>(true)
            .Select(f => f.SceneObject.Name + ":" + f.SharedMesh!.VertexCount + ":" + f.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name).OrderBy(s => s));
        // An icon without meshes gives an empty description, and two of those would be equal;
        // requiring the "Vane" part rules that out.
        Assert.Contains("Vane", Shape(icons[0]));
        foreach (var icon in icons) Assert.Equal(Shape(icons[0]), Shape(icon));
        // The counter object's own image is its background and is left out, so that the icons
        // inside it remain.
        var balance = app.Entry.worldSelectGameStateData.coinCount!.GetComponentsInChildren<Image>().Where(i => i.SceneObject != app.Entry.worldSelectGameStateData.coinCount).ToList();
        Assert.Contains(balance, i => i.Sprite == LevelPointIcon.Sprite);
        Assert.DoesNotContain(balance, i => i.Sprite == UiSprite.Circle);
    }

    /// <summary>Every screen control in sight lies on the screen (full-screen shades are the screen itself).</summary>
    static void AssertScreenControlsOnScreen(string where)
    {
        // Canvases that are absent or hidden are passed over, so one list serves each stage of the
        // walk.
        foreach (var canvasName in new[] { "Title screen", "Placement and menus UI", "Play screen", "Win popups" })
        {
            var canvas = SceneObject.Find(canvasName);
            if (canvas == null || !canvas.ActiveInHierarchy) continue;
            foreach (var g in canvas.GetComponentsInChildren<Graphic>())
            {
                if (!g.SceneObject.ActiveInHierarchy || !g.Enabled) continue;
                var box = OfUi(g.SceneObject);
                // A graphic less than a pixel wide or tall shows nothing, so its position does not
                // matter.
                if (box.Width < 1f || box.Height < 1f) continue;
                Assert.True(box.Inside(WholeScreen, 1f), $"{where}: {g.SceneObject.Name} of {canvasName} {box} leaves the screen {WholeScreen}");
            }
        }
    }

    /// <summary>
    /// Checks both ways a board can fail to fit: sticking out of the screen, or being pushed so far
    /// off that it becomes small. On a screen 720 px wide it must be wider than 216 px.
    /// </summary>
    static void AssertBoardOnScreen(string where, Transform board)
    {
        var box = Of(board.SceneObject);
        Assert.True(box.Inside(WholeScreen), $"{where}: the board {box} leaves the screen {WholeScreen}");
        Assert.True(box.Width > WholeScreen.Width * 0.3f, $"{where}: the board {box} is drawn small on the screen {WholeScreen}");
    }

    /// <summary>Runs frames until the floating board has come to rest in front of the phone.</summary>
    static void Settle(PhoneApp app) => app.Frames(150);

    /// <summary>
    /// Walks one app through title, placement, world board, purchase panel, settings, level board,
    /// play, pause, win and lose, measuring at each stop. Each step starts from the state the last
    /// one left, so leaving out a Back or a wait breaks those that follow.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(600, 800)]
    [InlineData(800, 600)]
    public void On_an_upright_or_small_screen_every_board_and_screen_control_stays_on_the_screen(int width, int height)
    {
        // Twelve points: the second world is offered and the unlock reminder shows on the win board.
        using var app = new PhoneApp(Saves.Store(Saves.Played(Saves.LevelsOf(WorldType.Beach), [1], points: 12))).Start();
        Screen.SetResolution(width, height);
        app.Frames(2);
        AssertScreenControlsOnScreen("the title");
        app.TapAnywhere();
        // This hint appears once a surface is found; tapping earlier would have nothing to place
        // the level on.
        var hint = app.Entry.scanningGameStateData.tutorialTapToPlace!;
        Assert.True(app.RunUntil(() => hint.ActiveInHierarchy, 600), "the placement found no surface");
        AssertScreenControlsOnScreen("the placement");
        app.TapAnywhere();
        Assert.True(app.RunUntil(() => app.State == GameStateName.WorldSelect, 600), "placement did not lead to world select but to " + app.State);
        Settle(app);
        AssertBoardOnScreen("the world board", app.Entry.worldSelect.Transform);
        AssertScreenControlsOnScreen("the world board");

        app.Tap(app.Entry.worldSelect.buttons.OfType<WorldSelectButton>().First(b => b.buttonType == WorldSelectButtonType.Cliff));
        Assert.Equal(GameStateName.BuyWorld, app.State);
        Settle(app);
        AssertBoardOnScreen("the purchase panel", app.Entry.buyWorldGameStateData.root!.Transform);
        app.Back();
        app.Frames(30);

        // Settings are entered through the debug jump, so this stop tests the board's fit and not
        // the button that leads there.
        app.Entry.DEBUG_GotoGameState(GameStateName.Settings);
        Settle(app);
        AssertBoardOnScreen("the settings", app.Entry.settingsMenu.Transform);
        app.Back();
        app.Frames(30);

        app.Tap(app.Entry.worldSelect.buttons.OfType<WorldSelectButton>().First(b => b.buttonType == WorldSelectButtonType.Beach));
        Assert.Equal(GameStateName.LevelSelect, app.State);
        Settle(app);
        AssertBoardOnScreen("the level board", app.Entry.levelSelect.Transform);

        app.IntoLevel(0);
        app.Frames(30);
        AssertScreenControlsOnScreen("the play");
        app.Click(app.Entry.playGameStateData.buttonPause!);
        AssertScreenControlsOnScreen("the pause menu");
        // Closes the pause menu first, so that the win key below reaches a running level.
        app.Back();
        app.DevKey(KeyCode.K);
        Assert.True(app.RunUntil(() => app.Win.currentState == LevelWinGameState.State.Idle, 2400), "the win screen did not reach its buttons");
        Settle(app);
        // The win board is to be measured with its additional reward button showing, as that is
        // the fuller layout.
        Assert.True(app.Entry.levelWinGameStateData.doubleRewardsButton!.SceneObject.ActiveInHierarchy);
        AssertBoardOnScreen("the win board", app.Entry.scoreboard.Transform);
        AssertScreenControlsOnScreen("the win board");

        // Plays the same level again straight from the win board, this time to lose it.
        app.IntoLevel(0);
        app.ToLoseBoard();
        Settle(app);
        AssertBoardOnScreen("the lose board", app.Entry.levelLoseGameStateData.root!.Transform);
    }
}
