/*
 * Draws one robot's four parts, with a tracked drive in place of legs. Each method paints from
 * back to front in its own local pixels, and the base class puts the parts together. Repeated
 * details such as rivets, wheels and track links come from short loops with a fixed pitch.
 */
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art.Robots;

/// <summary>An orange tank: low dome head with twin lamps, heavy hull, tracks instead of legs.</summary>
public sealed class Tank : RobotDesign
{
    public override string Name => "Tank";
    public override Color Main => Color.Hex(0xf0821e);
    public override Color Trim => Color.Hex(0x3a3f55);
    public override Color Lamp => Color.Hex(0xffe14a);

    public override void Head(Painter p)
    {
        Plate(p, Box(18, 58, 74, 74, 4), Trim, 3);
        // The box cuts the ellipse flat at y 64, which leaves a dome; its other sides lie outside
        // the ellipse and cut nothing. The dome overlaps the collar, which starts at y 58.
        Plate(p, new Ellipse(45, 52, 38, 36) & Box(0, 10, 90, 64, 0), Main, 6);
        Plate(p, Box(26, 14, 50, 24, 4), Palette.Dark(Main, 0.2f), 3);
        Plate(p, Box(34, 34, 85, 49, 6), Trim, 3);
        Glowing(p, new Circle(66, 41.5f, 4.5f), Lamp, 4);
        Glowing(p, new Circle(78, 41.5f, 4.5f), Lamp, 4);
        Bolt(p, 20, 44, Main); Bolt(p, 28, 56, Main);
    }

    public override void Body(Painter p)
    {
        Plate(p, new Capsule(16, 28, 16, 8, 5), Palette.Steel, 2);
        Plate(p, Poly(14, 32, 30, 12, 104, 12, 120, 34, 110, 94, 22, 94).Grow(4), Main, 7);
        Plate(p, Box(24, 58, 108, 90, 6), Trim, 4);
        for (int i = 0; i < 5; i++) Bolt(p, 34 + i * 17, 74, Trim);
        Plate(p, Poly(64, 22, 106, 22, 112, 44, 70, 44), Palette.Light(Main, 0.15f), 3);
        Glowing(p, Box(98, 28, 108, 36, 2), Lamp, 4);
    }

    public override void Legs(Painter p)
    {
        Plate(p, Box(32, 0, 68, 30, 6), Palette.Dark(Main, 0.2f), 4);
        Plate(p, Box(5, 28, 95, 77, 22), Palette.SteelDark, 3);
        p.Stroke(Box(9, 32, 91, 73, 18), 3, Palette.Steel);
        // The wheels are 23 apart but 26 across, so each one painted overlaps its left neighbour
        // by 3.
        foreach (float x in new[] { 27f, 50, 73 })
        {
            Plate(p, new Circle(x, 52.5f, 13), Palette.Steel, 4);
            Plate(p, new Circle(x, 52.5f, 5), Main, 2);
        }
        // Nine links, 3 wide and 9 apart, run from x 14 to x 89 and straddle the track's top edge
        // at y 28, so they have to follow the track.
        for (int i = 0; i < 9; i++) p.Fill(Box(14 + i * 9, 27, 17 + i * 9, 31, 1), Palette.Steel);
    }

    public override void Gun(Painter p)
    {
        Plate(p, Box(28, 8, 68, 22, 4), Palette.Steel, 3);
        Plate(p, Box(2, 2, 34, 28, 8), Main, 4);
        Plate(p, Box(63, 4, 78, 26, 3), Trim, 3);
        p.Fill(Box(68, 9, 73, 21, 1), Palette.Ink);
        Glowing(p, Box(12, 12, 24, 18, 2), Lamp, 3);
    }
}
