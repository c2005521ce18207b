using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art;

/// <summary>Every picture of the game, registered in the atlas (painted when a backend asks).</summary>
public sealed class GameArt
{
    public Sprite White { get; }

    public GameArt(SpriteAtlas atlas)
    {
        White = atlas.Add(new Sprite { Name = "white", Width = 8, Height = 8 }, px => Array.Fill(px, 0xFFFFFFFFu));
    }
}
