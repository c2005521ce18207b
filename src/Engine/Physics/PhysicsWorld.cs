using System.Numerics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Physics;

/// <summary>
/// The colliders and bodies of one scene. Each step moves every body with a target along a swept
/// box test against every still collider (bodies ignore each other and their own object tree),
/// stops it at the first contact, and then reports the contacts that began: first all contacts are
/// found, then reported, so a report that destroys something does not hide a contact of the same step.
/// Point queries answer in scene order (the order colliders were created).
/// </summary>
public sealed class PhysicsWorld
{
    readonly Scene _scene;
    readonly List<Collider> _colliders = new();
    readonly List<Body> _bodies = new();
    readonly List<Collider> _bodyColliders = new();
    readonly List<(Body body, Collider own, Collider other, Vector2 point)> _contacts = new();
    HashSet<(Collider, Collider)> _touching = new(), _touchingNext = new();
    // per step: the colliders a body can hit (live, on no body), in scene order, with their box and
    // root worked out once for all bodies; shots never look at other shots, so a step stays linear
    readonly List<(Bounds2 box, GameObject root, Collider collider)> _still = new();
    // removed colliders and bodies leave their lists in one sweep before the lists are next read, so a
    // frame that removes many shots pays once, not once a shot
    bool _removed;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    // one taken out and put back before the sweep goes to the end, as any new one does
    internal void Add(Collider c)
    {
        Compact();
        c.InWorld = true;
        _colliders.Add(c);
    }

    internal void Add(Body b)
    {
        Compact();
        b.InWorld = true;
        _bodies.Add(b);
    }

    internal void Remove(Collider c)
    {
        _removed |= c.InWorld;
        c.InWorld = false;
    }

    internal void Remove(Body b)
    {
        _removed |= b.InWorld;
        b.InWorld = false;
    }

    void Compact()
    {
        if (!_removed) return;
        _removed = false;
        _colliders.RemoveAll(static c => !c.InWorld);
        _bodies.RemoveAll(static b => !b.InWorld);
    }

    // ---- match snapshots: which contacts are still touching, and scene order after a restore ----

    internal void SaveTouching(MatchSnapshot s)
    {
        foreach (var pair in _touching)
            if (pair.Item1.GameObject.InMatch) s.Touching.Add(pair);
        // the set's order follows the run's object hashes: the checksum takes the pairs in scene order
        s.Touching.Sort(ByPlace);
        int n = s.Touching.Count;
        s.Sync(ref n);
        foreach (var (a, b) in s.Touching)
        {
            int pa = Place(a), pb = Place(b);
            s.Sync(ref pa);
            s.Sync(ref pb);
        }
    }

    internal void LoadTouching(MatchSnapshot s)
    {
        int n = 0;
        s.Sync(ref n);
        for (int i = 0; i < n; i++)
        {
            int place = 0;
            s.Sync(ref place);
            s.Sync(ref place);
        }
        _touching.RemoveWhere(static p => p.Item1.GameObject.InMatch);
        foreach (var pair in s.Touching) _touching.Add(pair);
    }

    // a collider by where it stands in the snapshot: its object's place, then its own on the object
    // (-1 for one whose object is gone: it has no place)
    static int Place(Collider c) =>
        c.GameObject.InMatch && !c.GameObject.IsDestroyed ? c.GameObject.SaveIndex * 64 + c.GameObject.ComponentList.IndexOf(c) : -1;

    static readonly Comparison<(Collider a, Collider b)> ByPlace = static (x, y) =>
    {
        int c = Place(x.a).CompareTo(Place(y.a));
        return c != 0 ? c : Place(x.b).CompareTo(Place(y.b));
    };

    internal void SortByCreation()
    {
        _colliders.Sort(Component.ByCreation);
        _bodies.Sort(Component.ByCreation);
    }

    static bool Live(Component c) => c.Enabled && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy;

    /// <summary>Every live collider that holds the point, in scene order, into <paramref name="results"/>.</summary>
    public void OverlapPoint(Vector2 point, List<Collider> results)
    {
        Compact();
        results.Clear();
        foreach (var c in _colliders)
            if (Live(c) && c.OverlapsPoint(point)) results.Add(c);
    }

    public List<Collider> OverlapPoint(Vector2 point)
    {
        var list = new List<Collider>();
        OverlapPoint(point, list);
        return list;
    }

    internal void Step(float dt)
    {
        Compact();
        _contacts.Clear();
        _touchingNext.Clear();
        _still.Clear();
        bool anyMoving = false;
        foreach (var body in _bodies) anyMoving |= body.HasTarget;
        if (anyMoving)
            foreach (var c in _colliders)
                if (Live(c) && !IsBodyCollider(c)) _still.Add((c.WorldBounds, c.GameObject.Root, c));
        foreach (var body in _bodies)
        {
            if (!Live(body) || !body.HasTarget) continue;
            body.HasTarget = false;
            Sweep(body);
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
        for (int i = 0; i < _contacts.Count; i++)
        {
            var (body, own, other, point) = _contacts[i];
            // the body's object hears of every contact of its parts, as does each collider's own object
            Report(body.GameObject, own, other, point);
            if (own.GameObject != body.GameObject) Report(own.GameObject, own, other, point);
            Report(other.GameObject, other, own, point);
        }
    }

    void Sweep(Body body)
    {
        var t = body.Transform;
        var from3 = t.Position;
        var from = new Vector2(from3.X, from3.Y);
        var delta = body.Target - from;
        _bodyColliders.Clear();
        body.GameObject.GetComponentsInChildren(_bodyColliders);
        float best = 1f;
        Collider bestOwn = null, bestOther = null;
        var root = body.GameObject.Root;
        foreach (var own in _bodyColliders)
        {
            if (!Live(own)) continue;
            var ob = own.WorldBounds;
            for (int i = 0; i < _still.Count; i++)
            {
                var (box, otherRoot, other) = _still[i];
                if (otherRoot == root) continue;
                if (!SweepBox(ob, delta, box, out float hit) || hit > best) continue;
                if (hit == best && bestOther != null) continue;
                best = hit;
                bestOwn = own;
                bestOther = other;
            }
        }
        t.Position = new Vector3(from + delta * best, from3.Z);
        if (bestOther == null) return;
        _touchingNext.Add((bestOwn, bestOther));
        if (!_touching.Contains((bestOwn, bestOther)))
            _contacts.Add((body, bestOwn, bestOther, from + delta * best));
    }

    bool IsBodyCollider(Collider c)
    {
        for (var o = c.GameObject; o != null; o = o.Parent)
            if (o.GetComponent<Body>() != null) return true;
        return false;
    }

    /// <summary>Time of first contact (0..1) of a box moving by delta against a still box; overlap at the start is 0.</summary>
    static bool SweepBox(Bounds2 moving, Vector2 delta, Bounds2 still, out float time)
    {
        var half = moving.HalfSize;
        var min = still.Min - half;
        var max = still.Max + half;
        var origin = moving.Center;
        float tMin = 0f, tMax = 1f;
        time = 0f;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? origin.X : origin.Y;
            float d = axis == 0 ? delta.X : delta.Y;
            float lo = axis == 0 ? min.X : min.Y;
            float hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        time = tMin;
        return true;
    }

    static void Report(GameObject to, Collider own, Collider other, Vector2 point)
    {
        Collision collision = null;
        foreach (var c in to.ComponentList)
        {
            if (c is not Behaviour b || !b.Enabled) continue;
            collision ??= new Collision { Collider = other, Own = own, Point = point };
            b.OnCollisionBegin(collision);
        }
    }
}
