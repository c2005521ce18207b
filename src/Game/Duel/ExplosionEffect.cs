using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Duel;

/// <summary>The fireball where a robot dies; the template's renderer shows the first frame.</summary>
public sealed class ExplosionEffect : FrameAnimation
{
    protected override void OnCreate() => Renderer = GameObject.GetComponentInChildren<SpriteRenderer>();
}
