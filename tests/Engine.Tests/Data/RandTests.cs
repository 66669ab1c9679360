/*
 * Checks the random generator for repeatability, range bounds and the spread of its geometric
 * samples. Rand keeps static state, so the tests that draw many samples seed it with a fixed
 * number first and see the same draws on every run. Dispose runs after each test and reseeds from
 * Random.Shared, so that no fixed seed stays behind for later code.
 */
using System.Numerics;

namespace Engine.Tests.Data;

public sealed class RandTests : IDisposable
{
    public void Dispose() => Rand.InitState(Random.Shared.Next());

    /// <summary>
    /// Reseeds, then samples five kinds of draw in a fixed order; the arrays are compared element
    /// by element.
    /// </summary>
    static float[] Draw(int seed)
    {
        Rand.InitState(seed);
        return new[] { Rand.Value, Rand.Range(-5f, 5f), Rand.Range(0, 1000), Rand.OnUnitSphere.X, Rand.RotationUniform.W };
    }

    [Fact]
    public void ASeedRepeatsItsSequence()
    {
        Assert.Equal(Draw(1234), Draw(1234));
        Assert.NotEqual(Draw(1234), Draw(1235));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(7, 8)]
    public void IntegerRangesCoverEveryValueAndExcludeTheUpperBound(int min, int max)
    {
        Rand.InitState(1);
        var seen = new HashSet<int>();
        // At most four values are possible here, so 2000 draws practically cannot miss one.
        for (int i = 0; i < 2000; i++) seen.Add(Rand.Range(min, max));
        // Enumerable.Range takes a count: (-2, 2) gives four values, -2 to 1, and (7, 8) gives
        // only 7.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 1)]
    public void AnEmptyIntegerRangeGivesItsMinimum(int min, int max) => Assert.Equal(min, Rand.Range(min, max));

    [Fact]
    public void WideIntegerAndFloatRangesStayInBounds()
    {
        Rand.InitState(2);
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 20000; i++)
        {
            // The width of this range does not fit in an int.
            int w = Rand.Range(int.MinValue, int.MaxValue);
            Assert.True(w < int.MaxValue);
            float v = Rand.Value;
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            // The bounds are passed in reverse, larger first.
            Assert.InRange(Rand.Range(2f, -1f), -1f, 2f);
        }
        Assert.InRange(lo, 0f, 0.001f);
        Assert.InRange(hi, 0.999f, 1f);
    }

    [Fact]
    public void GeometricSamplesHaveTheirShapeAndSpread()
    {
        Rand.InitState(3);
        var inside = Vector3.Zero;
        var onSphere = Vector3.Zero;
        const int n = 5000;
        for (int i = 0; i < n; i++)
        {
            var p = Rand.InsideUnitSphere;
            Assert.True(p.Length() <= 1f);
            inside += p;
            var d = Rand.OnUnitSphere;
            Assert.Equal(1f, d.Length(), 4);
            onSphere += d;
            Assert.True(Rand.InsideUnitCircle.Length() <= 1f);
            Assert.Equal(1f, Rand.RotationUniform.Length(), 4);
        }
        // Uniform samples centre on the origin.
        Assert.True((inside / n).Length() < 0.05f);
        // The mean of 5000 random unit vectors has a length near 1/√5000, about 0.014.
        Assert.True((onSphere / n).Length() < 0.05f);
    }
}
