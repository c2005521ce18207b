/*
 * Moves a shot through its physics body each frame and delivers one hit on contact. Fighter.Shoot
 * creates it and fills in the speed, picture and explosive fields, which must be in place before
 * OnStart chooses the picture.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Versus;

namespace LaserDuel.Game.Duel;

/// <summary>One shot: flies straight along its own right axis, lives two seconds, and on its first contact tells the robot or blocker it hit.</summary>
public sealed class Bullet : Behaviour, IMatchState
{
    public float speed = 15f;
    public bool explosive;
    public int explosivedamage;
    public bool versus;
    public float timer;
    public Body rb;
    public Sprite explosivesprite;
    public SpriteRenderer renderer;

    protected override void OnCreate()
    {
        rb = GetComponent<Body>();
        renderer = GetComponent<SpriteRenderer>();
    }

    protected override void OnStart()
    {
        if (explosive) renderer.Sprite = explosivesprite;
    }

    protected override void OnFrame()
    {
        timer += DeltaTime;
        // At the default speed of 15 a shot that meets nothing covers about 30 units before this
        // removes it.
        if (timer >= 2f) Destroy(GameObject);
        var p = Transform.Position;
        var target = p + Transform.Right * speed * DeltaTime;
        rb.MovePosition(new Vector2(target.X, target.Y));
    }

    public void SyncState(MatchSnapshot s)
    {
        s.Sync(ref speed); s.Sync(ref explosive); s.Sync(ref explosivedamage); s.Sync(ref versus); s.Sync(ref timer);
        s.SyncRef(ref explosivesprite);
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        var hit = collision.GameObject;
        // The root's tag tells who receives the hit, while the touched child is passed on because
        // Fighter.GetHit reads the damage from that part's own tag.
        var root = hit.Root;
        int extra = explosive ? explosivedamage : 0;
        switch (root.Tag)
        {
            case "Player":
                if (versus) root.GetComponent<VersusPlayer>()?.GetHit(hit, extra);
                else root.GetComponent<Player>()?.GetHit(hit, extra);
                break;
            case "Enemy":
                root.GetComponent<Enemy>()?.GetHit(hit, extra);
                break;
            case "Blocker":
                root.GetComponent<LaserBlocker>()?.GetHit();
                break;
        }
        // Runs whatever was touched, so a shot also ends on objects whose root has none of these
        // tags.
        Destroy(GameObject);
    }
}
