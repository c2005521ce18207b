/*
 * Draws one robot's four parts, the legs being a jet flame under a hull. The base class sets the
 * painter's place before it calls a method, so the coordinates here are local to that part. Later
 * calls cover earlier ones, and no state is kept between them.
 */
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art.Robots;

/// <summary>A cyan drone: ball head with one big eye, round pod body with fins, a hover jet for legs.</summary>
public sealed class Drone : RobotDesign
{
    public override string Name => "Drone";
    public override Color Main => Color.Hex(0x1f9fb8);
    public override Color Trim => Color.Hex(0xc4f4ff);
    public override Color Lamp => Color.Hex(0x7dfcff);

    public override void Head(Painter p)
    {
        Plate(p, new Capsule(32, 16, 22, 5, 2), Palette.Steel, 0);
        Glowing(p, new Circle(22, 5, 3), Lamp, 3);
        Plate(p, new Circle(44, 44, 31), Main, 7);
        Plate(p, new Ellipse(30, 44, 8, 14), Trim, 3);
        Plate(p, new Circle(62, 42, 17), Palette.Ink, 2, 0.1f);
        p.Stroke(new Circle(62, 42, 14), 2.5f, Palette.Steel);
        Glowing(p, new Circle(64, 42, 8), Lamp, 6);
        p.Fill(new Circle(61, 39, 2.5f), Palette.White);
    }

    public override void Body(Painter p)
    {
        Plate(p, Poly(30, 30, 4, 16, 8, 48, 30, 58), Shadowed(Trim), 3);
        Plate(p, new Ellipse(66, 54, 44, 40), Main, 8);
        // Cutting the pod's own ellipse with a box gives a belt that follows the pod's curve. The
        // box is wider than the ellipse, so it only trims at y 64 and y 80.
        Plate(p, new Ellipse(66, 54, 44, 40) & Box(20, 64, 112, 80, 0), Trim, 3);
        Plate(p, Poly(96, 26, 122, 14, 118, 40, 104, 46), Trim, 3);
        p.Stroke(new Circle(74, 40, 11), 3, Palette.Ink);
        Glowing(p, new Circle(74, 40, 7), Lamp, 6);
    }

    public override void Legs(Painter p)
    {
        p.Glow(new Capsule(50, 54, 50, 72, 6), 9, Lamp, 0.8f);
        // The flame narrows from radius 10 to 2 and fades from white to fully transparent at y 76.
        // It is painted before the nozzle and hull so that they hide its upper end.
        p.Fill(new Capsule(new(50, 52), new(50, 76), 10, 2), Brush.Vertical(52, Palette.White, 76, Lamp.WithAlpha(0)));
        Plate(p, Box(34, 40, 66, 54, 5), Palette.Steel, 3);
        Plate(p, Poly(30, 4, 70, 4, 62, 42, 38, 42).Grow(4), Main, 6);
        Plate(p, Box(28, 2, 72, 12, 5), Trim, 3);
        Glowing(p, Box(40, 24, 60, 29, 2), Lamp, 4);
    }

    public override void Gun(Painter p)
    {
        Plate(p, new Capsule(10, 15, 58, 15, 9), Main, 4);
        Plate(p, Poly(56, 7, 78, 15, 56, 23), Trim, 2);
        Glowing(p, Box(20, 13, 46, 17, 2), Lamp, 3);
    }
}
