using System.Numerics;

namespace LaserDuel.Engine.Core;

/// <summary>
/// A local-to-world placement: three axis rows (the images of x, y and z, in the row-vector sense of
/// v * M) and a translation. Every product is plain float arithmetic with each product rounded on its
/// own (the casts), so no CPU fuses a multiply into an add and every machine gets the same bits.
/// </summary>
public readonly struct Placement
{
    public readonly Vector3 X, Y, Z, T;

    public Placement(Vector3 x, Vector3 y, Vector3 z, Vector3 t) { X = x; Y = y; Z = z; T = t; }

    /// <summary>Scale, then rotation, then translation.</summary>
    public static Placement Of(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Rotations.Axes(rotation, out var rx, out var ry, out var rz);
        return new Placement(Scaled(rx, scale.X), Scaled(ry, scale.Y), Scaled(rz, scale.Z), position);
    }

    /// <summary>A point of this placement's frame, in the parent frame.</summary>
    public Vector3 Point(Vector3 p) => Add(Direction(p), T);

    /// <summary>A direction (no translation) of this placement's frame, in the parent frame.</summary>
    public Vector3 Direction(Vector3 v) => new(
        Sum(v.X, X.X, v.Y, Y.X, v.Z, Z.X),
        Sum(v.X, X.Y, v.Y, Y.Y, v.Z, Z.Y),
        Sum(v.X, X.Z, v.Y, Y.Z, v.Z, Z.Z));

    /// <summary>This placement, then <paramref name="parent"/>: the child's frame in the parent's parent.</summary>
    public Placement Then(Placement parent) =>
        new(parent.Direction(X), parent.Direction(Y), parent.Direction(Z), parent.Point(T));

    /// <summary>The point of this frame that lands on <paramref name="world"/>; false when the frame is flat (a zero scale).</summary>
    public bool InversePoint(Vector3 world, out Vector3 local)
    {
        var d = Sub(world, T);
        // Cramer's rule on v * M = d
        float det = Det(X, Y, Z);
        if (det == 0f || !float.IsFinite(det)) { local = default; return false; }
        local = new Vector3(Det(d, Y, Z) / det, Det(X, d, Z) / det, Det(X, Y, d) / det);
        return true;
    }

    public Matrix4x4 ToMatrix() => new(X.X, X.Y, X.Z, 0f, Y.X, Y.Y, Y.Z, 0f, Z.X, Z.Y, Z.Z, 0f, T.X, T.Y, T.Z, 1f);

    static float Det(Vector3 a, Vector3 b, Vector3 c) =>
        Sum(a.X, (float)((float)(b.Y * c.Z) - (float)(b.Z * c.Y)),
            a.Y, (float)((float)(b.Z * c.X) - (float)(b.X * c.Z)),
            a.Z, (float)((float)(b.X * c.Y) - (float)(b.Y * c.X)));

    static float Sum(float a, float b, float c, float d, float e, float f) =>
        (float)((float)((float)(a * b) + (float)(c * d)) + (float)(e * f));

    static Vector3 Scaled(Vector3 v, float s) => new((float)(v.X * s), (float)(v.Y * s), (float)(v.Z * s));
    static Vector3 Add(Vector3 a, Vector3 b) => new((float)(a.X + b.X), (float)(a.Y + b.Y), (float)(a.Z + b.Z));
    static Vector3 Sub(Vector3 a, Vector3 b) => new((float)(a.X - b.X), (float)(a.Y - b.Y), (float)(a.Z - b.Z));
}
