/*
 * Describes drawings as functions that tell how far a point is from an outline, with a box around
 * each for quick rejection. Simple shapes compute the distance themselves; the operators, Grow,
 * Shell, Move and Group wrap other shapes, so a query on a combined shape runs down a tree to the
 * simple ones. Fields are set in constructors and not changed afterwards, which is what lets
 * several threads query one shape. A new shape must keep the sign rule and return bounds that
 * enclose all of its inside.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace LaserDuel.Game.Art;

/// <summary>An axis-aligned rectangle in drawing units.</summary>
public readonly record struct Area(Vector2 Min, Vector2 Max)
{
    public static Area Around(Vector2 c, float rx, float ry) => new(c - new Vector2(rx, ry), c + new Vector2(rx, ry));
    public Area Grow(float r) => new(Min - new Vector2(r), Max + new Vector2(r));
    public Area Union(Area o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));
    /// <summary>
    /// Areas that do not touch give a Min beyond Max on some axis; the result is not corrected, so
    /// a caller has to treat it as empty.
    /// </summary>
    public Area Intersect(Area o) => new(Vector2.Max(Min, o.Min), Vector2.Min(Max, o.Max));
}

/// <summary>
/// A shape given by its signed distance (negative inside) in drawing units, y pointing down.
/// Shapes are immutable, so one can be painted from many threads.
/// </summary>
public abstract class Shape
{
    /// <summary>
    /// Zero is the edge. Combined shapes depend on the sign being right everywhere, while the size
    /// may be approximate away from the edge.
    /// </summary>
    public abstract float Distance(Vector2 p);
    public abstract Area Bounds { get; }

    /// <summary>The shape swollen (or, negative, shrunk) by <paramref name="r"/>; corners round off.</summary>
    public Shape Grow(float r) => new Grown(this, r);
    /// <summary>A band of width <paramref name="w"/> centred on the outline.</summary>
    public Shape Shell(float w) => new Shelled(this, w * 0.5f);
    public Shape Move(float dx, float dy) => new Moved(this, new Vector2(dx, dy));

    public static Shape operator |(Shape a, Shape b) => new Union(a, b);

    /// <summary>The union of many shapes; parts whose bounds lie farther than the nearest part found are skipped.</summary>
    public static Shape Group(IEnumerable<Shape> parts) => new Grouped(parts.ToArray());
    public static Shape operator -(Shape a, Shape b) => new Difference(a, b);
    public static Shape operator &(Shape a, Shape b) => new Intersection(a, b);

    sealed class Grown(Shape s, float r) : Shape
    {
        /// <summary>
        /// Lowering every distance by r moves the edge outwards: a point 2 outside becomes 1 inside
        /// when r is 3.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => s.Distance(p) - r;
        /// <summary>
        /// A shrunk shape keeps its old bounds, which are larger than needed but still enclose it.
        /// </summary>
        public override Area Bounds => s.Bounds.Grow(Math.Max(r, 0));
    }

    sealed class Shelled(Shape s, float h) : Shape
    {
        /// <summary>
        /// The absolute value makes both sides of the outline count alike, so points within h of
        /// it, inside or out, belong to the band.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => MathF.Abs(s.Distance(p)) - h;
        public override Area Bounds => s.Bounds.Grow(h);
    }

    sealed class Moved(Shape s, Vector2 d) : Shape
    {
        /// <summary>
        /// Moves the point back instead of the shape forward, which gives the same distance without
        /// changing the wrapped shape.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => s.Distance(p - d);
        public override Area Bounds => new(s.Bounds.Min + d, s.Bounds.Max + d);
    }

    sealed class Union(Shape a, Shape b) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => MathF.Min(a.Distance(p), b.Distance(p));
        public override Area Bounds => a.Bounds.Union(b.Bounds);
    }

    sealed class Grouped : Shape
    {
        readonly Shape[] _parts;
        readonly Area[] _boxes;
        readonly Area _bounds;

        public Grouped(Shape[] parts)
        {
            _parts = parts;
            // Boxes are computed once here because Distance reads them on each query, and Bounds
            // of a nested shape walks its whole tree.
            _boxes = parts.Select(p => p.Bounds).ToArray();
            // An empty group gets a zero-sized box at the origin.
            _bounds = _boxes.Length == 0 ? default : _boxes.Aggregate((a, b) => a.Union(b));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            // With no parts this value is returned, which places the point far outside.
            float best = float.MaxValue;
            for (int i = 0; i < _parts.Length; i++)
            {
                // The gap to the box on each axis, zero where the point lies within its span.
                var gap = Vector2.Max(Vector2.Max(_boxes[i].Min - p, p - _boxes[i].Max), Vector2.Zero);
                // The slack of 1 means a part whose box is 5 away is still measured while best is
                // above 4. Once best is -1 or lower, all later parts are skipped: the point is
                // known to be inside, but the depth is then only that of the parts measured so
                // far.
                if (gap.Length() - 1 >= best) continue;
                best = MathF.Min(best, _parts[i].Distance(p));
            }
            return best;
        }

        public override Area Bounds => _bounds;
    }

    sealed class Difference(Shape a, Shape b) : Shape
    {
        /// <summary>
        /// Negating b swaps its inside and outside, so a point counts as inside only when it is in
        /// a and not in b.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), -b.Distance(p));
        /// <summary>
        /// Cutting can only remove from a, so its box still encloses the result.
        /// </summary>
        public override Area Bounds => a.Bounds;
    }

    sealed class Intersection(Shape a, Shape b) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));
        public override Area Bounds => a.Bounds.Intersect(b.Bounds);
    }
}

public sealed class Circle(Vector2 c, float r) : Shape
{
    public Circle(float x, float y, float r) : this(new Vector2(x, y), r) { }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;
    public override Area Bounds => Area.Around(c, r, r);
}

/// <summary>An ellipse; the distance is approximate away from the edge, exact enough for edges and glows.</summary>
public sealed class Ellipse(Vector2 c, float rx, float ry) : Shape
{
    public Ellipse(float x, float y, float rx, float ry) : this(new Vector2(x, y), rx, ry) { }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var q = p - c;
        // The point's distance from the centre measured in radii, so 1 is the edge.
        float k0 = new Vector2(q.X / rx, q.Y / ry).Length();
        // Scales the result back to drawing units. With radii 4 and 2 and the point (6, 0), k0 is
        // 1.5 and k1 is 0.375, which gives 2, the true distance.
        float k1 = new Vector2(q.X / (rx * rx), q.Y / (ry * ry)).Length();
        // Near the centre k1 goes to zero, so the division is avoided and the smaller radius is
        // returned as the depth.
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1) / k1;
    }
    public override Area Bounds => Area.Around(c, rx, ry);
}

/// <summary>A box with rounded corners, optionally turned by <paramref name="degrees"/>.</summary>
public sealed class RoundBox : Shape
{
    readonly Vector2 _c, _half;
    readonly float _r, _cos, _sin;

    public RoundBox(Vector2 c, Vector2 half, float radius, float degrees = 0)
    {
        // The radius is limited to the shorter half side; a larger one just gives a pill.
        _c = c; _half = half; _r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        _cos = MathF.Cos(degrees * MathF.PI / 180); _sin = MathF.Sin(degrees * MathF.PI / 180);
    }

    /// <summary>From left, top, right, bottom edges.</summary>
    public static RoundBox Edges(float l, float t, float r, float b, float radius) =>
        new(new Vector2((l + r) / 2, (t + b) / 2), new Vector2((r - l) / 2, (b - t) / 2), radius);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var d = p - _c;
        // Turns the point into the box's own frame, folds it into one quarter, and measures from
        // the centre of that corner's circle.
        var q = new Vector2(MathF.Abs(d.X * _cos + d.Y * _sin), MathF.Abs(-d.X * _sin + d.Y * _cos)) - _half + new Vector2(_r);
        // The first term counts outside, the second inside. With half sides 10 and 5, radius 2 and
        // a point 13 to the right, q is (5, -3) and the distance is 3.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - _r;
    }

    public override Area Bounds
    {
        get
        {
            // Half extents of the turned box. The rounding is ignored, so the bounds may be a
            // little too large.
            float ex = MathF.Abs(_half.X * _cos) + MathF.Abs(_half.Y * _sin);
            float ey = MathF.Abs(_half.X * _sin) + MathF.Abs(_half.Y * _cos);
            return Area.Around(_c, ex, ey);
        }
    }
}

/// <summary>A segment swept by a circle; with different end radii it tapers.</summary>
public sealed class Capsule(Vector2 a, Vector2 b, float ra, float rb) : Shape
{
    public Capsule(Vector2 a, Vector2 b, float r) : this(a, b, r, r) { }
    public Capsule(float ax, float ay, float bx, float by, float r) : this(new(ax, ay), new(bx, by), r, r) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var pa = p - a; var ba = b - a;
        float len2 = Vector2.Dot(ba, ba);
        // h is the nearest place on the axis, 0 at a and 1 at b. A segment without length is
        // treated as a circle of radius ra around a.
        float h = len2 < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len2, 0, 1);
        // The radius is blended by h: with ra 4, rb 2 and h 0.5 it is 3. When the radii differ,
        // the result is approximate, as the nearest place is sought on the axis and not on the
        // slanted side.
        return (pa - ba * h).Length() - (ra + (rb - ra) * h);
    }

    public override Area Bounds => new Area(Vector2.Min(a, b), Vector2.Max(a, b)).Grow(MathF.Max(ra, rb));
}

/// <summary>A closed polygon (convex or not) through the given corners.</summary>
public sealed class Polygon : Shape
{
    readonly Vector2[] _v;
    readonly Area _bounds;

    public Polygon(params Vector2[] corners)
    {
        // The array is kept and not copied, so it must not be changed afterwards. It needs at
        // least one corner, as the next line reads the first.
        _v = corners;
        var min = corners[0]; var max = corners[0];
        foreach (var c in corners) { min = Vector2.Min(min, c); max = Vector2.Max(max, c); }
        _bounds = new Area(min, max);
    }

    /// <summary>From x, y pairs.</summary>
    public static Polygon Of(params float[] xy)
    {
        // A leftover number at the end of an odd list is ignored.
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new Polygon(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var v = _v;
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            // The vector from the nearest point of this edge to p. Neighbouring corners must
            // differ, the last and first included, because an edge without length would divide
            // zero by zero.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // The sign flips whenever a horizontal ray from p crosses an edge, so an odd count
            // means inside. Testing one end with >= and the other with < counts a corner shared by
            // two edges only once.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public override Area Bounds => _bounds;
}

/// <summary>A stroked circular arc with round caps, from <paramref name="startDeg"/> turning by <paramref name="sweepDeg"/> (clockwise on screen).</summary>
public sealed class Arc : Shape
{
    readonly Vector2 _c, _a, _b;
    readonly float _r, _h, _start, _sweep;

    public Arc(Vector2 c, float radius, float width, float startDeg, float sweepDeg)
    {
        _c = c; _r = radius; _h = width / 2;
        _start = startDeg * MathF.PI / 180; _sweep = sweepDeg * MathF.PI / 180;
        _a = c + radius * new Vector2(MathF.Cos(_start), MathF.Sin(_start));
        _b = c + radius * new Vector2(MathF.Cos(_start + _sweep), MathF.Sin(_start + _sweep));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var q = p - _c;
        float ang = MathF.Atan2(q.Y, q.X) - _start;
        // Wraps the angle into one turn from the start: with a start of 270 degrees, a point at 0
        // gives -270 and becomes 90. The sweep therefore has to be positive.
        ang -= MathF.Floor(ang / MathF.Tau) * MathF.Tau;
        if (ang <= _sweep) return MathF.Abs(q.Length() - _r) - _h;
        // Outside the sweep the nearer end point decides, which makes the round caps.
        return MathF.Min(Vector2.Distance(p, _a), Vector2.Distance(p, _b)) - _h;
    }

    /// <summary>
    /// The box of the full circle, even when the arc is short.
    /// </summary>
    public override Area Bounds => Area.Around(_c, _r + _h, _r + _h);
}

/// <summary>Many round-capped segments of one width as one shape (letters, bolts, wires).</summary>
public sealed class Strokes : Shape
{
    readonly Vector2[] _a, _b;
    readonly float _r;
    readonly Area _bounds;

    public Strokes(IReadOnlyList<(Vector2 A, Vector2 B)> segments, float width)
    {
        // The end points are copied below, so the caller may reuse its list.
        _r = width / 2;
        _a = new Vector2[segments.Count]; _b = new Vector2[segments.Count];
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < segments.Count; i++)
        {
            (_a[i], _b[i]) = segments[i];
            min = Vector2.Min(min, Vector2.Min(_a[i], _b[i])); max = Vector2.Max(max, Vector2.Max(_a[i], _b[i]));
        }
        _bounds = segments.Count == 0 ? default : new Area(min, max).Grow(_r);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < _a.Length; i++)
        {
            var a = _a[i]; var b = _b[i];
            // The segment's box is never nearer than the segment: skip it when even the box is too far.
            var gap = Vector2.Max(Vector2.Max(Vector2.Min(a, b) - p, p - Vector2.Max(a, b)), Vector2.Zero);
            // best holds a squared distance, so the gap is compared squared too and a single root
            // at the end is enough.
            if (Vector2.Dot(gap, gap) >= best) continue;
            var pa = p - a; var ba = b - a;
            float len2 = Vector2.Dot(ba, ba);
            float h = len2 < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len2, 0, 1);
            best = MathF.Min(best, Vector2.DistanceSquared(pa, ba * h));
        }
        // Without segments best is still the largest float, so the point counts as far outside.
        return MathF.Sqrt(best) - _r;
    }

    public override Area Bounds => _bounds;
}
