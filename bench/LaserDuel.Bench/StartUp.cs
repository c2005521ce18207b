using BenchmarkDotNet.Attributes;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;
using LaserDuel.Game.Sound;

namespace LaserDuel.Bench;

/// <summary>The two big jobs of start-up, which run side by side while the window opens.</summary>
[MemoryDiagnoser]
public class StartUp
{
    [Benchmark]
    public GameSounds Sounds() => new();

    [Benchmark]
    public IReadOnlyList<AtlasPage> AtlasPaint()
    {
        var atlas = new SpriteAtlas();
        _ = new GameArt(atlas);
        return atlas.Paint();
    }
}
