/*
 * Checks the library's Variant proxy: the kind each constructor gives, how getters convert between
 * kinds, and who owns the native object. Conversions are driven by a table of factories, so every
 * case builds and disposes its own variant. The ownership tests call Settle and then compare the
 * simulated library's object counts before and after, which shows that copies, repeated disposal
 * and failed constructors leave the counts right.
 */
using System.Globalization;
using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

public class VariantTests : CloudTest
{
    [Fact]
    public void EachConstructorGivesItsKindAndValue()
    {
        using var none = new Variant();
        using var text = new Variant("t");
        using var flag = new Variant(true);
        // An int and a long both become TypeInt, and IntValue returns a long for either.
        using var small = new Variant(-7);
        using var big = new Variant(1L << 40);
        using var real = new Variant(2.5);
        Assert.Equal(Variant.VariantType.TypeNull, none.GetVariantType());
        Assert.Equal((Variant.VariantType.TypeString, "t"), (text.GetVariantType(), text.StringValue()));
        Assert.Equal((Variant.VariantType.TypeBoolean, true), (flag.GetVariantType(), flag.BoolValue()));
        Assert.Equal((Variant.VariantType.TypeInt, -7L), (small.GetVariantType(), small.IntValue()));
        Assert.Equal((Variant.VariantType.TypeInt, 1L << 40), (big.GetVariantType(), big.IntValue()));
        Assert.Equal((Variant.VariantType.TypeDouble, 2.5), (real.GetVariantType(), real.DoubleValue()));
    }

    /// <summary>
    /// The columns are the factory and the expected string, integer, double and boolean. The text
    /// "1.5e3" is 1500 as a double but 0 as an integer, as it is not whole-number text; "TRUE"
    /// counts as true in capitals. The double -2.75 truncates towards zero to -2, NaN gives 0 and
    /// false, and 1e300 is clamped to long.MaxValue.
    /// </summary>
    public static TheoryData<Func<Variant>, string?, long, double, bool> CrossKindReads => new()
    {
        { () => new Variant(), null, 0, 0, false },
        { () => new Variant("12"), "12", 12, 12, true },
        { () => new Variant("1.5e3"), "1.5e3", 0, 1500, true },
        { () => new Variant("TRUE"), "TRUE", 0, 0, true },
        { () => new Variant("words"), "words", 0, 0, false },
        { () => new Variant(false), "false", 0, 0, false },
        { () => new Variant(-3), "-3", -3, -3, true },
        { () => new Variant(-2.75), "-2.75", -2, -2.75, true },
        { () => new Variant(double.NaN), "NaN", 0, double.NaN, false },
        { () => new Variant(1e300), "1E+300", long.MaxValue, 1e300, true },
    };

    [Theory]
    [MemberData(nameof(CrossKindReads))]
    public void AGetterOfAnotherKindConvertsWithoutError(Func<Variant> make, string? text, long integer, double real, bool flag)
    {
        // Kept so that the finally block can restore it even when an assert fails. German writes a
        // decimal comma, so culture-bound formatting would turn -2.75 into "-2,75" and fail the
        // case.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE"); // the library's texts do not follow the player's culture
        try
        {
            using var v = make();
            Assert.Equal(text, v.StringValue());
            Assert.Equal(integer, v.IntValue());
            Assert.Equal(real, v.DoubleValue());
            Assert.Equal(flag, v.BoolValue());
            Assert.Empty(log.Warnings);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ACopyIsASeparateValue()
    {
        Settle();
        var (created, released) = SimulatedLibrary.ObjectCounts;
        using var source = new Variant("s");
        var copy = new Variant(source);
        copy.Dispose();
        // The second Dispose must do nothing: two objects were created, yet only one release is
        // counted, and the source still reads "s".
        copy.Dispose();
        Assert.Equal("s", source.StringValue());
        Assert.Equal((created + 2, released + 1), SimulatedLibrary.ObjectCounts);
    }

    [Fact]
    public void NoTextOrNoSourceIsTheLibrarysErrorAndLeavesNothing()
    {
        Settle();
        int before = SimulatedLibrary.LiveObjects;
        // The casts pick the overload, since a bare null would fit more than one. The live count
        // is compared afterwards, so a constructor that throws must not leave a native object.
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => new Variant((string)null!)).ParamName);
        Assert.Equal("other", Assert.Throws<ArgumentNullException>(() => new Variant((Variant)null!)).ParamName);
        Assert.Equal(before, SimulatedLibrary.LiveObjects);
    }

    [Fact]
    public void ADisposedVariantRefusesItsGetters()
    {
        var v = new Variant(1);
        v.Dispose();
        // The proxy names itself in the error, and it refuses the kind as well as the value.
        Assert.Equal("Variant", Assert.Throws<ObjectDisposedException>(() => v.IntValue()).ObjectName);
        Assert.Throws<ObjectDisposedException>(() => v.GetVariantType());
    }
}
