using System.Numerics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Physics;

/// <summary>An axis-aligned box in the world, as the physics sees a collider.</summary>
public readonly record struct Bounds2(Vector2 Min, Vector2 Max)
{
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 HalfSize => (Max - Min) * 0.5f;
}

/// <summary>
/// A 2-D collider on the x-y plane. Its shape follows its object's world position and scale
/// (a fighter turned about y stays where it stands, mirrored).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre offset in the object's own frame.</summary>
    public Vector2 Offset { get; set; }
    internal bool InWorld;

    public abstract Bounds2 WorldBounds { get; }
    public abstract bool OverlapsPoint(Vector2 p);

    protected Vector2 WorldCenter
    {
        get
        {
            var world = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(world.X, world.Y);
        }
    }

    protected internal override void OnAttach() => Scene.Physics.Add(this);
    protected internal override void OnDetach() => Scene.Physics.Remove(this);
}

public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override Bounds2 WorldBounds
    {
        get
        {
            var s = Transform.LossyScale;
            var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
            var c = WorldCenter;
            return new Bounds2(c - half, c + half);
        }
    }

    public override bool OverlapsPoint(Vector2 p) => WorldBounds.Contains(p);
}

public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Bounds2 WorldBounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector2(WorldRadius);
            return new Bounds2(c - r, c + r);
        }
    }

    public override bool OverlapsPoint(Vector2 p)
    {
        var c = WorldCenter;
        float dx = p.X - c.X, dy = p.Y - c.Y, r = WorldRadius;
        return (float)((float)(dx * dx) + (float)(dy * dy)) <= (float)(r * r);
    }
}
