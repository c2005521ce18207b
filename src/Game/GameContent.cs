using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Art;
using LaserDuel.Game.Sound;

namespace LaserDuel.Game;

/// <summary>
/// Everything the game paints and synthesizes, made once and shared by every scene: the sprite
/// atlas with its pictures, and the sound clips and music. Sprites and clips are handed out at
/// once; their pixels and samples are made on workers, the pictures only for a window and the
/// sounds only where they are heard, and the pictures first: what is seen comes before what is
/// heard, and a voice waits for its clip. What the cache holds is read instead of made.
/// </summary>
public sealed class GameContent
{
    // The workers leave half the cores to the window and its frames.
    static readonly TaskScheduler Workers =
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, Environment.ProcessorCount / 2)).ConcurrentScheduler;

    readonly TaskCompletionSource _go = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource _pictures = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Lazy<GameSounds> _sounds;

    public SpriteAtlas Atlas { get; }
    public GameArt Art { get; }
    public GameSounds Sounds => _sounds.Value;

    /// <summary>The version of the code that paints and synthesizes: what a cache of its work is kept under.</summary>
    public static string CodeVersion { get; } = ContentCache.Checksum(
        [.. typeof(GameContent).Assembly.ManifestModule.ModuleVersionId.ToByteArray(), .. typeof(SpriteAtlas).Assembly.ManifestModule.ModuleVersionId.ToByteArray()]).ToString("x16");

    /// <param name="window">pictures are painted, and the workers wait for <see cref="Start"/> (the window opens first)</param>
    /// <param name="audible">a sound device plays the clips, so they are made; otherwise they are lengths only</param>
    /// <param name="cache">where made pictures and sounds are kept between runs</param>
    public GameContent(bool window = false, bool audible = false, ContentCache cache = null)
    {
        Atlas = new SpriteAtlas(cache);
        Art = new GameArt(Atlas);
        _sounds = new(() => audible
            ? new GameSounds(make => _pictures.Task.ContinueWith(_ => make(), CancellationToken.None, TaskContinuationOptions.DenyChildAttach, Workers), cache)
            : new GameSounds(null));
        if (!window)
        {
            _pictures.SetResult();
            return;
        }
        _go.Task.ContinueWith(_ =>
        {
            try { Atlas.PaintAll(); }
            finally { _pictures.SetResult(); }
        }, CancellationToken.None, TaskContinuationOptions.DenyChildAttach, Workers);
    }

    /// <summary>Done when every picture the cache lacked has been painted (at once without a window).</summary>
    public Task Painted => _pictures.Task;

    /// <summary>Lets a window's workers begin.</summary>
    public void Start() => _go.TrySetResult();
}
