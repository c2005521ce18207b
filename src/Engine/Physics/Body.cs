using System.Numerics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Physics;

/// <summary>
/// A body moved by explicit target positions: <see cref="MovePosition"/> hands over where to be,
/// the physics step sweeps its colliders there and reports the first thing they touch on the way,
/// so a fast shot cannot pass through a thin part. Bodies do not touch one another.
/// </summary>
public sealed class Body : Component
{
    internal bool HasTarget;
    internal bool InWorld;
    internal Vector2 Target;

    public void MovePosition(Vector2 target)
    {
        Target = target;
        HasTarget = true;
    }

    protected internal override void OnAttach() => Scene.Physics.Add(this);
    protected internal override void OnDetach() => Scene.Physics.Remove(this);
}

/// <summary>What a collision-begin report carries to each side.</summary>
public sealed class Collision
{
    /// <summary>The other side's collider and its object (a hit part of a fighter, say).</summary>
    public Collider Collider { get; init; }
    public GameObject GameObject => Collider.GameObject;
    /// <summary>This side's own collider.</summary>
    public Collider Own { get; init; }
    public Vector2 Point { get; init; }
}
