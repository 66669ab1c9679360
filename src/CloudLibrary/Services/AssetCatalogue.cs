using System.Security.Cryptography;
using System.Text;
using CloudLibrary.Core;

namespace CloudLibrary;

/// <summary>
/// The assets the simulated content network offers (set by tests or a scenario), and the library's
/// local cache of loaded ones. A cached file is named by a digest of the asset's name, never by the
/// name itself, so no asset name can reach outside the cache folder.
/// </summary>
public static class AssetCatalogue
{
    static readonly SortedDictionary<string, byte[]> offered = new(StringComparer.Ordinal);
    static string? memoryCache;
    static bool cleanupRegistered;

    public const string CdnBase = "https://cdn.nimbra.invalid/assets/";

    /// <summary>Offers an asset (replacing what was offered under that name).</summary>
    public static void Publish(string name, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(content);
        lock (Lib.Gate) offered[name] = content.ToArray();
    }

    /// <summary>Stops offering an asset; its cached copy stays until obsolete assets are removed.</summary>
    public static void Withdraw(string name)
    {
        lock (Lib.Gate) offered.Remove(name);
    }

    /// <summary>The checksum the service gives an asset's content: lower-case hexadecimal SHA-256.</summary>
    public static string Checksum(ReadOnlySpan<byte> content) => Convert.ToHexStringLower(SHA256.HashData(content));

    /// <summary>The folder of the cache: beside the store, or a folder of this process while the store is in memory.</summary>
    public static string CacheFolder
    {
        get
        {
            lock (Lib.Gate)
            {
                if (CloudStore.Folder is { } f) return Path.Combine(f, "assets");
                if (memoryCache != null) return memoryCache;
                if (!cleanupRegistered)
                {
                    cleanupRegistered = true;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => { lock (Lib.Gate) DropMemoryCache(); };
                }
                return memoryCache = Path.Combine(Path.GetTempPath(), "dremm-cloud-assets-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
            }
        }
    }

    internal static string CachePath(string name) =>
        Path.Combine(CacheFolder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name))));

    internal static bool TryGetOffered(string name, out byte[] content) => offered.TryGetValue(name, out content!);

    internal static IEnumerable<string> OfferedNames => offered.Keys;

    /// <summary>The record of an offered asset.</summary>
    internal static SimAssetsInfo Info(string name, byte[] content) => new()
    {
        Name = name,
        Hash = Checksum(content),
        CdnUrl = CdnBase + Uri.EscapeDataString(name),
        Size = content.Length,
    };

    /// <summary>Nothing offered.</summary>
    internal static void ResetOffered() => offered.Clear();

    /// <summary>A memory store's cache goes with the store.</summary>
    internal static void DropMemoryCache()
    {
        if (memoryCache == null) return;
        try
        {
            if (Directory.Exists(memoryCache)) Directory.Delete(memoryCache, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        memoryCache = null;
    }

    /// <summary>Whether a cached file is obsolete: no longer offered, or offered with other content.</summary>
    internal static bool IsObsolete(string cachedFile, IReadOnlyDictionary<string, string> offeredChecksumByFile)
    {
        if (!offeredChecksumByFile.TryGetValue(Path.GetFileName(cachedFile), out var checksum)) return true;
        return Checksum(File.ReadAllBytes(cachedFile)) != checksum;
    }
}
