/*
 * Draws one robot's four parts, which the base class assembles with the gun in front. Within a
 * method the far limbs come first in a darkened colour, then the torso or hip that hides their
 * joints, then the near pieces and their lamps. The colour properties are the only thing the
 * methods share.
 */
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art.Robots;

/// <summary>The player's robot: white armour, blue trim, cyan visor and core.</summary>
public sealed class Vanguard : RobotDesign
{
    public override string Name => "Vanguard";
    public override Color Main => Color.Hex(0xe4ebfa);
    public override Color Trim => Color.Hex(0x2f66f0);
    public override Color Lamp => Palette.Cyan;

    public override void Head(Painter p)
    {
        // The fin's base lies at y 22, below the helmet's top edge at y 16, so the helmet painted
        // next hides the joint.
        Plate(p, Poly(22, 22, 46, 4, 56, 5, 50, 22), Trim, 3);
        Plate(p, Box(14, 16, 76, 68, 16), Main, 6);
        Plate(p, Box(38, 56, 72, 74, 6), Trim, 3);
        Plate(p, new Circle(31, 44, 9), Trim, 3);
        Glowing(p, new Circle(31, 44, 3.5f), Lamp, 3);
        Plate(p, Box(48, 31, 82, 51, 8), Color.Hex(0x142450), 3, 0.2f);
        Glowing(p, Box(55, 37, 79, 44, 3), Lamp, 4);
        Seam(p, Box(18, 28, 44, 29, 0), Main);
    }

    public override void Body(Painter p)
    {
        Plate(p, new Circle(38, 30, 17), Shadowed(Trim), 4);
        Plate(p, Box(44, 74, 86, 102, 8), Palette.SteelDark, 4);
        // Lines at y 81, 88 and 95 show below the chest plate, which Grow extends down to y 80.
        for (int i = 0; i < 3; i++) Seam(p, Box(48, 81 + i * 7, 82, 81 + i * 7, 0), Palette.Steel);
        Plate(p, Poly(34, 20, 96, 20, 88, 72, 42, 72).Grow(8), Main, 7);
        Plate(p, Poly(60, 24, 100, 24, 92, 60, 66, 60).Grow(3), Trim, 4);
        Plate(p, Box(46, 5, 84, 17, 5), Palette.Steel, 3);
        Glowing(p, new Circle(76, 53, 7), Lamp, 6);
        // Only the outline is stroked, so the triangle leaves the chest colour visible inside it.
        Seam(p, Poly(40, 40, 56, 40, 50, 66), Main);
        Bolt(p, 44, 28, Main); Bolt(p, 48, 68, Main);
    }

    public override void Legs(Painter p)
    {
        Color back = Shadowed(Main);
        Plate(p, new Capsule(40, 16, 36, 44, 10), back, 4);
        Plate(p, new Capsule(36, 44, 38, 64, 9), back, 4);
        Plate(p, Box(22, 62, 56, 76, 6), Shadowed(Trim), 3);
        Plate(p, Box(24, 2, 76, 20, 8), Palette.Steel, 4);
        Plate(p, new Capsule(60, 16, 63, 44, 11), Main, 5);
        Plate(p, new Capsule(63, 44, 62, 64, 10), Main, 5);
        // Covers the near knee, where the two capsules meet at (63, 44).
        Plate(p, Box(55, 35, 73, 51, 6), Trim, 3);
        Plate(p, Box(46, 61, 90, 77, 7), Trim, 4);
        Seam(p, Box(52, 70, 86, 70, 0), Trim);
    }

    public override void Gun(Painter p)
    {
        Plate(p, new Capsule(30, 15, 70, 15, 6), Palette.Steel, 3);
        Plate(p, Box(2, 5, 36, 25, 7), Main, 4);
        Plate(p, Box(66, 8, 78, 22, 3), Trim, 3);
        Glowing(p, Box(44, 11, 47, 19, 1), Lamp, 3);
        Glowing(p, Box(54, 11, 57, 19, 1), Lamp, 3);
        Seam(p, Box(8, 15, 30, 15, 0), Main);
    }
}
