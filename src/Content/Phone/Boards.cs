/*
 * Builds the phone front end's boards out of PanelKit pieces and hands back components whose
 * references are already wired. Each Build method creates a board under the given parent, scales
 * it, places texts, buttons and meshes, fills the fields of the component that runs the board, and
 * leaves the root inactive for its owner to show. Positions are in the board's units before
 * scaling, with y measured upwards from the pivot and smaller z nearer the viewer. The score board
 * also carries its animations, built in code: the filling bar, the blinking stars and the feathers
 * that fly to the level-point counter.
 */
using static Content.Phone.PanelKit;

namespace Content.Phone;

/// <summary>
/// The 3D boards of the phone application, in level units, standing on their pivot and facing
/// the player along +z: the score board with the win screen's level-point counter and feathers,
/// the lose board, the level board and the settings board.
/// </summary>
public static class Boards
{
    /// <summary>
    /// Depth at which texts and buttons sit in front of the board's face. Offsets follow the same
    /// sense: subtracting from it brings a piece forward, adding puts it further back.
    /// </summary>
    const float BoardZ = -0.9f;

    /// <summary>The boards' size against the level they stand on: large enough to read across the table.</summary>
    const float BoardScale = 1.5f;

    // ---- score board and win screen ----

    public sealed class WinParts
    {
        /// <summary>
        /// Null only until BuildScoreboard assigns it, which happens before the parts are returned.
        /// </summary>
        public Scoreboard Scoreboard = null!;
        public LevelWinGameStateData Win = new();
    }

    /// <summary>
    /// Returns the board together with the win state's data because the two share objects: the
    /// score text, the buttons and the glows are built once and referenced from both.
    /// </summary>
    public static WinParts BuildScoreboard(Transform parent)
    {
        var parts = new WinParts();
        var root = Board("Scoreboard", parent, new Vector2(22f, 15f), 1f, out var t, out _);
        // Scales what hangs under t, so the numbers below stay in unscaled units: a button at x =
        // 6.6 ends up 9.9 from the middle.
        t.LocalScale = new Vector3(BoardScale);
        var board = root.AddComponent<Scoreboard>();
        parts.Scoreboard = board;
        board.darkStar = Mat(StarDark, "Star dark");
        board.litStar = Mat(Gold, "Star lit");
        board.levelText = Text("Level", t, "1. Level", 1.3f, Ink, new Vector3(0f, 14.2f, BoardZ));
        // Clear of the level-point counter in the top right corner.
        Fit(board.levelText, 10.5f, 1);

        var stars = new TavolinComponentStar[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives x = -4.2, 0 and 4.2; the middle star also sits higher and is larger than its
            // neighbours.
            float x = (i - 1) * 4.2f;
            float y = i == 1 ? 12.0f : 11.4f;
            var renderer = Star("Star" + (i + 1), t, i == 1 ? 1.9f : 1.6f, new Vector3(x, y, BoardZ), board.darkStar);
            var star = renderer.SceneObject.AddComponent<TavolinComponentStar>();
            star.meshRenderer = renderer;
            // Yields star1, star2 and star3. ContentValidator compares only the template sounds
            // and the level music with the sound bank, so renaming these events there means
            // changing this line as well.
            star.audioEventName = "star" + (i + 1);
            star.animator = renderer.SceneObject.AddComponent<Animator>();
            // The controller is shared by the stars, but each has its own Animator, so they can
            // blink at different times.
            star.animator.Controller = StarBlink();
            stars[i] = star;
        }
        board.stars = stars;

        // The score bar fills from its left end: the fill's pivot is there and the bar scrubs its x scale.
        Box("Bar", t, new Vector3(16.4f, 1.2f, 0.3f), new Vector3(0f, 8.9f, BoardZ + 0.1f), Mat(WoodDark, "Bar back"));
        // The fill box is 16 wide and centred 8 to the right of this pivot, so its left edge lies
        // on the pivot at x = -8 and stays there while the scale changes. The back plate is 16.4
        // wide and leaves a rim of 0.2 at either end.
        var pivot = new SceneObject("BarFill", t);
        pivot.Transform.LocalPosition = new Vector3(-8f, 8.9f, BoardZ);
        Box("Fill", pivot.Transform, new Vector3(16f, 0.9f, 0.3f), new Vector3(8f, 0f, 0f), Mat(Gold, "Bar fill"));
        var barAnimator = pivot.AddComponent<Animator>();
        // The clip is one unit long, so a position in it from 0 to 1 is also the share of the bar
        // that is filled. It starts at a scale of 0.001, a sliver 0.016 wide, which keeps the
        // scale from being exactly zero, and ends at the full 16.
        var fill = new AnimationClip("Increase") { Length = 1f };
        fill.SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 0.001f), new Keyframe(1f, 1f)));
        barAnimator.Controller = ScrubController("Score bar", "Increase", fill);
        board.scoreBarAnimator = barAnimator;

        board.scoreText = Text("Score", t, "0", 1.8f, Ink, new Vector3(0f, 7.1f, BoardZ));
        board.scoreBreakdownText = Text("Breakdown", t, "", 1.1f, Ink, new Vector3(2.2f, 5.0f, BoardZ), TextAnchor.MiddleLeft);
        // The breakdown rows share this one place and start hidden. Only one may be active at a
        // time, or their icons lie on top of each other; the text to the right serves whichever
        // row is shown.
        var rowAt = new Vector3(-1.2f, 5.0f, BoardZ);
        board.pig = Row("PigRow", t, rowAt, Color.FromHex("#7BD14A"), sphere: true);
        board.levelBlock = Row("BlockRow", t, rowAt, Color.FromHex("#C98B4E"), sphere: false);
        board.red = Row("RedRow", t, rowAt, Color.FromHex("#E23B2E"), sphere: true);
        board.yellow = Row("YellowRow", t, rowAt, Color.FromHex("#F7D23A"), sphere: true);
        board.blue = Row("BlueRow", t, rowAt, Color.FromHex("#4FA6E8"), sphere: true);
        board.black = Row("BlackRow", t, rowAt, Color.FromHex("#2B2B2B"), sphere: true);
        board.goldenEgg = Row("EggRow", t, rowAt, Gold, sphere: true);

        // The three buttons are 5.6 wide and 6.6 apart, which leaves a gap of 1 between them.
        var levels = Button<ScoreboardButton>("LevelSelectButton", t, "Levels", new Vector2(5.6f, 2.2f), new Vector3(-6.6f, 2.3f, BoardZ), Sky, SkyDark);
        levels.buttonType = ScoreBoardButtonType.LevelSelect;
        var retry = Button<ScoreboardButton>("RetryButton", t, "Retry", new Vector2(5.6f, 2.2f), new Vector3(0f, 2.3f, BoardZ), Warm, WarmDark);
        retry.buttonType = ScoreBoardButtonType.Retry;
        var next = Button<ScoreboardButton>("NextButton", t, "Next", new Vector2(5.6f, 2.2f), new Vector3(6.6f, 2.3f, BoardZ), Go, GoDark);
        next.buttonType = ScoreBoardButtonType.NextLevel;
        // Larger than the button by 0.35 on each side and set slightly behind it, so that only a
        // golden rim shows once it is activated.
        var glow = Box("NextGlow", next.Transform, new Vector3(6.3f, 2.9f, 0.2f), new Vector3(0f, 0f, 0.15f), Mat(Gold, "Glow"));
        glow.SetActive(false);

        // The extra level point for an advert: a round badge beside the board.
        var dbl = Button<ScoreboardButton>("DoubleRewardButton", t, "+1", new Vector2(3.4f, 3.4f), new Vector3(13.2f, 9.5f, BoardZ), Berry, BerryDark, 1.3f);
        // At x = 13.2 with a width of 3.4 the badge starts at 11.5, just past the board's half
        // width of 11.
        dbl.buttonType = ScoreBoardButtonType.DoubleReward;
        Text("DoubleRewardHint", dbl.Transform, "video", 0.6f, Color.White, new Vector3(0f, -1.05f, -0.8f));
        var dblGlow = Box("DoubleRewardGlow", dbl.Transform, new Vector3(4.0f, 4.0f, 0.2f), new Vector3(0f, 0f, 0.15f), Mat(Gold, "Glow"));
        dblGlow.SetActive(false);
        // Includes the reward button, while the win data's list below holds only the three
        // ordinary ones and keeps the reward button in a field of its own.
        board.buttons = new[] { levels, retry, next, dbl };

        var win = parts.Win;
        win.scoreboard = board;
        win.scoreLabel = board.scoreText;
        win.defualtButtons = new[] { levels, retry, next };
        win.doubleRewardsButton = dbl;
        win.nextLevelButtonGlowEffect = glow;
        win.doubleRewardButtonGlowEffect = dblGlow;

        // The level-point counter in the board's top right corner, with a feather beside it.
        var counterAt = new Vector3(7.7f, 14.0f, BoardZ - 0.2f);
        // Its left edge is at 7.7 + 0.3 - 2.3 = 5.7; the width limit of the level title above is
        // chosen to end short of that. Moving or widening the counter means checking that limit
        // again.
        Box("CounterBack", t, new Vector3(4.6f, 1.8f, 0.2f), counterAt + new Vector3(0.3f, 0f, 0.25f), Mat(WoodDark, "Counter back"));
        LevelPointIcon.Build(t, counterAt + new Vector3(-1.4f, 0f, 0f));
        win.levelPointsLabel = Text("LevelPoints", t, "0", 1.0f, Color.White, counterAt + new Vector3(0.8f, 0f, -0.1f));
        // The start scale comes from LevelWinGameState, so that the builder and the state that
        // handles the label agree on one value.
        win.levelPointsLabel.Transform.LocalScale = new Vector3(LevelWinGameState.LevelPointsLabelScale_Default);

        // The same spot as the counter's feather icon, brought forward by 0.3 so that an arriving
        // feather is drawn in front of it.
        var landing = counterAt + new Vector3(-1.4f, 0f, -0.3f);
        // The start can be copied from the star's local position because feathers and stars share
        // the parent t. From the first star, at (-4.2, 11.4), to the landing point, at (6.3, 14),
        // the flight covers 10.5 in x and 2.6 in y.
        win.levelPointStar1Animator = FlyingFeather("Feather1", t, stars[0].Transform.LocalPosition + new Vector3(0f, 0f, -0.4f), landing);
        win.levelPointStar2Animator = FlyingFeather("Feather2", t, stars[1].Transform.LocalPosition + new Vector3(0f, 0f, -0.4f), landing);
        win.levelPointStar3Animator = FlyingFeather("Feather3", t, stars[2].Transform.LocalPosition + new Vector3(0f, 0f, -0.4f), landing);
        // The fourth feather starts at the reward badge, not at a star, and so flies leftwards to
        // the same landing point.
        win.levelPointVideoAdAnimator = FlyingFeather("FeatherVideo", t, dbl.Transform.LocalPosition + new Vector3(0f, 0f, -0.6f), landing);
        root.SetActive(false);
        return parts;
    }

    /// <summary>
    /// Builds one icon of the score breakdown, a ball for pigs, birds and the egg or a cube for
    /// blocks, and returns it hidden. The icon is a child, so the row object itself only carries
    /// the place and the component.
    /// </summary>
    static ScoreboardBreakdownComponent Row(string name, Transform parent, Vector3 at, Color color, bool sphere)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var icon = new SceneObject("Icon", o.Transform);
        icon.AddComponent<MeshFilter>().SharedMesh = sphere ? Mesh.CreateSphere(0.8f, 20, 12) : Mesh.CreateBox(new Vector3(1.4f, 1.4f, 1.4f));
        icon.AddComponent<MeshRenderer>().SharedMaterial = Mat(color);
        var row = o.AddComponent<ScoreboardBreakdownComponent>();
        o.SetActive(false);
        return row;
    }

    /// <summary>
    /// Built at the first call of StarBlink and kept for later boards, since the controller holds
    /// nothing that belongs to one star.
    /// </summary>
    static AnimatorController? starBlink;

    /// <summary>A star that swells and settles when it lights.</summary>
    static AnimatorController StarBlink()
    {
        if (starBlink != null) return starBlink;
        var c = new AnimatorController("Star");
        c.AddParameter("StarBlink", AnimatorControllerParameterType.Trigger);
        var idle = c.BaseMachine.AddState("Idle");
        var clip = new AnimationClip("Blink") { Length = 0.35f };
        // Swells to 1.45 in the first 0.12 seconds and settles by 0.35. The values are absolute
        // scales, not factors: whatever scale the star object had, the clip ends at 1.
        var k = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.45f), new Keyframe(0.35f, 1f));
        clip.SetCurve("", AnimatedProperty.LocalScaleX, k);
        clip.SetCurve("", AnimatedProperty.LocalScaleY, k);
        clip.SetCurve("", AnimatedProperty.LocalScaleZ, k);
        var blink = c.BaseMachine.AddState("Blink", clip);
        var to = c.BaseMachine.AddAnyStateTransition(blink).When("StarBlink");
        // Lets a second trigger restart the blink while one is still playing.
        to.CanTransitionToSelf = true;
        blink.AddTransition(idle).AtExitTime(1f);
        return starBlink = c;
    }

    /// <summary>
    /// A feather that waits hidden at a star; "Release" flies it in an arc to the counter, where its
    /// landing event reaches the win state; "Reset" puts it back.
    /// </summary>
    static Animator FlyingFeather(string name, Transform parent, Vector3 from, Vector3 to)
    {
        // This outer object stays at the star, and only its child moves. The clips can therefore
        // hold offsets that begin at zero.
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = from;
        var visual = LevelPointIcon.Build(o.Transform, Vector3.Zero);
        // The curves below find the child by this name; with another name they would move and hide
        // nothing.
        visual.Name = "Visual";
        visual.Transform.LocalScale = new Vector3(1.3f);
        var animator = o.AddComponent<Animator>();
        // Sits beside the Animator to receive the "OnTrigger" event that the flight clip raises on
        // landing.
        o.AddComponent<AnimationTriggerProxy>();
        var d = to - from;
        var c = new AnimatorController(name);
        c.AddParameter("Reset", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Release", AnimatorControllerParameterType.Trigger);
        // Serves both waiting and landed states: it switches the feather off and puts x and y back
        // to the start, so the return to the star is not seen.
        var hidden = new AnimationClip("Hidden") { Length = 0.1f, Loop = true };
        hidden.SetCurve("Visual", AnimatedProperty.Active, AnimationCurve.Constant(0f, 0.1f, 0f));
        hidden.SetCurve("Visual", AnimatedProperty.LocalPositionX, AnimationCurve.Constant(0f, 0.1f, 0f));
        hidden.SetCurve("Visual", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0f, 0.1f, 0f));
        var fly = new AnimationClip("Fly") { Length = 0.9f };
        fly.SetCurve("Visual", AnimatedProperty.Active, AnimationCurve.Constant(0f, 0.9f, 1f));
        // Only x and y are animated towards the target; the feather keeps the depth it started
        // with, so the z part of d is not used.
        fly.SetCurve("Visual", AnimatedProperty.LocalPositionX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.9f, d.X)));
        // Up and over: the feather rises first and drops onto the counter.
        fly.SetCurve("Visual", AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0f, 0f, 12f), new Keyframe(0.9f, d.Y, -2f, 0f)));
        // A little more than one full turn during the flight: 360 degrees and 40 more.
        fly.SetCurve("Visual", AnimatedProperty.LocalEulerZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.9f, 400f)));
        // Fires at the end of the clip, when x and y have reached the counter. Changing the clip's
        // length means changing this time and the end keys of the curves too.
        fly.AddEvent(0.9f, "OnTrigger");
        var rest = c.BaseMachine.AddState("Rest", hidden);
        var flight = c.BaseMachine.AddState("Fly", fly);
        var landed = c.BaseMachine.AddState("Landed", hidden);
        // A new "Release" restarts a flight already under way, from the star again.
        c.BaseMachine.AddAnyStateTransition(flight).When("Release").CanTransitionToSelf = true;
        c.BaseMachine.AddAnyStateTransition(rest).When("Reset");
        // Leaves the flight when its clip has run through and goes on to a hidden state, so the
        // feather vanishes at the counter without needing "Reset".
        flight.AddTransition(landed).AtExitTime(1f);
        animator.Controller = c;
        return animator;
    }

    // ---- lose board ----

    public static LevelLoseGameStateData BuildLoseBoard(Transform parent)
    {
        // Smaller than the score board but with the same scale factor. The layout runs from the
        // top down: title at 11.2, level name at 9.2, hint at 7.25, pigs at 4.9, buttons at 2.3.
        var root = Board("LoseBoard", parent, new Vector2(20f, 12f), 1f, out var t, out _);
        t.LocalScale = new Vector3(BoardScale);
        var screen = root.AddComponent<LoseScreen>();
        screen.menuTitle = Text("Title", t, "Try again!", 1.6f, Berry, new Vector3(0f, 11.2f, BoardZ));
        screen.levelName = Text("LevelName", t, "", 1.1f, Ink, new Vector3(0f, 9.2f, BoardZ));
        // One line of at most 17.5 on a board 20 wide, so a long level name stays within the
        // frame.
        Fit(screen.levelName, 17.5f, 1);
        // The hint wraps inside the board's face, between the level's name and the laughing pigs.
        screen.levelDescription = Text("LevelDescription", t, "", 0.75f, Ink, new Vector3(0f, 7.25f, BoardZ));
        Fit(screen.levelDescription, 17f, 3);
        // The pigs that stayed up, laughing: a row of green faces.
        for (int i = 0; i < 3; i++)
        {
            var pig = new SceneObject("Pig" + i, t);
            // Faces at x = -2.2, 0 and 2.2. With a radius of 0.8 they reach down to y = 4.1, above
            // the buttons' top edge at 3.4.
            pig.Transform.LocalPosition = new Vector3((i - 1) * 2.2f, 4.9f, BoardZ - 0.3f);
            pig.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateSphere(0.8f, 18, 12);
            pig.AddComponent<MeshRenderer>().SharedMaterial = Mat(Color.FromHex("#7BD14A"), "Pig face");
        }
        var retry = Button<ScoreboardButton>("RetryButton", t, "Retry", new Vector2(5.4f, 2.2f), new Vector3(0f, 2.3f, BoardZ), Warm, WarmDark);
        retry.buttonType = ScoreBoardButtonType.Retry;
        var next = Button<ScoreboardButton>("NextButton", t, "Next", new Vector2(5.4f, 2.2f), new Vector3(6.2f, 2.3f, BoardZ), Go, GoDark);
        next.buttonType = ScoreBoardButtonType.NextLevel;
        var levels = Button<ScoreboardButton>("LevelSelectButton", t, "Levels", new Vector2(5.4f, 2.2f), new Vector3(-6.2f, 2.3f, BoardZ), Sky, SkyDark);
        levels.buttonType = ScoreBoardButtonType.LevelSelect;
        // The array order is not the order on the board, where Levels is on the left, Retry in the
        // middle and Next on the right.
        screen.buttons = new[] { retry, next, levels };
        root.SetActive(false);
        return new LevelLoseGameStateData { root = root, loseScreen = screen };
    }

    /// <summary>
    /// Only attaches and sets up a FitText on the text's own object; that component does the
    /// fitting. Width is the widest line allowed, lines the most lines the text may take.
    /// </summary>
    static void Fit(TextMesh text, float width, int lines)
    {
        var fit = text.SceneObject.AddComponent<FitText>();
        fit.maxWidth = width;
        fit.maxLines = lines;
    }

    // ---- level board ----

    public static LevelSelect BuildLevelBoard(Transform parent, int buttons, LevelSelectSettings looks)
    {
        // Needs at least one button, because the last one is taken as the boss button further
        // down.
        int columns = 5;
        // Division rounded up: 13 buttons in 5 columns give (13 + 4) / 5 = 3 rows, the last one
        // holding 3.
        int rows = (buttons + columns - 1) / columns;
        // The board grows with its rows and depends on where Back goes. With 13 buttons the last
        // row has 3 and leaves room, so h = 6 + 12.6 - 2 = 16.6; with 14 it has 4, Back needs its
        // own row, and h = 6 + 12.6 + 1 = 19.6. The condition must stay the same as the one that
        // picks backAt.
        float w = 24f, h = 6f + rows * 4.2f + ((buttons - (rows - 1) * columns) <= columns - 2 ? -2f : 1f);
        var root = Board("LevelSelect", parent, new Vector2(w, h), 1f, out var t, out var frame);
        t.LocalScale = new Vector3(BoardScale * 0.9f);
        var board = root.AddComponent<LevelSelect>();
        board.backDrop = frame;
        board.litStar = Mat(Gold, "Star lit");
        board.darkStar = Mat(StarDark, "Star dark");
        board.levelName = Text("Title", t, "Choose a level", 1.4f, Ink, new Vector3(0f, h - 0.6f, BoardZ));
        for (int i = 0; i < buttons; i++)
        {
            int row = i / columns, col = i % columns;
            // Columns are centred on x = 0, from -8.8 to 8.8, and rows count down from the top.
            // For 13 buttons the rows lie at y = 13.2, 9.0 and 4.8.
            var at = new Vector3((col - (columns - 1) * 0.5f) * 4.4f, h - 3.4f - row * 4.2f, BoardZ);
            board.levelButtons.Add(LevelButton("Level" + (i + 1), t, at));
        }
        // The boss level is the last of its world, which matches the rule that ContentValidator
        // enforces.
        board.bossButton = board.levelButtons[^1];
        // The buttons stand out from the board, so seen from above they drop below its lower edge: Back takes
        // the free end of the last row when there is one, else a row of its own clear of the edge.
        int lastRow = buttons - (rows - 1) * columns;
        // In the first case x is 6.6, midway between the last two columns. Back then spans 2.8 to
        // 10.4 and clears the third column, whose buttons end at 1.8; a fourth button in that row
        // would collide with it. In the second case Back goes to the lower left: with 14 buttons
        // its top is at 4.5, below the last row's edge at 6.0.
        var backAt = lastRow <= columns - 2
            ? new Vector3((columns - 1.5f - (columns - 1) * 0.5f) * 4.4f, h - 3.4f - (rows - 1) * 4.2f, BoardZ)
            : new Vector3(-w * 0.5f + 4.2f, 3.2f, BoardZ);
        var back = Button<LevelSelectButton>("BackButton", t, "Back", new Vector2(7.6f, 2.6f), backAt, Sky, SkyDark);
        back.buttonType = LevelSelectButtonType.ExitToWorldSelect;
        board.levelSelectButtons.Add(back);
        root.SetActive(false);
        return board;
    }

    /// <summary>
    /// Builds one level tile with its number, stars, lock and egg. The lock, the egg and the hover
    /// number start hidden, and the number "1" is only a starting text.
    /// </summary>
    static LevelButton LevelButton(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        // The collider sits on the outer object beside the LevelButton and covers the same 3.6 by
        // 3.6 area as the slab.
        o.AddComponent<BoxCollider>().Size = new Vector3(3.6f, 3.6f, ThinCollider);
        var button = o.AddComponent<LevelButton>();
        var slab = Box("Slab", o.Transform, new Vector3(3.6f, 3.6f, 0.5f), new Vector3(0f, 0f, -0.15f), Mat(Sky));
        // The slab's renderer is exposed so that its material can be swapped; Sky is only the
        // starting colour.
        button.meshRenderer = slab.GetComponent<MeshRenderer>();
        button.defaultSprite = slab;
        button.levelTextDefault = Text("Number", o.Transform, "1", 1.5f, Color.White, new Vector3(0f, 0.55f, -0.5f));
        // Lies exactly where the default number does, so the two must be switched in turn and
        // never shown together.
        button.levelTextHover = Text("NumberHover", o.Transform, "1", 1.5f, Gold, new Vector3(0f, 0.55f, -0.5f));
        button.levelTextHover.SceneObject.SetActive(false);
        var stars = new TavolinComponentStar[3];
        for (int s = 0; s < 3; s++)
        {
            // Unlike the score board's stars, the middle one sits lower here, and these have no
            // sound name or animator.
            var renderer = Star("Star" + (s + 1), o.Transform, 0.45f, new Vector3((s - 1) * 0.95f, s == 1 ? -1.05f : -0.95f, -0.5f), Mat(StarDark, "Star dark"));
            var star = renderer.SceneObject.AddComponent<TavolinComponentStar>();
            star.meshRenderer = renderer;
            stars[s] = star;
        }
        button.levelStars = stars;
        button.levelLock = Padlock(o.Transform);
        var egg = new SceneObject("GoldenEgg", o.Transform);
        egg.Transform.LocalPosition = new Vector3(1.35f, 1.35f, -0.55f);
        // Uneven scaling stretches the ball upwards into an egg.
        egg.Transform.LocalScale = new Vector3(0.5f, 0.65f, 0.5f);
        egg.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateSphere(0.6f, 16, 10);
        egg.AddComponent<MeshRenderer>().SharedMaterial = Mat(Gold, "Golden egg");
        egg.SetActive(false);
        button.goldenEgg = egg;
        return button;
    }

    static SceneObject Padlock(Transform parent)
    {
        // Under the number, where a locked level's hidden stars would be: the number stays readable.
        var o = new SceneObject("Lock", parent);
        // Works in a doubled scale, halved by the next line: the body of 1.6 is 0.8 wide on the
        // tile. The shackle posts run from y = 0.5 to 1.4 and so sink into the body, whose top is
        // at 0.65, which leaves no gap.
        o.Transform.LocalPosition = new Vector3(0f, -1.15f, -0.6f);
        o.Transform.LocalScale = new Vector3(0.5f);
        Box("Body", o.Transform, new Vector3(1.6f, 1.3f, 0.4f), Vector3.Zero, Mat(Color.FromHex("#4A4A52"), "Lock"));
        Box("ShackleL", o.Transform, new Vector3(0.22f, 0.9f, 0.2f), new Vector3(-0.5f, 0.95f, 0f), Mat(Color.FromHex("#8C8C96"), "Shackle"));
        Box("ShackleR", o.Transform, new Vector3(0.22f, 0.9f, 0.2f), new Vector3(0.5f, 0.95f, 0f), Mat(Color.FromHex("#8C8C96"), "Shackle"));
        Box("ShackleTop", o.Transform, new Vector3(1.22f, 0.22f, 0.2f), new Vector3(0f, 1.35f, 0f), Mat(Color.FromHex("#8C8C96"), "Shackle"));
        Box("Keyhole", o.Transform, new Vector3(0.2f, 0.45f, 0.1f), new Vector3(0f, -0.1f, -0.22f), Mat(Color.FromHex("#1E1E22"), "Keyhole"));
        o.SetActive(false);
        return o;
    }

    /// <summary>The per-world looks of the level board: button and frame colours.</summary>
    public static LevelSelectSettings LevelLooks()
    {
        // Shortens the table below: each world gets a material for its ordinary buttons, its boss
        // button and its frame.
        Material M(string hex, string name) => Mat(Color.FromHex(hex), name);
        return new LevelSelectSettings
        {
            beachButton = M("#F2A93B", "Beach button"), beachBossButton = M("#D9534F", "Beach boss"), beachBorder = M("#2BA3B8", "Beach frame"),
            cliffButton = M("#6DB33F", "Cliff button"), cliffBossButton = M("#8E5A2B", "Cliff boss"), cliffBorder = M("#7A5230", "Cliff frame"),
            snowButton = M("#5FB6F0", "Snow button"), snowBossButton = M("#3A6FB0", "Snow boss"), snowBorder = M("#CFE8F7", "Snow frame"),
            peakButton = M("#9C6ADE", "Peak button"), peakBossButton = M("#5E3A9E", "Peak boss"), peakBorder = M("#6B6B7A", "Peak frame"),
            nightmareBeachButton = M("#7A3FA0", "Nightmare beach button"), nightmareBeachBossButton = M("#4B1F66", "Nightmare beach boss"),
            nightmareBeachBorder = M("#2B1638", "Nightmare beach frame"),
            nightmareCliffButton = M("#B03A3A", "Nightmare cliff button"), nightmareCliffBossButton = M("#B03A3A", "Nightmare cliff boss"),
            nightmareCliffBorder = M("#3A1414", "Nightmare cliff frame"),
        };
    }

    // ---- settings board ----

    public static SettingsMenu BuildSettingsBoard(Transform parent)
    {
        // Holds four pages in the same place under t: the main page, the reset question, its
        // confirmation and the player ID. Only the main page starts active; showing another
        // without hiding it would draw one over the other.
        var root = Board("Settings", parent, new Vector2(20f, 18.2f), 0f, out var t, out _);
        t.LocalScale = new Vector3(BoardScale * 0.8f);
        var menu = root.AddComponent<SettingsMenu>();
        Text("Title", t, "Settings", 1.5f, Ink, new Vector3(0f, 16.9f, BoardZ));

        var main = new SceneObject("Main", t);
        menu.main = main;
        var m = main.Transform;
        // Positions 0, 1 and 2 are the sound, music and vibration switches.
        menu.buttons.Add(Switch("Sound", m, "Sound", SettingsMenuButtonType.MuteSound, new Vector3(-4.6f, 14.2f, BoardZ)));
        // Added second on purpose, since the first three positions in the list have fixed
        // meanings. New buttons must go in after them.
        menu.buttons.Add(Switch("Music", m, "Music", SettingsMenuButtonType.MuteMusic, new Vector3(4.6f, 14.2f, BoardZ)));
        menu.buttons.Add(Switch("Vibration", m, "Vibration", SettingsMenuButtonType.Vibration, new Vector3(-4.6f, 11.4f, BoardZ)));
        menu.buttons.Add(Switch("AimArc", m, "Aim arc", SettingsMenuButtonType.UseSlingshotAim, new Vector3(4.6f, 11.4f, BoardZ), on: true));
        menu.buttons.Add(Plain("Terms", m, "Terms", SettingsMenuButtonType.TOS, new Vector3(-4.6f, 8.5f, BoardZ), Sky, SkyDark));
        menu.buttons.Add(Plain("PlayerId", m, "Player ID", SettingsMenuButtonType.PlayerID, new Vector3(4.6f, 8.5f, BoardZ), Sky, SkyDark));
        menu.buttons.Add(Plain("Reset", m, "Reset progress", SettingsMenuButtonType.Reset, new Vector3(0f, 5.7f, BoardZ), Berry, BerryDark, 10f));
        var close = Plain("Close", m, "Done", SettingsMenuButtonType.Cancel, new Vector3(0f, 2.9f, BoardZ), Go, GoDark, 8f);
        menu.buttons.Add(close);
        // The same button as the one in the list, kept separately so that the menu can reach it
        // directly.
        menu.closeButton = close;
        Text("Notice", m, "", 0.6f, Ink, new Vector3(0f, 1.2f, BoardZ));

        var prompt = new SceneObject("ConfirmPrompt", t);
        menu.confirmPrompt = prompt;
        menu.confirmText = Text("Question", prompt.Transform, "Start over from the first level?\nAll stars and level points are lost.", 0.9f, Ink, new Vector3(0f, 11.5f, BoardZ));
        // The buttons of the other pages join the same list as those of the main page, so the menu
        // finds them there whichever page is active.
        menu.buttons.Add(Plain("Yes", prompt.Transform, "Yes, reset", SettingsMenuButtonType.Yes, new Vector3(-4.6f, 6.5f, BoardZ), Berry, BerryDark));
        menu.buttons.Add(Plain("No", prompt.Transform, "No", SettingsMenuButtonType.No, new Vector3(4.6f, 6.5f, BoardZ), Go, GoDark));
        prompt.SetActive(false);

        var feedback = new SceneObject("ConfirmFeedback", t);
        menu.confirmFeedback = feedback;
        menu.confirmFeedbackText = Text("Done", feedback.Transform, "Progress reset", 1.2f, Ink, new Vector3(0f, 9f, BoardZ));
        feedback.SetActive(false);

        var id = new SceneObject("PlayerIdPage", t);
        menu.confirmPlayerID = id;
        Text("Caption", id.Transform, "Your player ID", 1.0f, Ink, new Vector3(0f, 12.5f, BoardZ));
        menu.playerIDText = Text("Id", id.Transform, "", 0.8f, Ink, new Vector3(0f, 10.5f, BoardZ));
        // Shares the type No with the reset question's button, so code that handles No by its type
        // gets both cases.
        menu.buttons.Add(Plain("IdBack", id.Transform, "Back", SettingsMenuButtonType.No, new Vector3(0f, 6.5f, BoardZ), Go, GoDark));
        id.SetActive(false);
        root.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Builds a button with a check box whose tick can be shown or hidden on its own. The "on"
    /// value sets only the tick drawn at the start.
    /// </summary>
    static SettingsMenuButton Switch(string name, Transform parent, string label, SettingsMenuButtonType type, Vector3 at, bool on = true)
    {
        // The button's own label is left empty because the text has to move left to make room for
        // the box, which spans x = 2.2 to 3.8 within a half width of 4.2.
        var b = Button<SettingsMenuButton>(name, parent, "", new Vector2(8.4f, 2.3f), at, Warm, WarmDark);
        b.type = type;
        Text("Label", b.Transform, label, 0.95f, Color.White, new Vector3(-0.9f, 0f, -0.75f));
        var box = Box("CheckBox", b.Transform, new Vector3(1.6f, 1.6f, 0.3f), new Vector3(3.0f, 0f, -0.55f), Mat(Cream, "Check box"));
        // The tick's strokes hang under an object of their own, so switching it off leaves the
        // empty box visible.
        var check = new SceneObject("Check", box.Transform);
        check.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
        // A tick: a short and a long stroke.
        var shortStroke = Box("Short", check.Transform, new Vector3(0.25f, 0.7f, 0.2f), new Vector3(-0.25f, -0.12f, 0f), Mat(GoDark, "Tick"));
        shortStroke.Transform.LocalRotation = MathX.Euler(0f, 0f, 40f);
        var longStroke = Box("Long", check.Transform, new Vector3(0.25f, 1.25f, 0.2f), new Vector3(0.2f, 0.1f, 0f), Mat(GoDark, "Tick"));
        longStroke.Transform.LocalRotation = MathX.Euler(0f, 0f, -35f);
        check.SetActive(on);
        b.optionalCheck = check;
        return b;
    }

    /// <summary>
    /// The default width of 8.4 suits the two-column layout: buttons at x = -4.6 and 4.6 leave 0.8
    /// between them. A button alone in its row can pass another width.
    /// </summary>
    static SettingsMenuButton Plain(string name, Transform parent, string label, SettingsMenuButtonType type, Vector3 at, Color face, Color rim, float width = 8.4f)
    {
        var b = Button<SettingsMenuButton>(name, parent, label, new Vector2(width, 2.3f), at, face, rim, 0.95f);
        b.type = type;
        return b;
    }
}
