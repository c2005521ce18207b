/*
 * Paints the interface's pieces into a Painter, mostly in one order: glow, ink outline, body, then
 * highlights, so that each layer hides the inner part of the one below. Methods that return a
 * Shape only describe an outline, laid out on a 96 × 96 square; Icon gives such an outline its
 * white face, rim and halo, as Reload does with its arrows. Most of the others size themselves
 * from the painter, while Coin and Selector take a size. Nothing is kept between calls but the
 * fixed colours.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art;

/// <summary>Captions, bars, the reload icon and the kit of panels, buttons and icons (UI pixels).</summary>
static class UiArt
{
    /// <summary>
    /// The order of these two sets the depth: Panel runs from Glass down to GlassDeep and looks
    /// raised, ToggleTrack runs the other way and looks sunk.
    /// </summary>
    static readonly Color Glass = Color.Hex(0x161c3a, 0.94f), GlassDeep = Color.Hex(0x0a0e22, 0.96f);
    public static readonly Color Teal = Color.Hex(0x22e0c0);

    /// <summary>Big glowing letters fitted into the picture, leaning forward.</summary>
    public static void Caption(Painter p, string text, Color c)
    {
        // k is the scale for letters 6 units tall, taken from whichever limit is tighter: 62% of
        // the picture's height, or its width less 110 pixels. A picture 200 high with a short text
        // gets letters 124 pixels tall.
        float k = MathF.Min(p.Height * 0.62f / 6, (p.Width - 110) / (StrokeFont.Measure(text, 6) + 1.5f));
        // The stroke never gets thinner than 10 pixels, so long captions that shrink to fit stay
        // heavy.
        float h = k * 6, weight = MathF.Max(10, k * 0.95f);
        var centre = new Vector2(p.Width / 2f, p.Height / 2f);
        var s = StrokeFont.Text(text, centre, h, weight, slant: 0.22f);
        p.Fill(s.Grow(6), Palette.Ink.WithAlpha(0.9f));
        p.Fill(s, Brush.Vertical(centre.Y - h / 2, Palette.Light(c, 0.8f), centre.Y + h / 2, c), weight * 0.35f);
        // A thin copy of the text, raised by 6% of its height, makes a shine along the strokes.
        p.Fill(StrokeFont.Text(text, centre - new Vector2(0, h * 0.06f), h, weight * 0.22f, 0.22f), Palette.White.WithAlpha(0.35f), 0, 1, Blend.Add);
        // Takes no shape but works from what is already painted, so it has to come after the
        // letters.
        p.GlowBehind(36, c, 0.9f);
    }

    /// <summary>A slanted bar segment; the first one of a bar has a square left end.</summary>
    public static void Segment(Painter p, Color c, bool first)
    {
        // The lean is 30% of the width but at most 9 pixels: 6 for a segment 20 wide, 9 for one 40
        // wide. The insets leave room for the ink outline.
        float w = p.Width, h = p.Height, lean = MathF.Min(w * 0.3f, 9), l = 2.5f, t = 3.5f, b = h - 3.5f, r = w - 2.5f;
        // Both kinds lean the same way on the right, so neighbours line up. The first is drawn 2
        // pixels smaller and grown back, which keeps its overall size.
        Shape s = first
            ? Polygon.Of(l + 2, t + 2, r - 2, t + 2, r - 2 - lean, b - 2, l + 2, b - 2).Grow(2)
            : Polygon.Of(l + lean, t, r, t, r - lean, b, l, b);
        p.Fill(s.Grow(1.5f), Palette.Ink);
        p.Fill(s, Brush.Vertical(t, Palette.Light(c, 0.35f), b, Palette.Dark(c, 0.3f)), 3);
        // The shine is cut to the segment, so its ends follow the slant.
        p.Fill(s & RoundBox.Edges(0, t + 3, w, t + 8, 0), Palette.White.WithAlpha(0.35f), 0, 1, Blend.Add);
    }

    /// <summary>Two arrows chasing each other round a circle.</summary>
    public static void Reload(Painter p)
    {
        var c = new Vector2(p.Width / 2f, p.Height / 2f);
        float r = p.Width * 0.3f;
        Shape arrows = null;
        // The starts are half a turn apart and each arc sweeps 120 degrees, which leaves 60
        // degrees between them for the arrow heads.
        foreach (float start in new[] { -70f, 110 })
        {
            float end = (start + 120) * MathF.PI / 180;
            var n = new Vector2(MathF.Cos(end), MathF.Sin(end));
            // With y down, this points the way the angle grows, so the head's point lies 10 pixels
            // further along the sweep and its base spans 8 to either side of the arc.
            var tangent = new Vector2(-n.Y, n.X);
            var tip = c + n * r;
            Shape one = new Arc(c, r, 6, start, 120) | new Polygon(tip + tangent * 10, tip + n * 8, tip - n * 8);
            arrows = arrows == null ? one : arrows | one;
        }
        Icon(p, arrows);
    }

    /// <summary>White icon art with a cyan halo and an ink rim, so it reads on any button and takes a tint well.</summary>
    public static void Icon(Painter p, Shape s)
    {
        // The halo goes first, so the ink rim covers its inner part. The gradient is taken from
        // the shape's own bounds and so spans an icon of any height.
        p.Glow(s, 8, Palette.Cyan, 0.5f);
        p.Fill(s.Grow(2), Palette.Ink.WithAlpha(0.8f));
        p.Fill(s, Brush.Vertical(s.Bounds.Min.Y, Palette.White, s.Bounds.Max.Y, Color.Hex(0xc8dcff)), 3, 1, Blend.Over, 0.3f);
    }

    /// <summary>
    /// The four arms mirror each other about (48, 48); they cross the ring but stop short of the
    /// dot.
    /// </summary>
    public static Shape Crosshair() =>
        new Circle(48, 48, 24).Shell(6) | new Circle(48, 48, 5)
        | new Capsule(48, 10, 48, 30, 3.5f) | new Capsule(48, 66, 48, 86, 3.5f)
        | new Capsule(10, 48, 30, 48, 3.5f) | new Capsule(66, 48, 86, 48, 3.5f);

    /// <summary>
    /// The points are written for the upward pair. For down, y becomes 96 - y, so the upper tip at
    /// 28 moves to 68.
    /// </summary>
    public static Shape Chevrons(bool up)
    {
        float Y(float y) => up ? y : 96 - y;
        return new Strokes([(new(24, Y(50)), new(48, Y(28))), (new(48, Y(28)), new(72, Y(50))),
                            (new(24, Y(74)), new(48, Y(52))), (new(48, Y(52)), new(72, Y(74)))], 11);
    }

    public static Shape Back() =>
        new Strokes([(new(28, 48), new(74, 48)), (new(28, 48), new(46, 30)), (new(28, 48), new(46, 66))], 11);

    /// <summary>
    /// The points are written for the left arrow; for the right one x is mirrored, so the tip moves
    /// from 32 to 64.
    /// </summary>
    public static Shape Arrow(bool right)
    {
        float X(float x) => right ? 96 - x : x;
        return Polygon.Of(X(60), 26, X(32), 48, X(60), 70).Grow(5);
    }

    /// <summary>
    /// The right head, its stem and that end of the beam are all 8 pixels higher than on the left,
    /// so the parts must be moved together.
    /// </summary>
    public static Shape Note() =>
        new Ellipse(34, 70, 12, 9) | new Ellipse(68, 62, 12, 9)
        | new Capsule(44, 70, 44, 26, 3) | new Capsule(78, 62, 78, 18, 3)
        | Polygon.Of(42, 22, 80, 14, 80, 26, 42, 34);

    /// <summary>A padlock: its shackle over a rounded body with a keyhole.</summary>
    public static Shape Lock() =>
        (new Circle(48, 40, 17).Shell(5) & RoundBox.Edges(20, 10, 76, 44, 0))
        | new Capsule(31, 40, 31, 50, 5) | new Capsule(65, 40, 65, 50, 5)
        | (RoundBox.Edges(22, 46, 74, 84, 8) - (new Circle(48, 60, 6) | new Capsule(48, 60, 48, 74, 3)));

    /// <summary>
    /// Both strokes share the point (40, 68), which closes the corner of the tick.
    /// </summary>
    public static Shape Check() => new Strokes([(new(22, 50), new(40, 68)), (new(40, 68), new(74, 28))], 12);

    /// <summary>Dark glass with a neon edge and lit corners; the corners fit inside the nine-slice borders.</summary>
    public static void Panel(Painter p)
    {
        var box = RoundBox.Edges(3, 3, p.Width - 3, p.Height - 3, 20);
        p.Fill(box.Grow(1.5f), Palette.Ink);
        p.Fill(box, Brush.Vertical(0, Glass, p.Height, GlassDeep), 5, 1, Blend.Over, 0.25f);
        p.Glow(box.Shell(1.5f), 4, Palette.Cyan, 0.35f);
        p.Stroke(box.Grow(-1.5f), 2, Palette.Cyan.WithAlpha(0.85f));
        // These 24-pixel squares only choose which parts of the edge line are lit again. Larger
        // ones would need wider nine-slice borders, or the bright parts would stretch with the
        // panel.
        var corners = RoundBox.Edges(0, 0, 24, 24, 0) | RoundBox.Edges(p.Width - 24, 0, p.Width, 24, 0)
                    | RoundBox.Edges(0, p.Height - 24, 24, p.Height, 0) | RoundBox.Edges(p.Width - 24, p.Height - 24, p.Width, p.Height, 0);
        p.Stroke(box.Grow(-1.5f) & corners, 3, Palette.Light(Palette.Cyan, 0.6f), 1, Blend.Add);
    }

    /// <summary>A bright bevelled button face with a glossy top.</summary>
    public static void Button(Painter p) => Button(p, Palette.Cyan, Color.Hex(0x2fd6e8), Color.Hex(0x1a4fc8));

    /// <summary>The same face in the warning colour, for a button that cannot be undone.</summary>
    public static void WarningButton(Painter p) => Button(p, Palette.Red, Color.Hex(0xff7a6a), Color.Hex(0xc8243a));

    /// <summary>
    /// Shared by the plain and the warning button, so a change of shape here reaches both; only the
    /// three colours differ.
    /// </summary>
    static void Button(Painter p, Color rim, Color top, Color bottom)
    {
        var box = RoundBox.Edges(4, 4, p.Width - 4, p.Height - 4, 22);
        p.Glow(box, 4, rim, 0.4f);
        p.Fill(box.Grow(2), Palette.Ink);
        p.Fill(box, Brush.Vertical(4, top, p.Height - 4, bottom), 8);
        // The gloss ends at 45% of the height: on a face 100 pixels tall it runs from 8 to 45.
        p.Fill(RoundBox.Edges(10, 8, p.Width - 10, p.Height * 0.45f, 16), Palette.White.WithAlpha(0.16f), 0, 1, Blend.Add);
        p.Stroke(box.Grow(-1), 1.5f, Palette.Light(rim, 0.5f).WithAlpha(0.8f));
    }

    /// <summary>A round glass button for the on-screen shoot, jump and crouch.</summary>
    public static void RoundButton(Painter p)
    {
        // Half the width serves for both x and y, so the picture has to be square.
        var c = new Vector2(p.Width / 2f);
        // The 8-pixel margin leaves room for the 7-pixel glow, which would otherwise be cut off at
        // the picture's edge.
        var disc = new Circle(c, p.Width / 2f - 8);
        p.Glow(disc, 7, Palette.Cyan, 0.45f);
        p.Fill(disc.Grow(2), Palette.Ink);
        // The light's centre is moved 14 pixels up and left, to match the top-left light on the
        // other pieces.
        p.Fill(disc, Brush.Radial(c - new Vector2(14), p.Width * 0.55f, Color.Hex(0x26305e, 0.92f), GlassDeep), 10);
        p.Stroke(new Circle(c, p.Width / 2f - 13), 3, Palette.Cyan);
        p.Stroke(new Circle(c, p.Width / 2f - 22), 1.5f, Palette.Cyan.WithAlpha(0.35f));
        p.Fill(new Ellipse(c.X - 8, c.Y - 34, 40, 18), Palette.White.WithAlpha(0.08f), 0, 1, Blend.Add);
    }

    public static void ToggleTrack(Painter p)
    {
        var box = RoundBox.Edges(4, 4, p.Width - 4, p.Height - 4, p.Height);
        p.Fill(box.Grow(1.5f), Palette.Ink);
        // The reversed gradient and the negative last value make the track look pressed in.
        p.Fill(box, Brush.Vertical(0, GlassDeep, p.Height, Glass), 6, 1, Blend.Over, -0.4f);
        p.Stroke(box.Grow(-1.5f), 2, Palette.Cyan.WithAlpha(0.8f));
    }

    public static void Knob(Painter p)
    {
        var c = new Vector2(p.Width / 2f);
        // The margin of 5 holds the 4-pixel glow.
        var disc = new Circle(c, p.Width / 2f - 5);
        p.Glow(disc, 4, Palette.Cyan, 0.6f);
        p.Fill(disc.Grow(1.5f), Palette.Ink);
        p.Fill(disc, Brush.Lit(disc.Bounds, Palette.White, 0.2f), 6);
    }

    /// <summary>A gold coin with a star, for money.</summary>
    public static void Coin(Painter p, float size)
    {
        // Works from size instead of the painter's width, so a coin can be part of a larger
        // picture. The margins and the star are fixed in pixels: below a size of about 46 the star
        // no longer fits inside the ring.
        var c = new Vector2(size / 2);
        var disc = new Circle(c, size / 2 - 4);
        p.Fill(disc.Grow(1.5f), Palette.Ink);
        p.Fill(disc, Brush.Lit(disc.Bounds, Palette.Gold), 5);
        p.Stroke(new Circle(c, size / 2 - 11), 2, Palette.Dark(Palette.Gold, 0.35f));
        p.Fill(EffectArt.Star(c, 12, 12, 5, 5, -90), Palette.Light(Palette.Gold, 0.5f), 2);
    }

    /// <summary>Lit corner brackets that mark the selected item.</summary>
    public static void Selector(Painter p, float w)
    {
        float e = 10, l = 30;
        var segs = new List<(Vector2, Vector2)>();
        // dx and dy point inwards from each corner, so one pair of lines serves all four. With w =
        // 100 the right corners sit at 90 and their arms reach back to 60; below 80, arms from
        // opposite corners overlap.
        foreach (var (x, dx) in new[] { (e, 1f), (w - e, -1f) })
            foreach (var (y, dy) in new[] { (e, 1f), (w - e, -1f) })
            {
                segs.Add((new(x, y), new(x + dx * l, y)));
                segs.Add((new(x, y), new(x, y + dy * l)));
            }
        var s = new Strokes(segs, 6);
        p.Glow(s, 8, Palette.Cyan, 0.7f);
        p.Fill(s, Palette.Light(Palette.Cyan, 0.6f));
    }

    /// <summary>An empty implant socket: a recessed ring with a faint neon edge.</summary>
    public static void Socket(Painter p)
    {
        var c = new Vector2(p.Width / 2f);
        var disc = new Circle(c, p.Width / 2f - 8);
        p.Fill(disc.Grow(2), Palette.Ink);
        // Darkest in the middle and lighter towards the rim, which makes the socket look hollow.
        p.Fill(disc, Brush.Radial(c, p.Width / 2f, GlassDeep, Glass), 8, 1, Blend.Over, -0.5f);
        p.Stroke(disc.Grow(-3), 2, Palette.Cyan.WithAlpha(0.6f));
        p.Stroke(new Circle(c, p.Width / 2f - 26), 1.5f, Palette.Cyan.WithAlpha(0.25f));
    }

    /// <summary>One to four gold stars in a row, centred.</summary>
    public static void Stars(Painter p, int count)
    {
        // Half the row's length is taken off the middle: three stars in a picture 300 wide stand
        // at 96, 150 and 204. A count of zero paints nothing.
        float step = 54, x0 = p.Width / 2f - (count - 1) * step / 2;
        for (int i = 0; i < count; i++)
        {
            var star = EffectArt.Star(new Vector2(x0 + i * step, p.Height / 2f + 2), 25, 25, 11, 5, -90);
            p.Glow(star, 10, Palette.Gold, 0.5f);
            p.Fill(star.Grow(2.5f), Palette.Ink);
            p.Fill(star, Brush.Lit(star.Bounds, Palette.Gold, 0.35f), 5);
        }
    }

    /// <summary>A framed backdrop for a robot's head, in the difficulty's colour.</summary>
    public static void PortraitBack(Painter p, Color mood)
    {
        // The width is used for both directions, so the picture has to be square.
        float w = p.Width;
        var c = new Vector2(w / 2);
        var frame = RoundBox.Edges(6, 6, w - 6, w - 6, 24);
        p.Glow(frame, 6, mood, 0.5f);
        p.Fill(frame.Grow(2), Palette.Ink);
        p.Fill(frame, Brush.Radial(c - new Vector2(0, 20), w * 0.7f, Palette.Dark(mood, 0.35f), Palette.Night));
        var line = Painter.Pre(mood, 0.12f);
        p.Shade(12, 12, (int)w - 12, (int)w - 12, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // gx and gy are the distances to the nearest multiple of 30: x = 30 gives 0 and x = 45
            // gives 15. The smaller one decides, so a pixel near either line is lit, fully on the
            // line and half a pixel away from it.
            float gx = MathF.Abs((x + 15) % 30 - 15), gy = MathF.Abs((y + 15) % 30 - 15);
            return line * Math.Clamp(1.5f - MathF.Min(gx, gy), 0, 1);
        }, Blend.Add);
        p.Glow(new Circle(c, 70), 90, mood, 0.35f);
        p.Stroke(frame.Grow(-2), 4, mood);
        p.Stroke(frame.Grow(-10), 1.5f, mood.WithAlpha(0.4f));
        foreach (var (x, y) in new[] { (20f, 20f), (w - 20, 20f), (20f, w - 20), (w - 20, w - 20) })
            p.Fill(new Circle(x, y, 4), Palette.Light(mood, 0.6f));
    }

    /// <summary>A soft white light spot, to be tinted.</summary>
    public static void GlowSpot(Painter p)
    {
        var c = new Vector2(p.Width / 2f);
        // The glow's reach and the 1-pixel core add up to half the width, so the light fades out
        // just at the edge and leaves no hard border.
        p.Glow(new Circle(c, 1), p.Width / 2f - 1, Palette.White, 1);
    }

    /// <summary>Clear in the middle, darkening to the edges; stretched over the whole screen.</summary>
    public static void Vignette(Painter p)
    {
        var ink = Palette.Ink;
        // Writes see-through ink to lay over other things, unlike the scenery's vignette, which
        // darkens its own picture.
        p.Shade(0, 0, p.Width, p.Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // u and v run from -1 to 1 whatever the size, so the clear middle stretches with the
            // picture.
            float u = (x + 0.5f) / p.Width * 2 - 1, v = (y + 0.5f) / p.Height * 2 - 1;
            // Squaring a makes the edge of the clear area soft: the middle of a side, where d is
            // 1, gets about 22% ink and a corner about 83%.
            float d = MathF.Sqrt(u * u + v * v), a = Math.Clamp((d - 0.55f) / 0.9f, 0, 1);
            return Painter.Pre(ink, a * a * 0.9f);
        });
    }
}
