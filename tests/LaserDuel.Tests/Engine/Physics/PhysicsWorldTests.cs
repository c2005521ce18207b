using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;

namespace LaserDuel.Tests.Engine.Physics;

public sealed class PhysicsWorldTests
{
    sealed class Mover : Behaviour
    {
        public Vector2 velocity;
        public readonly List<string> hits = new();
        protected override void OnFrame()
        {
            var p = Transform.Position;
            GetComponent<Body>().MovePosition(new Vector2(p.X, p.Y) + velocity * DeltaTime);
        }
        protected override void OnCollisionBegin(Collision c) => hits.Add(c.GameObject.Name);
    }

    static Mover Shot(Scene s, Vector2 at, Vector2 velocity)
    {
        var o = s.CreateObject("shot");
        o.Transform.LocalPosition = new Vector3(at, 0f);
        o.AddComponent(new Body());
        o.AddComponent(new BoxCollider { Size = new Vector2(0.3f, 0.1f) });
        return o.AddComponent(new Mover { velocity = velocity });
    }

    static GameObject Wall(Scene s, string name, float x, float width)
    {
        var o = s.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        o.AddComponent(new BoxCollider { Size = new Vector2(width, 2f) });
        return o;
    }

    [Fact]
    public void AFastShotStopsAtAThinWallInsteadOfPassingThrough()
    {
        Mover shot = null;
        var host = TestHost.Create(s =>
        {
            Wall(s, "thin", 1f, 0.02f);
            Wall(s, "behind", 1.5f, 0.2f);
            shot = Shot(s, Vector2.Zero, new Vector2(600f, 0f));
        });
        host.Frames(2);
        Assert.Equal(new[] { "thin" }, shot.hits);
        Assert.True(shot.Transform.Position.X < 1f);
    }

    [Fact]
    public void ShotsIgnoreEachOtherAndTheirOwnTreeAndReportOncePerContact()
    {
        Mover a = null;
        var host = TestHost.Create(s =>
        {
            a = Shot(s, Vector2.Zero, new Vector2(1f, 0f));
            Shot(s, new Vector2(0.1f, 0f), new Vector2(-1f, 0f));
            var child = s.CreateObject("own part", a.GameObject);
            child.AddComponent(new BoxCollider());
            Wall(s, "wall", 0.3f, 0.2f);
        });
        host.Frames(30);
        Assert.Equal(new[] { "wall" }, a.hits);
    }

    [Fact]
    public void PointQueriesAnswerInSceneOrderAndSkipHiddenObjects()
    {
        var host = TestHost.Create(s =>
        {
            Wall(s, "first", 0f, 1f);
            Wall(s, "hidden", 0f, 1f).SetActive(false);
            var circle = s.CreateObject("circle");
            circle.AddComponent(new CircleCollider { Radius = 0.5f });
            Wall(s, "far", 5f, 1f);
        });
        var names = host.Current.Physics.OverlapPoint(new Vector2(0.1f, 0.1f)).Select(c => c.GameObject.Name);
        Assert.Equal(new[] { "first", "circle" }, names);
    }
}
