using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;
using LaserDuel.Game.Sound;

namespace LaserDuel.Game;

/// <summary>
/// Everything the game paints and synthesizes, made once at start-up and shared by every scene:
/// the sprite atlas with its pictures, and the sound clips and music. The sounds are synthesized
/// on a worker while the caller goes on (painting the atlas, opening the window).
/// </summary>
public sealed class GameContent
{
    readonly Task<GameSounds> _sounds;

    public SpriteAtlas Atlas { get; } = new();
    public GameArt Art { get; }
    public GameSounds Sounds => _sounds.Result;

    public GameContent()
    {
        _sounds = Task.Run(() => new GameSounds());
        Art = new GameArt(Atlas);
    }
}
