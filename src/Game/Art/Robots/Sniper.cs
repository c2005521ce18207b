/*
 * Draws one robot's four parts from polygons, capsules and boxes, ordered from back to front
 * within each method. The base class moves and scales the painter for each part and then calls the
 * method, so nothing here deals with position on the screen or with mirroring.
 */
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art.Robots;

/// <summary>A slim violet sniper: tall narrow head with a scope eye, thin waist, long bird legs, long rifle.</summary>
public sealed class Sniper : RobotDesign
{
    public override string Name => "Sniper";
    public override Color Main => Color.Hex(0x7c52d8);
    public override Color Trim => Color.Hex(0x2b2452);
    public override Color Lamp => Palette.Magenta;

    public override void Head(Painter p)
    {
        Plate(p, new Capsule(34, 16, 22, 4, 2.2f), Palette.Steel, 0);
        Glowing(p, new Circle(22, 4, 2.5f), Lamp, 3);
        Plate(p, Poly(28, 10, 60, 8, 72, 54, 58, 74, 34, 74, 26, 50).Grow(3), Main, 6);
        Plate(p, Box(30, 56, 58, 72, 4), Trim, 3);
        Plate(p, new Circle(62, 34, 15), Palette.Steel, 4);
        Plate(p, new Circle(64, 34, 10), Trim, 2);
        Glowing(p, new Circle(65, 34, 6), Lamp, 5);
        Seam(p, Box(32, 26, 46, 26, 0), Main);
    }

    public override void Body(Painter p)
    {
        Plate(p, Poly(42, 16, 30, 54, 46, 60), Trim, 3);
        Plate(p, Box(54, 68, 80, 102, 6), Trim, 3);
        // Lines at y 76, 84 and 92 keep clear of the chest, which is drawn next and covers the
        // waist down to about y 75.
        for (int i = 0; i < 3; i++) Seam(p, Box(58, 76 + i * 8, 76, 76 + i * 8, 0), Palette.Steel);
        Plate(p, Poly(46, 14, 92, 14, 82, 70, 56, 70).Grow(5), Main, 6);
        Plate(p, Poly(66, 20, 94, 20, 88, 44, 70, 44).Grow(2), Palette.Light(Main, 0.18f), 4);
        Glowing(p, new Capsule(60, 54, 80, 32, 2.5f), Lamp, 4);
        Plate(p, new Circle(54, 26, 10), Shadowed(Main), 3);
    }

    public override void Legs(Painter p)
    {
        Color back = Shadowed(Main);
        // Thigh and shin share the point (30, 38), so their round ends form the knee without a
        // gap. The knee lies left of both hip and foot, which bends the leg backwards for a robot
        // facing right.
        Plate(p, new Capsule(42, 10, 30, 38, 6), back, 3);
        Plate(p, new Capsule(30, 38, 42, 68, 5), back, 3);
        Plate(p, Poly(30, 66, 58, 70, 60, 77, 28, 77), Trim, 2);
        Plate(p, Box(28, 0, 72, 16, 7), Trim, 3);
        Plate(p, new Capsule(60, 10, 46, 38, 7), Main, 4);
        Plate(p, new Capsule(46, 38, 62, 68, 6), Main, 4);
        // Centred on the near knee joint, so it must move with the two capsules above.
        Glowing(p, new Circle(46, 38, 4), Lamp, 4);
        Plate(p, Poly(50, 65, 82, 70, 88, 77, 48, 77), Trim, 2);
    }

    public override void Gun(Painter p)
    {
        Plate(p, new Capsule(20, 18, 74, 18, 3.5f), Palette.Steel, 2);
        Plate(p, Box(2, 11, 34, 27, 5), Main, 4);
        Plate(p, Box(14, 2, 40, 10, 3), Trim, 2);
        Glowing(p, new Circle(38, 6, 2.5f), Lamp, 3);
        Plate(p, Box(68, 13, 78, 23, 2), Trim, 2);
    }
}
