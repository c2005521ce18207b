/*
 * Draws implant icons from signed-distance shapes on a 120-unit grid. Kinds ties each key to a
 * colour and to a function that builds the emblem when called, and Icon paints an emblem over a
 * hexagonal chip, layer upon layer. In the emblem functions | joins shapes, - cuts one out of
 * another and & keeps the overlap. C# binds - tighter than & and & tighter than |, so holes are
 * cut first and details joined on afterwards.
 */
using System.Numerics;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art;

/// <summary>Implant icons, 120 × 120: a glass hex chip in the implant's colour with its emblem on top.</summary>
static class ImplantArt
{
    /// <summary>
    /// Emblem and badge coordinates are literals on this grid, so changing the size alone does not
    /// rescale the art.
    /// </summary>
    public const int Size = 120;
    static readonly Vector2 C = new(60, 60);

    /// <summary>Key, colour and emblem of every implant kind.</summary>
    public static readonly (string Key, Color Color, Func<Shape> Emblem)[] Kinds =
    [
        ("armor", Palette.Green, Armor),
        ("shield", Palette.Cyan, () => ShieldOutline(0)),
        ("recharger", Color.Hex(0x4fb4ff), Recharger),
        ("regen", Color.Hex(0x5cffb0), Regen),
        ("repairfast", Color.Hex(0xc8ff4a), RepairFast),
        ("reload", Palette.Amber, Reload),
        ("rapidfire", Color.Hex(0xff6a3a), RapidFire),
        ("explosive", Palette.Violet, Bomb),
        ("highexplosive", Palette.Magenta, Blast),
        ("bounty", Palette.Gold, Bounty),
        ("phase", Color.Hex(0xd6c4ff), Phase),
        ("rail", Palette.Blue, Rail),
        ("mirror", Color.Hex(0xbfe9ff), Mirror),
        ("ammo", Color.Hex(0xffd23a), Cell),
    ];

    public static void Icon(Painter p, Color c, Shape emblem, bool mk2)
    {
        // Corners lie 50 from the centre and growing adds 6, so the chip stays within 56 and its
        // ink rim within 58, inside the 60 available.
        var hex = Hex(C, 50).Grow(6);
        p.Glow(hex, 5, c, 0.45f);
        p.Fill(hex.Grow(2), Palette.Ink);
        p.Fill(hex, Brush.Radial(C - new Vector2(0, 10), 64, Palette.Mix(Palette.Night, c, 0.35f), Palette.Night), 6);
        p.Stroke(hex.Grow(-2), 2.5f, c);
        // Glow is at full strength inside the shape too, so the ink and the fill must follow it to
        // cover the middle and leave only the halo.
        p.Glow(emblem, 10, c, 0.55f);
        p.Fill(emblem.Grow(2.5f), Palette.Ink);
        // The gradient spans the emblem's own bounds, so a short emblem also runs from light top
        // to full colour.
        p.Fill(emblem, Brush.Vertical(emblem.Bounds.Min.Y, Palette.Light(c, 0.7f), emblem.Bounds.Max.Y, c), 4);
        if (mk2)
        {
            var badge = RoundBox.Edges(74, 84, 112, 110, 7);
            p.Fill(badge.Grow(2), Palette.Ink);
            p.Fill(badge, Brush.Lit(badge.Bounds, Palette.Gold), 3);
            p.Fill(StrokeFont.Text("II", new Vector2(93, 97), 14, 3.5f), Palette.Ink);
        }
    }

    static Polygon Hex(Vector2 c, float r) => EffectArt.Star(c, r, r, r, 3, 30);

    /// <summary>
    /// The inset moves corner coordinates inwards: at 8 the top goes from 24 to 32 and the right
    /// side from 88 to 80, so subtracting the inset outline leaves a rim.
    /// </summary>
    static Shape ShieldOutline(float inset) => Polygon.Of(60, 24 + inset, 88 - inset, 34 + inset, 84 - inset, 66, 60, 92 - inset, 36 + inset, 66, 32 + inset, 34 + inset).Grow(2);

    static Shape Armor() => Polygon.Of(34, 28, 86, 28, 86, 62, 60, 92, 34, 62).Grow(3) - (Cross(new(60, 56), 11, 4.5f));

    static Shape Cross(Vector2 c, float arm, float half) =>
        RoundBox.Edges(c.X - half, c.Y - arm, c.X + half, c.Y + arm, 1.5f) | RoundBox.Edges(c.X - arm, c.Y - half, c.X + arm, c.Y + half, 1.5f);

    static Shape Recharger() => ShieldOutline(0) - ShieldOutline(8) | Polygon.Of(64, 36, 50, 62, 60, 62, 54, 82, 72, 54, 62, 54, 68, 36);

    static Shape Regen()
    {
        Shape s = Cross(C, 26, 9);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4 + i * MathF.PI / 2;
            s |= new Circle(C + 30 * new Vector2(MathF.Cos(a), MathF.Sin(a)), 5);
        }
        return s;
    }

    static Shape RepairFast() => Cross(new(48, 60), 20, 7.5f)
        | new Strokes([(new(74, 44), new(88, 60)), (new(88, 60), new(74, 76))], 7);

    static Shape Reload()
    {
        Shape s = new Arc(C, 24, 8, -60, 270);
        // The arc starts at -60 degrees and sweeps 270, so it ends at 210, about (39, 48); this
        // angle must follow if either of those changes.
        var tip = C + 24 * new Vector2(MathF.Cos(210 * MathF.PI / 180), MathF.Sin(210 * MathF.PI / 180));
        return s | Polygon.Of(tip.X - 12, tip.Y + 2, tip.X + 12, tip.Y + 2, tip.X + 2, tip.Y + 16).Move(0, -6);
    }

    static Shape RapidFire() => Shape.Group(Enumerable.Range(0, 3).Select(i =>
        (Shape)new Capsule(new Vector2(32 + i * 6, 40 + i * 20), new Vector2(84 + i * 6 - 12, 40 + i * 20), 3, 6)));

    static Shape Bomb() => new Circle(56, 66, 22) | new Capsule(66, 46, 74, 36, 5)
        | EffectArt.Star(new Vector2(82, 30), 11, 11, 4, 4, 0);

    static Shape Blast() => EffectArt.Star(C, 34, 34, 15, 8, 22.5f) - new Circle(C, 8);

    static Shape Bounty() => new Circle(C, 28) - new Circle(C, 21) | EffectArt.Star(C, 15, 15, 6.5f, 5, -90);

    /// <summary>
    /// Stripes are clipped to the outline inset by 12 while the rim ends at 7, which keeps a gap
    /// between them.
    /// </summary>
    static Shape Phase() => ShieldOutline(0) - ShieldOutline(7) | (ShieldOutline(12) & new Strokes(
        Enumerable.Range(0, 6).Select(i => (new Vector2(20, 30 + i * 12), new Vector2(100, 14 + i * 12))).ToList(), 4));

    static Shape Rail() => new Capsule(26, 44, 94, 44, 3.5f) | new Capsule(26, 76, 94, 76, 3.5f)
        | new Capsule(new Vector2(34, 60), new Vector2(80, 60), 2, 7) | Polygon.Of(80, 50, 96, 60, 80, 70);

    static Shape Mirror() => Polygon.Of(60, 26, 88, 60, 60, 94, 32, 60).Grow(2) - Polygon.Of(60, 38, 78, 60, 60, 82, 42, 60)
        | new Capsule(60, 60, 40, 40, 3.5f) | new Capsule(60, 60, 82, 40, 3.5f);

    static Shape Cell() => RoundBox.Edges(38, 34, 82, 92, 8) - RoundBox.Edges(45, 41, 75, 85, 4)
        | RoundBox.Edges(52, 26, 68, 34, 2) | Polygon.Of(63, 46, 52, 64, 60, 64, 56, 80, 68, 60, 60, 60, 64, 46);
}
