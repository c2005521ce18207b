/*
 * Turns a painted atlas into a folder of PNG contact sheets to be judged by eye. WriteAll lays
 * sprites in grids, or robots assembled from their parts, on boards through one ArtSheets, then
 * saves each board under its own name. AtlasArtTests calls it after PaintAll, because the pixels
 * are read back from the atlas.
 */
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;
using LaserDuel.Game.Art.Robots;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Tests.Game.Art;

/// <summary>Writes the contact sheets: robots assembled, then every group of pictures.</summary>
static class ArtPreview
{
    /// <summary>
    /// Index 0 stands on the left of an arena and index 1 on the right, mirrored. The second entry
    /// needs at least one enemy robot.
    /// </summary>
    static readonly Func<GameArt, RobotLook>[] robotsPerArena = [a => a.PlayerRobot, a => a.EnemyRobots[0]];

    public static void WriteAll(GameArt art, SpriteAtlas atlas, string dir)
    {
        Directory.CreateDirectory(dir);
        var sheets = new ArtSheets(atlas);

        var robots = new[] { art.PlayerRobot }.Concat(art.EnemyRobots).ToArray();
        // Each robot gets a 220 pixel column: three make a board 700 wide with feet at x 130, 350
        // and 570, leaving 130 at both ends.
        var lineup = new ArtSheets.Board(220 * robots.Length + 40, 340, 0xFF301a12);
        for (int i = 0; i < robots.Length; i++) sheets.Robot(lineup, robots[i], 130 + 220 * i, 310);
        ArtSheets.Save(lineup, dir, "robots");

        var big = new ArtSheets.Board(1400, 700, 0xFF301a12);
        sheets.Robot(big, art.PlayerRobot, 300, 660, zoom: 2);
        if (art.EnemyRobots.Length > 0) sheets.Robot(big, art.EnemyRobots[^1], 1100, 660, zoom: 2, mirror: true);
        ArtSheets.Save(big, dir, "duel-zoom");

        var effects = new[] { art.ShotRed, art.ShotViolet, art.ShotGreen, art.ShotBlue, art.Blocker }
            .Concat(art.MuzzleRed).Concat(art.MuzzleViolet).Concat(art.MuzzleGreen).Concat(art.MuzzleBlue).Concat(art.Explosion);
        ArtSheets.Save(sheets.Grid(effects, 1600), dir, "effects");
        ArtSheets.Save(sheets.Grid([art.ShotRed, art.ShotViolet, art.ShotGreen, art.ShotBlue, art.Blocker], 800, zoom: 4), dir, "effects-zoom");

        var ui = new[] { art.CountdownBanners[0], art.CountdownBanners[1], art.CountdownBanners[2], art.CountdownBanners[3], art.VictoryBanner, art.DefeatBanner, art.DrawBanner,
            art.HealthSegmentFirst, art.HealthSegment, art.HealthSegment, art.EnergySegmentFirst, art.EnergySegment, art.EnergySegmentFirstExplosive, art.EnergySegmentExplosive, art.ReloadIcon,
            art.Panel, art.Button, art.RoundButton, art.IconShoot, art.IconJump, art.IconCrouch, art.IconBack, art.IconLeft, art.IconRight,
            art.IconMusic, art.IconCheck, art.ToggleTrack, art.ToggleKnob, art.Coin, art.Selector, art.Socket, art.GlowSpot, art.Vignette }
            .Concat(art.DifficultyStars).Concat(art.PortraitBackgrounds).Concat(art.EnemyPortraits);
        ArtSheets.Save(sheets.Grid(ui, 1900), dir, "ui");

        ArtSheets.Save(sheets.Grid(art.ImplantIcons.Values, 1100), dir, "implants");

        foreach (var s in art.ArenaBackgrounds.Append(art.MenuBackground).Concat(art.IntroPanels).Append(art.TutorialShop).Append(art.TutorialVersus))
        {
            var board = sheets.Grid([s], s.Width + 24);
            // The 12 is Grid's default margin, so the feet land at x 560 and 1360 and y 821 of the
            // background itself.
            if (art.ArenaBackgrounds.Contains(s))
                for (int i = 0; i < robotsPerArena.Length; i++)
                    sheets.Robot(board, robotsPerArena[i](art), 12 + 560 + 800 * i, 12 + 821, mirror: i == 1);
            ArtSheets.Save(board, dir, s.Name);
        }

        // The limit is on area, not on side length, so a 600 x 150 picture still passes.
        // AllSprites finds sprites by reflection, so a new public sprite property of GameArt can
        // appear here without being listed.
        ArtSheets.Save(sheets.Grid(AtlasArtTests.AllSprites(art).Where(s => s.Width * s.Height <= 300 * 300 && !s.Name.StartsWith("implant")), 1800), dir, "small");
    }
}
