using System.Text;
using System.Text.Json;
using CloudLibrary;
using Engine;

namespace Game.Tests.App;

/// <summary>
/// A cloud store ("cloud/cloud.json") that cannot be read is kept aside, named in the log, and the
/// phone application starts on a fresh store to its title; the kept copy is never written over.
/// </summary>
public class DamagedCloudStoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "dremm-store-" + Guid.NewGuid().ToString("N"));
    string StorePath => Path.Combine(folder, CloudStore.StoreFileName);

    public void Dispose()
    {
        LibraryScript.Reset();
        CloudScenario.Reset();
        CloudStore.UseMemory();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<string> Damages => new() { "truncated", "invalid", "empty", "wrong types", "huge", "deep nesting", "null", "folder" };

    static byte[]? Damaged(string kind) => kind switch
    {
        "truncated" => Encoding.UTF8.GetBytes("""{"SessionPlayer":"p1","Consents":{"p1":{"tos":{"Vers"""),
        "invalid" => Encoding.UTF8.GetBytes("this is { not json"),
        "empty" => [],
        "wrong types" => Encoding.UTF8.GetBytes("""{"SessionPlayer":5,"Consents":["tos"]}"""),
        // Past what a store may hold: not read into memory at all.
        "huge" => Enumerable.Repeat((byte)'x', (16 << 20) + 1).ToArray(),
        "deep nesting" => Encoding.UTF8.GetBytes(new string('[', 100_000) + new string(']', 100_000)),
        "null" => Encoding.UTF8.GetBytes("null"),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_store_is_kept_aside_and_the_game_reaches_the_title(string kind)
    {
        Directory.CreateDirectory(folder);
        var bytes = Damaged(kind);
        if (bytes == null)
        {
            Directory.CreateDirectory(StorePath);
            File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "kept");
        }
        else File.WriteAllBytes(StorePath, bytes);

        using var log = new LogCapture();
        LibraryScript.Reset();
        CloudStore.UseFolder(folder);
        using var app = new PhoneApp(keepCloud: true);
        app.Start();

        Assert.Equal(GameStateName.TitleScreen, app.State);
        var kept = Directory.GetFileSystemEntries(folder, CloudStore.StoreFileName + ".corrupt-*");
        Assert.Single(kept);
        if (bytes == null) Assert.Equal("kept", File.ReadAllText(Path.Combine(kept[0], "inside.txt")));
        else Assert.Equal(bytes, File.ReadAllBytes(kept[0]));
        Assert.True(log.Has(LogType.Error, "was kept as '" + kept[0] + "'"), string.Join("\n", log.Errors));
        // A fresh store: a new player, the terms asked and answered, written where the damaged one was, with nothing half-written beside it.
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(StorePath)))
            Assert.Equal(app.Entry.lumeno!.GetPlayerID(), doc.RootElement.GetProperty("SessionPlayer").GetString());
        Assert.Equal(1, SimulatedLibrary.TosDialogShows);
        Assert.False(File.Exists(StorePath + ".tmp"));
    }
}
