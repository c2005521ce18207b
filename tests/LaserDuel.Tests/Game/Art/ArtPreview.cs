using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;

namespace LaserDuel.Tests.Game.Art;

/// <summary>Writes the contact sheets: robots assembled, then every group of pictures.</summary>
static class ArtPreview
{
    public static void WriteAll(GameArt art, IReadOnlyList<AtlasPage> pages, string dir)
    {
        Directory.CreateDirectory(dir);
        var sheets = new ArtSheets(pages);

        var robots = new[] { art.Player }.Concat(art.Enemies).ToArray();
        var lineup = new ArtSheets.Board(220 * robots.Length + 40, 340, 0xFF301a12);
        for (int i = 0; i < robots.Length; i++) sheets.Robot(lineup, robots[i], 130 + 220 * i, 310);
        ArtSheets.Save(lineup, dir, "robots");

        var big = new ArtSheets.Board(1400, 700, 0xFF301a12);
        sheets.Robot(big, art.Player, 300, 660, zoom: 2);
        if (art.Enemies.Length > 0) sheets.Robot(big, art.Enemies[^1], 1100, 660, zoom: 2, mirror: true);
        ArtSheets.Save(big, dir, "duel-zoom");

        ArtSheets.Save(sheets.Grid(AtlasArtTests.AllSprites(art).Where(s => s.Width * s.Height <= 300 * 300), 1800), dir, "small");
    }
}
