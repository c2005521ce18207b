using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Duel;

/// <summary>The muzzle laser of a shot, in the colour set the shooter chose.</summary>
public sealed class LaserEffect : FrameAnimation
{
    // set by the template
    public List<Sprite> bluesprites, redsprites, greensprites, violetsprites;

    protected override void OnStart()
    {
        Renderer = GameObject.GetComponentInChildren<SpriteRenderer>();
        if (sprites == null || sprites.Count == 0) sprites = bluesprites;
        Renderer.Sprite = sprites[0];
    }
}
