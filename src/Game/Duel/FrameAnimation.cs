using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Duel;

/// <summary>Plays a list of pictures, one every 0.05 s, then removes its object (explosions and muzzle lasers).</summary>
public abstract class FrameAnimation : Behaviour, IMatchState
{
    public const float FramePeriod = 0.05f;
    // set by the template, or by the shooter for a muzzle laser
    public List<Sprite> sprites;
    public int cursprite;
    public float timer;
    public SpriteRenderer Renderer;

    public void SyncState(MatchSnapshot s)
    {
        s.SyncRef(ref sprites);
        s.Sync(ref cursprite);
        s.Sync(ref timer);
        s.SyncRef(ref Renderer);
    }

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
