using System.Numerics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;
using LaserDuel.Game.Art.Robots;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Tests.Game.Art;

/// <summary>Lays painted sprites out on a dark board so a person can look at them as PNG files.</summary>
sealed class ArtSheets(SpriteAtlas atlas)
{
    public sealed class Board(int w, int h, uint background)
    {
        public int W { get; } = w;
        public int H { get; } = h;
        public uint[] Px { get; } = Enumerable.Repeat(background, w * h).ToArray();
    }

    /// <summary>Draws a sprite (premultiplied over the board) with its pivot at (x, y), scaled by whole numbers, optionally mirrored.</summary>
    public void Draw(Board b, Sprite s, float x, float y, int zoom = 1, bool mirror = false)
    {
        var px = atlas.PixelsOf(s);
        int left = (int)MathF.Round(x - (mirror ? 1 - s.Pivot.X : s.Pivot.X) * s.Width * zoom);
        int top = (int)MathF.Round(y - (1 - s.Pivot.Y) * s.Height * zoom);
        for (int row = 0; row < s.Height * zoom; row++)
            for (int col = 0; col < s.Width * zoom; col++)
            {
                int bx = left + col, by = top + row;
                if (bx < 0 || by < 0 || bx >= b.W || by >= b.H) continue;
                int sx = col / zoom; if (mirror) sx = s.Width - 1 - sx;
                uint p = px[row / zoom * s.Width + sx];
                b.Px[by * b.W + bx] = Over(p, b.Px[by * b.W + bx]);
            }
    }

    /// <summary>Sprites side by side in rows, each in a cell of its own size plus a margin.</summary>
    public Board Grid(IEnumerable<Sprite> sprites, int width, int zoom = 1, int margin = 12, uint background = 0xFF302418)
    {
        var list = sprites.ToList();
        var spots = new List<(Sprite, int, int)>();
        int x = margin, y = margin, rowH = 0;
        foreach (var s in list)
        {
            int w = s.Width * zoom, h = s.Height * zoom;
            if (x + w + margin > width && x > margin) { x = margin; y += rowH + margin; rowH = 0; }
            spots.Add((s, x, y));
            x += w + margin; rowH = Math.Max(rowH, h);
        }
        var board = new Board(width, y + rowH + margin, background);
        foreach (var (s, sx, sy) in spots)
            Draw(board, s, sx + s.Pivot.X * s.Width * zoom, sy + (1 - s.Pivot.Y) * s.Height * zoom, zoom);
        return board;
    }

    /// <summary>A robot put together from its parts at the suggested rig, feet at (x, y).</summary>
    public void Robot(Board b, RobotLook r, float x, float y, int zoom = 1, bool mirror = false)
    {
        float dir = mirror ? -1 : 1, ppu = 100 * zoom;
        void Part(Sprite s, Vector2 at) => Draw(b, s, x + dir * at.X * ppu, y - at.Y * ppu, zoom, mirror);
        Part(r.Legs, RobotDesign.LegsAt);
        Part(r.Body, RobotDesign.BodyAt);
        Part(r.Head, RobotDesign.HeadAt);
        Part(r.Gun, RobotDesign.GunAt);
    }

    static uint Over(uint s, uint d)
    {
        uint a = s >> 24, inv = 255 - a;
        uint Ch(int shift) => Math.Min(255u, ((s >> shift) & 255) + (((d >> shift) & 255) * inv + 127) / 255);
        return 0xFF000000u | (Ch(16) << 16) | (Ch(8) << 8) | Ch(0);
    }

    public static void Save(Board b, string dir, string name) =>
        PngWriter.Write(Path.Combine(dir, name + ".png"), b.W, b.H, b.Px, premultiplied: false);
}
