/*
 * Checks that the analytics log stays one readable JSON record a line, and that only the holder of
 * the data folder's lock writes to the cloud store. The log tests cover a file left with a cut-off
 * last line and two child processes appending together. The lock tests hold the lock file open in
 * this process while a child runs, then run a second child after letting it go. Each test class
 * works in a temporary folder with a GUID in its name and deletes it in Dispose.
 */
using System.Text;
using System.Text.Json;
using CloudLibrary;
using Game.Tests.App;

namespace Game.Tests.Cloud;

/// <summary>The simulated cloud's analytics log ("cloud/analytics.jsonl"): one JSON record a line, whoever writes it and whatever was left before.</summary>
public class AnalyticsLogTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "dremm-analytics-" + Guid.NewGuid().ToString("N"));
    string LogPath => Path.Combine(folder, CloudStore.AnalyticsFileName);

    public void Dispose()
    {
        LibraryScript.Reset();
        CloudScenario.Reset();
        CloudStore.UseMemory();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// True only for a line that is one complete JSON object with a name property. Two records run
    /// together on a line make the parser throw, which counts as unreadable.
    /// </summary>
    static bool Parses(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out _);
        }
        catch (JsonException) { return false; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_after_a_half_last_line_writes_every_record_on_a_line_of_its_own(bool halfLine)
    {
        const string whole = """{"time":"2026-01-01T00:00:00.0000000Z","player":"p","name":"earlier","parameters":{}}""";
        const string half = """{"time":"2026-01-01T00:00:01.0000000Z","player":"p","na""";
        Directory.CreateDirectory(folder);
        // No newline follows the half record, so a writer that simply appended would glue its
        // first record to it.
        if (halfLine) File.WriteAllText(LogPath, whole + "\n" + half);

        CloudStore.UseFolder(folder);
        // The app is disposed before the file is read. keepCloud goes with the folder chosen just
        // above, which has to stay in use through start-up.
        using (var app = new PhoneApp(keepCloud: true)) app.Start();
        int sent = CloudStore.Analytics.Count;
        Assert.True(sent > 0, "the start-up sent no events");

        var bytes = File.ReadAllBytes(LogPath);
        Assert.Equal((byte)'{', bytes[0]); // no byte-order mark
        Assert.Equal((byte)'\n', bytes[^1]);
        // The file ends in a newline, so Split yields an empty last element, which the range
        // drops. With a half line and 5 events sent, 7 lines remain: the whole one, the half one
        // and 5 new ones.
        var lines = Encoding.UTF8.GetString(bytes).Split('\n')[..^1];
        // The half line stays as it was, on its own; everything this run wrote reads.
        var written = halfLine ? lines[2..] : lines;
        if (halfLine) Assert.Equal([whole, half], lines[..2]);
        Assert.Equal(sent, written.Length);
        Assert.All(written, l => Assert.True(Parses(l), "unreadable line: " + l));
    }

    [Fact]
    public void Two_processes_appending_at_once_lose_no_record()
    {
        const int each = 10_000;
        Directory.CreateDirectory(folder);
        var children = new[] { CloudChildProcess.StartAnalytics(folder, each), CloudChildProcess.StartAnalytics(folder, each) };
        foreach (var child in children)
        {
            // Reading starts before the wait, because a child that fills the error pipe with
            // nobody reading would block and never exit.
            var stderr = child.StandardError.ReadToEndAsync();
            Assert.True(child.WaitForExit(180_000), "an analytics child did not finish");
            Assert.True(child.ExitCode == 0, "an analytics child failed: " + stderr.Result);
            child.Dispose();
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2 * each, lines.Length);
        Assert.All(lines, l => Assert.True(Parses(l), "unreadable line: " + l));
        // Every event of each writer is there once.
        var byWriter = lines.Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            var p = doc.RootElement.GetProperty("parameters");
            return (pid: p.GetProperty("pid").GetString(), n: p.GetProperty("n").GetString());
        }).GroupBy(e => e.pid).ToList();
        Assert.Equal(2, byWriter.Count);
        // Together with the total of 20,000 lines, 10,000 distinct numbers for each pid rule out
        // both lost and repeated records.
        Assert.All(byWriter, g => Assert.Equal(each, g.Select(e => e.n).Distinct().Count()));
    }
}

/// <summary>One running copy of the game owns the whole data folder: a second one writes nothing under "cloud/" either.</summary>
public class DataFolderLockTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "dremm-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_second_copy_reads_the_cloud_store_but_writes_nothing_there()
    {
        var cloud = Path.Combine(data, CloudStore.FolderName);
        Directory.CreateDirectory(cloud);
        var store = Path.Combine(cloud, CloudStore.StoreFileName);
        File.WriteAllText(store, """{"SessionPlayer":"first-copy","RefreshToken":"rt-1"}""");
        var before = File.ReadAllBytes(store);

        // The first copy holds the data folder's lock, as a running game does.
        using (new FileStream(Path.Combine(data, Engine.Preferences.FileName + ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var seen = CloudChildProcess.RunWindowCopy(data);
            Assert.Contains("readonly=True", seen);
            Assert.Equal(before, File.ReadAllBytes(store));
            // The store file is still the sole entry, so the second copy has not even created an
            // analytics log.
            Assert.Equal([CloudStore.StoreFileName], Directory.GetFileSystemEntries(cloud).Select(Path.GetFileName));
        }

        // Once the first copy is gone, a copy started there owns the folder and writes.
        var owner = CloudChildProcess.RunWindowCopy(data);
        Assert.Contains("readonly=False", owner);
        Assert.True(File.Exists(Path.Combine(cloud, CloudStore.AnalyticsFileName)));
        Assert.NotEqual(before, File.ReadAllBytes(store));
    }
}
