/*
 * Checks the scenery and panels around play on the game's own levels: captions, tutorial boards,
 * props that react to blocks, ambient effects, health bars and stories. Tests enter a level or
 * menu through a fresh HeadsetRig, then set fields, call handlers or launch a bird directly, and
 * step frames before reading the result. WaitForBirdInSlingshot supplies the bird to launch, and
 * AssertTextLaidOut measures a tutorial board's text. The time scale and the platform instance are
 * static, so they are read globally and not through the rig.
 */
using System.Numerics;
using Content.HeadMounted;
using Engine;
using Platform;
using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>The tutorial board, the scenery's reactions, the health bars and the stories, over the shipped content.</summary>
public class HeadMountedSceneryTests
{
    /// <summary>
    /// Steps the game until a bird sits in the slingshot and returns that live bird, the first if
    /// there are several. Callers need it before a launch, since entering play does not mean a bird
    /// is loaded yet.
    /// </summary>
    static TavolinComponentBird WaitForBirdInSlingshot(HeadsetRig rig)
    {
        var ctx = rig.Entry.levelContext;
        Assert.True(rig.Driver.RunUntil(() => ctx.birds.Exists(b => b.flightState == BirdFlightState.InSlingshot), 900), "no bird reached the slingshot");
        return ctx.birds.First(b => b.flightState == BirdFlightState.InSlingshot);
    }

    /// <summary>The board's text in the middle of its board, or of the part a bird's portrait leaves free, and on the board.</summary>
    static void AssertTextLaidOut(TutorialComponent board)
    {
        var text = board.tutorialText!;
        var face = board.board!.Transform;
        // Half the text's width after its own scale: a size of 10 at scale 0.5 gives 2.5. Text,
        // board and portrait are compared by local position, which holds only while they share the
        // same parent space.
        float x = text.Transform.LocalPosition.X, half = text.Size.X * text.Transform.LocalScale.X * 0.5f;
        float faceHalf = face.LocalScale.X * 0.5f;
        Assert.True(x - half > face.LocalPosition.X - faceHalf && x + half < face.LocalPosition.X + faceHalf,
            $"\"{text.Text}\" spans {x - half:0.0}..{x + half:0.0}, past its board {face.LocalPosition.X - faceHalf:0.0}..{face.LocalPosition.X + faceHalf:0.0}");
        var portrait = board.character!;
        // Without a portrait the text has the whole board and must stand in its middle; the
        // portrait check below is then skipped.
        if (!portrait.Enabled)
        {
            Assert.True(MathF.Abs(x - face.LocalPosition.X) < 0.01f, $"\"{text.Text}\" stands {x - face.LocalPosition.X:0.0} off the middle of a board without a portrait");
            return;
        }
        // The text must lie wholly to one side of the portrait. A portrait at 3 with half width 1
        // covers 2 to 4, so the text has to end before 2 or start after 4.
        float px = portrait.Transform.LocalPosition.X, pHalf = portrait.Transform.LocalScale.X * 0.5f;
        Assert.True(x + half < px - pHalf || x - half > px + pHalf, $"\"{text.Text}\" ({x - half:0.0}..{x + half:0.0}) runs over the portrait ({px - pHalf:0.0}..{px + pHalf:0.0})");
    }

    [Fact]
    public void Every_cut_scene_caption_fits_the_view_from_the_start_pad_the_player_watches_it_from()
    {
        using var rig = new HeadsetRig(splash: false);
        Assert.True(rig.RunUntilState(State.Start));
        var e = rig.Entry;
        // An empty list would let the loop below pass without checking a single caption.
        Assert.NotEmpty(e.cutscenes);
        foreach (var c in e.cutscenes)
        {
            var caption = c.Transform.Find("Caption")!.SceneObject.GetComponent<TextMesh>()!;
            var pad = e.levelPrefabs[c.levelIndex].levelSettings.startPoint!.Transform.LocalPosition;
            // Level-local: the cut-scene stands unturned under the level root, its caption runs along x.
            var centre = c.Transform.LocalPosition + caption.Transform.LocalPosition;
            float half = caption.Size.X * caption.Transform.LocalScale.X * c.Transform.LocalScale.X * 0.5f;
            // The caption's two ends as seen from the pad, on the floor plane: x is the first
            // component, z the second, and height is left out.
            var left = new Vector2(centre.X - half - pad.X, centre.Z - pad.Z);
            var right = new Vector2(centre.X + half - pad.X, centre.Z - pad.Z);
            // The angle between the two sight lines. Ends at (-2, 2) and (2, 2) give a dot product
            // of 0, so 90 degrees, which already fails. The clamp is needed because rounding can
            // push the product past 1, where Acos returns NaN.
            float degrees = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(left), Vector2.Normalize(right)), -1f, 1f)) * 180f / MathF.PI;
            // A headset's view is about 90 degrees wide: a wider caption runs past the player's head.
            Assert.True(degrees < 90f, $"the caption \"{caption.Text}\" of level {c.levelIndex} spans {degrees:0} degrees from its start pad");
        }
    }

    [Fact]
    public void The_first_level_teaches_the_slingshot_on_a_board_that_fades_near_the_head_and_a_replay_does_not_show_it_again()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = HeadMountedPanelTests.PlayLevel(rig, 0);
        var board = e.tutorial!;
        var t = e.tutorialHandler!;
        Assert.Equal(TutorialType.Introduction, t.tutorialType);
        WaitForBirdInSlingshot(rig);
        // Gives the board time to finish appearing; the scale and alpha checks below expect it at
        // or near its full values.
        rig.Frames(40);
        Assert.True(board.SceneObject.ActiveSelf);
        Assert.Equal(TutorialHandler.State.Show, t.state);
        Assert.True(board.Transform.LocalScale.X > 0.9f);
        // The band is always within reach of the pulling hand: the board asks for the pull.
        Assert.Equal("Hold the trigger and pull back", board.tutorialText!.Text);
        Assert.Equal(1f, t.Alpha);
        AssertTextLaidOut(board);

        // The head within reach of the board fades it; stepping back brings it again.
        var d = rig.Device!;
        var away = d.HeadPosition;
        // Head positions are relative to the rig, so the board's world position is converted
        // before the head is put right on it.
        d.HeadPosition = e.arTransforms.ARCameraRoot.InverseTransformPoint(board.Transform.Position);
        rig.Frames(60);
        Assert.True(t.Alpha < 0.05f, "alpha " + t.Alpha);
        Assert.True(board.tutorialText.Color.A < 0.05f);
        d.HeadPosition = away;
        rig.Frames(60);
        Assert.True(t.Alpha > 0.95f);

        // Leaving play hides the board; a level of the same tutorial kind does not show it again.
        t.hasTutorialShown = true;
        // The level asks for the kind of tutorial that has just been shown. Reset must then keep
        // hasTutorialShown as it is and hide the board.
        e.levelContext.level!.levelSettings.tutorialType = TutorialType.Introduction;
        t.Reset();
        Assert.True(t.hasTutorialShown);
        Assert.False(board.SceneObject.ActiveSelf);
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void The_flitt_board_stops_the_game_while_she_flies_near_the_level_and_her_ability_lets_it_run_again()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = HeadMountedPanelTests.PlayLevel(rig, 4);
        var t = e.tutorialHandler!;
        Assert.Equal(TutorialType.Flitt, t.tutorialType);
        var bird = WaitForBirdInSlingshot(rig);
        rig.Frames(10);
        Assert.Equal(1f, Time.TimeScale);
        // A slow lob toward the level: in flight, nothing hit yet.
        HeadMountedPlayTests.Launch(bird, (e.levelContext.pigs[0].Transform.Position - bird.Transform.Position) * 0.8f + new Vector3(0f, 6f, 0f), e.levelContext);
        Assert.True(rig.Driver.RunUntil(() => Time.TimeScale < 0.01f, 200), "the game was not stopped; time scale " + Time.TimeScale);
        Assert.True(t.specialAbilityTutorialTriggered);
        Assert.Equal(TutorialHandler.State.Show, t.state);
        // The game has to stop while the ability can still help, so the bird must not have hit
        // anything yet.
        Assert.False(bird.hasImpacted);
        Assert.Equal("Pull the trigger now: full speed ahead!", e.tutorial!.tutorialText!.Text);
        AssertTextLaidOut(e.tutorial);

        // The flag is set directly, without a trigger pull, so this covers only the tutorial's
        // answer to a used ability: time returns to exactly 1.
        bird.hasUsedSpecialAbility = true;
        Assert.True(rig.Driver.RunUntil(() => Time.TimeScale == 1f, 200), "the game stayed slowed at " + Time.TimeScale);
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void Leaving_play_while_the_board_holds_the_game_still_gives_the_time_back()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = HeadMountedPanelTests.PlayLevel(rig, 4);
        var bird = WaitForBirdInSlingshot(rig);
        rig.Frames(10);
        // The launch vector is 0.8 of the offset to the first pig plus 6 upward: a pig 10 units
        // ahead at the same height gives 8 forward and 6 up.
        HeadMountedPlayTests.Launch(bird, (e.levelContext.pigs[0].Transform.Position - bird.Transform.Position) * 0.8f + new Vector3(0f, 6f, 0f), e.levelContext);
        // Stops the wait in the middle of the slow-down, above 0 and below 0.99, so that the
        // tutorial is toggled while the time scale is still changing.
        Assert.True(rig.Driver.RunUntil(() => Time.TimeScale < 0.99f && Time.TimeScale > 0f, 200), "the game did not slow: " + Time.TimeScale);
        e.tutorialHandler!.ToggleTutorial(true);
        Assert.Equal(1f, Time.TimeScale);
        rig.Frames(10);
        // Checked again after ten frames, because a slow-down still running would pull the time
        // scale down once more.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_block_hitting_a_prop_rocks_it_back_to_its_rest_pose_bursts_and_sounds_and_other_contacts_do_nothing()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = HeadMountedPanelTests.PlayLevel(rig, 1);
        var props = TavolinPlatformVR.Instance!.effectOnImpactComponents!;
        var palm = props.First(p => p.optionalRotationRoot != null && p.SceneObject.Name == "Palm");
        // The prop and the game must share one queue: hits are put in by the prop's trigger and
        // taken out by the game's frames.
        Assert.Same(e.effectOnImpactQueue, palm.effectOnImpactQueue);
        var root = palm.optionalRotationRoot!;
        // Taken before the first hit, as the pose each later angle is measured against.
        var rest = root.LocalRotation;

        // Three hits, the later ones while it still rocks: it ends in its rest pose, not tilted.
        var block = e.levelContext.blocks[0];
        // The trigger is called by hand, so this part tests the reaction without relying on the
        // physics to find the contact.
        palm.OnTriggerEnter(block.col);
        rig.Frames(3);
        Assert.True(MathX.Angle(root.LocalRotation, rest) > 0.1f, "the palm did not rock");
        Assert.True(palm.optionalParticleSystem!.IsPlaying);
        palm.OnTriggerEnter(block.col);
        rig.Frames(2);
        palm.OnTriggerEnter(block.col);
        rig.Frames(40);
        Assert.True(MathX.Angle(root.LocalRotation, rest) < 0.01f, "left tilted by " + MathX.Angle(root.LocalRotation, rest));
        // A finished rocking must also leave the handler's list, which the thrown block below
        // relies on to show a new impact.
        Assert.Empty(e.environmentEffectsHandler.impacts);

        // The ground is no block: nothing is queued.
        var ground = TavolinPlatformVR.Instance.impactComponents.First(c => c.blockType == BlockType.Ground).col!;
        palm.OnTriggerEnter(ground);
        // Read before another frame runs, so an entry could not have been queued and already taken
        // out.
        Assert.Equal(0, e.effectOnImpactQueue.Size);

        // A real block thrown at the palm through the physics sets it off too.
        var thrown = e.levelContext.blocks.First(b => b.optionalRigidbody != null && b.optionalBirdComponent == null && b.optionalPigComponent == null);
        var target = palm.Transform.Position + new Vector3(0f, 2f, 0f);
        var rb = thrown.optionalRigidbody!;
        // Throws the block from the level's side: it starts 3 units short of the target and flies
        // outward at 15 units a second, so it needs about 0.2 seconds to get there.
        var outward = Vector3.Normalize(TavolinAux.x0z(target - e.arTransforms.ARLevelRoot.Position));
        rb.Position = target - outward * 3f;
        rb.WakeUp();
        rb.Velocity = outward * 15f;
        bool rocked = rig.Driver.RunUntil(() => e.environmentEffectsHandler.impacts.Count > 0, 120);
        Assert.True(rocked, "the thrown block did not set the palm off");
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void Ambient_effects_fire_between_three_and_seven_seconds_apart_outside_the_start_worlds_only()
    {
        using var rig = new HeadsetRig(splash: false);
        Assert.True(rig.RunUntilState(State.Start));
        var e = rig.Entry;
        var ambient = new SceneObject("Test ambient").AddComponent<EnvironmentParticleComponent>();
        Assert.Equal(5f, ambient.timer);
        // Replaces the world's own effects, so that only the test's timer is under watch.
        e.worldContext.environmentParticles = new[] { ambient };
        rig.Frames(400);
        Assert.Equal(5f, ambient.timer); // the Start world keeps the phase
        // Only the field is changed and no scene is loaded; that is enough to let the timer run.
        e.worldContext.activeWorldScene = WorldType.Snow;
        var fired = new List<float>();
        float last = ambient.timer;
        // Single frames are needed to see each restart of the timer; larger steps would blur the
        // moments it fired.
        for (int i = 0; i < 60 * 40; i++)
        {
            rig.Frames(1);
            // The timer counts down, so a rise from one frame to the next means it fired and was
            // set anew: 0.01 to 4.2 counts, 4.2 to 4.18 does not.
            if (ambient.timer > last) fired.Add(Time.TimeSinceStart);
            last = ambient.timer;
        }
        Assert.True(fired.Count >= 5, "fired " + fired.Count + " times");
        // The margin of 0.1 on both sides allows for firing being noticed only on whole frames.
        for (int i = 1; i < fired.Count; i++) Assert.InRange(fired[i] - fired[i - 1], 2.9f, 7.1f);
        e.worldContext.activeWorldScene = WorldType.Start;
    }

    [Fact]
    public void Health_bars_turn_to_face_the_player_and_blocks_without_one_are_passed_over()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = HeadMountedPanelTests.PlayLevel(rig, 1);
        // Damage components with no health bar, or with a bar that has no renderer, are left out
        // here but stay in the level while the frames run.
        var withBar = e.levelContext.damages.Where(d => d.optionalHealthBar?.renderer != null).ToList();
        Assert.NotEmpty(withBar);
        rig.Frames(2);
        Assert.All(withBar, d => Assert.False(d.optionalHealthBar!.renderer!.Enabled));
        // Every block hurt at once: each bar shows, turned to the player from the first frame it shows.
        foreach (var d in withBar) e.healthBarData.Show(d.optionalHealthBar!, 0.5f);
        // One frame only: a bar that showed first and turned a frame later would fail.
        rig.Frames(1);
        var head = e.arTransforms.ARWorldToLevelWorld(e.inputHandler.GetHeadTavolinWorldPosition());
        // One direction serves all the bars: from the origin of the level's world to the head, not
        // from each bar to the head.
        var towardPlayer = Vector3.Normalize(head);
        foreach (var d in withBar)
        {
            Assert.True(d.optionalHealthBar!.renderer!.Enabled);
            // The bar's forward points away from the player, hence the minus. A product above
            // 0.999 allows less than 3 degrees of error.
            Assert.True(Vector3.Dot(d.optionalHealthBar.renderer.Transform.Forward, -towardPlayer) > 0.999f);
        }
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void The_boss_level_tells_its_story_line_by_line_before_it_is_played_and_a_speaker_without_portrait_is_told_without_one()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = rig.ToLevelBoard(WorldType.Beach);
        e.OnClickSelectLevel(12, WorldType.Beach);
        Assert.True(rig.RunUntilState(State.ShowStory, 600), "no story before the boss: " + e.gameState);
        rig.Frames(10);
        var screen = e.storyScreen!;
        var story = e.storyScreenHandler!;
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.Equal("The king pig has built a fort on the beach.", screen.subtitle!.Text);
        Assert.Equal("Red", screen.character!.Sprite!.Name);
        HeadMountedMenuTests.Click(rig, story.buttonHandler, 0);
        Assert.Equal("Come and get me, little birds!", screen.subtitle.Text);
        Assert.Equal("King", screen.character.Sprite!.Name);
        // The second click goes past the last line, which closes the screen and lets the level
        // load.
        HeadMountedMenuTests.Click(rig, story.buttonHandler, 0);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.True(rig.RunUntilState(State.Play, 2000), "the level did not follow its story: " + e.gameState);
        Assert.Equal(12, e.levelContext.levelIndex);

        // A won level tells the lines after it; a line with no "/" shows whole, a speaker with no portrait shows none.
        // The won mark lives on the template (a spawn plays a copy of it).
        var settings = e.levelContext.level!.levelSettings;
        settings.finished = true;
        e.levelPrefabs[12].levelSettings.finished = true;
        Assert.True(story.LevelHasStory(12));
        settings.storyAfter = new[] { "Nobody" };
        e.levelPrefabs[12].levelSettings.storyAfter = settings.storyAfter;
        bool ended = false;
        // Assigning replaces whatever handler was there, so the end of the story is only noted in
        // the flag. It stays replaced for the rest of the test.
        story.OnPostLevelStoryEnd = () => ended = true;
        story.StartStory();
        Assert.Equal("Nobody", screen.subtitle.Text);
        // With no "/" to split at, the whole entry also serves as the character, and no portrait
        // matches it.
        Assert.Equal("Nobody", story.line.character);
        Assert.False(screen.character.Enabled);
        story.buttonHandler.onClick(0);
        Assert.True(ended);

        // No lines at all: the story ends at once.
        ended = false;
        // Only the template is emptied, while the spawned level still holds "Nobody". The story
        // ending at once shows that its lines are read from the template.
        e.levelPrefabs[12].levelSettings.storyAfter = Array.Empty<string>();
        story.StartStory();
        Assert.True(ended);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Empty(rig.Faults());
    }
}
