/*
 * Draws one robot's four parts in layers, far pieces first, for the base class to place and
 * assemble. The methods share the colour properties and keep no state. The chest emblem comes from
 * Star, a public helper that works out a polygon from a centre and two radii and depends on
 * nothing else here.
 */
using System.Numerics;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art.Robots;

/// <summary>The red and gold champion: crested helmet, T visor, star on the chest, gilded pauldron and knees.</summary>
public sealed class Champion : RobotDesign
{
    public override string Name => "Champion";
    public override Color Main => Color.Hex(0xd42a3c);
    public override Color Trim => Palette.Gold;
    public override Color Lamp => Color.Hex(0xfff0a0);

    public override void Head(Painter p)
    {
        // Both crest pieces come before the helmet, which covers their lower edges so that they
        // seem to grow out of it.
        Plate(p, Poly(20, 30, 6, 4, 40, 20), Trim, 3);
        Plate(p, Poly(40, 20, 56, 3, 62, 22), Trim, 3);
        Plate(p, Box(16, 18, 74, 70, 14), Main, 6);
        Plate(p, Poly(48, 30, 82, 30, 80, 58, 62, 74, 52, 60), Trim, 4);
        Plate(p, Box(52, 36, 84, 44, 2), Palette.Ink, 0);
        Glowing(p, Box(54, 37.5f, 82, 42.5f, 2), Lamp, 4);
        Glowing(p, Box(64, 42, 69, 56, 2), Lamp, 3);
        Bolt(p, 28, 46, Main);
    }

    public override void Body(Painter p)
    {
        Plate(p, new Circle(36, 30, 18), Shadowed(Main), 4);
        // The corners given are those of the inner outline; Grow pushes it out by 7 and rounds it,
        // so the chest reaches from y 13 to y 81.
        Plate(p, Poly(32, 20, 98, 20, 90, 74, 40, 74).Grow(7), Main, 7);
        Plate(p, Box(38, 80, 92, 96, 4), Trim, 3);
        Glowing(p, Box(60, 84, 70, 92, 2), Lamp, 4);
        Plate(p, Star(new Vector2(60, 56), 15, 6.5f), Trim, 3);
        Plate(p, Box(80, 6, 122, 38, 16), Trim, 5);
        Seam(p, Box(86, 24, 118, 24, 0), Trim);
    }

    public override void Legs(Painter p)
    {
        Color back = Shadowed(Main);
        Plate(p, new Capsule(40, 16, 36, 44, 10), back, 4);
        Plate(p, new Capsule(36, 44, 38, 64, 9), back, 4);
        Plate(p, Box(22, 62, 56, 76, 6), Shadowed(Trim), 3);
        Plate(p, Box(24, 2, 76, 20, 8), Trim, 4);
        Plate(p, new Capsule(60, 16, 63, 44, 11), Main, 5);
        Plate(p, new Capsule(63, 44, 62, 64, 10), Main, 5);
        Plate(p, Poly(54, 34, 74, 36, 72, 50, 56, 52), Trim, 3);
        Plate(p, Poly(46, 62, 80, 62, 92, 77, 46, 77), Trim, 4);
    }

    public override void Gun(Painter p)
    {
        Plate(p, new Capsule(30, 10, 70, 10, 4.5f), Trim, 2);
        Plate(p, new Capsule(30, 20, 70, 20, 4.5f), Trim, 2);
        Plate(p, Box(2, 4, 38, 26, 8), Main, 4);
        Plate(p, Box(66, 4, 78, 26, 3), Palette.Dark(Trim, 0.3f), 2);
        Glowing(p, new Circle(18, 15, 4), Lamp, 3);
    }

    /// <summary>A five-pointed star.</summary>
    public static Polygon Star(Vector2 c, float outer, float inner, int points = 5)
    {
        // Outer and inner corners alternate, so five points need ten. At least one point is
        // needed, as Polygon reads its first corner.
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // The angle starts straight up, since y points down, and moves 36 degrees a step for
            // five points. The chest star has its tip at (60, 41) and its next, inner corner near
            // (63.8, 50.7).
            float a = -MathF.PI / 2 + i * MathF.PI / points, r = i % 2 == 0 ? outer : inner;
            v[i] = c + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return new Polygon(v);
    }
}
