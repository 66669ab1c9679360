using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>How one C# type is written and read as JSON. Built once per type and cached.</summary>
internal sealed class JsonValueModel
{
    public enum Kinds
    {
        Bool, SByte, Byte, Int16, UInt16, Int32, UInt32, Int64, UInt64, Single, Double, String, Enum,
        Array, List, Vector2, Vector3, Vector4, Quaternion, Record,
    }

    public readonly Kinds Kind;
    public readonly Type Type;
    /// <summary>Element of an array or list; underlying integer type of an enum.</summary>
    public JsonValueModel? Element;
    public JsonRecordModel? Record;

    public JsonValueModel(Kinds kind, Type type)
    {
        Kind = kind;
        Type = type;
    }

    static readonly ConcurrentDictionary<Type, JsonValueModel?> cache = new();

    static readonly Dictionary<Type, Kinds> simple = new()
    {
        [typeof(bool)] = Kinds.Bool,
        [typeof(sbyte)] = Kinds.SByte,
        [typeof(byte)] = Kinds.Byte,
        [typeof(short)] = Kinds.Int16,
        [typeof(ushort)] = Kinds.UInt16,
        [typeof(int)] = Kinds.Int32,
        [typeof(uint)] = Kinds.UInt32,
        [typeof(long)] = Kinds.Int64,
        [typeof(ulong)] = Kinds.UInt64,
        [typeof(float)] = Kinds.Single,
        [typeof(double)] = Kinds.Double,
        [typeof(string)] = Kinds.String,
        [typeof(Vector2)] = Kinds.Vector2,
        [typeof(Vector3)] = Kinds.Vector3,
        [typeof(Vector4)] = Kinds.Vector4,
        [typeof(Quaternion)] = Kinds.Quaternion,
    };

    /// <summary>The model of a field's type, or null when fields of that type are not carried.</summary>
    public static JsonValueModel? For(Type t) => cache.GetOrAdd(t, Build);

    /// <summary>The model of a top-level record: any class or struct that is not itself a value or collection.</summary>
    public static JsonRecordModel? TopLevel(Type t)
    {
        var m = For(t);
        if (m != null) return m.Kind == Kinds.Record ? m.Record : null;
        if (t.IsPrimitive || t.IsEnum || t.IsArray || t.IsPointer || t.IsAbstract || t.IsInterface || t.ContainsGenericParameters
            || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t))
            return null;
        // Components and other engine objects may still be filled from a record's text as a whole.
        return topLevel.GetOrAdd(t, static type => new JsonRecordModel(type));
    }

    static readonly ConcurrentDictionary<Type, JsonRecordModel> topLevel = new();

    static JsonValueModel? Build(Type t)
    {
        if (simple.TryGetValue(t, out var kind)) return new JsonValueModel(kind, t);
        if (t.IsEnum)
            return new JsonValueModel(Kinds.Enum, t) { Element = For(Enum.GetUnderlyingType(t)) };
        if (t.IsSZArray)
        {
            var e = For(t.GetElementType()!);
            return e == null ? null : new JsonValueModel(Kinds.Array, t) { Element = e };
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = For(t.GetGenericArguments()[0]);
            return e == null ? null : new JsonValueModel(Kinds.List, t) { Element = e };
        }
        if (!IsRecordType(t)) return null;
        return new JsonValueModel(Kinds.Record, t) { Record = new JsonRecordModel(t) };
    }

    /// <summary>
    /// A nested record is a plain class or struct of our own: not an engine object (those are
    /// references, never copied into text), not a framework type, and constructible with defaults.
    /// </summary>
    static bool IsRecordType(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || t.IsByRef || t.IsArray || t.IsAbstract || t.IsInterface
            || t.ContainsGenericParameters) return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return false;
        var ns = t.Namespace ?? "";
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
            || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal)) return false;
        if (t.IsValueType) return true;
        return t.IsClass && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }
}

/// <summary>The carried fields of a record type, in declaration order (base class fields first).</summary>
internal sealed class JsonRecordModel
{
    public readonly Type Type;
    public readonly bool HasCallbacks;
    readonly ConstructorInfo? constructor;
    JsonFieldModel[]? fields;
    Dictionary<string, JsonFieldModel>? byName;

    public JsonRecordModel(Type type)
    {
        Type = type;
        HasCallbacks = typeof(ISerializationCallbacks).IsAssignableFrom(type);
        if (!type.IsValueType)
            constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
    }

    public JsonFieldModel[] Fields => fields ?? BuildFields();

    public bool TryGetField(string name, out JsonFieldModel field)
    {
        if (byName == null) BuildFields();
        return byName!.TryGetValue(name, out field!);
    }

    public bool CanConstruct => Type.IsValueType || constructor != null;

    /// <summary>A new instance with its field initialisers run (a boxed struct for value types).</summary>
    public object Construct() =>
        Type.IsValueType ? Activator.CreateInstance(Type)! : constructor!.Invoke(null);

    JsonFieldModel[] BuildFields()
    {
        var chain = new List<Type>();
        for (var x = Type; x != null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType) chain.Add(x);
        chain.Reverse();

        var list = new List<JsonFieldModel>();
        var names = new Dictionary<string, JsonFieldModel>(StringComparer.Ordinal);
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Reflection order is declaration order in practice; the metadata token makes it certain.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), false)) continue;
                var value = JsonValueModel.For(f.FieldType);
                if (value == null || names.ContainsKey(f.Name)) continue;
                var model = new JsonFieldModel(f.Name, f, value);
                list.Add(model);
                names.Add(f.Name, model);
            }
        }
        byName = names;
        return fields = list.ToArray();
    }
}

internal sealed class JsonFieldModel(string name, FieldInfo field, JsonValueModel value)
{
    public readonly string Name = name;
    public readonly FieldInfo Field = field;
    public readonly JsonValueModel Value = value;
}
