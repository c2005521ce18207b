/*
 * Paints the shots, muzzle flashes, explosion and laser blocker as layers on a Painter, in pixels
 * of the picture being drawn. Nothing is kept between calls: the arguments alone decide the
 * result, and a frame number picks a moment of an animation. GameArt registers these methods as
 * sprite painters at the sizes given by the constants, while IllustrationArt calls some of them
 * after Painter.Place to set the same art into larger scenes. Layer order matters, since later
 * fills lie over earlier ones.
 */
using System.Numerics;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art;

/// <summary>Shots, muzzle flashes, the explosion and the laser blocker.</summary>
static class EffectArt
{
    /// <summary>
    /// Many coordinates below are literals that assume these sizes, so changing a constant resizes
    /// the canvas without rescaling all of its drawing.
    /// </summary>
    public const int BoltW = 96, BoltH = 36, MuzzleW = 300, MuzzleH = 180, BlastSize = 240, BlockerW = 35, BlockerH = 110;
    /// <summary>
    /// MuzzleFrames has to match the four rows of the look table in Muzzle; a larger count would
    /// index past its end.
    /// </summary>
    public const int MuzzleFrames = 4, BlastFrames = 10;

    /// <summary>A bolt flying to +x: a wide coloured halo, a hot white head that blooms, a tail that thins and fades.</summary>
    public static void Bolt(Painter p, Color c)
    {
        const float y = BoltH / 2f;
        // The radius grows from 2.2 at the tail to 7.5 at the front, so the tip reaches x = 89.5
        // of 96.
        var body = new Capsule(new Vector2(12, y), new Vector2(82, y), 2.2f, 7.5f);
        p.Glow(body, 10f, c, 1f);
        p.Fill(body, Brush.Linear(new(10, y), c.WithAlpha(0.15f), new(64, y), Palette.Light(c, 0.4f)));
        var core = new Capsule(new Vector2(34, y), new Vector2(83, y), 1.2f, 4.2f);
        p.Fill(core, Brush.Linear(new(30, y), Palette.White.WithAlpha(0), new(74, y), Palette.White));
        var head = new Circle(82, y, 4.5f);
        p.Glow(head, 9f, Palette.Light(c, 0.6f), 0.9f);
        p.Fill(head, Palette.White);
    }

    /// <summary>A star burst, even left to right: <paramref name="frame"/> 0 flares, 1 peaks, 2 and 3 scatter and fade.</summary>
    public static void Muzzle(Painter p, Color c, int frame)
    {
        var o = new Vector2(MuzzleW / 2f, MuzzleH / 2f);
        var hot = Palette.Light(c, 0.55f);
        (float size, float alpha, float core)[] look = [(0.45f, 1f, 26), (1f, 1f, 32), (1.12f, 0.7f, 20), (1.2f, 0.35f, 9)];
        // Here k scales the star and a its opacity, while core is a radius in pixels that k does
        // not touch. At frame 1 the long tips reach 138 px of the 150 available.
        var (k, a, core) = look[frame];
        var star = Star(o, 138 * k, 74 * k, 18 * k, 8);
        p.Glow(new Circle(o, core), 60 * k, c, 0.7f * a);
        p.Fill(star, Brush.Radial(o, 130 * k, hot.WithAlpha(0.95f * a), c.WithAlpha(0.1f * a)), 0, 1, Blend.Add);
        // The 30 degree turn keeps this star's tips off the horizontal, where the larger star has
        // its longest ones.
        p.Fill(Star(o, 90 * k, 30 * k, 10 * k, 6, 30), Brush.Radial(o, 80 * k, Palette.White.WithAlpha(a), c.WithAlpha(0)), 0, 1, Blend.Add);
        if (frame >= 2) p.Glow(new Circle(o, 46 * k).Shell(3), 10, c, a);
        if (frame == 3)
            for (int i = 0; i < 8; i++)
            {
                float ang = i * MathF.Tau / 8 + 0.2f;
                p.Fill(new Circle(o + new Vector2(MathF.Cos(ang) * 120, MathF.Sin(ang) * 66), 4), hot.WithAlpha(0.8f), 0, 1, Blend.Add);
            }
        p.Fill(new Circle(o, core), Brush.Radial(o, core, Palette.White, hot.WithAlpha(0.6f * a)), 0, 1, Blend.Add);
    }

    /// <summary>One frame of the explosion: a fireball swells and cools, then a smoke ring spreads and fades.</summary>
    public static void Blast(Painter p, int frame)
    {
        var o = new Vector2(BlastSize / 2f);
        // The fixed seed makes repaints identical. Frames 0 to 2 skip the smoke, which takes 18
        // numbers, so their fireball lobes differ from those of frames 3 to 6; an added draw
        // shifts all that follow it.
        var rng = new Random(17);
        // Growth is complete at frame 5; fading starts after frame 3 and leaves 0.2 at frame 9.
        float fire = Math.Clamp(frame / 5f, 0, 1), fade = 1 - Math.Clamp((frame - 3) / 7.5f, 0, 1);

        if (frame >= 3)
        {
            // From frame 3 to 9, s goes from 0 to 1: the ring widens from radius 50 to 112 while
            // its shell thins from 34 to 12.
            float s = (frame - 3) / 6f, r = 50 + 62 * s;
            var smoke = Color.Hex(0x5e5274);
            p.Fill(new Circle(o, r).Shell(34 - 22 * s), Brush.Radial(o, r + 20, Palette.Light(smoke, 0.2f).WithAlpha(0.75f * fade), smoke.WithAlpha(0.2f * fade)));
            for (int i = 0; i < 9; i++)
            {
                float a = i * MathF.Tau / 9 + (float)rng.NextDouble() * 0.5f;
                var c = o + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
                p.Fill(new Circle(c, (14 - 8 * s) * (0.7f + (float)rng.NextDouble() * 0.6f)), smoke.WithAlpha(0.6f * fade), 4);
            }
        }
        if (frame <= 6)
        {
            // The squared term makes growth fast at first: r is 26 at frame 0, about 66 at frame 2
            // and 88 from frame 5.
            float r = 26 + 62 * (1 - (1 - fire) * (1 - fire)), heat = 1 - frame / 7f;
            Shape ball = new Circle(o, r * 0.72f);
            for (int i = 0; i < 7; i++)
            {
                float a = i * MathF.Tau / 7 + (float)rng.NextDouble() * 0.6f;
                // Joining the lobes into one shape lets the glow and the translucent fill go on
                // once, without building up where circles overlap.
                ball |= new Circle(o + r * 0.42f * new Vector2(MathF.Cos(a), MathF.Sin(a)), r * (0.42f + (float)rng.NextDouble() * 0.18f));
            }
            var outer = Color.Lerp(Color.Hex(0xff5a1f), Color.Hex(0x9a1f3a), 1 - heat);
            p.Glow(ball, 26, Palette.Amber, 0.6f * heat);
            p.Fill(ball, Brush.Radial(o - new Vector2(r * 0.15f), r * 1.1f, Color.Lerp(Color.Hex(0xff9a2a), Color.Hex(0xfff6c0), heat), outer.WithAlpha(0.85f)), 6);
            if (frame <= 3) p.Fill(new Circle(o, r * 0.45f * heat), Brush.Radial(o, r * 0.45f, Palette.White, Palette.Gold.WithAlpha(0)), 0, 1, Blend.Add);
        }
        // The frame limits keep the opacity positive: it falls from 0.475 at frame 1 to 0.1 at
        // frame 4, and would be below zero at 5.
        if (frame is >= 1 and <= 4)
            p.Glow(new Circle(o, 36 + 20 * frame).Shell(2), 6, Palette.Light(Palette.Gold, 0.4f), 0.6f - frame / 8f);
        if (frame is >= 1 and <= 6)
        {
            var sparks = new List<(Vector2, Vector2)>();
            for (int i = 0; i < 12; i++)
            {
                // At frame 6 a spark runs from 112 to 120 px, ending exactly at the picture's
                // half-width.
                float a = i * MathF.Tau / 12 + (float)rng.NextDouble() * 0.4f, d = 40 + frame * 12, len = 14 - frame;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                sparks.Add((o + dir * d, o + dir * (d + len)));
            }
            var sp = new Strokes(sparks, 3);
            p.Glow(sp, 4, Palette.Gold, 0.8f * (1 - frame / 7f));
            p.Fill(sp, Palette.Light(Palette.Gold, 0.6f).WithAlpha(1 - frame / 7f), 0, 1, Blend.Add);
        }
    }

    /// <summary>The laser blocker: a white-hot beam with cyan and magenta glow between two emitter caps.</summary>
    public static void Blocker(Painter p)
    {
        float cx = BlockerW / 2f;
        var beam = new Capsule(cx, 12, cx, 98, 1.8f);
        p.Glow(beam, 15, Palette.Magenta, 0.5f, Blend.Over);
        p.Glow(beam, 8, Palette.Cyan, 0.75f, Blend.Over);
        var strand = new List<(Vector2, Vector2)>();
        // Each piece starts where the last one ended, giving an unbroken wave from y = 12 to 100,
        // with its lower end under the bottom cap.
        for (int i = 0; i < 22; i++)
        {
            float y0 = 12 + i * 4, y1 = y0 + 4;
            strand.Add((new(cx + 5 * MathF.Sin(y0 * 0.31f), y0), new(cx + 5 * MathF.Sin(y1 * 0.31f), y1)));
        }
        p.Fill(new Strokes(strand, 1.2f), Palette.Light(Palette.Magenta, 0.5f).WithAlpha(0.8f));
        p.Fill(beam, Palette.White);
        // The caps span y 1 to 13 and 97 to 109, and come last to hide the beam's ends.
        foreach (float y in new[] { 1f, 97 })
        {
            var cap = RoundBox.Edges(5, y, 30, y + 12, 4);
            p.Fill(cap.Grow(1.5f), Palette.Ink);
            p.Fill(cap, Brush.Lit(cap.Bounds, Palette.Steel), 3);
            p.Fill(RoundBox.Edges(9, y + 4.5f, 26, y + 7.5f, 1.5f), Palette.Light(Palette.Cyan, 0.5f));
        }
    }

    /// <summary>A star with <paramref name="points"/> tips on an ellipse of radii (rx, ry), turned by <paramref name="degrees"/>.</summary>
    public static Polygon Star(Vector2 c, float rx, float ry, float inner, int points, float degrees = 0)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Vertices alternate between tip and notch: 8 points give 16 vertices 22.5 degrees
            // apart. Notches lie on a plain circle, so only the tips follow rx and ry.
            float a = degrees * MathF.PI / 180 + i * MathF.PI / points;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            v[i] = c + (i % 2 == 0 ? dir * new Vector2(rx, ry) : dir * inner);
        }
        return new Polygon(v);
    }
}
