/*
 * Draws one robot as four separate part pictures, which the base class places and calls in the
 * order legs, body, head, gun. The methods share only the colour properties and hold no state.
 * Inside a method the calls run from back to front, because a later plate covers whatever it
 * overlaps, so moving a line changes what is hidden.
 */
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art.Robots;

/// <summary>A boxy green brute: square head with a slit visor, huge shoulders, stubby block legs.</summary>
public sealed class Brute : RobotDesign
{
    public override string Name => "Brute";
    public override Color Main => Color.Hex(0x3f9e4a);
    public override Color Trim => Color.Hex(0x2c3a30);
    public override Color Lamp => Color.Hex(0xd8ff3a);

    public override void Head(Painter p)
    {
        Plate(p, Box(8, 12, 80, 74, 7), Main, 6);
        Plate(p, Box(10, 8, 84, 26, 5), Palette.Dark(Main, 0.25f), 4);
        Plate(p, Box(48, 34, 84, 44, 3), Trim, 2);
        Glowing(p, Box(54, 36, 82, 42, 2), Lamp, 4);
        Plate(p, Box(46, 52, 80, 72, 4), Palette.Steel, 3);
        // The box has no width, so the stroke comes out as a plain line; the four stand at x 52,
        // 59, 66 and 73, inside the steel jaw.
        for (int i = 0; i < 4; i++) Seam(p, Box(52 + i * 7, 56, 52 + i * 7, 68, 0), Palette.Steel);
        Bolt(p, 22, 40, Main); Bolt(p, 22, 60, Main); Bolt(p, 36, 50, Main);
    }

    public override void Body(Painter p)
    {
        Plate(p, new Circle(28, 34, 22), Shadowed(Main), 5);
        Plate(p, Box(16, 18, 112, 98, 14), Main, 7);
        Plate(p, Box(50, 38, 98, 72, 6), Trim, 4);
        for (int i = 0; i < 4; i++) Seam(p, Box(56, 45 + i * 7, 92, 45 + i * 7, 0), Palette.Steel);
        Plate(p, Box(30, 82, 100, 104, 6), Trim, 3);
        Plate(p, Box(82, 4, 126, 46, 14), Palette.Light(Main, 0.12f), 6);
        p.Fill(Box(86, 28, 122, 36, 2), Palette.Dark(Lamp, 0.1f));
        Bolt(p, 26, 64, Main); Bolt(p, 26, 86, Main);
    }

    public override void Legs(Painter p)
    {
        // The far leg goes first and darkened, then the hip hides its top, then the near leg
        // overlaps the hip.
        Plate(p, Box(20, 14, 48, 62, 8), Shadowed(Main), 4);
        Plate(p, Box(12, 58, 50, 78, 6), Shadowed(Trim), 3);
        Plate(p, Box(16, 0, 84, 22, 8), Trim, 4);
        Plate(p, Box(52, 14, 82, 62, 8), Main, 5);
        Plate(p, Box(48, 34, 86, 44, 4), Palette.Light(Main, 0.15f), 3);
        Plate(p, Box(44, 58, 94, 78, 6), Trim, 4);
        Bolt(p, 28, 11, Trim); Bolt(p, 72, 11, Trim);
    }

    public override void Gun(Painter p)
    {
        Plate(p, new Capsule(34, 9, 70, 9, 5), Palette.Steel, 2);
        Plate(p, new Capsule(34, 21, 70, 21, 5), Palette.Steel, 2);
        // Drawn after the barrels to hide their rear ends, which start at x 29.
        Plate(p, Box(2, 3, 40, 27, 6), Main, 4);
        Plate(p, Box(66, 3, 77, 27, 3), Trim, 2);
        Glowing(p, Box(14, 12, 30, 18, 2), Lamp, 3);
    }
}
