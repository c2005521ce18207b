using System.Numerics;

namespace LaserDuel.Engine.Core;

/// <summary>
/// Sine, cosine and the inverse functions built from IEEE additions, multiplications, divisions and
/// square roots only, so they give the same bits on every CPU and system (the C library's are not
/// correctly rounded and differ between Windows, macOS and Linux). Each works in double precision and
/// rounds once to float, which makes it correct to within about half a float step on every input.
/// The degree forms reduce the angle exactly, so a multiple of 90 degrees gives exact zeros and ones
/// (a robot turned 180 degrees about y is an exact mirror). A product followed by a sum is cast on its
/// own, which C# defines as a rounding: no compiler may fuse the two.
/// </summary>
public static class DetMath
{
    const double HalfPi = Math.PI / 2.0, RadiansPerDegree = Math.PI / 180.0, DegreesPerRadian = 180.0 / Math.PI;

    // pi/2 in pieces of 24, 24 and 53 bits, each an exact double; the tests work them out again
    // from pi by integer arithmetic, so no constant is taken on trust
    const double HalfPiHigh = 1.5707963109016418, HalfPiMiddle = 1.5893252935939017e-08, HalfPiLow = 1.837589179357618e-15;

    // ---- degrees -------------------------------------------------------------------------

    public static float SinDeg(float degrees) => (float)SinCosDeg(degrees, out _);

    public static float CosDeg(float degrees)
    {
        SinCosDeg(degrees, out double cos);
        return (float)cos;
    }

    /// <summary>The sine of an angle in degrees, and its cosine in <paramref name="cos"/>, before rounding to float.</summary>
    public static double SinCosDeg(float degrees, out double cos)
    {
        if (!float.IsFinite(degrees)) { cos = double.NaN; return double.NaN; }
        double d = degrees;
        // exact: the remainder of a division is always representable
        if (d >= 360.0 || d <= -360.0) d %= 360.0;
        double quarters = Math.Round(d / 90.0);
        // exact as well: a float below 360 and a multiple of 90 share their low bits
        double rest = d - (double)(quarters * 90.0);
        return Quadrant((int)quarters, rest * RadiansPerDegree, out cos);
    }

    /// <summary>The angle in degrees, -180 to 180, of the point (x, y), as <see cref="Atan2"/> gives it.</summary>
    public static float Atan2Deg(float y, float x) => (float)(Atan2D(y, x) * DegreesPerRadian);

    /// <summary>The angle in degrees, -90 to 90, whose sine is <paramref name="s"/>; NaN outside -1 to 1.</summary>
    public static float AsinDeg(float s) => (float)(AsinD(s) * DegreesPerRadian);

    // the same, for arguments that keep their double precision up to the last rounding
    internal static float Atan2Deg(double y, double x) => (float)(Atan2D(y, x) * DegreesPerRadian);

    internal static float AsinDeg(double s) => s >= -1.0 && s <= 1.0 ? (float)(Atan2D(s, Math.Sqrt((1.0 - s) * (1.0 + s))) * DegreesPerRadian) : float.NaN;

    // ---- radians -------------------------------------------------------------------------

    public static float Sin(float radians) => (float)SinCos(radians, out _);

    public static float Cos(float radians)
    {
        SinCos(radians, out double cos);
        return (float)cos;
    }

    /// <summary>The angle in radians, -pi to pi, of the point (x, y), with the C standard's answers for zeros and infinities.</summary>
    public static float Atan2(float y, float x) => (float)Atan2D(y, x);

    /// <summary>The angle in radians, -pi/2 to pi/2, whose sine is <paramref name="s"/>; NaN outside -1 to 1.</summary>
    public static float Asin(float s) => (float)AsinD(s);

    /// <summary>The angle in radians, 0 to pi, whose cosine is <paramref name="c"/>; NaN outside -1 to 1.</summary>
    public static float Acos(float c)
    {
        if (!(c >= -1f && c <= 1f)) return float.NaN;
        double x = c;
        return (float)Atan2D(Math.Sqrt((1.0 - x) * (1.0 + x)), x);
    }

    static double SinCos(float radians, out double cos)
    {
        if (!float.IsFinite(radians)) { cos = double.NaN; return double.NaN; }
        double x = Math.Abs((double)radians);
        int quarters;
        double rest;
        if (x < 262144.0)
        {
            // pi/2 in three pieces: the first two times any quarter count below 2^18 are exact
            double n = Math.Round(x * (2.0 / Math.PI));
            rest = ((x - (double)(n * HalfPiHigh)) - (double)(n * HalfPiMiddle)) - (double)(n * HalfPiLow);
            quarters = (int)n;
        }
        else quarters = ReduceLarge(radians, out rest);
        double sin = Quadrant(quarters, rest, out cos);
        return float.IsNegative(radians) ? -sin : sin;
    }

    static double Quadrant(int quarters, double r, out double cos)
    {
        double s = SinPoly(r), c = CosPoly(r);
        switch (quarters & 3)
        {
            case 0: cos = c; return s;
            case 1: cos = -s; return c;
            case 2: cos = -c; return -s;
            default: cos = s; return -c;
        }
    }

    // Taylor series, |r| <= pi/4 (a little over after a rounded quarter count): the first term left out
    // is below 1e-19 of the result
    static double SinPoly(double r)
    {
        double r2 = r * r;
        double p = 1.0 / 355687428096000.0;
        p = (double)(p * r2) - 1.0 / 1307674368000.0;
        p = (double)(p * r2) + 1.0 / 6227020800.0;
        p = (double)(p * r2) - 1.0 / 39916800.0;
        p = (double)(p * r2) + 1.0 / 362880.0;
        p = (double)(p * r2) - 1.0 / 5040.0;
        p = (double)(p * r2) + 1.0 / 120.0;
        p = (double)(p * r2) - 1.0 / 6.0;
        return r + (double)(r * (double)(r2 * p));
    }

    static double CosPoly(double r)
    {
        double r2 = r * r;
        double p = 1.0 / 6402373705728000.0;
        p = (double)(p * r2) - 1.0 / 20922789888000.0;
        p = (double)(p * r2) + 1.0 / 87178291200.0;
        p = (double)(p * r2) - 1.0 / 479001600.0;
        p = (double)(p * r2) + 1.0 / 3628800.0;
        p = (double)(p * r2) - 1.0 / 40320.0;
        p = (double)(p * r2) + 1.0 / 720.0;
        p = (double)(p * r2) - 1.0 / 24.0;
        p = (double)(p * r2) + 0.5;
        return 1.0 - (double)(r2 * p);
    }

    static double AsinD(float s)
    {
        if (!(s >= -1f && s <= 1f)) return double.NaN;
        double x = s;
        return Atan2D(x, Math.Sqrt((1.0 - x) * (1.0 + x)));
    }

    static double Atan2D(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        double ax = Math.Abs(x), ay = Math.Abs(y), a;
        if (double.IsInfinity(ax) && double.IsInfinity(ay)) a = Math.PI / 4.0;
        else if (ay <= ax) a = ax == 0.0 ? 0.0 : AtanUnit(ay / ax);
        else a = HalfPi - AtanUnit(ax / ay);
        if (double.IsNegative(x)) a = Math.PI - a;
        return double.IsNegative(y) ? -a : a;
    }

    /// <summary>atan(t) for 0 &lt;= t &lt;= 1: two halvings of the angle bring t under tan(pi/16), then a short series.</summary>
    static double AtanUnit(double t)
    {
        t /= 1.0 + Math.Sqrt(1.0 + (double)(t * t));
        t /= 1.0 + Math.Sqrt(1.0 + (double)(t * t));
        double t2 = t * t;
        double p = -1.0 / 23.0;
        p = (double)(p * t2) + 1.0 / 21.0;
        p = (double)(p * t2) - 1.0 / 19.0;
        p = (double)(p * t2) + 1.0 / 17.0;
        p = (double)(p * t2) - 1.0 / 15.0;
        p = (double)(p * t2) + 1.0 / 13.0;
        p = (double)(p * t2) - 1.0 / 11.0;
        p = (double)(p * t2) + 1.0 / 9.0;
        p = (double)(p * t2) - 1.0 / 7.0;
        p = (double)(p * t2) + 1.0 / 5.0;
        p = (double)(p * t2) - 1.0 / 3.0;
        return 4.0 * (t + (double)(t * (double)(t2 * p)));
    }

    // ---- reducing a large angle exactly ----------------------------------------------------

    const int FractionBits = 320;

    /// <summary>
    /// floor(2/pi * 2^FractionBits), worked out by integer arithmetic on first need: only an angle past
    /// 2^18 radians asks for it, so a run that never meets one never loads the big-integer code.
    /// </summary>
    static class Wide
    {
        public static readonly BigInteger TwoOverPi = WorkOut();

        static BigInteger WorkOut()
        {
            const int bits = FractionBits + 64;
            return (BigInteger.One << (bits + FractionBits + 1)) / PiTimes(bits);
        }
    }

    /// <summary>pi * 2^bits, truncated, by Machin's formula.</summary>
    static BigInteger PiTimes(int bits)
    {
        var one = BigInteger.One << bits;
        return 16 * ArctanOfInverse(5, one) - 4 * ArctanOfInverse(239, one);
    }

    /// <summary>atan(1/x) * one, by its series.</summary>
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

    /// <summary>|x| = quarters * pi/2 + rest with |rest| &lt;= pi/4, for a float of any size (x = m * 2^e).</summary>
    static int ReduceLarge(float x, out double rest)
    {
        int raw = BitConverter.SingleToInt32Bits(x);
        int exponent = (raw >> 23) & 0xFF;
        long mantissa = (raw & 0x7FFFFF) | 0x800000;
        int e = exponent - 150;
        // |x| * 2/pi * 2^(FractionBits - e) as an integer; its top bits are the quarters, the rest the fraction
        var product = Wide.TwoOverPi * mantissa;
        int point = FractionBits - e;
        int quarters = (int)((product >> point) & 3);
        var fraction = product & ((BigInteger.One << point) - 1);
        // 53 bits, so the conversion is exact
        double f = Math.ScaleB((double)(fraction >> (point - 53)), -53);
        if (f >= 0.5) { f -= 1.0; quarters++; }
        rest = f * HalfPi;
        return quarters;
    }
}
