using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Preferences kept in one JSON file:
/// {"version":1,"entries":{"key":{"string":"text"},"n":{"int":3},"v":{"float":0.5}}}.
/// The file is read when the store is created. <see cref="Save"/> writes a temporary file in the
/// same folder, flushes it to disk, renames it over the old one and flushes the folder, so a crash
/// or a power cut mid-save leaves the old file or the new one, never a torn or empty one. A file that cannot be read, for whatever reason, is
/// reported, kept aside as "&lt;name&gt;.corrupt-&lt;UTC time&gt;" and the store starts empty;
/// saving never touches the kept copy.
/// One process owns the file at a time, through a lock file beside it ("&lt;name&gt;.lock") held
/// for the life of the process: a second copy of the game reads the preferences but never writes
/// them, and never clears the owner's unfinished save.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStoreBase
{
    const int FormatVersion = 1;

    readonly string path;
    readonly string tempPath;
    bool saveRefused;
    /// <summary>Why this store may not write its file (another process owns it), or null.</summary>
    readonly string? notOwner;

    /// <summary>Called after the temporary file is written and before it replaces the old one (tests simulate a crash here).</summary>
    internal Action? AfterTempWritten;

    public FilePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        tempPath = this.path + ".tmp";
        notOwner = SafeFile.TakeOwnership(this.path + ".lock") is { } owner
            ? owner + "; this one reads the saved preferences but will not save them (close the other copy and start this one again)"
            : null;
        if (notOwner != null) Log.Raw(LogType.Error, "Preferences: " + notOwner);
        Load();
    }

    /// <summary>The file the store reads and writes.</summary>
    public string FilePath => path;

    /// <summary>Whether this process owns the file (false: another copy of the game runs on the same data folder).</summary>
    public bool OwnsFile => notOwner == null;

    void Load()
    {
        // A temporary file left over is a save that never completed: the file itself holds the last
        // finished one. Only the owner clears it; in another copy of the game it is the owner's save in flight.
        if (notOwner == null)
        {
            try
            {
                if (File.Exists(tempPath))
                {
                    File.Delete(tempPath);
                    Log.Warning($"Preferences: discarded the unfinished save '{tempPath}'");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences: could not remove '{tempPath}': {e.Message}");
            }
        }

        if (!File.Exists(path)) return;
        try
        {
            Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Any failure to read the text (bad JSON, bad UTF-8 or escapes in a string, a wrong
            // shape, an unreadable file) counts as damage.
            values.Clear();
            KeepAside(e.Message);
        }
        IsDirty = false;
    }

    void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v) || v != FormatVersion)
            throw new FormatException($"missing or unknown format version (this build reads version {FormatVersion})");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new FormatException("missing \"entries\" object");

        foreach (var entry in entries.EnumerateObject())
        {
            var e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object) throw BadEntry(entry.Name);
            Value? value = null;
            int members = 0;
            foreach (var typed in e.EnumerateObject())
            {
                members++;
                var x = typed.Value;
                value = typed.Name switch
                {
                    "string" when x.ValueKind == JsonValueKind.String => new Value(x.GetString()!),
                    "int" when x.ValueKind == JsonValueKind.Number && x.TryGetInt32(out var i) => new Value(i),
                    "float" => new Value(ReadFloat(x) ?? throw BadEntry(entry.Name)),
                    _ => throw BadEntry(entry.Name),
                };
            }
            if (members != 1) throw BadEntry(entry.Name);
            values[entry.Name] = value!.Value;
        }
    }

    static float? ReadFloat(JsonElement x)
    {
        if (x.ValueKind == JsonValueKind.Number)
            return x.TryGetDouble(out var d) && float.IsFinite((float)d) ? (float)d : null;
        if (x.ValueKind != JsonValueKind.String) return null;
        return x.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        };
    }

    static FormatException BadEntry(string key) => new($"entry '{key}' is not one string, int or float value");

    void KeepAside(string reason)
    {
        if (notOwner != null)
        {
            // The owner deals with its own file; this copy only stays away from it.
            saveRefused = true;
            Log.Raw(LogType.Error, $"Preferences file '{path}' is unreadable ({reason}); starting with empty preferences.");
            return;
        }
        try
        {
            var aside = SafeFile.KeepAside(path);
            Log.Raw(LogType.Error, $"Preferences file '{path}' is unreadable ({reason}); starting with empty preferences. The file was kept as '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a kept copy, saving would destroy the only one: refuse to save instead.
            saveRefused = true;
            Log.Raw(LogType.Error, $"Preferences file '{path}' is unreadable ({reason}) and could not be kept aside ({e.Message}); " +
                      "starting with empty preferences that will not be saved.");
        }
    }

    public override void Save() => TrySave();

    /// <summary>Why the last save failed; <see cref="SaveFailure.None"/> after one that succeeded.</summary>
    public override SaveFailure LastSaveFailure => lastSaveFailure;
    SaveFailure lastSaveFailure;

    /// <summary>
    /// Writes pending changes. False when they did not reach the disk (the folder cannot be
    /// written, the disk is full, another copy of the game owns the file): the failure is logged
    /// past the log switch, the old file is untouched, no temporary file is left and the changes
    /// stay pending for the next save.
    /// </summary>
    public override bool TrySave()
    {
        lock (gate)
        {
            if (!IsDirty)
            {
                lastSaveFailure = SaveFailure.None;
                return true;
            }
            if (notOwner != null)
            {
                lastSaveFailure = SaveFailure.OtherCopy;
                Log.Raw(LogType.Error, $"Preferences: not saved: {notOwner}");
                return false;
            }
            if (saveRefused)
            {
                lastSaveFailure = SaveFailure.Other;
                Log.Raw(LogType.Error, $"Preferences: not saving over the unreadable file '{path}'");
                return false;
            }
            try
            {
                SafeFile.Replace(path, Serialize(), AfterTempWritten);
                IsDirty = false;
                lastSaveFailure = SaveFailure.None;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Stays dirty: the next save tries again; the old file is untouched.
                lastSaveFailure = SafeFile.FailureOf(e);
                Log.Raw(LogType.Error, $"Preferences: could not save '{path}': {e.Message}");
                return false;
            }
        }
    }

    byte[] Serialize()
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var key in keys)
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Type)
                {
                    case ValueType.String: w.WriteString("string", v.Text); break;
                    case ValueType.Int: w.WriteNumber("int", v.Int); break;
                    default:
                        if (float.IsFinite(v.Float)) w.WriteNumber("float", v.Float);
                        else w.WriteString("float", float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
