using System.Numerics;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art.Robots;

/// <summary>
/// One robot's look, drawn facing right (+x) part by part. Each part draws in its own sprite's pixels
/// at 100 px per unit (y down), so the same code paints the sprite, a bigger portrait or an illustration.
/// </summary>
public abstract class RobotDesign
{
    public static readonly Vector2 HeadSize = new(90, 80), BodySize = new(130, 110), LegsSize = new(100, 80), GunSize = new(80, 30);
    const float Edge = 2.5f;

    public abstract string Name { get; }
    public abstract Color Main { get; }
    public abstract Color Trim { get; }
    public abstract Color Lamp { get; }

    public abstract void Head(Painter p);
    public abstract void Body(Painter p);
    public abstract void Legs(Painter p);
    public abstract void Gun(Painter p);

    /// <summary>Where each part's pivot sits, in world units from the point between the feet (y up).</summary>
    public static readonly Vector2 LegsAt = new(0, 0.4f), BodyAt = new(0, 1.27f), HeadAt = new(0.04f, 2.1f), GunAt = new(0.06f, 1.52f);

    /// <summary>Paints the whole robot with its feet at <paramref name="feet"/> (pixels), legs, body, head, gun from back to front.</summary>
    public void Whole(Painter p, Vector2 feet, float pxPerUnit, bool mirror = false) => Pose(p, feet, pxPerUnit, mirror, 0f);

    /// <summary>The robot crouched, as the arena's crouch pose holds it: legs a little squat, the rest lowered over them.</summary>
    public void Crouched(Painter p, Vector2 feet, float pxPerUnit, bool mirror = false) => Pose(p, feet, pxPerUnit, mirror, CrouchDrop);

    /// <summary>How far a crouch lowers the body, head and gun, in world units.</summary>
    public const float CrouchDrop = 0.5f;

    void Pose(Painter p, Vector2 feet, float pxPerUnit, bool mirror, float drop)
    {
        float sc = pxPerUnit / 100, dir = mirror ? -1 : 1;
        var down = new Vector2(0, -drop);
        void Part(Action<Painter> draw, Vector2 at, Vector2 size, bool fromRear)
        {
            var c = feet + new Vector2(dir * at.X, -at.Y) * pxPerUnit;
            float x = fromRear ? c.X : c.X - dir * size.X / 2 * sc;
            p.Place(new Vector2(x, c.Y - size.Y / 2 * sc), sc, mirror);
            draw(p);
        }
        Part(Legs, drop > 0 ? LegsAt * new Vector2(1, 0.8f) : LegsAt, LegsSize, false);
        Part(Body, BodyAt + down, BodySize, false);
        Part(Head, HeadAt + down, HeadSize, false);
        Part(Gun, GunAt + down, GunSize, true);
        p.ResetPlace();
    }

    /// <summary>An armour plate: ink outline, colour lit from the top left, bevelled rim.</summary>
    protected static void Plate(Painter p, Shape s, Color c, float bevel = 5, float lit = 0.3f)
    {
        p.Fill(s.Grow(Edge), Palette.Ink);
        p.Fill(s, Brush.Lit(s.Bounds, c, lit), bevel);
    }

    /// <summary>A glowing light: soft halo, hot centre.</summary>
    protected static void Glowing(Painter p, Shape s, Color c, float glow = 5)
    {
        p.Fill(s.Grow(1.5f), Palette.Ink);
        p.Glow(s, glow, c, 0.7f);
        var b = s.Bounds;
        p.Fill(s, Brush.Radial((b.Min + b.Max) / 2, MathF.Max(b.Max.X - b.Min.X, b.Max.Y - b.Min.Y) * 0.6f, Palette.Light(c, 0.75f), c));
    }

    /// <summary>A panel line scored into a plate.</summary>
    protected static void Seam(Painter p, Shape s, Color plate) => p.Stroke(s, 1.4f, Palette.Dark(plate, 0.55f), 0.8f);

    protected static void Bolt(Painter p, float x, float y, Color plate)
    {
        p.Fill(new Circle(x, y, 2.6f), Palette.Dark(plate, 0.5f));
        p.Fill(new Circle(x - 0.6f, y - 0.6f, 1.3f), Palette.Light(plate, 0.5f));
    }

    protected static Shape Box(float l, float t, float r, float b, float radius) => RoundBox.Edges(l, t, r, b, radius);
    protected static Shape Poly(params float[] xy) => Polygon.Of(xy);
    protected static Color Shadowed(Color c) => Palette.Dark(c, 0.38f);
}
