using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Content;

/// <summary>
/// One value of a designer data file with its place (file and field path), so that every fault can
/// be reported where it is. Reading is strict: a wrong type, a missing required member or a member
/// that the reader does not know is an error, never silently ignored.
/// </summary>
public readonly struct DataNode
{
    static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public readonly string File;
    public readonly string Path;
    public readonly JsonElement Element;

    public DataNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        Element = element;
    }

    /// <summary>Parses a whole file; a syntax error names the file, line and position.</summary>
    public static DataNode Parse(string file, string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, options);
            return new DataNode(file, "", doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", string.Format(CultureInfo.InvariantCulture,
                "not valid JSON (line {0}, position {1}): {2}", (e.LineNumber ?? 0) + 1, (e.BytePositionInLine ?? 0) + 1, e.Message), e);
        }
    }

    public ContentException Error(string message) => new(File, Path, message);

    public ContentException Error(string member, string message) => new(File, Join(Path, member), message);

    static string Join(string path, string member) => string.IsNullOrEmpty(path) ? member : path + "." + member;

    public bool IsObject => Element.ValueKind == JsonValueKind.Object;

    public DataNode ExpectObject()
    {
        if (Element.ValueKind != JsonValueKind.Object) throw Error("expected an object, found " + Describe(Element));
        return this;
    }

    /// <summary>Refuses members outside <paramref name="known"/> (a misspelt member would otherwise be lost).</summary>
    public void OnlyMembers(params string[] known)
    {
        ExpectObject();
        foreach (var p in Element.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0)
                throw Error(p.Name, "unknown member (expected one of: " + string.Join(", ", known) + ")");
    }

    public bool Has(string member) => Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(member, out var v) && v.ValueKind != JsonValueKind.Null;

    public DataNode Get(string member)
    {
        ExpectObject();
        if (!Element.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null)
            throw Error(member, "missing");
        return new DataNode(File, Join(Path, member), v);
    }

    public DataNode? TryGet(string member)
    {
        ExpectObject();
        return Element.TryGetProperty(member, out var v) && v.ValueKind != JsonValueKind.Null ? new DataNode(File, Join(Path, member), v) : null;
    }

    public int Count => Element.ValueKind == JsonValueKind.Array ? Element.GetArrayLength() : 0;

    public DataNode Item(int i) => new(File, Path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", Element[i]);

    public DataNode ExpectArray()
    {
        if (Element.ValueKind != JsonValueKind.Array) throw Error("expected an array, found " + Describe(Element));
        return this;
    }

    public string AsString()
    {
        if (Element.ValueKind != JsonValueKind.String) throw Error("expected a text, found " + Describe(Element));
        return Element.GetString()!;
    }

    public float AsFloat()
    {
        if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetDouble(out var d) || !double.IsFinite(d))
            throw Error("expected a number, found " + Describe(Element));
        return (float)d;
    }

    public int AsInt()
    {
        if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetInt32(out var i))
            throw Error("expected a whole number, found " + Describe(Element));
        return i;
    }

    public bool AsBool() => Element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error("expected true or false, found " + Describe(Element)),
    };

    /// <summary>An enumeration value by its name (exact case).</summary>
    public T AsEnum<T>() where T : struct, Enum => (T)AsEnum(typeof(T));

    public object AsEnum(Type t)
    {
        var name = AsString();
        foreach (var n in Enum.GetNames(t))
            if (n == name) return Enum.Parse(t, n);
        throw Error("'" + name + "' is not a " + t.Name + " (expected one of: " + string.Join(", ", Enum.GetNames(t)) + ")");
    }

    /// <summary>A vector written as [x, y, z].</summary>
    public Vector3 AsVector3()
    {
        if (Element.ValueKind != JsonValueKind.Array || Element.GetArrayLength() != 3)
            throw Error("expected a vector [x, y, z], found " + Describe(Element));
        return new Vector3(Item(0).AsFloat(), Item(1).AsFloat(), Item(2).AsFloat());
    }

    public string[] AsStringArray()
    {
        ExpectArray();
        var result = new string[Count];
        for (int i = 0; i < result.Length; i++) result[i] = Item(i).AsString();
        return result;
    }

    public string String(string member) => Get(member).AsString();
    public string String(string member, string fallback) => TryGet(member)?.AsString() ?? fallback;
    public float Float(string member, float fallback) => TryGet(member)?.AsFloat() ?? fallback;
    public int Int(string member) => Get(member).AsInt();
    public int Int(string member, int fallback) => TryGet(member)?.AsInt() ?? fallback;
    public bool Bool(string member, bool fallback) => TryGet(member)?.AsBool() ?? fallback;
    public Vector3 Vector(string member, Vector3 fallback) => TryGet(member)?.AsVector3() ?? fallback;

    /// <summary>
    /// Overwrites the public fields of a plain record from this object, by field name; fields the
    /// object leaves out keep their code defaults. Supported field types: bool, int, float, text,
    /// enumerations (by name), 3D vectors and arrays of text. A member that names no such field is
    /// an error.
    /// </summary>
    public void Overwrite(object record)
    {
        ExpectObject();
        var type = record.GetType();
        foreach (var p in Element.EnumerateObject())
        {
            if (p.Name == "note") continue; // designer's remark
            var field = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
            var node = new DataNode(File, Join(Path, p.Name), p.Value);
            if (field == null || field.IsInitOnly || !Supported(field.FieldType))
                throw node.Error("not a setting of " + type.Name);
            field.SetValue(record, node.Read(field.FieldType));
        }
    }

    static bool Supported(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string) || t.IsEnum || t == typeof(Vector3) || t == typeof(string[]);

    object Read(Type t)
    {
        if (t == typeof(bool)) return AsBool();
        if (t == typeof(int)) return AsInt();
        if (t == typeof(float)) return AsFloat();
        if (t == typeof(string)) return AsString();
        if (t.IsEnum) return AsEnum(t);
        if (t == typeof(Vector3)) return AsVector3();
        return AsStringArray();
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the text \"" + e.GetString() + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "nothing",
    };
}
