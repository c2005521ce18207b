using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;
using LaserDuel.Game.Sound;

namespace LaserDuel.Game;

/// <summary>
/// Everything the game paints and synthesizes, made once and shared by every scene: the sprite
/// atlas with its pictures, and the sound clips and music. Sprites and clips are handed out at
/// once; their pixels and samples are made on workers, the pictures only for a window, and before
/// the sounds: what is seen comes before what is heard, and a voice waits for its clip.
/// </summary>
public sealed class GameContent
{
    // The workers leave half the cores to the window and its frames.
    static readonly TaskScheduler Workers =
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, Environment.ProcessorCount / 2)).ConcurrentScheduler;

    readonly TaskCompletionSource _go = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource _pictures = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Lazy<GameSounds> _sounds;

    public SpriteAtlas Atlas { get; } = new();
    public GameArt Art { get; }
    public GameSounds Sounds => _sounds.Value;

    /// <param name="window">pictures are painted, and the workers wait for <see cref="Start"/> (the window opens first)</param>
    public GameContent(bool window = false)
    {
        Art = new GameArt(Atlas);
        _sounds = new(() => new GameSounds(make =>
            _pictures.Task.ContinueWith(_ => make(), CancellationToken.None, TaskContinuationOptions.DenyChildAttach, Workers)));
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

    /// <summary>Lets a window's workers begin.</summary>
    public void Start() => _go.TrySetResult();
}
