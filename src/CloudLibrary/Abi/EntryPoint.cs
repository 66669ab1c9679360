using System.Collections.Immutable;

namespace CloudLibrary.Abi;

/// <summary>How a value crosses the flat boundary of the cloud library.</summary>
public enum AbiKind
{
    /// <summary>No value (results only).</summary>
    Void,
    /// <summary>A library object: pointer-size, 0 for none. The binding keeps its proxy alive for the call.</summary>
    Handle,
    /// <summary>Any other opaque pointer-size value: a key iterator, a callback context, an entry address.</summary>
    Ptr,
    /// <summary>A NUL-terminated UTF-8 text; a null pointer for an absent text.</summary>
    Text,
    /// <summary>A 32-bit integer: 0 or 1 as an argument, non-zero is true as a result.</summary>
    Bool,
    I32,
    U32,
    I64,
    U64,
    U8,
    F32,
    F64,
}

/// <summary>What the binding does with the thread's pending-error slot around a call.</summary>
public enum CheckMode
{
    /// <summary>The caller does not check; an error reported during the call is logged and cleared after it.</summary>
    None,
    /// <summary>The caller checks after the call; an error left over from an earlier call is logged and cleared before it.</summary>
    Checked,
    /// <summary>The pump: leftovers are cleared before it, and the callbacks it delivers check for themselves.</summary>
    Pump,
}

public readonly record struct AbiParam(AbiKind Kind, string Name);

/// <summary>One flat entry point of the cloud library.</summary>
public sealed record EntryPoint(string Name, AbiKind Result, ImmutableArray<AbiParam> Params, CheckMode Check, string Group)
{
    /// <summary>The prefix every exported name carries, but the three callback registrations.</summary>
    public const string Prefix = "Nimbra_";

    /// <summary>The name the library exports.</summary>
    public string ExportName => Name.StartsWith("SWIGRegister", StringComparison.Ordinal) ? Name : Prefix + Name;

    public override string ToString()
    {
        var args = string.Join(", ", Params.Select(p => Kinds.Spell(p.Kind) + " " + p.Name));
        var check = Check switch { CheckMode.Checked => " checked", CheckMode.Pump => " pump", _ => "" };
        return $"{Kinds.Spell(Result)} {Name}({args}){check}";
    }
}

public static class Kinds
{
    public static string Spell(AbiKind kind) => kind switch
    {
        AbiKind.Void => "void",
        AbiKind.Handle => "handle",
        AbiKind.Ptr => "ptr",
        AbiKind.Text => "text",
        AbiKind.Bool => "bool",
        AbiKind.I32 => "i32",
        AbiKind.U32 => "u32",
        AbiKind.I64 => "i64",
        AbiKind.U64 => "u64",
        AbiKind.U8 => "u8",
        AbiKind.F32 => "f32",
        AbiKind.F64 => "f64",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public static bool TryParse(string word, out AbiKind kind)
    {
        foreach (var k in Enum.GetValues<AbiKind>())
        {
            if (Spell(k) == word) { kind = k; return true; }
        }
        kind = AbiKind.Void;
        return false;
    }

    /// <summary>The type a native function uses for a value of this kind (the same on both sides of the boundary).</summary>
    public static Type NativeType(AbiKind kind) => kind switch
    {
        AbiKind.Void => typeof(void),
        AbiKind.Handle or AbiKind.Ptr => typeof(nint),
        AbiKind.Text => typeof(byte*),
        AbiKind.Bool or AbiKind.I32 => typeof(int),
        AbiKind.U32 => typeof(uint),
        AbiKind.I64 => typeof(long),
        AbiKind.U64 => typeof(ulong),
        AbiKind.U8 => typeof(byte),
        AbiKind.F32 => typeof(float),
        AbiKind.F64 => typeof(double),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
