using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;
using LaserDuel.Game.Sound;

namespace LaserDuel.Game;

/// <summary>
/// Everything the game paints and synthesizes, made once at start-up and shared by every scene:
/// the sprite atlas with its pictures, and the sound clips and music.
/// </summary>
public sealed class GameContent
{
    public SpriteAtlas Atlas { get; } = new();
    public GameArt Art { get; }
    public GameSounds Sounds { get; }

    public GameContent()
    {
        Art = new GameArt(Atlas);
        Sounds = new GameSounds();
    }
}
