using System.Numerics;

namespace LaserDuel.Engine.Core;

/// <summary>
/// Rotations as unit quaternions (System.Numerics's layout and conventions), with every operation
/// written out in plain arithmetic: System.Numerics's own products fuse multiplies and adds on some
/// CPUs and not on others, and its Euler conversion calls the platform's sine.
/// </summary>
public static class Rotations
{
    /// <summary>
    /// Euler degrees (x, y, z) turned in the order z, then x, then y (System.Numerics's yaw-pitch-roll
    /// convention with yaw y, pitch x, roll z), from our own sine, so exact at multiples of 90 degrees
    /// and the same bits on every machine.
    /// </summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        double sp = DetMath.SinCosDeg(degrees.X * 0.5f, out double cp);
        double sy = DetMath.SinCosDeg(degrees.Y * 0.5f, out double cy);
        double sr = DetMath.SinCosDeg(degrees.Z * 0.5f, out double cr);
        return new Quaternion(
            (float)((double)(cy * sp * cr) + (double)(sy * cp * sr)),
            (float)((double)(sy * cp * cr) - (double)(cy * sp * sr)),
            (float)((double)(cy * cp * sr) - (double)(sy * sp * cr)),
            (float)((double)(cy * cp * cr) + (double)(sy * sp * sr)));
    }

    /// <summary>Euler degrees (x, y, z), each 0 to 360, of a unit rotation; the inverse of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double sinp = 2.0 * ((double)(w * x) - (double)(y * z));
        float pitch = sinp >= 1.0 ? 90f : sinp <= -1.0 ? -90f : DetMath.AsinDeg(sinp);
        float yaw = DetMath.Atan2Deg(2.0 * ((double)(w * y) + (double)(x * z)), 1.0 - 2.0 * ((double)(x * x) + (double)(y * y)));
        float roll = DetMath.Atan2Deg(2.0 * ((double)(w * z) + (double)(x * y)), 1.0 - 2.0 * ((double)(x * x) + (double)(z * z)));
        return new Vector3(Wrap(pitch), Wrap(yaw), Wrap(roll));
    }

    static float Wrap(float degrees) => degrees < 0f ? degrees + 360f : degrees;

    /// <summary>The rotation <paramref name="first"/>, then <paramref name="second"/> (Quaternion.Concatenate's order).</summary>
    public static Quaternion Then(Quaternion first, Quaternion second)
    {
        Quaternion a = second, b = first;
        return new Quaternion(
            (float)((float)((float)(a.W * b.X) + (float)(a.X * b.W)) + (float)((float)(a.Y * b.Z) - (float)(a.Z * b.Y))),
            (float)((float)((float)(a.W * b.Y) + (float)(a.Y * b.W)) + (float)((float)(a.Z * b.X) - (float)(a.X * b.Z))),
            (float)((float)((float)(a.W * b.Z) + (float)(a.Z * b.W)) + (float)((float)(a.X * b.Y) - (float)(a.Y * b.X))),
            (float)((float)((float)(a.W * b.W) - (float)(a.X * b.X)) - (float)((float)(a.Y * b.Y) + (float)(a.Z * b.Z))));
    }

    /// <summary>The rotation that undoes a unit rotation.</summary>
    public static Quaternion Inverse(Quaternion q) => new(-q.X, -q.Y, -q.Z, q.W);

    /// <summary>The same rotation at length 1; the identity for a zero quaternion.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float n = (float)((float)((float)(q.X * q.X) + (float)(q.Y * q.Y)) + (float)((float)(q.Z * q.Z) + (float)(q.W * q.W)));
        if (!(n > 0f) || !float.IsFinite(n)) return Quaternion.Identity;
        float inv = 1f / MathF.Sqrt(n);
        return new Quaternion((float)(q.X * inv), (float)(q.Y * inv), (float)(q.Z * inv), (float)(q.W * inv));
    }

    /// <summary>
    /// The images of the x, y and z axes under a unit rotation (the rows of its matrix). The squares are
    /// grouped so that a rotation followed by a turn of 180 degrees about y gives exactly the mirrored
    /// axes (x and z negated), whatever the rotation before it.
    /// </summary>
    public static void Axes(Quaternion q, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        float xx = (float)(q.X * q.X), yy = (float)(q.Y * q.Y), zz = (float)(q.Z * q.Z), ww = (float)(q.W * q.W);
        float xy = (float)(q.X * q.Y), xz = (float)(q.X * q.Z), yz = (float)(q.Y * q.Z);
        float wx = (float)(q.W * q.X), wy = (float)(q.W * q.Y), wz = (float)(q.W * q.Z);
        x = new Vector3((float)((float)(ww + xx) - (float)(yy + zz)), (float)(2f * (float)(xy + wz)), (float)(2f * (float)(xz - wy)));
        y = new Vector3((float)(2f * (float)(xy - wz)), (float)((float)(ww + yy) - (float)(xx + zz)), (float)(2f * (float)(yz + wx)));
        z = new Vector3((float)(2f * (float)(xz + wy)), (float)(2f * (float)(yz - wx)), (float)((float)(ww + zz) - (float)(xx + yy)));
    }

    /// <summary>A direction turned by a unit rotation.</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        Axes(q, out var x, out var y, out var z);
        return new Placement(x, y, z, Vector3.Zero).Direction(v);
    }
}
