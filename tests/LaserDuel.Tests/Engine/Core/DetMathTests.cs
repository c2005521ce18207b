using System.Numerics;
using System.Reflection;
using LaserDuel.Engine.Core;

namespace LaserDuel.Tests.Engine.Core;

/// <summary>
/// The engine's own sine, cosine and inverses against double-precision references: within one float
/// step everywhere (the references are rounded to float once), the C standard's answers at zeros,
/// infinities and NaN, and exact zeros and ones at quarter turns.
/// </summary>
public sealed class DetMathTests
{
    /// <summary>Floats spread over every size: uniform in a few ranges, then every power of two with a random mantissa.</summary>
    static IEnumerable<float> Inputs(int seed, float range)
    {
        var r = new Random(seed);
        for (int i = 0; i < 100_000; i++) yield return (float)((r.NextDouble() * 2.0 - 1.0) * range);
        for (int e = -149; e <= 127; e++)
            for (int i = 0; i < 200; i++)
            {
                float x = MathF.ScaleB(1f + (float)r.NextDouble(), e);
                if (float.IsFinite(x)) { yield return x; yield return -x; }
            }
    }

    static long Steps(float a, float b)
    {
        if (a == b) return 0;
        if (float.IsNaN(a) || float.IsNaN(b)) return long.MaxValue;
        static long Ordered(float f) { int i = BitConverter.SingleToInt32Bits(f); return i < 0 ? int.MinValue - (long)i : i; }
        return Math.Abs(Ordered(a) - Ordered(b));
    }

    /// <param name="slack">an absolute difference that also passes: the reference's own error where it has one</param>
    static void Within1Step(Func<float, float> ours, Func<double, double> reference, IEnumerable<float> inputs, string name, double slack = 0.0)
    {
        long worst = 0;
        float at = 0f;
        foreach (var x in inputs)
        {
            float o = ours(x);
            double want = reference(x);
            long d = Math.Abs(o - want) <= slack ? 0 : Steps(o, (float)want);
            if (d > worst) { worst = d; at = x; }
        }
        Assert.True(worst <= 1, $"{name}: {worst} float steps off at {at:R}");
    }

    // degrees reduced exactly before the reference turns them into radians; that product is off by up
    // to 4e-16, which is all the reference says next to a zero (at 180 degrees ours is exactly 0)
    static double Radians(double degrees) => Math.IEEERemainder(degrees, 360.0) * (Math.PI / 180.0);
    const double RadiansSlack = 1e-15;

    [Fact]
    public void SineAndCosineAreWithinAFloatStepOnEveryInput()
    {
        Within1Step(DetMath.Sin, Math.Sin, Inputs(1, 10f), "sin");
        Within1Step(DetMath.Cos, Math.Cos, Inputs(2, 10f), "cos");
        Within1Step(DetMath.Sin, Math.Sin, Inputs(3, 300_000f), "sin, large");
        Within1Step(DetMath.Cos, Math.Cos, Inputs(4, 300_000f), "cos, large");
        Within1Step(DetMath.SinDeg, d => Math.Sin(Radians(d)), Inputs(5, 720f), "sin of degrees", RadiansSlack);
        Within1Step(DetMath.CosDeg, d => Math.Cos(Radians(d)), Inputs(6, 720f), "cos of degrees", RadiansSlack);
    }

    [Fact]
    public void InversesAreWithinAFloatStepOnEveryInput()
    {
        var unit = Inputs(7, 1f).Where(x => x >= -1f && x <= 1f).ToArray();
        Within1Step(DetMath.Asin, Math.Asin, unit, "asin");
        Within1Step(DetMath.Acos, Math.Acos, unit, "acos");
        Within1Step(DetMath.AsinDeg, s => Math.Asin(s) * (180.0 / Math.PI), unit, "asin in degrees");
        var r = new Random(8);
        var ys = Inputs(9, 5f).ToArray();
        long worst = 0;
        foreach (var y in ys)
        {
            float x = ys[r.Next(ys.Length)];
            worst = Math.Max(worst, Steps(DetMath.Atan2(y, x), (float)Math.Atan2(y, x)));
            worst = Math.Max(worst, Steps(DetMath.Atan2Deg(y, x), (float)(Math.Atan2(y, x) * (180.0 / Math.PI))));
        }
        Assert.True(worst <= 1, $"atan2: {worst} float steps off");
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(270f, -1f, 0f)]
    [InlineData(360f, 0f, 1f)]
    [InlineData(-540f, 0f, -1f)]
    [InlineData(377487360f, 0f, 1f)] // 360 * 2^20
    [InlineData(1e30f, 0.8660254f, -0.5f)] // 120 degrees past a multiple of 360
    public void QuarterTurnsAreExact(float degrees, float sin, float cos)
    {
        Assert.Equal(sin, DetMath.SinDeg(degrees) + 0f);
        Assert.Equal(cos, DetMath.CosDeg(degrees) + 0f);
    }

    public static TheoryData<float, float> Atan2Edges() => new()
    {
        { 0f, 0f }, { -0f, 0f }, { 0f, -0f }, { -0f, -0f }, { 1f, 0f }, { -1f, -0f }, { 0f, -1f }, { -0f, -1f },
        { float.PositiveInfinity, float.PositiveInfinity }, { float.NegativeInfinity, float.NegativeInfinity },
        { float.PositiveInfinity, float.NegativeInfinity }, { 3f, float.PositiveInfinity }, { -3f, float.NegativeInfinity },
        { float.PositiveInfinity, 2f }, { float.NaN, 1f }, { 1f, float.NaN }, { float.Epsilon, -1f }, { float.MaxValue, float.Epsilon },
    };

    [Theory]
    [MemberData(nameof(Atan2Edges))]
    public void Atan2GivesTheStandardAnswersAtZerosAndInfinities(float y, float x)
    {
        float expected = (float)Math.Atan2(y, x);
        float ours = DetMath.Atan2(y, x);
        Assert.True(float.IsNaN(expected) ? float.IsNaN(ours) : BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(ours),
            $"atan2({y}, {x}) = {ours:R}, not {expected:R}");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NoNumberHasNoSine(float x)
    {
        Assert.True(float.IsNaN(DetMath.Sin(x)) && float.IsNaN(DetMath.Cos(x)) && float.IsNaN(DetMath.SinDeg(x)) && float.IsNaN(DetMath.CosDeg(x)));
        Assert.True(float.IsNaN(DetMath.Asin(1.0000001f)) && float.IsNaN(DetMath.Acos(-1.0000001f)) && float.IsNaN(DetMath.Asin(x)));
    }

    /// <summary>
    /// The three pieces of pi/2 the reduction subtracts are written as numbers: here they are worked
    /// out again from pi (Machin's formula in integers, 384 bits) and must match to the last bit.
    /// </summary>
    [Theory]
    [InlineData("HalfPiHigh", 0, 24)]
    [InlineData("HalfPiMiddle", 24, 24)]
    [InlineData("HalfPiLow", 48, 53)]
    public void ThePiecesOfHalfPiAreTheBitsOfPi(string name, int from, int count)
    {
        const int bits = 384;
        var one = BigInteger.One << bits;
        var halfPi = (16 * ArctanOfInverse(5, one) - 4 * ArctanOfInverse(239, one)) >> 1;
        int shift = bits - from - count;
        var chunk = halfPi >> shift;
        if (from > 0) chunk &= (BigInteger.One << count) - 1;
        double piece = Math.ScaleB((double)chunk, -(bits - shift));
        var field = typeof(DetMath).GetField(name, BindingFlags.NonPublic | BindingFlags.Static);
        Assert.Equal(BitConverter.DoubleToInt64Bits(piece), BitConverter.DoubleToInt64Bits((double)field!.GetRawConstantValue()!));
    }

    static BigInteger ArctanOfInverse(int x, BigInteger one)
    {
        BigInteger sum = BigInteger.Zero, power = one / x, x2 = x * x;
        for (int k = 1, sign = 1; !power.IsZero; k += 2, sign = -sign)
        {
            sum += sign * (power / k);
            power /= x2;
        }
        return sum;
    }
}
