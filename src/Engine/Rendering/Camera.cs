using System.Numerics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis at the x-y plane. <see cref="OrthographicSize"/>
/// is half the visible height in world units; the aspect ratio is the screen's. Screen points are
/// pixels from the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = Color.Black;

    public float Aspect => Scene.Host.ScreenHeight <= 0 ? 1f : Scene.Host.ScreenWidth / (float)Scene.Host.ScreenHeight;

    /// <summary>A screen point (z = depth in front of the camera) as a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var host = Scene.Host;
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        var p = Transform.Position;
        float x = p.X + (screen.X / Math.Max(1, host.ScreenWidth) * 2f - 1f) * halfW;
        float y = p.Y + (screen.Y / Math.Max(1, host.ScreenHeight) * 2f - 1f) * halfH;
        return new Vector3(x, y, p.Z + screen.Z);
    }

    /// <summary>A world point as screen pixels from the bottom left.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var host = Scene.Host;
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        var p = Transform.Position;
        return new Vector2(((world.X - p.X) / halfW + 1f) * 0.5f * host.ScreenWidth,
                           ((world.Y - p.Y) / halfH + 1f) * 0.5f * host.ScreenHeight);
    }

    protected internal override void OnAttach() => Scene.Cameras.Add(this);
    protected internal override void OnDetach() => Scene.Cameras.Remove(this);
}
