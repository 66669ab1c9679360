/*
 * Steps a TimelinePlayer through headless frames of 0.25 s and checks what its tracks do to scene
 * objects, signals and an animator. Most tests build a Fixture, start or position its player,
 * advance the shared driver, then compare active flags and a log stamped with frame numbers. Those
 * stamps count from the driver made for each test, so adding or removing a frame shifts the
 * expected strings.
 */
namespace Engine.Tests.Timeline;

public class TimelinePlayerTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so the summed times can be compared for equality and
    /// land right on clip edges.
    /// </summary>
    readonly HeadlessDriver driver = new(0.25f);
    public void Dispose() => driver.Dispose();

    /// <summary>
    /// A two second timeline: the balloon is on from 0.5 to 1.5, the sign from 1 to 2, and "pop"
    /// fires at 1.25.
    /// </summary>
    sealed class Fixture
    {
        public readonly SceneObject balloon = new("Balloon");
        public readonly SceneObject sign = new("Sign");
        public readonly TimelinePlayer player;
        public readonly List<string> log = new();

        public Fixture()
        {
            // Both start hidden, so any later active state comes from the timeline.
            balloon.SetActive(false);
            sign.SetActive(false);
            var asset = new TimelineAsset("Intro");
            asset.AddTrack(new ActivationTrack { Target = balloon }).AddClip(0.5f, 1f);
            asset.AddTrack(new ActivationTrack { Target = sign, PostPlayback = ActivationPostPlayback.Inactive }).AddClip(1f, 1f);
            var receiverObject = new SceneObject("Receiver");
            var receiver = receiverObject.AddComponent<SignalReceiver>();
            receiver.AddReaction("pop", () => log.Add($"pop@{Time.FrameCount}"));
            asset.AddTrack(new SignalTrack { Target = receiverObject }).AddMarker(1.25f, "pop");
            player = new SceneObject("Director").AddComponent<TimelinePlayer>();
            player.Asset = asset;
            // The time is read inside the handler, so "time 0" in the log shows that the player
            // rewinds before it raises Stopped.
            player.Stopped += p => log.Add($"stopped@{Time.FrameCount} time {p.Time}");
        }
    }

    [Fact]
    public void PlaysSwitchesObjectsAtTheirTimesAndReportsItsEnd()
    {
        var f = new Fixture();
        // No duration is set on the asset; 2 comes from the end of the sign's clip, 1 + 1.
        Assert.Equal(2f, f.player.Duration);
        f.player.Play();
        var seen = new List<(bool balloon, bool sign)>();
        for (int i = 0; i < 9; i++)
        {
            driver.Frame();
            seen.Add((f.balloon.ActiveSelf, f.sign.ActiveSelf));
        }
        Assert.Equal(new[]
        {
            (false, false), // 0.25
            (true, false),  // 0.5: balloon on
            (true, false),
            (true, true),   // 1.0: sign on
            (true, true),
            (false, true),  // 1.5: balloon's clip over
            (false, true),
            (false, false), // 2.0: the end; the sign's track hides it when stopped
            (false, false),
        }, seen);
        // 1.25 / 0.25 is frame 5 and 2 / 0.25 is frame 8; the ninth frame adds no entry.
        Assert.Equal(new[] { "pop@5", "stopped@8 time 0" }, f.log);
        Assert.False(f.player.IsPlaying);
    }

    [Fact]
    public void PauseHoldsTimeAndStopRaisesTheNotificationOnce()
    {
        var f = new Fixture();
        f.player.Play();
        driver.Frames(2);
        f.player.Pause();
        // These frames still raise the frame count, which is why the stop below is logged at 2 + 4
        // + 1 = 7 although the time is only 0.75.
        driver.Frames(4);
        Assert.Equal(0.5f, f.player.Time);
        Assert.True(f.balloon.ActiveSelf);
        f.player.Play();
        driver.Frame();
        Assert.Equal(0.75f, f.player.Time);
        f.player.Stop();
        // Stopping a player that is already stopped must not add a second log entry.
        f.player.Stop();
        Assert.Equal(new[] { "stopped@7 time 0" }, f.log);
        Assert.Equal(0f, f.player.Time);
    }

    [Fact]
    public void SettingTimeJumpsWithoutSignalsAndEvaluateShowsThatFrame()
    {
        var f = new Fixture();
        f.player.Time = 1.1f;
        // The player was never started and no frame runs, so Evaluate alone applies the new time
        // to the objects.
        f.player.Evaluate();
        Assert.True(f.balloon.ActiveSelf);
        Assert.True(f.sign.ActiveSelf);
        f.player.Time = 0f;
        f.player.Evaluate();
        Assert.False(f.balloon.ActiveSelf);

        // Resuming from 1.5 s skips the signal at 1.25 s.
        f.player.Time = 1.5f;
        f.player.Play();
        driver.Frames(3);
        // From 1.5 the end is reached in two frames, and a "pop" entry would show that the jump
        // had fired the marker it passed over.
        Assert.Equal(new[] { "stopped@2 time 0" }, f.log);
    }

    [Fact]
    public void AnimationTracksPlayAnimatorStatesAndLoopingRestarts()
    {
        var c = new AnimatorController();
        c.BaseMachine.AddState("Idle");
        c.BaseMachine.AddState("Wave", new AnimationClip("wave") { Length = 2f });
        var animator = new SceneObject("Pig").AddComponent<Animator>();
        animator.Controller = c;
        // The only clip ends at 1.5, so the length is set by hand to make the loop two seconds
        // long.
        var asset = new TimelineAsset { Duration = 2f };
        // The last argument names the animator state to play, which must exist in the controller.
        asset.AddTrack(new AnimationTrack { Target = animator }).AddClip(0.5f, 1f, "Wave");
        var player = new SceneObject("Director").AddComponent<TimelinePlayer>();
        player.Asset = asset;
        player.WrapMode = TimelineWrapMode.Loop;
        int stops = 0;
        player.Stopped += _ => stops++;
        player.Play();
        driver.Frame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        driver.Frame();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Wave"));
        // With the two frames above this makes 8 * 0.25 = 2 s, exactly the duration, so the time
        // wraps to 0.
        driver.Frames(6); // past the end: loops, no stop
        Assert.True(player.IsPlaying);
        Assert.Equal(0f, player.Time);
        Assert.Equal(0, stops);
    }
}
