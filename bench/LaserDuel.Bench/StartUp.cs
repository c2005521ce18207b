using BenchmarkDotNet.Attributes;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;
using LaserDuel.Game.Sound;

namespace LaserDuel.Bench;

/// <summary>The two big jobs of start-up, which run side by side once the window is open.</summary>
[MemoryDiagnoser]
public class StartUp
{
    [Benchmark]
    public GameSounds Sounds()
    {
        var sounds = new GameSounds();
        foreach (var clip in sounds.All) clip.Prepare();
        foreach (var clip in sounds.All) _ = clip.Pcm;
        return sounds;
    }

    [Benchmark]
    public SpriteAtlas AtlasPaint()
    {
        var atlas = new SpriteAtlas();
        _ = new GameArt(atlas);
        atlas.PaintAll();
        return atlas;
    }
}
