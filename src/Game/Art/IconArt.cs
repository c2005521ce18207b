using System.Numerics;
using LaserDuel.Game.Art.Robots;

namespace LaserDuel.Game.Art;

/// <summary>The game's icon: the player's robot head before a laser beam, on a dark rounded tile.</summary>
public static class IconArt
{
    /// <summary>A square icon of <paramref name="size"/> pixels, 0xAABBGGRR premultiplied, row 0 at the top.</summary>
    public static uint[] Paint(int size)
    {
        var p = new Painter(size, size);
        Draw(p, size);
        var px = new uint[size * size];
        p.WriteTo(px);
        return px;
    }

    // drawn on a 256-unit tile, whatever the size
    static void Draw(Painter p, int size)
    {
        float u = size / 256f;
        p.Place(Vector2.Zero, u);
        var tile = RoundBox.Edges(10, 10, 246, 246, 52);
        p.Fill(tile, Brush.Linear(new(10, 10), Palette.Night, new(246, 246), Palette.Ink));
        p.Stroke(tile, 6, Palette.Cyan, 0.85f);
        var beam = RoundBox.Edges(22, 176, 234, 186, 5);
        p.Glow(beam, 18, Palette.Cyan, 0.9f);
        p.Fill(beam, Palette.Light(Palette.Cyan, 0.6f));

        // the head part is 90 x 80 of its own units: a little over two of them a tile unit
        var head = RobotDesign.HeadSize;
        float scale = 2.15f;
        p.Place(new Vector2(128 - head.X * scale / 2, 116 - head.Y * scale / 2) * u, scale * u);
        new Vanguard().Head(p);
        p.ResetPlace();
    }
}
