using System.Globalization;

namespace CloudLibrary.Core;

internal sealed class SimStringDict : TextMap<string>, IKind
{
    public SimStringDict() : base(StringComparer.Ordinal) { }
    public static string KindName => "StringDict";
    public override string Kind => KindName;
}

/// <summary>Login networks to texts; any 32-bit key is accepted, in numeric order.</summary>
internal sealed class SimNetworkProviderDict : TextMap<int>, IKind
{
    public SimNetworkProviderDict() : base(Comparer<int>.Default) { }
    public static string KindName => "NetworkProviderDict";
    public override string Kind => KindName;
}

internal sealed class SimVariantDict : RecordMap<string, SimVariant>, IKind
{
    public SimVariantDict() : base(StringComparer.Ordinal) { }
    public static string KindName => "VariantDict";
    public override string Kind => KindName;
}

internal sealed class SimStringList : SimVector<string>, IKind
{
    public static string KindName => "StringList";
    public override string Kind => KindName;

    public override unsafe bool TryStore(nint raw, out string stored)
    {
        stored = Lib.Text((byte*)raw)!;
        if (stored != null) return true;
        Lib.Report(ErrorKind.ArgumentNull, "null string", "value");
        return false;
    }

    public override string CopyElement(string element, nint container) => element;

    public override bool ElementEquals(string a, string b) => string.Equals(a, b, StringComparison.Ordinal);
}

internal sealed class SimByteList : SimVector<byte>, IKind
{
    public static string KindName => "ByteList";
    public override string Kind => KindName;

    public override bool TryStore(nint raw, out byte stored)
    {
        stored = (byte)raw;
        return true;
    }

    public override byte CopyElement(byte element, nint container) => element;
}

/// <summary>The kinds of a variant, as the boundary numbers them.</summary>
internal enum VariantKind
{
    Null = 0,
    String = 1,
    Boolean = 2,
    Int = 3,
    Double = 4,
}

/// <summary>
/// The library's tagged value. A getter asked for another kind than the value's converts, and never
/// reports an error (the binding does not check after the getters):
/// <list type="bullet">
/// <item>text: a text as it is; a boolean as "true" or "false"; a number in the invariant culture (a double round-trips); null gives an absent text.</item>
/// <item>integer: a number truncated toward zero and saturated (NaN gives 0); a boolean 1 or 0; a text parsed in the invariant culture, 0 when it is not a number; null 0.</item>
/// <item>double: an integer converted; a boolean 1 or 0; a text parsed in the invariant culture, 0 when it is not a number; null 0.</item>
/// <item>boolean: a number is true when non-zero (NaN is false); a text is true when it reads "true" (any case) or a non-zero number; null false.</item>
/// </list>
/// </summary>
internal sealed class SimVariant : SimRecord, IKind
{
    public static string KindName => "Variant";
    public override string Kind => KindName;

    public VariantKind Type;
    public string? Text;
    public bool Bool;
    public long Int;
    public double Double;

    public override SimRecord Clone() => new SimVariant { Type = Type, Text = Text, Bool = Bool, Int = Int, Double = Double };

    public string? AsText() => Type switch
    {
        VariantKind.String => Text,
        VariantKind.Boolean => Bool ? "true" : "false",
        VariantKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        VariantKind.Double => Double.ToString("R", CultureInfo.InvariantCulture),
        _ => null,
    };

    public long AsInt() => Type switch
    {
        VariantKind.Int => Int,
        VariantKind.Boolean => Bool ? 1 : 0,
        VariantKind.Double => double.IsNaN(Double) ? 0 : Double >= long.MaxValue ? long.MaxValue : Double <= long.MinValue ? long.MinValue : (long)Double,
        VariantKind.String => long.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0,
        _ => 0,
    };

    public double AsDouble() => Type switch
    {
        VariantKind.Double => Double,
        VariantKind.Int => Int,
        VariantKind.Boolean => Bool ? 1 : 0,
        VariantKind.String => double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0,
        _ => 0,
    };

    public bool AsBool() => Type switch
    {
        VariantKind.Boolean => Bool,
        VariantKind.Int => Int != 0,
        VariantKind.Double => Double != 0 && !double.IsNaN(Double),
        VariantKind.String => string.Equals(Text, "true", StringComparison.OrdinalIgnoreCase)
            || (double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v != 0 && !double.IsNaN(v)),
        _ => false,
    };
}
