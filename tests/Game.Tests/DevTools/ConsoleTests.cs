/*
 * Builds a real console with DevConsoleBuilder, runs it on a headless driver and checks its log
 * list, its visibility and the input it takes. Lines reach the view either directly through
 * LogAddMessage or by way of Log and TavolinDebug; in the second case the sink list also shows
 * what was printed. The constructor swaps the static Log.Sink for that list, and Dispose puts the
 * shared log state back, so a test leaves nothing behind for the next. A test runs driver frames
 * only where the behaviour depends on them, as with keys and touches.
 */
using Content.DevTools;
using Engine;

namespace Game.Tests.DevTools;

/// <summary>The developer console and its log view, built from the shipped template and stepped headless.</summary>
public sealed class ConsoleTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    readonly ScriptedInputSource input = ScriptedInputSource.Install();
    readonly List<(LogType type, string message)> sink = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink as it was before
    /// the constructor replaces it.
    /// </summary>
    readonly Action<LogType, string> oldSink = Log.Sink;
    readonly bool oldEnabled = Log.Enabled;
    readonly DevConsoleBuilder.Console console;
    DrDebugLogView View => console.LogView;

    public ConsoleTests()
    {
        Log.Sink = (t, m) => sink.Add((t, m));
        console = DevConsoleBuilder.Build();
        driver.Frame();
    }

    public void Dispose()
    {
        // The console goes first, with one more frame run while the driver and the test's sink are
        // still in place; only then are the log's own settings restored.
        EngineObject.Destroy(console.Debug.SceneObject);
        driver.Frame();
        Log.Sink = oldSink;
        Log.Enabled = oldEnabled;
        // This flag is static and the spam test leaves it set, so it is cleared here for whichever
        // test runs next.
        DrDebugLogView.highQualityCode = false;
        input.Dispose();
        driver.Dispose();
    }

    string[] Labels() => View.Entries.Select(e => e.GetLabelText()).ToArray();

    /// <summary>
    /// Messages in, expected labels out. A message is compared with the newest entry alone: A, B, A
    /// gives three entries, because B stands between the two equal ones.
    /// </summary>
    public static TheoryData<string[], string[]> Sequences => new()
    {
        { new[] { "A", "A", "A" }, new[] { "[Standard] A (3)" } },
        { new[] { "A", "B", "A" }, new[] { "[Standard] A", "[Standard] B", "[Standard] A" } },
        { new[] { "A", "A", "B", "B" }, new[] { "[Standard] A (2)", "[Standard] B (2)" } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Identical_consecutive_messages_share_one_counted_entry(string[] messages, string[] labels)
    {
        // Stack trace, type and category stay the same throughout, so the text alone decides
        // whether an entry is shared.
        foreach (var m in messages) View.LogAddMessage(m, "Caller:Run\nTest:Run", LogType.Log, LogCategory.Standard);
        Assert.Equal(labels, Labels());
    }

    [Fact]
    public void The_same_text_with_another_stack_trace_or_type_is_a_new_entry()
    {
        View.LogAddMessage("A", "X:One\nT:Run", LogType.Log, LogCategory.Standard);
        View.LogAddMessage("A", "X:Two\nT:Run", LogType.Log, LogCategory.Standard);
        View.LogAddMessage("A", "X:Two\nT:Run", LogType.Warning, LogCategory.Standard);
        // The second call differs from the first in its trace, the third from the second in its
        // type, so no two neighbours merge.
        Assert.Equal(3, View.Entries.Count);
        // Background parity alternates by arrival.
        Assert.Equal(new[] { DrDebugLogEntry.colorEven, DrDebugLogEntry.colorOdd, DrDebugLogEntry.colorEven },
            View.Entries.Select(e => e.imageBackground!.Color).ToArray());
    }

    [Fact]
    public void A_burst_in_one_frame_stays_within_the_cap_and_drops_the_oldest()
    {
        View.logMaxLines = 5;
        for (int i = 0; i < 8; i++) Log.Info("line " + i);
        Assert.Equal(5, View.Entries.Count);
        Assert.Equal(5, View.logContentRoot!.ChildCount);
        Assert.Equal("[Standard] line 3", View.Entries[0].GetLabelText());
        Log.Info("line 7");
        Assert.Equal(5, View.Entries.Count);
        Assert.Equal("[Standard] line 7 (2)", View.Entries[^1].GetLabelText());
        Assert.Equal("[Standard] line 3", View.Entries[0].GetLabelText());
    }

    [Fact]
    public void A_filtered_category_is_created_hidden_still_counts_and_comes_back_when_shown()
    {
        // The category is hidden before its first message arrives: the entry is still created and
        // counted to 2, but its object starts inactive.
        View.OnCategoryClicked(LogCategory.Spam, false);
        View.LogAddMessage("chatter infinity or NaN", "X:Y\nT:Run", LogType.Log, LogCategory.Spam);
        View.LogAddMessage("chatter infinity or NaN", "X:Y\nT:Run", LogType.Log, LogCategory.Spam);
        View.LogAddMessage("plain", "X:Y\nT:Run", LogType.Log, LogCategory.Standard);
        var spam = View.Entries[0];
        Assert.False(spam.SceneObject.ActiveSelf);
        Assert.Equal(2, spam.counter);
        Assert.True(DrDebugLogView.highQualityCode);
        Assert.True(View.Entries[1].SceneObject.ActiveSelf);
        View.OnCategoryClicked(LogCategory.Spam, true);
        Assert.True(spam.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_message_written_past_the_log_switch_is_listed_once_and_printed_once()
    {
        Log.Enabled = false;
        TavolinDebug.Warn("pool grew");
        Log.Info("dropped by the switch");
        // Warn reaches both the list and the sink with the log off, while Info reaches neither.
        // The category prefix belongs to the label; the sink gets the bare text.
        Assert.Equal(new[] { "[Standard] pool grew" }, Labels());
        Assert.Equal(new[] { (LogType.Warning, "pool grew") }, sink);

        // With the log on, the raw line is printed once: the view writes no copy of an engine log call back.
        Log.Enabled = true;
        sink.Clear();
        TavolinDebug.Error("broken");
        Assert.Equal(new[] { "[Standard] pool grew", "[Standard] broken" }, Labels());
        Assert.Equal(new[] { (LogType.Error, "broken") }, sink);
        // An ordinary log line is not written back.
        sink.Clear();
        Log.Info("ordinary");
        Assert.Equal(new[] { (LogType.Log, "ordinary") }, sink);
    }

    [Fact]
    public void Messages_without_a_stack_trace_are_still_listed()
    {
        var old = Log.CaptureStackTraces;
        Log.CaptureStackTraces = false;
        try { Log.Warning("no trace"); }
        finally { Log.CaptureStackTraces = old; }
        Assert.Equal(new[] { "[Standard] no trace" }, Labels());
    }

    [Fact]
    public void The_key_toggles_the_console_and_four_touches_open_it()
    {
        var dr = console.Debug;
        Assert.False(dr.IsVisible());
        input.Tap(DrDebug.ToggleKey);
        driver.Frame();
        // The second frame shows that one tap toggles once: read again, it would have closed the
        // console.
        driver.Frame();
        Assert.True(dr.IsVisible());
        input.Tap(DrDebug.ToggleKey);
        driver.Frame();
        Assert.False(dr.IsVisible());

        // Three and five touches must both fail, so the gesture needs exactly four fingers, not at
        // least four.
        foreach (int n in new[] { 3, 5 })
        {
            input.SetTouches(Enumerable.Range(0, n).Select(i => new System.Numerics.Vector2(10 * i, 10)).ToArray());
            driver.Frame();
            Assert.False(dr.IsVisible());
        }
        input.SetTouches(Enumerable.Range(0, 4).Select(i => new System.Numerics.Vector2(10 * i, 10)).ToArray());
        driver.Frame();
        input.ClearTouches();
        driver.Frame();
        Assert.True(dr.IsVisible());
    }

    [Fact]
    public void An_error_opens_the_log_page_only_while_show_on_error_is_on()
    {
        var dr = console.Debug;
        // Choosing a page does not open the console. Starting away from the log page lets the last
        // assertion prove that the error switched to it.
        dr.ShowPage(DrDebug.PageVisuals);
        console.Debug.toggleShowDrDebugOnError!.IsOn = false;
        Log.Exception(new InvalidOperationException("quiet"));
        Assert.False(dr.IsVisible());
        Assert.Single(View.Entries);

        console.Debug.toggleShowDrDebugOnError!.IsOn = true;
        Log.Warning("only a warning");
        Assert.False(dr.IsVisible());
        Log.Error("loud");
        Assert.True(dr.IsVisible());
        Assert.Equal(DrDebug.PageLog, dr.CurrentPage);
    }

    [Fact]
    public void An_open_console_takes_the_frames_tap()
    {
        var taps = new ConsumableInput();
        console.Debug.Setup(taps);
        // Tick is called by hand. While the console is hidden it leaves the tap for the game; once
        // shown, the same call consumes it.
        console.Debug.Tick();
        Assert.True(taps.CanConsumeInput());
        console.Debug.Show();
        console.Debug.Tick();
        Assert.False(taps.CanConsumeInput());
    }
}
