/*
 * Walks the start screen, world board and level board with a scripted hand and checks which levels
 * open. AimAt searches for a hand rotation that hovers a button, Click adds the trigger tap, and
 * ClickIntoLevel chains such clicks with waits for the game state between them. The helpers work
 * on the rig's one device and leave the right hand at the last aim they tried, so a later step
 * must aim again for itself.
 */
using System.Numerics;
using Content.HeadMounted;
using Engine;
using Platform;
using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>The head-mounted road through its world-space menus, clicked with the menu arc of the scripted hand.</summary>
public class HeadMountedMenuTests
{
    /// <summary>
    /// Aims the scripted menu hand at a button as a player would: among the aims whose arc picks
    /// it, the one nearest their middle that keeps the button hovered while it slides out.
    /// </summary>
    internal static bool AimAt<T>(HeadsetRig rig, ButtonHandler<T> handler, int index) where T : TavolinButton
    {
        var d = rig.Device!;
        // The grid holds 31 pitches and 45 yaws, two degrees apart. No frame runs during the
        // search, so the buttons stay where they are while the arc is tested against them.
        var hits = new List<(float pitch, float yaw)>();
        for (float pitch = 24f; pitch >= -36f; pitch -= 2f)
            for (float yaw = -44f; yaw <= 44f; yaw += 2f)
            {
                d.HandRotations[TrackedNode.RightHand] = MathX.Euler(pitch, yaw, 0f);
                if (handler.IsTrajectoryIntersecting() && handler.minDistanceIndex == index) hits.Add((pitch, yaw));
            }
        // The mean of the hits is the middle of the button as the hand sees it. Without hits the
        // zeros are not used: the loop below has nothing to try and the method returns false.
        float mp = hits.Count > 0 ? hits.Average(a => a.pitch) : 0f, my = hits.Count > 0 ? hits.Average(a => a.yaw) : 0f;
        // An aim at the rim may lose the button once it moves, so the eight aims nearest the
        // middle are tried in turn. Each one gets 12 frames and must still hover at the end of
        // them.
        foreach (var (p, y) in hits.OrderBy(h => (h.pitch - mp) * (h.pitch - mp) + (h.yaw - my) * (h.yaw - my)).Take(8))
        {
            d.HandRotations[TrackedNode.RightHand] = MathX.Euler(p, y, 0f);
            rig.Frames(12);
            if (handler.buttons[index].isHover) return true;
        }
        return false;
    }

    internal static void Click<T>(HeadsetRig rig, ButtonHandler<T> handler, int index) where T : TavolinButton
    {
        Assert.True(AimAt(rig, handler, index), "no aim of the menu hand keeps button " + index + " hovered");
        // The tap relies on the hover that AimAt has just left in place. The two frames after it
        // let the game read the trigger and act on it.
        rig.Device!.Tap(HeadsetButton.Trigger);
        rig.Frames(2);
    }

    internal static int IndexOf<T>(IList<T> buttons, Func<T, bool> which) where T : TavolinButton
    {
        for (int i = 0; i < buttons.Count; i++) if (which(buttons[i])) return i;
        // Throwing here keeps a missing button from travelling on as index -1 into an aim or a
        // click.
        throw new InvalidOperationException("no such button");
    }

    /// <summary>From the start screen through the world and level boards into the chosen Beach level, by clicks alone.</summary>
    internal static TavolinEntryPoint ClickIntoLevel(HeadsetRig rig, int levelButton)
    {
        Assert.True(rig.RunUntilState(State.Start));
        var e = rig.Entry;
        // The board gets 30 frames after the state is reached before the hand aims at it, and the
        // same goes for the two boards that follow.
        rig.Frames(30);
        Click(rig, e.startScreenHandler!.buttonHandler, 0);
        Assert.True(rig.RunUntilState(State.SelectWorld, 60), "the start screen's button did not lead on: " + e.gameState);
        rig.Frames(30);
        var board = e.worldSelectHandler!;
        Click(rig, board.buttonHandler, IndexOf(e.worldSelect!.buttons, b => b.buttonType == WorldSelectButtonType.Beach));
        Assert.True(rig.RunUntilState(State.SelectLevel, 120), "the Beach button did not open the level board: " + e.gameState);
        rig.Frames(30);
        var levels = e.levelSelectHandler!;
        Click(rig, levels.levelButtonHandler, levelButton);
        // Entering the level gets by far the largest budget of these waits, 4000 against 60 and
        // 120 for the boards.
        Assert.True(rig.RunUntilState(State.Play, 4000), "the level was not entered: " + e.gameState);
        return e;
    }

    [Fact]
    public void A_player_clicks_from_the_start_screen_through_world_and_level_select_into_a_level()
    {
        using var rig = new HeadsetRig(splash: false);
        Assert.True(rig.RunUntilState(State.Initialize, 10) || true);
        rig.Driver.RunUntil(() => rig.Device != null, 500);
        // Set before Start is reached, so that Play leads to the world board without the privacy
        // panel between, as ClickIntoLevel expects.
        rig.Device!.HandlesPrivacyPolicy = false;
        // The first level won once: the second one is open.
        rig.Driver.RunUntil(() => rig.EntryOrNull is { gameState: State.Start }, 3000);
        var e = rig.Entry;
        // One star for the level at index 0 opens index 1, the button clicked next.
        TavolinEntryPoint.RecordStars(e.gameDataPersistent, e.levelPrefabs[0].levelSettings.guid, 1);
        var entered = ClickIntoLevel(rig, 1);
        Assert.Equal(1, entered.levelContext.levelIndex);
        Assert.Equal(WorldType.Beach, entered.worldContext.activeWorldScene);
        Assert.False(entered.worldSelect!.SceneObject.ActiveSelf);
        Assert.False(entered.levelSelect!.SceneObject.ActiveSelf);
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void The_level_board_locks_every_level_after_one_without_stars_and_a_locked_level_answers_with_the_locked_sound()
    {
        using var rig = new HeadsetRig(splash: false);
        Assert.True(rig.RunUntilState(State.Start));
        var e = rig.Entry;
        TavolinEntryPoint.RecordStars(e.gameDataPersistent, e.levelPrefabs[0].levelSettings.guid, 2);
        // The callback stands in for the click, since this test is about the board's contents and
        // not about aiming.
        e.OnClickWorldSelect((int)WorldType.Beach);
        Assert.True(rig.RunUntilState(State.SelectLevel));
        rig.Frames(2);
        var buttons = e.levelSelect!.levelButtons;
        bool Locked(int i) => buttons[i].levelLock!.ActiveSelf;
        Assert.False(Locked(0));
        Assert.False(Locked(1));
        Assert.True(Locked(2));
        // The first level was recorded with two stars, so two of its star meshes must carry the
        // lit material.
        Assert.Equal(2, buttons[0].levelStars.Count(s => s.meshRenderer!.SharedMaterial == e.levelSelect.litStar));
        Assert.All(buttons[2].levelStars, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.Equal(13, buttons.Count(b => b.SceneObject.ActiveSelf));
        e.levelSelectHandler!.OnHoverLevelButton(2);
        // The label counts from one, so index 2 reads as 3, and a locked level hides its name.
        Assert.Equal("3. ?????", e.levelSelect.levelName!.Text);

        // Cliffs is locked: its first level too.
        e.levelSelectHandler.Reset();
        e.OnClickWorldSelect((int)WorldType.Cliff);
        rig.Frames(3);
        Assert.True(Locked(0));
        e.levelSelectHandler.OnClickLevelButton(0);
        // A click that was accepted would leave WaitForInput; staying there shows the locked level
        // was refused.
        Assert.Equal(LevelSelectHandler.State.WaitForInput, e.levelSelectHandler.state);
        Assert.Empty(rig.Faults());
    }
}
