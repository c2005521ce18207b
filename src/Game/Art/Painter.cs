using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art;

public enum Blend { Over, Add }

/// <summary>A colour source: one colour, or a linear or radial blend of two.</summary>
public readonly struct Brush
{
    readonly Color _a, _b;
    readonly Vector2 _p, _axis;
    readonly byte _kind;

    Brush(byte kind, Color a, Color b, Vector2 p, Vector2 axis) { _kind = kind; _a = a; _b = b; _p = p; _axis = axis; }

    public static Brush Solid(Color c) => new(0, c, c, default, default);

    /// <summary><paramref name="a"/> at <paramref name="from"/>, <paramref name="b"/> at <paramref name="to"/>.</summary>
    public static Brush Linear(Vector2 from, Color a, Vector2 to, Color b)
    {
        var d = to - from;
        return new(1, a, b, from, d / MathF.Max(Vector2.Dot(d, d), 1e-6f));
    }

    public static Brush Vertical(float top, Color a, float bottom, Color b) => Linear(new(0, top), a, new(0, bottom), b);

    public static Brush Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        new(2, inner, outer, centre, new Vector2(1 / MathF.Max(radius, 1e-6f)));

    /// <summary>The colour lit from the top left over the area: lighter there, darker to the bottom right.</summary>
    public static Brush Lit(Area a, Color c, float amount = 0.3f) =>
        Linear(a.Min, Palette.Light(c, amount), a.Max, Palette.Dark(c, amount));

    public static implicit operator Brush(Color c) => Solid(c);

    public Color At(Vector2 q)
    {
        if (_kind == 0) return _a;
        float t = _kind == 1 ? Vector2.Dot(q - _p, _axis) : (q - _p).Length() * _axis.X;
        return Color.Lerp(_a, _b, Math.Clamp(t, 0, 1));
    }
}

/// <summary>
/// A float RGBA canvas (premultiplied, row 0 at the top) that paints anti-aliased signed-distance shapes.
/// Shapes are given in drawing units mapped to pixels by <see cref="Place"/>; by default one unit is one pixel.
/// One light sits at the top left for every bevel.
/// </summary>
public sealed class Painter
{
    public static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.6f, -0.8f));

    public int Width { get; }
    public int Height { get; }
    /// <summary>The rows this canvas holds: all of them, or one band of a large picture.</summary>
    public int Top { get; }
    public int Bottom { get; }
    /// <summary>Premultiplied RGBA of the rows held, row by row from <see cref="Top"/> (a pooled canvas may be longer).</summary>
    public Vector4[] Px { get; }

    Vector2 _origin;
    float _scale = 1, _flip = 1;

    public Painter(int width, int height) : this(width, height, 0, height) { }

    Painter(int width, int height, int top, int rows, Vector4[] reuse = null)
    {
        Width = width; Height = height; Top = top; Bottom = top + rows;
        if (reuse == null) Px = new Vector4[width * rows];
        else { Px = reuse; Array.Clear(Px, 0, width * rows); }
    }

    // Large pictures are painted in bands: the drawing runs once per band, the bands may run side
    // by side, and each band paints into a pooled canvas, so a picture needs no fresh memory but its own pixels.
    const int BandPixels = 1 << 18;

    /// <summary>A paint job for the atlas: a canvas, the drawing, the conversion, one band a part.</summary>
    public static PaintJob Picture(int width, int height, Action<Painter> draw)
    {
        int rows = Math.Clamp(BandPixels / width, 1, height);
        return new PaintJob((height + rows - 1) / rows, (px, band) =>
        {
            int top = band * rows, count = Math.Min(rows, height - top);
            var canvas = Canvases.Rent();
            try
            {
                var p = new Painter(width, height, top, count, canvas);
                draw(p);
                p.WriteTo(px);
            }
            finally { Canvases.Return(canvas); }
        });
    }

    static readonly CanvasPool Canvases = new(BandPixels);

    /// <summary>Band canvases shared by the threads painting; when the last band is done they all go, so painting keeps no memory.</summary>
    sealed class CanvasPool(int length)
    {
        readonly ConcurrentBag<Vector4[]> _free = new();
        int _out;

        public Vector4[] Rent()
        {
            Interlocked.Increment(ref _out);
            return _free.TryTake(out var c) ? c : new Vector4[length];
        }

        public void Return(Vector4[] canvas)
        {
            _free.Add(canvas);
            if (Interlocked.Decrement(ref _out) == 0) _free.Clear();
        }
    }

    /// <summary>Drawing unit (0, 0) lands on pixel <paramref name="origin"/>, one unit spans <paramref name="scale"/> pixels; mirrored left-right when asked.</summary>
    public void Place(Vector2 origin, float scale, bool mirror = false)
    {
        _origin = origin; _scale = scale; _flip = mirror ? -1 : 1;
    }

    public void ResetPlace() => Place(Vector2.Zero, 1);

    public float Scale => _scale;

    Vector2 ToUnits(float px, float py) => new((px - _origin.X) / (_scale * _flip), (py - _origin.Y) / _scale);

    (int x0, int y0, int x1, int y1) PixelRect(Area a, float padPx)
    {
        float ax = _origin.X + a.Min.X * _scale * _flip, bx = _origin.X + a.Max.X * _scale * _flip;
        float ay = _origin.Y + a.Min.Y * _scale, by = _origin.Y + a.Max.Y * _scale;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ax, bx) - padPx));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(MathF.Max(ax, bx) + padPx));
        int y0 = Math.Max(Top, (int)MathF.Floor(ay - padPx));
        int y1 = Math.Min(Bottom, (int)MathF.Ceiling(by + padPx));
        return (x0, y0, x1, y1);
    }

    /// <summary>Fills the shape; a <paramref name="bevel"/> width lights its rim from the top left and shades the far side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape s, Brush b, float bevel = 0, float opacity = 1, Blend blend = Blend.Over, float bevelStrength = 0.45f)
    {
        float bevelPx = bevel * _scale, e = 0.7f / _scale;
        var (rx0, ry0, rx1, ry1) = PixelRect(s.Bounds, 1);
        for (int ty = ry0; ty < ry1; ty += Tile)
            for (int tx = rx0; tx < rx1; tx += Tile)
            {
                var (x1, y1, dc) = TileAt(s, tx, ty, rx1, ry1);
                if (dc > 0.5f + TileReach) continue;
                bool solid = dc < -0.5f - TileReach - bevelPx;
                for (int y = ty; y < y1; y++)
                {
                    int row = (y - Top) * Width;
                    for (int x = tx; x < x1; x++)
                    {
                        var q = ToUnits(x + 0.5f, y + 0.5f);
                        float d = solid ? -1e6f : s.Distance(q) * _scale;
                        float cov = Math.Clamp(0.5f - d, 0, 1);
                        if (cov <= 0) continue;
                        var c = b.At(q);
                        var rgb = new Vector3(c.R, c.G, c.B);
                        if (bevelPx > 0 && d > -bevelPx)
                        {
                            float d0 = d / _scale;
                            var g = new Vector2(s.Distance(q + new Vector2(e, 0)) - d0, s.Distance(q + new Vector2(0, e)) - d0);
                            float len = g.Length();
                            if (len > 1e-6f)
                            {
                                g = new Vector2(g.X * _flip, g.Y) / len;
                                float rim = 1 - (-d / bevelPx);
                                float k = Vector2.Dot(g, Light) * rim * rim * bevelStrength;
                                rgb = k > 0 ? Vector3.Lerp(rgb, Vector3.One, k) : rgb * (1 + k);
                            }
                        }
                        float a = c.A * cov * opacity;
                        Put(row + x, new Vector4(rgb * a, a), blend);
                    }
                }
            }
    }

    /// <summary>Strokes the outline of the shape with a band of the given width.</summary>
    public void Stroke(Shape s, float width, Brush b, float opacity = 1, Blend blend = Blend.Over) =>
        Fill(s.Shell(width), b, 0, opacity, blend);

    /// <summary>A soft light that falls off from the shape's edge over <paramref name="radius"/> (added by default, as light is).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(Shape s, float radius, Color c, float strength = 1, Blend blend = Blend.Add)
    {
        float rPx = radius * _scale;
        var rgb = new Vector3(c.R, c.G, c.B);
        var (rx0, ry0, rx1, ry1) = PixelRect(s.Bounds, rPx + 1);
        for (int ty = ry0; ty < ry1; ty += Tile)
            for (int tx = rx0; tx < rx1; tx += Tile)
            {
                var (x1, y1, dc) = TileAt(s, tx, ty, rx1, ry1);
                if (dc > rPx + TileReach) continue;
                for (int y = ty; y < y1; y++)
                {
                    int row = (y - Top) * Width;
                    for (int x = tx; x < x1; x++)
                    {
                        float d = s.Distance(ToUnits(x + 0.5f, y + 0.5f)) * _scale;
                        if (d >= rPx) continue;
                        float t = 1 - MathF.Max(d, 0) / rPx;
                        float a = c.A * strength * t * t;
                        Put(row + x, new Vector4(rgb * a, a), blend);
                    }
                }
            }
    }

    // Shapes are painted in small tiles: the distance at a tile's centre tells whether any pixel of it
    // can be touched, since a distance changes no faster than the position does.
    const int Tile = 8;
    const float TileReach = Tile * 0.7072f + 1;

    (int x1, int y1, float dc) TileAt(Shape s, int tx, int ty, int rx1, int ry1)
    {
        int x1 = Math.Min(tx + Tile, rx1), y1 = Math.Min(ty + Tile, ry1);
        return (x1, y1, s.Distance(ToUnits((tx + x1) / 2f, (ty + y1) / 2f)) * _scale);
    }

    /// <summary>Runs <paramref name="shade"/> for every pixel of a rectangle (pixel coordinates); it returns a premultiplied colour to lay on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade(int x0, int y0, int x1, int y1, Func<int, int, Vector4> shade, Blend blend = Blend.Over)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(Top, y0); x1 = Math.Min(Width, x1); y1 = Math.Min(Bottom, y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                Put((y - Top) * Width + x, shade(x, y), blend);
    }

    /// <summary>Fills <paramref name="into"/> with the premultiplied colours of row <paramref name="y"/> from pixel <paramref name="x0"/> on.</summary>
    public delegate void RowShader(int y, int x0, Span<Vector4> into);

    /// <summary>
    /// Lays colours on a rectangle (pixel coordinates) a row at a time: what depends on the row alone
    /// is worked out once a row, and the laying on is one tight loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade(int x0, int y0, int x1, int y1, RowShader shade, Blend blend = Blend.Over)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(Top, y0); x1 = Math.Min(Width, x1); y1 = Math.Min(Bottom, y1);
        if (x1 <= x0) return;
        var row = new Vector4[x1 - x0];
        for (int y = y0; y < y1; y++)
        {
            shade(y, x0, row);
            int at = (y - Top) * Width + x0;
            for (int i = 0; i < row.Length; i++) Put(at + i, row[i], blend);
        }
    }

    /// <summary>Fills <paramref name="into"/> with the factors of row <paramref name="y"/>, one a pixel from the left edge.</summary>
    public delegate void RowFactor(int y, Span<float> into);

    /// <summary>Darkens (factor below 1) or brightens every pixel's colour, keeping its alpha; the factors come a row at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(RowFactor factors)
    {
        var f = new float[Width];
        for (int y = Top; y < Bottom; y++)
        {
            factors(y, f);
            var row = Px.AsSpan((y - Top) * Width, Width);
            for (int x = 0; x < row.Length; x++)
            {
                ref var p = ref row[x];
                p = new Vector4(p.X * f[x], p.Y * f[x], p.Z * f[x], p.W);
            }
        }
    }

    /// <summary>
    /// Lays a blurred, tinted copy of the picture's own alpha beneath it: the halo of a neon tube,
    /// at a cost that does not depend on how many shapes made the picture.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GlowBehind(float radius, Color tint, float strength = 1)
    {
        if (Top != 0 || Bottom != Height) throw new InvalidOperationException("a halo needs the whole picture; keep it small");
        var m = new float[Width * Height];
        for (int i = 0; i < m.Length; i++) m[i] = Px[i].W;
        int r = Math.Max(1, (int)(radius * _scale / 3));
        var tmp = new float[Math.Max(Width, Height)];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < Height; y++) BoxBlur(m, y * Width, 1, Width, r, tmp);
            for (int x = 0; x < Width; x++) BoxBlur(m, x, Width, Height, r, tmp);
        }
        for (int i = 0; i < m.Length; i++)
        {
            var g = Pre(tint, Math.Min(1, m[i] * strength));
            Px[i] += g * (1 - Px[i].W);
        }
    }

    /// <summary>A running-sum box blur of one row or column, zero beyond the edges.</summary>
    static void BoxBlur(float[] m, int start, int stride, int count, int r, float[] tmp)
    {
        float sum = 0, inv = 1f / (2 * r + 1);
        for (int i = 0; i < Math.Min(r, count); i++) sum += m[start + i * stride];
        for (int i = 0; i < count; i++)
        {
            if (i + r < count) sum += m[start + (i + r) * stride];
            if (i - r - 1 >= 0) sum -= m[start + (i - r - 1) * stride];
            tmp[i] = sum * inv;
        }
        for (int i = 0; i < count; i++) m[start + i * stride] = tmp[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Put(int i, Vector4 src, Blend blend)
    {
        ref var d = ref Px[i];
        d = blend == Blend.Over
            ? src + d * (1 - src.W)
            : new Vector4(d.X + src.X, d.Y + src.Y, d.Z + src.Z, d.W + src.W - d.W * src.W);
    }

    /// <summary>Premultiplied colour of a straight one.</summary>
    public static Vector4 Pre(Color c, float alpha = 1)
    {
        float a = c.A * alpha;
        return new Vector4(c.R * a, c.G * a, c.B * a, a);
    }

    /// <summary>Writes the rows held as 0xAABBGGRR premultiplied into the whole picture's pixels; colour never exceeds alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteTo(uint[] px)
    {
        int offset = Top * Width;
        for (int i = 0; i < (Bottom - Top) * Width; i++)
        {
            var v = Vector4.Clamp(Px[i], Vector4.Zero, Vector4.One);
            // Colour is capped by alpha before rounding, so it can never round above it.
            v = Vector4.Min(v, new Vector4(v.W)) * 255f + new Vector4(0.5f);
            px[offset + i] = ((uint)v.W << 24) | ((uint)v.Z << 16) | ((uint)v.Y << 8) | (uint)v.X;
        }
    }
}
