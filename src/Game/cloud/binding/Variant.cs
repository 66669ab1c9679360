using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>
/// The library's tagged value: nothing, a text, a boolean, an integer or a double. The value and its kind
/// live in the library. Integers read back as 64-bit whatever they were made from. What a getter answers
/// for a value of another kind is the library's rule (the simulated library converts, see its variant).
/// </summary>
/// <remarks><c>new Variant(null)</c> does not compile (a text or a variant?): cast the null.</remarks>
public class Variant : SwigProxy
{
    public enum VariantType
    {
        TypeNull = 0,
        TypeString = 1,
        TypeBoolean = 2,
        TypeInt = 3,
        TypeDouble = 4,
    }

    public Variant() : this(NIMBRASDKNATIVE.new_Variant_0(), true) { }

    public Variant(string value) : this(NIMBRASDKNATIVE.new_Variant_1(value), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    public Variant(bool value) : this(NIMBRASDKNATIVE.new_Variant_2(value), true) { }

    public Variant(int value) : this(NIMBRASDKNATIVE.new_Variant_3(value), true) { }

    public Variant(long value) : this(NIMBRASDKNATIVE.new_Variant_4(value), true) { }

    public Variant(double value) : this(NIMBRASDKNATIVE.new_Variant_5(value), true) { }

    /// <summary>A separate copy of <paramref name="other"/>'s value.</summary>
    public Variant(Variant other) : this(NIMBRASDKNATIVE.new_Variant_6(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    internal Variant(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(Variant? obj) => HandleOf(obj);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Variant(handle);

    public VariantType GetVariantType()
    {
        ThrowIfDisposed();
        return (VariantType)NIMBRASDKNATIVE.Variant_GetVariantType(swigCPtr);
    }

    public string? StringValue()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.Variant_StringValue(swigCPtr);
    }

    public long IntValue()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.Variant_IntValue(swigCPtr);
    }

    public double DoubleValue()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.Variant_DoubleValue(swigCPtr);
    }

    public bool BoolValue()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.Variant_BoolValue(swigCPtr);
    }

    /// <summary>Whether two variants hold the same kind and value (none equals only none).</summary>
    internal static bool SameValue(Variant? a, Variant? b)
    {
        if (a == null || b == null) return a == b;
        var kind = a.GetVariantType();
        if (kind != b.GetVariantType()) return false;
        return kind switch
        {
            VariantType.TypeString => string.Equals(a.StringValue(), b.StringValue(), StringComparison.Ordinal),
            VariantType.TypeBoolean => a.BoolValue() == b.BoolValue(),
            VariantType.TypeInt => a.IntValue() == b.IntValue(),
            VariantType.TypeDouble => a.DoubleValue().Equals(b.DoubleValue()),
            _ => true,
        };
    }
}
