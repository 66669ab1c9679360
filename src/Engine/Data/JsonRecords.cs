using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>Hooks a record runs around being written to or read from JSON (nested records too).</summary>
public interface ISerializationCallbacks
{
    /// <summary>Called just before the record's fields are written.</summary>
    void OnBeforeSerialize();

    /// <summary>Called after the text has filled the record (after its nested records' own calls).</summary>
    void OnAfterDeserialize();
}

/// <summary>Text that does not fit the record it is read into; names the member where it failed.</summary>
public sealed class JsonRecordException : Exception
{
    /// <summary>Where it failed, e.g. "tavolin.worldUnlocked[2]"; empty for the text as a whole.</summary>
    public string MemberPath { get; }

    public JsonRecordException(string memberPath, string message, Exception? inner = null)
        : base(memberPath.Length == 0 ? "JSON record: " + message : $"JSON member '{memberPath}': {message}", inner)
    {
        MemberPath = memberPath;
    }
}

/// <summary>
/// JSON of records by field name. Public instance fields and non-public ones marked
/// <see cref="SerializeFieldAttribute"/> are carried, in declaration order, under their C# names;
/// [NonSerialized] and read-only fields and all properties are not. Values: bools, integers,
/// floats, strings, enums (as their integer), arrays, List&lt;T&gt;, System.Numerics vectors and
/// quaternions (as {"x":..,"y":..,"z":..,"w":..}) and nested records. Fields of other types
/// (engine objects, delegates, dictionaries, framework types) are skipped.
/// Reading constructs the record with its field initialisers and overwrites only the members the
/// text holds; an array or list in the text replaces the default whole; unknown members are ignored.
/// Floats that are not finite are written as the strings "NaN", "Infinity" and "-Infinity".
/// Numbers are always written and read in the invariant form, whatever the current culture.
/// A leading byte-order mark is ignored.
/// Reading with a list of repairs (<see cref="FromJson{T}(string, List{string})"/>) keeps going past
/// bad members: a member of the wrong type (null for a number or a flag, say) keeps its default, an
/// integer out of range or with a fraction is brought into range (towards zero, then clamped), a bad
/// element of an array or list becomes the element's default; each repair is listed, naming the member.
/// </summary>
public static class JsonRecords
{
    const int MaxRecordDepth = 64;

    static readonly JsonWriterOptions compactOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    static readonly JsonWriterOptions prettyOptions = compactOptions with { Indented = true };

    static readonly JsonDocumentOptions readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>The record as JSON; "" for null.</summary>
    public static string ToJson(object? record, bool pretty = false)
    {
        if (record == null) return "";
        var model = JsonValueModel.TopLevel(record.GetType())
            ?? throw new ArgumentException($"a {record.GetType().Name} is not a record", nameof(record));
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, pretty ? prettyOptions : compactOptions))
        {
            WriteRecord(w, model, record, new JsonPath());
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A new record with its defaults, overwritten by the text.</summary>
    /// <exception cref="JsonRecordException">The text is not JSON, not an object, or a member has the wrong type.</exception>
    public static T FromJson<T>(string json) => FromJson<T>(json, null);

    /// <summary>
    /// A new record with its defaults, overwritten by the text, mending bad members instead of
    /// failing (each mend is added to <paramref name="repairs"/>; null: fail at the first).
    /// After-load hooks can add their own through <see cref="NoteRepair"/>.
    /// </summary>
    /// <exception cref="JsonRecordException">The text is not JSON or not an object (or, without repairs, a member is bad).</exception>
    public static T FromJson<T>(string json, List<string>? repairs)
    {
        var model = JsonValueModel.TopLevel(typeof(T));
        if (model == null || !model.CanConstruct)
            throw new ArgumentException($"{typeof(T).Name} is not a record with a parameterless constructor");
        var target = model.Construct();
        Fill(json, model, target, repairs);
        return (T)target;
    }

    /// <summary>The repairs of the read in progress on this thread, for after-load hooks; null when not repairing.</summary>
    [ThreadStatic] static List<string>? currentRepairs;

    /// <summary>Lists a repair an after-load hook made, when the read in progress keeps a list of them.</summary>
    public static void NoteRepair(string repair) => currentRepairs?.Add(repair);

    /// <summary>Overwrites the fields of <paramref name="target"/> that the text holds; the others keep their values.</summary>
    /// <exception cref="JsonRecordException">The text is not JSON, not an object, or a member has the wrong type.</exception>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.GetType().IsValueType)
            throw new ArgumentException("a struct cannot be overwritten in place; use FromJson", nameof(target));
        var model = JsonValueModel.TopLevel(target.GetType())
            ?? throw new ArgumentException($"a {target.GetType().Name} is not a record", nameof(target));
        Fill(json, model, target, null);
    }

    static void Fill(string json, JsonRecordModel model, object target, List<string>? repairs)
    {
        // Editors that save with a byte-order mark put it in front of the text.
        if (json != null && json.Length > 0 && json[0] == '\uFEFF') json = json[1..];
        if (string.IsNullOrWhiteSpace(json)) throw new JsonRecordException("", "the text is empty");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, readOptions); }
        catch (JsonException e) { throw new JsonRecordException("", "not valid JSON: " + e.Message, e); }
        var outer = currentRepairs;
        currentRepairs = repairs;
        try
        {
            using (doc) ReadRecordInto(model, target, doc.RootElement, new JsonPath(repairs));
        }
        finally { currentRepairs = outer; }
    }

    // ---- writing ----

    static void WriteRecord(Utf8JsonWriter w, JsonRecordModel model, object record, JsonPath path)
    {
        if (path.Depth > MaxRecordDepth)
            throw new JsonRecordException(path.ToString(), $"records nest deeper than {MaxRecordDepth} levels (a reference cycle?)");
        if (model.HasCallbacks) ((ISerializationCallbacks)record).OnBeforeSerialize();
        w.WriteStartObject();
        var fields = model.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            w.WritePropertyName(f.Name);
            path.Push(f.Name);
            WriteValue(w, f.Value, f.Field.GetValue(record), path);
            path.Pop();
        }
        w.WriteEndObject();
    }

    static void WriteValue(Utf8JsonWriter w, JsonValueModel m, object? v, JsonPath path)
    {
        switch (m.Kind)
        {
            case JsonValueModel.Kinds.Bool: w.WriteBooleanValue((bool)v!); break;
            case JsonValueModel.Kinds.SByte: w.WriteNumberValue((sbyte)v!); break;
            case JsonValueModel.Kinds.Byte: w.WriteNumberValue((byte)v!); break;
            case JsonValueModel.Kinds.Int16: w.WriteNumberValue((short)v!); break;
            case JsonValueModel.Kinds.UInt16: w.WriteNumberValue((ushort)v!); break;
            case JsonValueModel.Kinds.Int32: w.WriteNumberValue((int)v!); break;
            case JsonValueModel.Kinds.UInt32: w.WriteNumberValue((uint)v!); break;
            case JsonValueModel.Kinds.Int64: w.WriteNumberValue((long)v!); break;
            case JsonValueModel.Kinds.UInt64: w.WriteNumberValue((ulong)v!); break;
            case JsonValueModel.Kinds.Single: WriteFloat(w, (float)v!); break;
            case JsonValueModel.Kinds.Double: WriteDouble(w, (double)v!); break;
            case JsonValueModel.Kinds.String:
                if (v == null) w.WriteNullValue();
                else w.WriteStringValue((string)v);
                break;
            case JsonValueModel.Kinds.Enum:
                if (IsUnsigned(m.Element!.Kind)) w.WriteNumberValue(Convert.ToUInt64(v, CultureInfo.InvariantCulture));
                else w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture));
                break;
            case JsonValueModel.Kinds.Array:
            case JsonValueModel.Kinds.List:
                if (v == null) { w.WriteNullValue(); break; }
                var list = (IList)v;
                w.WriteStartArray();
                for (int i = 0; i < list.Count; i++)
                {
                    path.Push(i);
                    WriteValue(w, m.Element!, list[i], path);
                    path.Pop();
                }
                w.WriteEndArray();
                break;
            case JsonValueModel.Kinds.Vector2:
            {
                var q = (Vector2)v!;
                w.WriteStartObject();
                w.WritePropertyName("x"); WriteFloat(w, q.X);
                w.WritePropertyName("y"); WriteFloat(w, q.Y);
                w.WriteEndObject();
                break;
            }
            case JsonValueModel.Kinds.Vector3:
            {
                var q = (Vector3)v!;
                w.WriteStartObject();
                w.WritePropertyName("x"); WriteFloat(w, q.X);
                w.WritePropertyName("y"); WriteFloat(w, q.Y);
                w.WritePropertyName("z"); WriteFloat(w, q.Z);
                w.WriteEndObject();
                break;
            }
            case JsonValueModel.Kinds.Vector4:
            {
                var q = (Vector4)v!;
                WriteXyzw(w, q.X, q.Y, q.Z, q.W);
                break;
            }
            case JsonValueModel.Kinds.Quaternion:
            {
                var q = (Quaternion)v!;
                WriteXyzw(w, q.X, q.Y, q.Z, q.W);
                break;
            }
            case JsonValueModel.Kinds.Record:
                if (v == null) w.WriteNullValue();
                else WriteRecord(w, m.Record!, v, path);
                break;
        }
    }

    static void WriteXyzw(Utf8JsonWriter w, float x, float y, float z, float ww)
    {
        w.WriteStartObject();
        w.WritePropertyName("x"); WriteFloat(w, x);
        w.WritePropertyName("y"); WriteFloat(w, y);
        w.WritePropertyName("z"); WriteFloat(w, z);
        w.WritePropertyName("w"); WriteFloat(w, ww);
        w.WriteEndObject();
    }

    static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    static bool IsUnsigned(JsonValueModel.Kinds k) =>
        k is JsonValueModel.Kinds.Byte or JsonValueModel.Kinds.UInt16 or JsonValueModel.Kinds.UInt32 or JsonValueModel.Kinds.UInt64;

    // ---- reading ----

    static void ReadRecordInto(JsonRecordModel model, object target, JsonElement e, JsonPath path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(path, "an object", e);
        foreach (var prop in e.EnumerateObject())
        {
            if (!model.TryGetField(prop.Name, out var f)) continue;
            path.Push(f.Name);
            var k = f.Value.Kind;
            // Records and vectors are overwritten member by member, so they start from the current value.
            var current = k >= JsonValueModel.Kinds.Vector2 ? f.Field.GetValue(target) : null;
            if (path.Repairs == null) f.Field.SetValue(target, ReadValue(f.Value, prop.Value, current, path));
            else
            {
                // A member that cannot be read keeps the default the record was made with.
                try { f.Field.SetValue(target, ReadValue(f.Value, prop.Value, current, path)); }
                catch (JsonRecordException x) { path.Repairs.Add(x.Message + "; kept the default"); }
            }
            path.Pop();
        }
        if (model.HasCallbacks) ((ISerializationCallbacks)target).OnAfterDeserialize();
    }

    static object? ReadValue(JsonValueModel m, JsonElement e, object? current, JsonPath path)
    {
        switch (m.Kind)
        {
            case JsonValueModel.Kinds.Bool:
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Wrong(path, "true or false", e),
                };
            case JsonValueModel.Kinds.SByte: return (sbyte)ReadSigned(e, sbyte.MinValue, sbyte.MaxValue, path);
            case JsonValueModel.Kinds.Byte: return (byte)ReadUnsigned(e, byte.MaxValue, path);
            case JsonValueModel.Kinds.Int16: return (short)ReadSigned(e, short.MinValue, short.MaxValue, path);
            case JsonValueModel.Kinds.UInt16: return (ushort)ReadUnsigned(e, ushort.MaxValue, path);
            case JsonValueModel.Kinds.Int32: return (int)ReadSigned(e, int.MinValue, int.MaxValue, path);
            case JsonValueModel.Kinds.UInt32: return (uint)ReadUnsigned(e, uint.MaxValue, path);
            case JsonValueModel.Kinds.Int64: return ReadSigned(e, long.MinValue, long.MaxValue, path);
            case JsonValueModel.Kinds.UInt64: return ReadUnsigned(e, ulong.MaxValue, path);
            case JsonValueModel.Kinds.Single: return ReadFloat(e, path);
            case JsonValueModel.Kinds.Double: return ReadDouble(e, path);
            case JsonValueModel.Kinds.String:
                return e.ValueKind switch
                {
                    JsonValueKind.String => e.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw Wrong(path, "a string", e),
                };
            case JsonValueModel.Kinds.Enum:
                return Enum.ToObject(m.Type, ReadValue(m.Element!, e, null, path)!);
            case JsonValueModel.Kinds.Array:
            {
                if (e.ValueKind == JsonValueKind.Null) return null;
                if (e.ValueKind != JsonValueKind.Array) throw Wrong(path, "an array", e);
                var arr = Array.CreateInstance(m.Element!.Type, e.GetArrayLength());
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    path.Push(i);
                    arr.SetValue(ReadElement(m.Element, item, path), i);
                    path.Pop();
                    i++;
                }
                return arr;
            }
            case JsonValueModel.Kinds.List:
            {
                if (e.ValueKind == JsonValueKind.Null) return null;
                if (e.ValueKind != JsonValueKind.Array) throw Wrong(path, "an array", e);
                var list = (IList)Activator.CreateInstance(m.Type, e.GetArrayLength())!;
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    path.Push(i);
                    list.Add(ReadElement(m.Element!, item, path));
                    path.Pop();
                    i++;
                }
                return list;
            }
            case JsonValueModel.Kinds.Vector2:
            {
                var v = current is Vector2 c ? c : default;
                ReadComponents(e, ref v.X, ref v.Y, ref Unused, ref Unused, 2, path);
                return v;
            }
            case JsonValueModel.Kinds.Vector3:
            {
                var v = current is Vector3 c ? c : default;
                ReadComponents(e, ref v.X, ref v.Y, ref v.Z, ref Unused, 3, path);
                return v;
            }
            case JsonValueModel.Kinds.Vector4:
            {
                var v = current is Vector4 c ? c : default;
                ReadComponents(e, ref v.X, ref v.Y, ref v.Z, ref v.W, 4, path);
                return v;
            }
            case JsonValueModel.Kinds.Quaternion:
            {
                var v = current is Quaternion c ? c : default;
                ReadComponents(e, ref v.X, ref v.Y, ref v.Z, ref v.W, 4, path);
                return v;
            }
            case JsonValueModel.Kinds.Record:
            {
                var record = m.Record!;
                if (e.ValueKind == JsonValueKind.Null && !m.Type.IsValueType) return null;
                if (e.ValueKind != JsonValueKind.Object) throw Wrong(path, "an object", e);
                var target = current ?? record.Construct();
                ReadRecordInto(record, target, e, path);
                return target;
            }
        }
        throw new InvalidOperationException("unhandled value kind " + m.Kind);
    }

    /// <summary>An element of an array or list; when repairing, a bad one becomes the element type's default.</summary>
    static object? ReadElement(JsonValueModel m, JsonElement e, JsonPath path)
    {
        if (path.Repairs == null) return ReadValue(m, e, null, path);
        try { return ReadValue(m, e, null, path); }
        catch (JsonRecordException x)
        {
            path.Repairs.Add(x.Message + "; used the default");
            return m.Type.IsValueType ? Activator.CreateInstance(m.Type) : null;
        }
    }

    [ThreadStatic] static float Unused;

    static void ReadComponents(JsonElement e, ref float x, ref float y, ref float z, ref float w, int count, JsonPath path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(path, "an object", e);
        foreach (var prop in e.EnumerateObject())
        {
            int index = prop.Name switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => 9 };
            if (index >= count) continue;
            path.Push(prop.Name);
            var f = ReadFloat(prop.Value, path);
            path.Pop();
            switch (index)
            {
                case 0: x = f; break;
                case 1: y = f; break;
                case 2: z = f; break;
                default: w = f; break;
            }
        }
    }

    static long ReadSigned(JsonElement e, long min, long max, JsonPath path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Wrong(path, "an integer", e);
        if (e.TryGetInt64(out var l))
        {
            if (l >= min && l <= max) return l;
            if (path.Repairs == null) throw OutOfRange(path, e);
            return Mended(path, e, Math.Clamp(l, min, max));
        }
        // Integral numbers written with a fraction or exponent ("3.0", "1e3") are still integers.
        if (e.TryGetDouble(out var d))
        {
            if (Math.Floor(d) == d && d >= min && d <= max) return (long)d;
            if (path.Repairs == null)
            {
                if (Math.Floor(d) == d) throw OutOfRange(path, e);
                throw Wrong(path, "an integer", e);
            }
            var t = Math.Truncate(d);
            return Mended(path, e, t <= min ? min : t >= max ? max : (long)t);
        }
        throw Wrong(path, "an integer", e);
    }

    static ulong ReadUnsigned(JsonElement e, ulong max, JsonPath path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Wrong(path, "an integer", e);
        if (e.TryGetUInt64(out var u))
        {
            if (u <= max) return u;
            if (path.Repairs == null) throw OutOfRange(path, e);
            return Mended(path, e, max);
        }
        if (e.TryGetDouble(out var d))
        {
            if (Math.Floor(d) == d && d >= 0 && d <= max) return (ulong)d;
            if (path.Repairs == null)
            {
                if (Math.Floor(d) == d) throw OutOfRange(path, e);
                throw Wrong(path, "an integer", e);
            }
            var t = Math.Truncate(d);
            return Mended(path, e, t <= 0 ? 0 : t >= max ? max : (ulong)t);
        }
        throw Wrong(path, "an integer", e);
    }

    static T Mended<T>(JsonPath path, JsonElement e, T value)
    {
        path.Repairs!.Add($"JSON member '{path}': the number {e.GetRawText()} is not an integer in range; read as {value}");
        return value;
    }

    static float ReadFloat(JsonElement e, JsonPath path)
    {
        var d = ReadDouble(e, path);
        var f = (float)d;
        // Numbers just past the largest float round to it; anything beyond is out of range.
        if (double.IsFinite(d) && !float.IsFinite(f)) throw OutOfRange(path, e);
        return f;
    }

    static double ReadDouble(JsonElement e, JsonPath path)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d)) return d;
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        }
        throw Wrong(path, "a number", e);
    }

    static JsonRecordException Wrong(JsonPath path, string expected, JsonElement e)
    {
        var found = e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "the number " + e.GetRawText(),
            JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            JsonValueKind.Null => "null",
            _ => e.ValueKind.ToString(),
        };
        return new JsonRecordException(path.ToString(), $"expected {expected}, found {found}");
    }

    static JsonRecordException OutOfRange(JsonPath path, JsonElement e) =>
        new(path.ToString(), $"the number {e.GetRawText()} is out of range");

    /// <summary>The member path being written or read, for error messages.</summary>
    sealed class JsonPath(List<string>? repairs = null)
    {
        readonly List<(string? name, int index)> parts = new();
        int records;

        /// <summary>Where a lenient read lists its repairs; null for a strict read.</summary>
        public List<string>? Repairs { get; } = repairs;

        public int Depth => records;

        public void Push(string name) { parts.Add((name, 0)); records++; }
        public void Push(int index) => parts.Add((null, index));

        public void Pop()
        {
            if (parts[^1].name != null) records--;
            parts.RemoveAt(parts.Count - 1);
        }

        public override string ToString()
        {
            var sb = new StringBuilder();
            foreach (var (name, index) in parts)
            {
                if (name == null) sb.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
                else
                {
                    if (sb.Length > 0) sb.Append('.');
                    sb.Append(name);
                }
            }
            return sb.ToString();
        }
    }
}
