/*
 * Runs onboarding steps through FunnelTrackingHandler and checks which ones reach a recording
 * tracker and which flags end up in the stored save. A test makes a handler over a persistent
 * record, reports steps with TrackFunnelEvent, and calls SetTrackingAvaiable to let sending begin;
 * steps reported earlier wait for that call. SentSteps reads what was sent, while StoredFlags
 * loads the save back. The flags carry "already reported" into the next run, so several tests
 * seed, reload or replace them.
 */
using Engine;
using Game.Tests.QMCommonTests;
using QMCommon;
using Funnel = FunnelTrackingHandler.Funnel;

namespace Game.Tests.Save;

public class FunnelTrackingTests : SaveTestBase
{
    readonly RecordingTracker tracker = new();

    public FunnelTrackingTests() => Tracking.RegisterTracker(tracker);

    /// <summary>
    /// Returns the step names in sending order, after checking that each event was submitted once
    /// and carries no parameter besides the step.
    /// </summary>
    List<string> SentSteps()
    {
        foreach (var e in tracker.Events)
        {
            Assert.Equal("nav_onboarding", e.Name);
            Assert.Equal(1, e.Submits);
            Assert.Single(e.Parameters);
        }
        return tracker.Events.ConvertAll(e => (string)e["step"]!);
    }

    /// <summary>
    /// Loads from preferences instead of looking at the handler's record, so a flag set in memory
    /// but not saved makes the caller fail.
    /// </summary>
    static bool[] StoredFlags()
    {
        Assert.True(DremmLoadSave.TryLoad(out var stored));
        return stored!.funnelEventShown;
    }

    [Fact]
    public void Steps_reached_before_analytics_is_available_are_sent_in_step_order_when_it_is()
    {
        var funnel = new FunnelTrackingHandler(new DremmGameDataPersistent());
        // Reported out of order and with a repeat: the held steps must go out sorted by step, with
        // Welcome once.
        funnel.TrackFunnelEvent(Funnel.CameraPermission);
        funnel.TrackFunnelEvent(Funnel.Welcome);
        funnel.TrackFunnelEvent(Funnel.Welcome);
        Assert.Empty(tracker.Events);

        funnel.SetTrackingAvaiable();

        Assert.Equal(new[] { "01_welcome", "02_camera_permission" }, SentSteps());
        Assert.Equal(new[] { true, true, false }, StoredFlags()[..3]);
    }

    [Fact]
    public void A_live_step_is_sent_once_per_installation_and_saved_at_once()
    {
        var record = new DremmGameDataPersistent();
        var funnel = new FunnelTrackingHandler(record);
        funnel.SetTrackingAvaiable();

        funnel.TrackFunnelEvent(Funnel.NextLevel);
        // Counted after the first report, so the repeat must add no save and HitBlock exactly one.
        int saves = Prefs.SaveCount;
        funnel.TrackFunnelEvent(Funnel.NextLevel);
        funnel.TrackFunnelEvent(Funnel.HitBlock);

        // Live steps keep the order they were reported in, 11 before 09, unlike held ones.
        Assert.Equal(new[] { "11_next_level", "09_hit_block" }, SentSteps());
        Assert.Equal(saves + 1, Prefs.SaveCount);
        Assert.True(StoredFlags()[(int)Funnel.NextLevel]);

        // The next run starts from the stored flags: nothing is sent again.
        tracker.Events.Clear();
        DremmLoadSave.TryLoad(out var reloaded);
        var again = new FunnelTrackingHandler(reloaded!);
        again.TrackFunnelEvent(Funnel.NextLevel);
        again.SetTrackingAvaiable();
        again.TrackFunnelEvent(Funnel.HitBlock);
        Assert.Empty(tracker.Events);
    }

    [Fact]
    public void Steps_reported_in_an_earlier_run_are_skipped()
    {
        var record = new DremmGameDataPersistent();
        // Flags 0 to 4 cover PressPlay (index 3, sent as "04_play"); PlaceableArea at index 5 is
        // the first still unreported.
        for (int i = 0; i <= 4; i++) record.funnelEventShown[i] = true;
        var funnel = new FunnelTrackingHandler(record);
        funnel.SetTrackingAvaiable();

        funnel.TrackFunnelEvent(Funnel.PressPlay);
        funnel.TrackFunnelEvent(Funnel.PlaceableArea);

        Assert.Equal(new[] { "06_placeable_area" }, SentSteps());
    }

    [Fact]
    public void A_save_of_the_earlier_funnel_form_sends_nothing()
    {
        // Loading a progression of 2 marks all eleven steps as reported, so even steps beyond it
        // stay silent.
        Preferences.SetString(DremmLoadSave.PPKEY_GAMEDATA, "{\"funnelProgression\":2}");
        DremmLoadSave.TryLoad(out var record);
        var funnel = new FunnelTrackingHandler(record!);
        funnel.TrackFunnelEvent(Funnel.Welcome);
        funnel.SetTrackingAvaiable();
        foreach (var step in Enum.GetValues<Funnel>()) funnel.TrackFunnelEvent(step);
        Assert.Empty(tracker.Events);
    }

    [Fact]
    public void A_report_never_writes_back_flags_that_another_writer_replaced()
    {
        var record = new DremmGameDataPersistent();
        for (int i = 0; i <= 4; i++) record.funnelEventShown[i] = true;
        var funnel = new FunnelTrackingHandler(record);
        funnel.SetTrackingAvaiable();

        // A progress reset replaces the array after the handler was made.
        record.funnelEventShown = new bool[11];
        funnel.TrackFunnelEvent(Funnel.PressPlay);

        Assert.Equal(new[] { "04_play" }, SentSteps());
        var flags = StoredFlags();
        // Only index 3 is set. Had the handler written back the flags it was built with, indexes 0
        // to 4 would all be true.
        Assert.Equal(new[] { false, false, false, true, false }, flags[..5]);
        Assert.True(record.funnelEventShown[3]);

        // A replacement of the wrong length is brought back to eleven flags rather than overrun.
        record.funnelEventShown = new bool[2];
        // NextLevel has index 10, past the end of the two-flag array.
        funnel.TrackFunnelEvent(Funnel.NextLevel);
        Assert.Equal(11, record.funnelEventShown.Length);
        Assert.True(record.funnelEventShown[10]);
    }

    [Fact]
    public void A_failed_save_still_counts_the_step_as_reported_in_this_run()
    {
        var record = new DremmGameDataPersistent();
        var funnel = new FunnelTrackingHandler(record);
        funnel.SetTrackingAvaiable();
        Preferences.Store = new ThrowingStore();
        try
        {
            funnel.TrackFunnelEvent(Funnel.WinScreen);
            funnel.TrackFunnelEvent(Funnel.WinScreen);
        }
        finally
        {
            // The store is static, so it must be put back even when an assertion or the handler
            // throws.
            Preferences.Store = Prefs;
        }
        Assert.Equal(new[] { "10_win_screen" }, SentSteps());
        Assert.Contains(Errors, e => e.Contains("persistent game data", StringComparison.Ordinal));
    }

    sealed class ThrowingStore : PreferenceStoreBase
    {
        public override void Save() => throw new IOException("disk full");
    }
}
