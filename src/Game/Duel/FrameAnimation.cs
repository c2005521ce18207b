using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Duel;

/// <summary>
/// Plays a list of pictures, one every 0.05 s, then removes its object (explosions and muzzle lasers).
/// They only show: the match makes them through its cues, outside itself, on the host's clock.
/// </summary>
public abstract class FrameAnimation : Behaviour
{
    public const float FramePeriod = 0.05f;
    // set by the template, or by the shooter for a muzzle laser
    public List<Sprite> sprites;
    public int cursprite;
    public float timer;
    public SpriteRenderer Renderer;

    protected override void OnFrame()
    {
        timer += DeltaTime;
        if (timer < FramePeriod) return;
        timer = 0f;
        if (cursprite + 1 == sprites.Count)
        {
            Destroy(GameObject);
            return;
        }
        cursprite++;
        Renderer.Sprite = sprites[cursprite];
    }
}
