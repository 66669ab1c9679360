/*
 * Lets native callers load offered assets into a cache on disk, look up cached files and their
 * checksums, read metadata and clear out stale copies. A caller creates a service, connects its
 * native function pointers with director_connect, then starts operations whose context values come
 * back in the callbacks. Each operation checks its handles under Lib.Gate and gives Sim.Answer one
 * continuation for success and one for failure. The success continuations lock the gate again for
 * the shared catalogue and the object table, and do their file work and callbacks outside those
 * lock blocks.
 */
using System.Runtime.InteropServices;
using CloudLibrary.Core;

namespace CloudLibrary.Exports;

/// <summary>
/// The asset-download service over <see cref="AssetCatalogue"/>: loads write the offered content into the
/// cache (progress after each asset), metadata is handed over as a map for the callback only, and obsolete
/// cached copies are removed on request.
/// </summary>
[NativeExports]
internal static unsafe class AssetExports
{
    /// <summary>
    /// Codes for the error callbacks. A name that is not offered gives ErrorAssetNotFound; timeouts
    /// and disk failures give ErrorOther. Bad arguments go through Lib.Report and reach no
    /// callback.
    /// </summary>
    const int ErrorAssetNotFound = -1;
    const int ErrorOther = -100;

    static SimAssets? Self(nint self) => Lib.Get<SimAssets>(self, "self");

    [UnmanagedCallersOnly] public static nint Nimbra_new_Assets_0(nint identity) { lock (Lib.Gate) try { return Sim.NewService(new SimAssets(), identity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Any non-zero flag turns resuming on. Load reads it when its answer is delivered, not when
    /// the load is requested.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_Assets_1(nint identity, int enableResume) { lock (Lib.Gate) try { return Sim.NewService(new SimAssets { Resume = enableResume != 0 }, identity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Assets(nint self) { lock (Lib.Gate) try { Lib.Delete<SimAssets>(self); } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// The continuations read these pointers from the service when an answer arrives, so connecting
    /// again also redirects operations that are still waiting.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_Assets_director_connect(nint self, nint loadSuccess, nint error, nint progress, nint metadata, nint removeComplete, nint removeFailed)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s) return;
            s.LoadSuccess = loadSuccess;
            s.Error = error;
            s.Progress = progress;
            s.Metadata = metadata;
            s.RemoveComplete = removeComplete;
            s.RemoveFailed = removeFailed;
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>
    /// A null result means that the error has already been reported, so callers just return.
    /// </summary>
    static string? Name(byte* assetName)
    {
        var name = Lib.Text(assetName);
        if (name == null) Lib.Report(ErrorKind.ArgumentNull, "null string", "assetName");
        return name;
    }

    [UnmanagedCallersOnly]
    public static byte* Nimbra_Assets_Get(nint self, byte* assetName)
    {
        lock (Lib.Gate) try
        {
            // Null stands for a rejected handle or name, and an empty string for an asset that is
            // not cached. Whether the asset is still offered is not tested here.
            if (Self(self) is null || Name(assetName) is not { } name) return null;
            var path = AssetCatalogue.CachePath(name);
            return Lib.ReturnText(File.Exists(path) ? path : "");
        }
        catch (Exception e) { Lib.Fault(e); return null; }
    }

    [UnmanagedCallersOnly]
    public static byte* Nimbra_Assets_GetChecksum(nint self, byte* assetName)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is null || Name(assetName) is not { } name) return null;
            var path = AssetCatalogue.CachePath(name);
            // Computed anew from the file on disk at each call, so it describes the cached copy
            // and not the content now on offer.
            return Lib.ReturnText(File.Exists(path) ? AssetCatalogue.Checksum(File.ReadAllBytes(path)) : "");
        }
        catch (Exception e) { Lib.Fault(e); return null; }
    }

    [UnmanagedCallersOnly]
    public static void Nimbra_Assets_Load_0(nint self, nint names, nint ok, nint err, nint progress) => Load(self, names, 0, ok, err, progress, "Assets_Load_0");

    [UnmanagedCallersOnly]
    public static void Nimbra_Assets_Load_1(nint self, nint names, int timeoutMs, nint ok, nint err, nint progress) => Load(self, names, timeoutMs, ok, err, progress, "Assets_Load_1");

    /// <summary>
    /// Common body of both load exports; a timeout of 0 means no limit. The arguments are checked
    /// at once, while the catalogue and the disk are first touched in the success continuation.
    /// </summary>
    static void Load(nint self, nint names, int timeoutMs, nint ok, nint err, nint progress, string operation)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s || Lib.Get<SimStringList>(names, "assetNames") is not { } list) return;
            if (timeoutMs < 0) { Lib.Report(ErrorKind.ArgumentOutOfRange, "Value is less than zero", "timeoutMs"); return; }
            // A repeated name is transferred and counted once. ToList copies the names now,
            // because the caller may change or delete its list before the answer arrives.
            var wanted = list.Items.Distinct(StringComparer.Ordinal).ToList();
            var answer = Net.Answer(operation, ErrorOther);
            // Only a success can turn into a timeout; other outcomes stay as they are. With a
            // latency of 500 ms, a limit of 200 fails and a limit of 500 passes.
            if (answer.Outcome == ScriptedOutcome.Success && timeoutMs > 0 && CloudScenario.LatencyMs > timeoutMs)
                answer = ScriptedAnswer.Error(ErrorOther, "the load timed out after " + timeoutMs + " ms");
            Sim.Answer(answer, self, _ =>
            {
                var transfers = new List<(string Path, byte[] Content)>();
                string? missing = null;
                // Every name is resolved before the first write, so an unknown one fails the load
                // with the cache untouched. The search stops there, and that name is the one
                // reported.
                lock (Lib.Gate)
                {
                    foreach (var name in wanted)
                    {
                        if (!AssetCatalogue.TryGetOffered(name, out var content)) { missing = name; break; }
                        transfers.Add((AssetCatalogue.CachePath(name), content));
                    }
                }
                if (missing != null)
                {
                    Calls.CtxI32Text(s.Error, err, ErrorAssetNotFound, "no asset named '" + missing + "' is offered");
                    return;
                }
                // Resuming skips what the cache already holds as offered; the rest is transferred anew.
                if (s.Resume) transfers.RemoveAll(t => File.Exists(t.Path) && File.ReadAllBytes(t.Path).AsSpan().SequenceEqual(t.Content));
                // The total covers what is left after the resume filter. Assets of 100 and 50
                // bytes report 100 of 150, then 150 of 150; with nothing left, success follows
                // without a progress call. Summing as long avoids the overflow exception of an int
                // sum.
                long total = transfers.Sum(t => (long)t.Content.Length), loaded = 0;
                try
                {
                    foreach (var (path, content) in transfers)
                    {
                        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                        // The content goes to a neighbouring file and is then moved over the
                        // target, so a write that fails halfway leaves no truncated file under the
                        // name that Get and GetChecksum look for.
                        var partial = path + ".part";
                        File.WriteAllBytes(partial, content);
                        File.Move(partial, path, true);
                        loaded += content.Length;
                        // Called after the move, so the bytes reported are already in their final
                        // place. A context of 0 turns progress off.
                        if (progress != 0) CallProgress(s.Progress, progress, loaded, total);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Assets moved before the failure stay in the cache, where a later load with
                    // resuming on can skip them.
                    Calls.CtxI32Text(s.Error, err, ErrorOther, "the asset cache cannot be written: " + e.Message);
                    return;
                }
                Calls.Ctx(s.LoadSuccess, ok);
            }, (code, m) => Calls.CtxI32Text(s.Error, err, code, m));
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    static void CallProgress(nint entry, nint ctx, long loaded, long total)
    {
        // An entry of 0 means that no callback is connected. The cast must match the native
        // function's signature, since nothing checks it at run time.
        if (entry != 0) ((delegate* unmanaged<nint, long, long, void>)entry)(ctx, loaded, total);
    }

    [UnmanagedCallersOnly]
    public static void Nimbra_Assets_LoadMetadata_0(nint self, nint ok, nint err) => Metadata(self, null, ok, err, "Assets_LoadMetadata_0");

    [UnmanagedCallersOnly]
    public static void Nimbra_Assets_LoadMetadata_1(nint self, nint names, nint ok, nint err)
    {
        List<string>? wanted;
        lock (Lib.Gate) try
        {
            // The names handle is checked before self, which is left to Metadata. The gate is
            // released in between and taken again there.
            if (Lib.Get<SimStringList>(names, "assetNames") is not { } list) return;
            wanted = list.Items.ToList();
        }
        catch (Exception e) { Lib.Fault(e); return; }
        Metadata(self, wanted, ok, err, "Assets_LoadMetadata_1");
    }

    /// <summary>
    /// A null list asks for the whole offer, while an empty list leads to an empty map and success.
    /// </summary>
    static void Metadata(nint self, List<string>? wanted, nint ok, nint err, string operation)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s) return;
            Sim.Answer(Net.Answer(operation, ErrorOther), self, _ =>
            {
                nint map;
                string? missing = null;
                lock (Lib.Gate)
                {
                    // The map is registered before it is filled because its handle is passed as
                    // the owner of each info record.
                    var d = new SimAssetsInfoDict();
                    map = Lib.Add(d);
                    foreach (var name in wanted ?? AssetCatalogue.OfferedNames.ToList())
                    {
                        if (!AssetCatalogue.TryGetOffered(name, out var content)) { missing = name; break; }
                        // A repeated name keeps its first record; without the test a second handle
                        // would be registered and would displace the first.
                        if (!d.Items.ContainsKey(name)) d.Items[name] = Lib.Add(AssetCatalogue.Info(name, content), map);
                    }
                }
                try
                {
                    // The finally block deletes the map on both paths, even when a missing name
                    // left it partly filled. Native code has to copy what it needs before the
                    // callback returns.
                    if (missing != null) Calls.CtxI32Text(s.Error, err, ErrorAssetNotFound, "no asset named '" + missing + "' is offered");
                    else Calls.CtxHandle(s.Metadata, ok, map);
                }
                finally { lock (Lib.Gate) Lib.Delete<SimAssetsInfoDict>(map); }
            }, (code, m) => Calls.CtxI32Text(s.Error, err, code, m));
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>
    /// Here a context of 0 suppresses its callback, so a caller can ask for either outcome, both or
    /// neither.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_Assets_RemoveObsoleteAssets(nint self, nint ok, nint failed)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s) return;
            Sim.Answer(Net.Answer("Assets_RemoveObsoleteAssets", ErrorOther), self, _ =>
            {
                string folder;
                Dictionary<string, string> offeredByFile;
                lock (Lib.Gate)
                {
                    folder = AssetCatalogue.CacheFolder;
                    // Maps each cache file name to the checksum of the offered content, for
                    // IsObsolete to compare with. Offered names must lead to different file names,
                    // as ToDictionary throws on a repeated key.
                    offeredByFile = AssetCatalogue.OfferedNames.ToDictionary(
                        n => Path.GetFileName(AssetCatalogue.CachePath(n)),
                        n => AssetCatalogue.TryGetOffered(n, out var c) ? AssetCatalogue.Checksum(c) : "");
                }
                try
                {
                    // A cache folder that does not exist counts as already cleaned, and success is
                    // still reported.
                    if (Directory.Exists(folder))
                    {
                        foreach (var file in Directory.GetFiles(folder))
                            if (AssetCatalogue.IsObsolete(file, offeredByFile)) File.Delete(file);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    if (failed != 0) Calls.CtxI32Text(s.RemoveFailed, failed, ErrorOther, "the asset cache cannot be cleaned: " + e.Message);
                    return;
                }
                if (ok != 0) Calls.Ctx(s.RemoveComplete, ok);
            }, (code, m) => { if (failed != 0) Calls.CtxI32Text(s.RemoveFailed, failed, code, m); });
        }
        catch (Exception e) { Lib.Fault(e); }
    }
}
