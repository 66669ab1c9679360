/*
 * Opens the panels of the head-mounted game over the shipped content and checks what they show,
 * save and lead to. Tests reach a panel through callbacks or PlayLevel, then press buttons either
 * by calling the handler's OnClickButton or with a real aim and trigger through
 * HeadMountedMenuTests.Click. The direct calls check what a button does, the real clicks also
 * check that the arc reaches it. Preferences live in a memory store, which a test hands to a
 * second rig to act out a restart. Platform, mixer and input lookups are static, so the order of
 * steps inside a test matters.
 */
using System.Numerics;
using Content.HeadMounted;
using Engine;
using Platform;
using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>The in-level and start-world panels over the shipped content: privacy, pause, lose, instructions, settings and stories.</summary>
public class HeadMountedPanelTests
{
    /// <summary>Into a level by the callbacks, every cut-scene seen already (the trigger skips one).</summary>
    internal static TavolinEntryPoint PlayLevel(HeadsetRig rig, int level)
    {
        var e = HeadMountedPlayTests.SelectLevel(rig, level, cutscenesSeen: true);
        // Play must hold in the current and the previous state, so the loop does not stop in the
        // very frame that switches to Play.
        for (int i = 0; i < 4000 && !(e.gameState == State.Play && e.gameStatePrev == State.Play); i++)
        {
            // A tap goes out on every thirtieth pass while a cut-scene runs, which leaves frames
            // between taps for the trigger to be released and the skip to take effect.
            if (e.gameState == State.Cutscene && i % 30 == 0) rig.Device!.Tap(HeadsetButton.Trigger);
            rig.Frames(1);
        }
        Assert.Equal(State.Play, e.gameState);
        return e;
    }

    /// <summary>Aims the menu hand so that its arc picks the button, hoverable or not.</summary>
    internal static bool Picks<T>(HeadsetRig rig, ButtonHandler<T> handler, int index) where T : TavolinButton
    {
        var d = rig.Device!;
        // The same grid as AimAt, but the first hit is enough and no frame runs, so hovering is
        // not asked for. That makes it fit for locked buttons. The hand stays at the aim that hit,
        // and callers build on that.
        for (float pitch = 24f; pitch >= -36f; pitch -= 2f)
            for (float yaw = -44f; yaw <= 44f; yaw += 2f)
            {
                d.HandRotations[TrackedNode.RightHand] = MathX.Euler(pitch, yaw, 0f);
                if (handler.IsTrajectoryIntersecting() && handler.minDistanceIndex == index) return true;
            }
        return false;
    }

    [Fact]
    public void A_trigger_volume_between_the_hand_and_a_panel_does_not_stop_the_menu_arc()
    {
        // A fan's wind is a trigger volume: a board standing behind one must still be chosen.
        using var rig = new HeadsetRig(splash: false, prefs: new MemoryPreferenceStore());
        Assert.True(rig.RunUntilState(State.Start));
        var e = rig.Entry;
        // The store is empty, so the policy has not been accepted and Play must stop at the
        // privacy panel first.
        e.OnClickPlay(0);
        Assert.True(rig.RunUntilState(State.Privacy, 10));
        rig.Frames(3);
        var handler = e.privacyMenuHandler!.buttonHandler;
        int box = HeadMountedMenuTests.IndexOf(e.privacyMenu!.buttons, b => b.type == PrivacyButtonType.Checkbox);
        // The free arc has to pick the box before the volume is added, or the last assertion would
        // prove nothing. It also fixes the aim used there.
        Assert.True(Picks(rig, handler, box));
        var hand = e.inputHandler.GetHandTavolinWorldPosition(InputType.MenuHand);
        var target = e.privacyMenu.buttons[box].Transform.Position;
        var wind = new SceneObject("WindVortex");
        // The sphere's centre lies three quarters of the way to the button and its radius is a
        // quarter of the distance. With 2 units between them it covers the straight line from 1.5
        // minus 0.5, that is 1, up to the button at 2.
        wind.Transform.Position = Vector3.Lerp(hand, target, 0.75f);
        var volume = wind.AddComponent<SphereCollider>();
        volume.Radius = 0.25f * Vector3.Distance(hand, target);
        volume.IsTrigger = true;
        // One frame passes with the volume in place before the unchanged aim is tested again.
        rig.Frames(1);
        Assert.True(handler.IsTrajectoryIntersecting() && handler.minDistanceIndex == box, "the arc stopped at the trigger volume");
    }

    [Fact]
    public void The_privacy_panel_accepts_only_with_its_box_ticked_and_a_later_start_skips_it()
    {
        // Both rigs share this store, so the second one starts with what the first one saved.
        var prefs = new MemoryPreferenceStore();
        using (var rig = new HeadsetRig(splash: false, prefs: prefs))
        {
            Assert.True(rig.RunUntilState(State.Start));
            var e = rig.Entry;
            e.OnClickPlay(0);
            Assert.True(rig.RunUntilState(State.Privacy, 10));
            rig.Frames(3);
            var menu = e.privacyMenu!;
            Assert.True(menu.SceneObject.ActiveSelf);
            Assert.Equal("Your privacy", menu.title!.Text);
            var handler = e.privacyMenuHandler!;
            int box = HeadMountedMenuTests.IndexOf(menu.buttons, b => b.type == PrivacyButtonType.Checkbox);
            int accept = HeadMountedMenuTests.IndexOf(menu.buttons, b => b.type == PrivacyButtonType.Accept);
            Assert.Equal("Accept", menu.buttons[accept].optionalText[0].Text);

            // A click on the locked Accept changes nothing.
            Assert.True(Picks(rig, handler.buttonHandler, accept));
            rig.Device!.Tap(HeadsetButton.Trigger);
            rig.Frames(2);
            Assert.Equal(State.Privacy, e.gameState);
            // The box is pressed twice to show that it toggles and that Accept follows it both
            // ways. The saved flag stays false, as ticking alone is no consent.
            handler.OnClickButton(box);
            Assert.True(menu.buttons[accept].isEnabled);
            handler.OnClickButton(box);
            Assert.False(menu.buttons[accept].isEnabled);
            Assert.False(e.gameDataPersistent.acceptedPrivacyPolicy);

            // The two toggles above left the box empty, so this click ticks it again before Accept
            // is clicked.
            HeadMountedMenuTests.Click(rig, handler.buttonHandler, box);
            HeadMountedMenuTests.Click(rig, handler.buttonHandler, accept);
            Assert.True(rig.RunUntilState(State.SelectWorld, 10));
            Assert.False(menu.SceneObject.ActiveSelf);
            // The stored text is read raw with its spaces removed, so the check does not hang on
            // how the JSON is laid out.
            Assert.Contains("\"acceptedPrivacyPolicy\":true", prefs.GetString(TavolinLoadSave.PPKEY_GAMEDATA, "").Replace(" ", ""));
            Assert.Empty(rig.Faults());
        }
        // The first rig is disposed by now. Only the shared store can tell this start that the
        // policy was accepted.
        using (var again = new HeadsetRig(splash: false, prefs: prefs))
        {
            Assert.True(again.RunUntilState(State.Start));
            again.Entry.OnClickPlay(0);
            Assert.True(again.RunUntilState(State.SelectWorld, 10));
        }
    }

    [Fact]
    public void The_pause_panel_stands_toward_the_level_names_the_level_and_opens_next_level_only_after_a_star()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = PlayLevel(rig, 1);
        rig.Frames(20);
        rig.Device!.Tap(HeadsetButton.Menu);
        Assert.True(rig.RunUntilState(State.Pause, 10));
        var pause = e.pauseScreen!;
        Assert.True(pause.SceneObject.ActiveSelf);
        Assert.Equal("Paused", pause.menuTitle!.Text);
        Assert.StartsWith("2. ", pause.levelName!.Text);
        Assert.False(string.IsNullOrEmpty(pause.levelDescription!.Text));
        var next = pause.buttons.First(b => b.buttonType == ScoreBoardButtonType.NextLevel);
        // No star is recorded yet for this level, so Next Level starts out locked. The same button
        // object is checked again after the second pause.
        Assert.False(next.isEnabled);

        // At its distance from the player's anchor (the pad under the player, at head height), turned from the level toward the player.
        var ar = e.arTransforms;
        var head = e.inputHandler.GetHeadTavolinWorldPosition();
        var point = e.worldContext.lastActiveTeleportationPoint;
        // The pad's local position is carried from level space into the space of the AR root.
        // Without an active pad the head serves as the anchor, and the height comes from the head
        // in both cases.
        var anchor = point != null ? ar.LevelWorldToARWorld(point.Transform.LocalPosition) : head;
        anchor.Y = head.Y;
        // The panel's world position is brought into the AR root's space too, as a distance
        // between points of two spaces would mean nothing.
        var local = ar.ARWorldRoot.InverseTransformPoint(pause.Transform.Position);
        Assert.Equal(e.menuSettings.distanceFromFace, Vector3.Distance(anchor, local), 2);
        // The level's origin, taken into the same space, stands for the level. The difference
        // points from there to the player.
        var towardPlayer = Vector3.Normalize(TavolinAux.x0z(anchor - ar.LevelWorldToARWorld(Vector3.Zero)));
        // Forward is a world direction, so the root's rotation is undone before it is compared
        // with a direction in the root's space.
        var forward = Vector3.Transform(pause.Transform.Forward, Quaternion.Inverse(ar.ARWorldRoot.Rotation));
        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them; above 0.99 means within about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(TavolinAux.x0z(forward)), towardPlayer) > 0.99f, $"panel faces {forward}, the player is toward {towardPlayer}");

        // Resume by its button; with a star for the level, Next Level opens.
        HeadMountedMenuTests.Click(rig, e.pauseScreenHandler!.buttonHandler, Array.IndexOf(pause.buttons, pause.buttons.First(b => b.buttonType == ScoreBoardButtonType.Close)));
        Assert.True(rig.RunUntilState(State.Play, 10), "resume left the game in " + e.gameState + "/" + e.gameStatePrev + ", panel shown " + pause.SceneObject.ActiveSelf);
        Assert.False(pause.SceneObject.ActiveSelf);
        // The star is recorded while the level is being played, and the panel must pick it up the
        // next time it opens.
        TavolinEntryPoint.RecordStars(e.gameDataPersistent, e.levelPrefabs[1].levelSettings.guid, 1);
        rig.Frames(5);
        rig.Device.Tap(HeadsetButton.Menu);
        Assert.True(rig.RunUntilState(State.Pause, 10), "no pause from " + e.gameState + " at time scale " + Time.TimeScale);
        Assert.True(next.isEnabled);
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void A_lost_level_shows_the_lose_panel_whose_retry_plays_the_level_again()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = PlayLevel(rig, 2);
        // With pigs left and no living bird the level is decided as lost, so nothing has to be
        // shot.
        foreach (var b in e.levelContext.birds) b.flightState = BirdFlightState.Dead;
        Assert.True(rig.RunUntilState(State.Lose, 600));
        rig.Frames(20);
        var lose = e.loseScreen!;
        Assert.True(lose.SceneObject.ActiveSelf);
        Assert.StartsWith("3. ", lose.levelName!.Text);
        Assert.False(lose.buttons.First(b => b.buttonType == ScoreBoardButtonType.NextLevel).isEnabled);
        HeadMountedMenuTests.Click(rig, e.loseScreenHandler!.buttonHandler, Array.FindIndex(lose.buttons, b => b.buttonType == ScoreBoardButtonType.Retry));
        // The panel has to be gone right after the click, before the wait for the level to be
        // played again.
        Assert.False(lose.SceneObject.ActiveSelf);
        Assert.True(rig.RunUntilState(State.Play, 2000), "the level was not played again: " + e.gameState);
        Assert.Equal(2, e.levelContext.levelIndex);
        // The birds were killed by hand above, so one that is not Dead shows that the level was
        // really set up anew.
        Assert.Contains(e.levelContext.birds, b => b.flightState != BirdFlightState.Dead);
        Assert.Empty(rig.Faults());
    }

    /// <summary>
    /// Finds the button by its type and throws when the menu has none, so a test does not depend on
    /// the order of the buttons.
    /// </summary>
    static int Index(SettingsMenu menu, SettingsMenuButtonType type) => HeadMountedMenuTests.IndexOf(menu.buttons, b => b.type == type);

    /// <summary>
    /// One long walk in which later steps lean on earlier ones: the muted music, the vibration and
    /// the swapped hand are left as they are so that Reset can be seen to keep them.
    /// </summary>
    [Fact]
    public void Settings_switch_audio_on_each_group_swap_hands_reset_progress_keeping_the_choices_and_close_by_their_callback()
    {
        var prefs = new MemoryPreferenceStore();
        using var rig = new HeadsetRig(splash: false, prefs: prefs);
        Assert.True(rig.RunUntilState(State.Start));
        var e = rig.Entry;
        // Set straight on the record, so Play goes to the world board without the privacy panel.
        e.gameDataPersistent.acceptedPrivacyPolicy = true;
        e.OnClickPlay(0);
        Assert.True(rig.RunUntilState(State.SelectWorld));
        e.OnClickSettings();
        Assert.True(rig.RunUntilState(State.Settings, 10));
        rig.Frames(2);
        var menu = e.settingsMenu!;
        var h = e.settingsMenuHandler!;
        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.True(menu.main!.ActiveSelf);
        // In the Start world the panel stands where the start screen does (ahead of the player's start).
        Assert.True(Vector3.Distance(menu.Transform.Position, e.startScreen!.Transform.Position) < 0.5f);

        var mixer = AudioMixer.Main;
        // The volumes before any change are kept, as unmuting must bring back this value and not
        // some fixed one.
        mixer.GetFloat("SoundVolume", out var sound0);
        mixer.GetFloat("MusicVolume", out var music0);
        h.OnClickButton(Index(menu, SettingsMenuButtonType.MuteSound));
        // Muting sets the group to -80 on the mixer. The music level is compared as well, to show
        // that the two groups are switched apart.
        Assert.True(mixer.GetFloat("SoundVolume", out var s1) && s1 == -80f);
        Assert.True(mixer.GetFloat("MusicVolume", out var m1) && m1 == music0);
        Assert.False(e.gameDataPersistent.soundEnabled);
        h.OnClickButton(Index(menu, SettingsMenuButtonType.MuteSound));
        Assert.True(mixer.GetFloat("SoundVolume", out var s2) && s2 == sound0);
        // Music stays off from here on; the stored record is checked for it before and after the
        // reset.
        h.OnClickButton(Index(menu, SettingsMenuButtonType.MuteMusic));
        Assert.True(mixer.GetFloat("MusicVolume", out var m2) && m2 == -80f);
        h.OnClickButton(Index(menu, SettingsMenuButtonType.Vibration));
        Assert.True(e.gameDataPersistent.hapticsEnabled);

        // The lookup from input role to hand is static, so the value from before the swap is kept
        // to compare with now and after swapping back.
        var slingHandBefore = InputHandler.handLookup[(int)InputType.SlingshotHand];
        h.OnClickButton(Index(menu, SettingsMenuButtonType.SwapHandedness));
        Assert.Equal(1, e.gameDataPersistent.handedness);
        Assert.NotEqual(slingHandBefore, InputHandler.handLookup[(int)InputType.SlingshotHand]);
        // Loading here, with no explicit save in the test, shows that the buttons write the record
        // themselves.
        Assert.True(TavolinLoadSave.TryLoad(out var stored));
        Assert.Equal(1, stored!.handedness);
        Assert.False(stored.musicEnabled);
        Assert.True(stored.hapticsEnabled);

        // Reset behind its confirmation: the progress goes, the choices stay, one unlock flag per world of the record.
        TavolinEntryPoint.RecordStars(e.gameDataPersistent, e.levelPrefabs[0].levelSettings.guid, 3);
        e.gameDataPersistent.worldUnlocked[1] = true;
        h.OnClickButton(Index(menu, SettingsMenuButtonType.Reset));
        Assert.True(menu.confirmPrompt!.ActiveSelf);
        Assert.False(menu.main.ActiveSelf);
        Assert.Equal("Delete all your progress?", menu.confirmText!.Text);
        // Yes answers the question asked last. Here that is the reset, and further down the same
        // button quits the game.
        h.OnClickButton(Index(menu, SettingsMenuButtonType.Yes));
        Assert.True(menu.confirmFeedback!.ActiveSelf);
        Assert.Empty(e.gameDataPersistent.levelGuid);
        Assert.Equal(0, e.gameDataPersistent.totalStarCount);
        // A reset record has the first of its six worlds open and the rest closed.
        Assert.Equal(new[] { true, false, false, false, false, false }, e.gameDataPersistent.worldUnlocked);
        Assert.True(TavolinLoadSave.TryLoad(out var afterReset));
        Assert.Empty(afterReset!.levelGuid);
        Assert.Equal(1, afterReset.handedness);
        Assert.False(afterReset.musicEnabled);
        Assert.True(afterReset.acceptedPrivacyPolicy);
        h.OnClickButton(Index(menu, SettingsMenuButtonType.Ok));
        Assert.True(menu.main.ActiveSelf);

        // The privacy page's address goes to the system; the desktop opens no browser, and the
        // panel says so plainly with the address rather than claiming the page is open.
        var opened = new List<string>();
        // The sink collects the address, so the test can compare it without anything being opened.
        Application.UrlSink = opened.Add;
        h.OnClickButton(Index(menu, SettingsMenuButtonType.PrivacyPolicy));
        Assert.Equal(new[] { h.privacyPolicyURL }, opened);
        Assert.Equal("The privacy policy could not be opened here.\nRead it at " + h.privacyPolicyURL, menu.confirmFeedbackText!.Text);
        // The world board's Privacy button tells the same on the board.
        var board = e.worldSelectHandler!;
        // The count of two shows that the board's button sends the address through the same sink.
        board.OnClickWorldSelectButton(e.worldSelect!.buttons.FindIndex(b => b.buttonType == WorldSelectButtonType.PrivacyPolicy));
        Assert.Equal(2, opened.Count);
        Assert.StartsWith("The privacy policy could not be opened here.", e.worldSelect.Transform.Find("Notice")!.SceneObject.GetComponent<TextMesh>()!.Text);
        // The notice in the settings panel is still up from the privacy button; Ok dismisses it
        // before the help page is opened.
        h.OnClickButton(Index(menu, SettingsMenuButtonType.Ok));

        // Cancel on the help page goes back to the main page; on the main page it closes the panel.
        h.OnClickButton(Index(menu, SettingsMenuButtonType.Controls));
        Assert.True(menu.controls!.ActiveSelf);
        h.OnClickButton(Index(menu, SettingsMenuButtonType.Cancel));
        Assert.False(menu.controls.ActiveSelf);
        Assert.True(menu.main.ActiveSelf);
        Assert.Equal(State.Settings, e.gameState);
        // The right hand points again (the click below aims it).
        h.OnClickButton(Index(menu, SettingsMenuButtonType.SwapHandedness));
        Assert.Equal(slingHandBefore, InputHandler.handLookup[(int)InputType.SlingshotHand]);
        // AimAt turns the right hand, so this click works once the menu role is back on that hand.
        // It is also the real click that closes the panel from its main page.
        HeadMountedMenuTests.Click(rig, h.buttonHandler, Index(menu, SettingsMenuButtonType.Cancel));
        Assert.True(rig.RunUntilState(State.SelectWorld, 10));
        Assert.False(menu.SceneObject.ActiveSelf);

        // Quit behind its confirmation.
        bool quit = false;
        // The handler sets a flag in place of ending the process. No must leave the flag alone,
        // and a second Exit followed by Yes must set it.
        Application.QuitHandler = () => quit = true;
        h.OnClickButton(Index(menu, SettingsMenuButtonType.Exit));
        Assert.Equal("Quit the game?", menu.confirmText.Text);
        h.OnClickButton(Index(menu, SettingsMenuButtonType.No));
        Assert.False(quit);
        h.OnClickButton(Index(menu, SettingsMenuButtonType.Exit));
        h.OnClickButton(Index(menu, SettingsMenuButtonType.Yes));
        Assert.True(quit);
        Assert.Empty(rig.Faults());
    }

    /// <summary>
    /// A model name that matches no known headset, or an empty one, falls back to the move page.
    /// </summary>
    [Theory]
    [InlineData("Vive Pro", "vive")]
    [InlineData("Oculus Rift S", "rift")]
    [InlineData("Quest 2", "quest")]
    [InlineData("Desktop", "move")]
    [InlineData("", "move")]
    [InlineData(null, "move")]
    public void The_help_page_follows_the_headset_model_name(string? model, string page)
    {
        using var rig = new HeadsetRig(splash: false);
        // The name is static and is set before the run to Start, so the menu already has its page
        // when the test looks. A null row is passed as an empty string, because null is the value
        // that clears the setting below.
        DesktopTavolinPlatform.ModelName = model ?? "";
        try
        {
            Assert.True(rig.RunUntilState(State.Start));
            var menu = rig.Entry.settingsMenu!;
            var expected = page switch { "vive" => menu.viveControls, "rift" => menu.riftControls, "quest" => menu.questControls, _ => menu.moveControls };
            Assert.Same(expected, menu.controls);
        }
        finally { DesktopTavolinPlatform.ModelName = null; }
    }

    [Fact]
    public void A_device_that_does_not_handle_privacy_shows_no_privacy_button_in_the_settings()
    {
        using var rig = new HeadsetRig(splash: false);
        // The factory is replaced before the game has run to Start, so the device made there says
        // from the beginning that it handles no privacy policy. It is stored in the rig as well,
        // which keeps the rig's helpers on the device in use.
        DesktopTavolinPlatform.DeviceFactory = ar => rig.Device = new ScriptedInputDevice(ar) { HandlesPrivacyPolicy = false };
        Assert.True(rig.RunUntilState(State.Start));
        var menu = rig.Entry.settingsMenu!;
        Assert.False(menu.buttons.First(b => b.type == SettingsMenuButtonType.PrivacyPolicy).SceneObject.ActiveSelf);
        // Nor does its player meet the privacy panel.
        rig.Entry.OnClickPlay(0);
        Assert.True(rig.RunUntilState(State.SelectWorld, 10));
    }
}
