using System.Numerics;

namespace LaserDuel.Engine.Rendering;

/// <summary>
/// A picture in the atlas: its page, pixel rectangle, pivot (0..1 from the bottom left) and how many
/// pixels make one world unit. <see cref="Silhouette"/> is the same shape in plain white, drawn in the
/// flash colour while a renderer's tint alpha is 0.
/// </summary>
public sealed class Sprite
{
    public string Name { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; init; } = 100f;
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain picture.</summary>
    public Vector4 Border { get; init; }
    public int Page { get; internal set; } = -1;
    public int X { get; internal set; }
    public int Y { get; internal set; }
    public Sprite Silhouette { get; internal set; }
    /// <summary>Whether this is another picture's silhouette.</summary>
    public bool IsSilhouette { get; internal set; }
    /// <summary>Its place in the atlas's list of sprites, so a backend can keep what it knows of each in an array.</summary>
    public int Index { get; internal set; } = -1;
    internal AtlasPicture Picture { get; set; }

    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
    public override string ToString() => Name;
}
