using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;
using LaserDuel.Game.Sound;

namespace LaserDuel.Game;

/// <summary>
/// Everything the game paints and synthesizes, made once and shared by every scene: the sprite
/// atlas with its pictures, and the sound clips and music. Both are made on workers, the pictures
/// only for a window (headless runs never draw).
/// </summary>
public sealed class GameContent
{
    // Start-up work leaves half the cores free: a window opening next to a machine busy on every
    // core took half as long again, and the first frames need cores of their own.
    static readonly TaskScheduler Workers =
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, Environment.ProcessorCount / 2)).ConcurrentScheduler;

    Task<GameSounds> _sounds;
    bool _painting;

    public SpriteAtlas Atlas { get; } = new();
    public GameArt Art { get; }

    /// <summary>The sounds: waits for the effects; the songs may still be in the making.</summary>
    public GameSounds Sounds
    {
        get
        {
            StartSounds();
            return _sounds.Result;
        }
    }

    public GameContent() => Art = new GameArt(Atlas);

    public void StartSounds() => _sounds ??= OnWorkers(() => new GameSounds());

    /// <summary>Paints every picture on the workers, in the order the game added them, behind the sounds.</summary>
    public void StartPainting()
    {
        if (_painting) return;
        _painting = true;
        OnWorkers(() => { Atlas.PaintAll(); return true; });
    }

    static Task<T> OnWorkers<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Workers);
}
