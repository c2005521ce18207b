using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;

namespace LaserDuel.Game.Screens;

/// <summary>Where the pointer is in the world of a screen that keeps its implant pictures there.</summary>
public static class PointerWorld
{
    /// <summary>The world point under a screen point at a depth in front of the main camera.</summary>
    public static Vector3 Point(Scene scene, Vector2 screen, float depth) =>
        scene.MainCamera.ScreenToWorld(new Vector3(screen, depth));

    /// <summary>Every collider under a screen point (taken at depth 5), in scene order.</summary>
    public static void CollidersUnder(Scene scene, Vector2 screen, List<Collider> into)
    {
        var p = Point(scene, screen, 5f);
        scene.Physics.OverlapPoint(new Vector2(p.X, p.Y), into);
    }
}
