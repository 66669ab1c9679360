/*
 * Exercises asset loading, metadata, cache lookup and removal on a registered session. The
 * constructor registers a player and publishes two assets, one of them with a name that climbs out
 * of a folder; the tests then change the catalogue and compare what the cache holds. Requests are
 * answered through callbacks that run in Pump, so each result is read only after pumping. Handle
 * and live object counts are compared before and after to show that finished calls keep nothing.
 */
using System.Security.Cryptography;
using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>The asset-download service through the real boundary: the cache, progress, metadata, resume and obsolete copies.</summary>
public class AssetServiceTests : CloudTest
{
    readonly IdentitySessionParameters parameters;
    readonly Session session;
    static readonly byte[] small = [0, 1, 255];
    /// <summary>
    /// The cast wraps modulo 256, so the content runs through all byte values: index 36 gives 252,
    /// index 37 gives 259 - 256 = 3.
    /// </summary>
    static readonly byte[] large = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();

    public AssetServiceTests()
    {
        NIMBRASDK.Initialize("test-publisher", "dremm");
        parameters = new IdentitySessionParameters();
        session = new Session(parameters);
        session.RegisterPlayer(() => { }, _ => { });
        Pump();
        AssetCatalogue.Publish("skins/red", small);
        AssetCatalogue.Publish("../../outside", large);
    }

    public override void Dispose()
    {
        // Released in reverse order of creation, and before the base class tears down what they
        // run on.
        session.Dispose();
        parameters.Dispose();
        base.Dispose();
    }

    static string Sha(byte[] b) => Convert.ToHexStringLower(SHA256.HashData(b));

    /// <summary>Loads and pumps; the error code when the load failed, and the progress reported.</summary>
    static (Assets.ErrorCode? Error, List<(long, long)> Progress) Load(Assets assets, params string[] names)
    {
        var progress = new List<(long, long)>();
        Assets.ErrorCode? error = null;
        bool done = false;
        assets.Load([.. names], () => done = true, (c, _) => error = c, (l, t) => progress.Add((l, t)));
        Pump();
        Assert.True(done || error != null, "the load was answered");
        return (error, progress);
    }

    [Fact]
    public void ALoadFillsTheCacheWithProgressAndNoNameReachesOutsideIt()
    {
        int handles = SettledHandleCount();
        using var assets = new Assets(session);
        // An asset not in the cache is reported as an empty string, not as null or an exception.
        Assert.Equal("", assets.Get("skins/red"));
        Assert.Equal("", assets.GetChecksum("skins/red"));

        var (error, progress) = Load(assets, "skins/red", "../../outside");
        Assert.Null(error);
        long total = small.Length + large.Length;
        // One report follows each asset, with bytes so far and the overall total: (3, 70003), then
        // (70003, 70003).
        Assert.Equal([(small.Length, total), (total, total)], progress);
        foreach (var (name, content) in new[] { ("skins/red", small), ("../../outside", large) })
        {
            var path = assets.Get(name);
            // The parent of the full path must be the cache folder itself, so even the name with
            // two parent steps ends up as a file directly inside it.
            Assert.Equal(Path.GetFullPath(AssetCatalogue.CacheFolder), Path.GetDirectoryName(Path.GetFullPath(path)));
            Assert.Equal(content, File.ReadAllBytes(path));
            Assert.Equal(Sha(content), assets.GetChecksum(name));
        }

        // A name not offered fails the whole load with its own code, before anything is transferred.
        AssetCatalogue.Publish("fresh", [5]);
        (error, progress) = Load(assets, "fresh", "missing");
        Assert.Equal(Assets.ErrorCode.ErrorAssetNotFound, error);
        Assert.Empty(progress);
        Assert.Equal("", assets.Get("fresh"));

        // A load without a progress handler gets no progress callbacks and its record is released.
        bool ok = false;
        assets.Load(["fresh"], () => ok = true, (_, _) => { });
        Pump();
        Assert.True(ok);
        Assert.Equal(0, assets.PendingCallbackCount);
        // The count is back at its starting value after one completed, one failed and one
        // progress-free load.
        Assert.Equal(handles, SwigHandleTable.Count);

        Assert.Throws<ArgumentNullException>(() => assets.Load(null!, () => { }, (_, _) => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => assets.Load(["fresh"], -1, () => { }, (_, _) => { }));
        Assert.Throws<ArgumentNullException>(() => assets.Get(null!));
        // Calls refused for their arguments must not leave a handle behind either.
        Assert.Equal(handles, SwigHandleTable.Count);
    }

    [Fact]
    public void MetadataIsHandedOverAsOwnedCopiesOfTheOfferedRecords()
    {
        using var assets = new Assets(session);
        // Brings the live object count to rest first, since the checks below compare exact
        // numbers.
        Settle();
        int live = SimulatedLibrary.LiveObjects;
        Dictionary<string, Assets.Info>? all = null, named = null;
        Assets.ErrorCode? error = null;
        assets.LoadMetadata(d => all = d, (c, _) => error = c);
        assets.LoadMetadata(["skins/red"], d => named = d, (c, _) => error = c);
        Pump();
        Assert.Null(error);
        Assert.Equal(["../../outside", "skins/red"], all!.Keys.Order(StringComparer.Ordinal));
        var red = named!["skins/red"];
        // The slash in the name is escaped as %2F, which keeps the name a single segment of the
        // address.
        Assert.Equal(("skins/red", Sha(small), "https://cdn.nimbra.invalid/assets/skins%2Fred", 3L), (red.Name, red.Hash, red.CdnUrl, red.Size));
        Assert.Equal(large.Length, all["../../outside"].Size);
        // Two records in the full answer and one in the named answer make three. The red asset
        // appears in both as separate objects, so each must be disposed.
        Assert.Equal(live + 3, SimulatedLibrary.LiveObjects);
        foreach (var i in all.Values.Concat(named.Values)) i.Dispose();
        Assert.Equal(live, SimulatedLibrary.LiveObjects);

        assets.LoadMetadata(["skins/red", "missing"], _ => Assert.Fail("answered"), (c, _) => error = c);
        Pump();
        Assert.Equal(Assets.ErrorCode.ErrorAssetNotFound, error);
        // A failed request hands over no records, not even for the name that was found.
        Assert.Equal(live, SimulatedLibrary.LiveObjects);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ResumeSkipsCurrentCopiesAndRemovalDropsWithdrawnAndChangedOnes()
    {
        using var plain = new Assets(session);
        using var resuming = new Assets(session, true);
        Assert.Null(Load(plain, "skins/red", "../../outside").Error);
        // Without resume every load transfers again; with it only what the cache lacks or holds in another form.
        Assert.Equal((long)small.Length + large.Length, Load(plain, "skins/red", "../../outside").Progress[^1].Item2);
        // Both objects use the same cache, so the copies fetched by the plain one are current here
        // and nothing is transferred.
        Assert.Empty(Load(resuming, "skins/red", "../../outside").Progress);
        AssetCatalogue.Publish("skins/red", [9, 9]);
        // Only the red asset changed, so the total counts its 2 bytes and leaves out the 70,000 of
        // the unchanged one.
        Assert.Equal([(2L, 2L)], Load(resuming, "skins/red", "../../outside").Progress);

        AssetCatalogue.Publish("skins/blue", [4]);
        Assert.Null(Load(plain, "skins/blue").Error);
        AssetCatalogue.Withdraw("../../outside");
        // Republished after loading, so the cached blue copy of one byte no longer matches the
        // catalogue, while red still does.
        AssetCatalogue.Publish("skins/blue", [4, 4]);
        bool complete = false;
        plain.RemoveObsoleteAssets(() => complete = true, (_, _) => Assert.Fail("failed"));
        Pump();
        Assert.True(complete);
        Assert.Equal("", plain.Get("../../outside"));
        Assert.Equal("", plain.Get("skins/blue"));
        Assert.Equal([9, 9], File.ReadAllBytes(plain.Get("skins/red")));

        // Without handlers nothing is registered, yet the removal happens; a failure with only a
        // complete handler still releases its call.
        int handles = SettledHandleCount();
        AssetCatalogue.Withdraw("skins/red");
        plain.RemoveObsoleteAssets();
        Pump();
        Assert.Equal("", plain.Get("skins/red"));
        LibraryScript.Enqueue("Assets_RemoveObsoleteAssets", ScriptedAnswer.Error(-100, "disk full"));
        plain.RemoveObsoleteAssets(() => Assert.Fail("completed"));
        Pump();
        Assert.Equal(handles, SwigHandleTable.Count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ALoadThatCannotFinishInItsTimeoutFailsAndOneWithoutATimeoutWaits()
    {
        using var assets = new Assets(session);
        CloudScenario.LatencyMs = 40;
        Assets.ErrorCode? error = null;
        bool done = false;
        // The latency of 40 ms exceeds this timeout of 10 ms. The sleep of 80 ms outlasts both, so
        // the single pump finds the failure of the first load and the completion of the second.
        assets.Load(["skins/red"], 10, () => done = true, (c, _) => error = c);
        assets.Load(["../../outside"], () => done = true, (c, _) => Assert.Fail("failed"));
        Thread.Sleep(80);
        Pump();
        Assert.Equal(Assets.ErrorCode.ErrorOther, error);
        Assert.True(done);
        // The load that timed out must not leave its asset in the cache.
        Assert.Equal("", assets.Get("skins/red"));
        Assert.NotEqual("", assets.Get("../../outside"));
        Assert.Empty(log.Errors);
    }
}
