using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Preferences kept in one JSON file:
/// {"version":1,"entries":{"key":{"string":"text"},"n":{"int":3},"v":{"float":0.5}}}.
/// The file is read when the store is created. <see cref="Save"/> writes a temporary file in the
/// same folder, flushes it to disk and renames it over the old one, so a crash mid-save leaves the
/// old file or the new one, never a torn one. A file that cannot be read is reported, kept aside
/// as "&lt;name&gt;.corrupt-&lt;UTC time&gt;" and the store starts empty; saving never touches the kept copy.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStoreBase
{
    const int FormatVersion = 1;

    readonly string path;
    readonly string tempPath;
    bool saveRefused;

    /// <summary>Called after the temporary file is written and before it replaces the old one (tests simulate a crash here).</summary>
    internal Action? AfterTempWritten;

    public FilePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        tempPath = this.path + ".tmp";
        Load();
    }

    /// <summary>The file the store reads and writes.</summary>
    public string FilePath => path;

    void Load()
    {
        // A temporary file left over is a save that never completed: the file itself holds the last finished one.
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

        if (!File.Exists(path)) return;
        try
        {
            Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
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
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Error($"Preferences file '{path}' is unreadable ({reason}); starting with empty preferences. The file was kept as '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a kept copy, saving would destroy the only one: refuse to save instead.
            saveRefused = true;
            Log.Error($"Preferences file '{path}' is unreadable ({reason}) and could not be kept aside ({e.Message}); " +
                      "starting with empty preferences that will not be saved.");
        }
    }

    public override void Save()
    {
        lock (gate)
        {
            if (!IsDirty) return;
            if (saveRefused)
            {
                Log.Error($"Preferences: not saving over the unreadable file '{path}'");
                return;
            }
            try
            {
                var bytes = Serialize();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using (var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                AfterTempWritten?.Invoke();
                File.Move(tempPath, path, overwrite: true);
                IsDirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Stays dirty: the next save tries again; the old file is untouched.
                Log.Error($"Preferences: could not save '{path}': {e.Message}");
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
