using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The two file habits every store of saved data shares: replacing a file so that a crash or a power
/// cut leaves the old text or the new one, never a torn or empty one; and keeping a file that
/// cannot be read aside instead of writing over it.
/// </summary>
public static partial class SafeFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to "&lt;path&gt;.tmp", flushes it to the disk, renames it over
    /// <paramref name="path"/> and flushes the folder, so the rename itself is on the disk too. On
    /// failure the old file is untouched, the temporary file is removed and the error is thrown.
    /// </summary>
    /// <param name="beforeRename">Called between the flushed temporary file and the rename (tests simulate a crash there).</param>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var tmp = path + ".tmp";
        bool tempCreated = false;
        try
        {
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(tmp, path, overwrite: true);
            tempCreated = false;
        }
        catch when (tempCreated)
        {
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// Moves a damaged file (or a folder standing where a file belongs) to "&lt;path&gt;.corrupt-&lt;UTC time&gt;"
    /// and answers the new name; throws when it cannot be moved.
    /// </summary>
    public static string KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// Appends one record (a line without its line feed) to a log of lines that several processes
    /// may write: each append holds the file exclusively, so two writers never overwrite each other,
    /// and a record always starts a line of its own: after a half line that an earlier write left (a
    /// full disk, a kill), a line feed ends it first. Waits up to <paramref name="waitMs"/> for
    /// another writer, then throws its <see cref="IOException"/>.
    /// </summary>
    public static void AppendLine(string path, ReadOnlySpan<byte> record, int waitMs = 2000)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        FileStream fs;
        while (true)
        {
            try
            {
                fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
                break;
            }
            catch (IOException e) when (IsSharingViolation(e) && started.ElapsedMilliseconds < waitMs)
            {
                Thread.Sleep(1);
            }
        }
        using (fs)
        {
            long length = fs.Length;
            bool halfLine = false;
            if (length > 0)
            {
                fs.Position = length - 1;
                halfLine = fs.ReadByte() != '\n';
            }
            var bytes = new byte[record.Length + (halfLine ? 2 : 1)];
            if (halfLine) bytes[0] = (byte)'\n';
            record.CopyTo(bytes.AsSpan(halfLine ? 1 : 0));
            bytes[^1] = (byte)'\n';
            fs.Position = length;
            fs.Write(bytes);
        }
    }

    /// <summary>Lock files this process holds, by path: every store of one data folder in one process shares the ownership.</summary>
    static readonly Dictionary<string, FileStream> ownedLocks = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes (or confirms) this process's hold of a lock file, kept until the process ends (the
    /// system lets go of it even after a crash). Null when this process holds it, or when no lock
    /// can be made at all (a read-only folder: writing there reports its own failure); otherwise
    /// why not: another running copy of the game holds it.
    /// </summary>
    public static string? TakeOwnership(string lockPath)
    {
        lockPath = Path.GetFullPath(lockPath);
        lock (ownedLocks)
        {
            if (ownedLocks.ContainsKey(lockPath)) return null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);
                ownedLocks[lockPath] = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return null;
            }
            catch (IOException e) when (IsSharingViolation(e))
            {
                return $"another running copy of the game owns '{Path.GetDirectoryName(lockPath)}'";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    /// <summary>What a failed write means for the player: a full disk, a folder that may not be written, or something else.</summary>
    public static SaveFailure FailureOf(Exception e) => e switch
    {
        UnauthorizedAccessException => SaveFailure.NotPermitted,
        // ENOSPC and EDQUOT here, ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
        IOException io when (io.HResult & 0xFFFF) is 28 or 122 or 39 or 112 => SaveFailure.DiskFull,
        IOException io when (io.HResult & 0xFFFF) is 30 /* EROFS */ => SaveFailure.NotPermitted,
        _ => SaveFailure.Other,
    };

    /// <summary>Whether an open failed because another handle (in this process or another) holds the file exclusively.</summary>
    public static bool IsSharingViolation(IOException e) =>
        (e.HResult & 0xFFFF) is 32 or 33 || e.Message.Contains("used by another process", StringComparison.Ordinal);

    /// <summary>Asks the system to put a folder's entries (a rename into it) on the disk. Best effort: not every system can.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return; // its file system journals renames itself; a folder cannot be opened for a flush
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
