using System.Text;

namespace Engine;

/// <summary>
/// Read-only game data under <see cref="Root"/>. Paths are "/"-separated and relative to the root,
/// with or without their extension: the exact name is tried first, then ".json", ".txt", ".csv"
/// and ".bytes". A missing file gives null; a path that is absolute or leaves the root is refused
/// (null and an error in the log).
/// </summary>
public static class Resources
{
    static readonly string[] extensions = { "", ".json", ".txt", ".csv", ".bytes" };
    static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    static string root = DefaultRoot;

    static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The data folder; by default "data" beside the executable. Setting null restores the default.</summary>
    public static string Root
    {
        get => root;
        set => root = string.IsNullOrEmpty(value) ? DefaultRoot : Path.GetFullPath(value);
    }

    /// <summary>The file's text (UTF-8, a byte-order mark dropped), or null.</summary>
    public static string? LoadText(string path)
    {
        var file = Find(path);
        return file == null ? null : ReadText(file);
    }

    static string? ReadText(string file)
    {
        try
        {
            var text = File.ReadAllText(file, utf8);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: cannot read '{file}': {e.Message}");
            return null;
        }
    }

    /// <summary>The file's bytes, or null.</summary>
    public static byte[]? LoadBytes(string path)
    {
        var file = Find(path);
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: cannot read '{file}': {e.Message}");
            return null;
        }
    }

    /// <summary>A JSON record read from the file, or null when it is missing or does not fit the record (logged with the file and member).</summary>
    public static T? Load<T>(string path) where T : class
    {
        var file = Find(path);
        if (file == null) return null;
        var text = ReadText(file);
        if (text == null) return null;
        try { return JsonRecords.FromJson<T>(text); }
        catch (JsonRecordException e)
        {
            Log.Error($"Resources: '{file}' is not a valid {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    public static bool Exists(string path) => Find(path) != null;

    /// <summary>The full path of the file a resource path names, or null.</summary>
    static string? Find(string path)
    {
        if (!IsSafe(path, out var reason))
        {
            Log.Error($"Resources: refused path '{path}': {reason}");
            return null;
        }
        var baseDir = Path.GetFullPath(root);
        var relative = path.Replace('/', Path.DirectorySeparatorChar);
        foreach (var ext in extensions)
        {
            var candidate = Path.GetFullPath(Path.Combine(baseDir, relative + ext));
            if (!IsInside(baseDir, candidate)) return null;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static bool IsSafe(string? path, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(path)) { reason = "empty"; return false; }
        if (path.IndexOf('\0') >= 0) { reason = "contains a NUL character"; return false; }
        if (path[0] == '/' || path.Contains('\\') || path.Contains(':') || Path.IsPathRooted(path))
        {
            reason = "must be a '/'-separated path relative to the data folder";
            return false;
        }
        foreach (var part in path.Split('/'))
        {
            if (part == "..") { reason = "must not leave the data folder"; return false; }
        }
        return true;
    }

    static bool IsInside(string baseDir, string candidate)
    {
        var prefix = baseDir.EndsWith(Path.DirectorySeparatorChar) ? baseDir : baseDir + Path.DirectorySeparatorChar;
        return candidate.StartsWith(prefix, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }
}
