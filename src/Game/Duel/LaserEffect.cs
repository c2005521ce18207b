using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Duel;

/// <summary>The muzzle laser of a shot, in the colour set the shooter chose.</summary>
public sealed class LaserEffect : FrameAnimation
{
    public List<Sprite> bluesprites = new(), redsprites = new(), greensprites = new(), violetsprites = new();

    protected override void OnStart()
    {
        Renderer = GameObject.GetComponentInChildren<SpriteRenderer>();
        if (sprites == null || sprites.Count == 0) sprites = bluesprites;
        Renderer.Sprite = sprites[0];
    }
}
