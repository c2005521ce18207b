using System.Diagnostics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;
using LaserDuel.Game.Art.Robots;
using LaserDuel.Game.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Game.Art;

public class AtlasArtTests(ITestOutputHelper output)
{
    /// <summary>
    /// Paints the whole atlas; every picture must have visible pixels. With LASERDUEL_ART_OUT set to a folder,
    /// contact sheets are written there to look at.
    /// </summary>
    [Fact]
    public void EveryPicturePaintsVisiblePixels()
    {
        var atlas = new SpriteAtlas();
        var art = new GameArt(atlas);
        var clock = Stopwatch.StartNew();
        atlas.PaintAll();
        output.WriteLine($"painted {atlas.Count} pictures for {atlas.Pages.Count} pages in {clock.ElapsedMilliseconds} ms ({Environment.ProcessorCount} cores)");

        foreach (var s in AllSprites(art))
        {
            Assert.True(atlas.IsPainted(s), $"{s.Name} was left out");
            Assert.True(atlas.PixelsOf(s).Any(p => p >> 24 > 8), $"{s.Name} is blank");
        }

        var dir = Environment.GetEnvironmentVariable("LASERDUEL_ART_OUT");
        if (!string.IsNullOrEmpty(dir)) ArtPreview.WriteAll(art, atlas, dir);
    }

    /// <summary>Every sprite the art exposes, found through its public properties.</summary>
    internal static IEnumerable<Sprite> AllSprites(GameArt art)
    {
        IEnumerable<Sprite> From(object v) => v switch
        {
            Sprite s => [s],
            RobotLook r => new[] { r.Head, r.Body, r.Legs, r.Gun },
            System.Collections.IDictionary d => d.Values.Cast<object>().SelectMany(From),
            System.Collections.IEnumerable e and not string => e.Cast<object>().SelectMany(From),
            _ => [],
        };
        return typeof(GameArt).GetProperties().SelectMany(p => From(p.GetValue(art))).Distinct();
    }
}
