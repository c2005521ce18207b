/*
 * Checks collision sweeps and point queries by building small scenes through TestHost, running
 * some frames and comparing what was hit. Moving objects come from Shot, still ones from Wall or
 * from bare colliders. Mover pushes its body on in each frame and notes the names of what it
 * meets, while Recorder also notes which collider of its own was touched. Objects must be created
 * inside the TestHost.Create callback, and hits are read only after host.Frames has run. Creation
 * order matters, because it settles both ties and the order of query answers.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;

namespace LaserDuel.Tests.Engine.Physics;

public sealed class PhysicsWorldTests
{
    /// <summary>
    /// Needs a Body on the same object, which Shot adds first. It asks for the full step even when
    /// a wall is in the way, so a blocked shot keeps pressing on it in later frames.
    /// </summary>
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

    /// <summary>
    /// The box is 0.3 wide and centred on the object, so a shot's front lies 0.15 ahead of its
    /// position. The stopping places expected below rest on that.
    /// </summary>
    static Mover Shot(Scene s, Vector2 at, Vector2 velocity)
    {
        var o = s.CreateObject("shot");
        o.Transform.LocalPosition = new Vector3(at, 0f);
        o.AddComponent(new Body());
        o.AddComponent(new BoxCollider { Size = new Vector2(0.3f, 0.1f) });
        return o.AddComponent(new Mover { velocity = velocity });
    }

    /// <summary>
    /// Has no Body, so it stays put. It covers x - width / 2 to x + width / 2, and y from -1 to 1.
    /// </summary>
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
        // Position is the shot's centre. The wall's near face is at 0.99, so a centre past 1 would
        // mean that the shot had gone through.
        Assert.True(shot.Transform.Position.X < 1f);
    }

    [Fact]
    public void ShotsIgnoreEachOtherAndTheirOwnTreeAndReportOncePerContact()
    {
        Mover a = null;
        var host = TestHost.Create(s =>
        {
            // The two shots overlap from the start (-0.15 to 0.15 and -0.05 to 0.25), and the
            // child sits inside the first one's tree. Only the wall, whose face is at 0.2, may be
            // reported, and once, though the shot presses on it for many frames.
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
            // Stands exactly where "first" does, so only its being inactive can keep it out of the
            // answer.
            Wall(s, "hidden", 0f, 1f).SetActive(false);
            var circle = s.CreateObject("circle");
            circle.AddComponent(new CircleCollider { Radius = 0.5f });
            Wall(s, "far", 5f, 1f);
        });
        var names = host.Current.Physics.OverlapPoint(new Vector2(0.1f, 0.1f)).Select(c => c.GameObject.Name);
        Assert.Equal(new[] { "first", "circle" }, names);
    }

    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Holds one entry per begin, so a repeated report shows up as an extra element.
        /// </summary>
        public readonly List<(string other, string own)> hits = new();
        protected override void OnCollisionBegin(Collision c) => hits.Add((c.GameObject.Name, c.Own.GameObject.Name));
    }

    [Fact]
    public void BothSidesHearTheBeginOnceWhileTheyTouchAndAgainAfterTheyPart()
    {
        Mover shot = null;
        Recorder wall = null, nose = null;
        var host = TestHost.Create(s =>
        {
            wall = Wall(s, "wall", 1f, 0.2f).AddComponent(new Recorder());
            shot = Shot(s, Vector2.Zero, new Vector2(60f, 0f));
            var part = s.CreateObject("nose", shot.GameObject);
            // The nose reaches to 0.35 and the shot's own box only to 0.15, so the nose meets the
            // wall's face at 0.9 while the shot's box is still 0.2 away.
            part.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
            part.AddComponent(new BoxCollider { Size = new Vector2(0.1f, 0.1f) });
            nose = part.AddComponent(new Recorder());
        });
        host.Frames(5);
        // the nose leads: the body, the part that touched and the wall each hear it once
        Assert.Equal(new[] { "wall" }, shot.hits);
        Assert.Equal(new[] { ("wall", "nose") }, nose.hits);
        Assert.Equal(new[] { ("nose", "wall") }, wall.hits);

        // still pressed against the wall: no new begin
        host.Frames(3);
        Assert.Single(wall.hits);
        // taken back, it flies clear for a frame and then meets the wall again
        shot.Transform.Position = new Vector3(-1f, 0f, 0f);
        host.Frames(5);
        Assert.Equal(new[] { ("nose", "wall"), ("nose", "wall") }, wall.hits);
    }

    [Fact]
    public void EveryShotOfACrowdStopsAtItsOwnFirstWallWhateverTheCreationOrder()
    {
        // shots and walls created in turns, so the still colliders sit between the shots in scene order;
        // each row has a thin wall and, at the same distance, a second one created later (a tie)
        const int rows = 40;
        var shots = new Mover[rows];
        var host = TestHost.Create(s =>
        {
            for (int r = 0; r < rows; r++)
            {
                // Rows are 3 apart and walls 1 high, so a shot can meet only its own row's walls.
                // Distances run from 1 to 5 by row: row 7 has y = 21 and x = 3.
                float y = r * 3f, x = 1f + r % 5;
                if (r % 2 == 0) shots[r] = Shot(s, new Vector2(0f, y), new Vector2(900f, 0f));
                var wall = s.CreateObject("wall " + r);
                wall.Transform.LocalPosition = new Vector3(x, y, 0f);
                wall.AddComponent(new BoxCollider { Size = new Vector2(0.02f, 1f) });
                if (r % 2 == 1) shots[r] = Shot(s, new Vector2(0f, y), new Vector2(900f, 0f));
                var twin = s.CreateObject("twin " + r);
                twin.Transform.LocalPosition = new Vector3(x, y, 0f);
                twin.AddComponent(new BoxCollider { Size = new Vector2(0.02f, 1f) });
            }
        });
        host.Frames(3);
        for (int r = 0; r < rows; r++)
        {
            Assert.Equal(new[] { "wall " + r }, shots[r].hits);
            float x = shots[r].Transform.Position.X;
            // The wall's face is at x - 0.01 and the shot's half width is 0.15, so it should rest
            // near x - 0.16. For row 7 that is 2.84, within 2.8 to 2.86.
            Assert.InRange(x, 1f + r % 5 - 0.2f, 1f + r % 5 - 0.14f);
        }
    }

    [Fact]
    public void ADestroyedWallIsGoneFromSweepsAndQueriesWhileTheOthersKeepTheirOrder()
    {
        Mover shot = null;
        GameObject near = null;
        var host = TestHost.Create(s =>
        {
            Wall(s, "first", -3f, 1f);
            // Created between "first" and "second", so its removal leaves a gap in the middle of
            // the scene order. It also blocks the way to "far", which the shot can reach only if
            // sweeps no longer see it.
            near = Wall(s, "near", 1f, 0.2f);
            Wall(s, "second", -3f, 1f);
            Wall(s, "far", 2f, 0.2f);
            shot = Shot(s, Vector2.Zero, new Vector2(30f, 0f));
        });
        host.Current.Destroy(near);
        host.Frames(10);
        Assert.Equal(new[] { "far" }, shot.hits);
        var names = host.Current.Physics.OverlapPoint(new Vector2(-3f, 0f)).Select(c => c.GameObject.Name);
        Assert.Equal(new[] { "first", "second" }, names);
    }
}
