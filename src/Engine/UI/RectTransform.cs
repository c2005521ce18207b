using System.Numerics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.UI;

/// <summary>A rectangle in canvas units (origin bottom left, y up) and the scale its children inherit.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Layout of a widget inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of its own size), a position of the pivot from the anchors and a size beyond the
/// anchors' span. The object's scale scales the widget and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component, IMatchLooks
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    void IMatchState.SyncState(MatchSnapshot s)
    {
        AnchorMin = s.Value(AnchorMin);
        AnchorMax = s.Value(AnchorMax);
        AnchoredPosition = s.Value(AnchoredPosition);
        SizeDelta = s.Value(SizeDelta);
    }

    /// <summary>Stretches to fill the parent, inset by a margin on every side.</summary>
    public void Fill(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin);
    }

    /// <summary>This widget's rectangle within a parent rectangle, before its own scale.</summary>
    public UiRect Compute(UiRect parent)
    {
        var aMin = parent.Min + new Vector2(parent.Width, parent.Height) * AnchorMin;
        var aMax = parent.Min + new Vector2(parent.Width, parent.Height) * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivot = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivot - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle scaled about the pivot by the object's scale (what is drawn and hit).</summary>
    public UiRect Scaled(UiRect rect)
    {
        var s = Transform.LocalScale;
        if (s.X == 1f && s.Y == 1f) return rect;
        var pivot = rect.Min + new Vector2(rect.Width, rect.Height) * Pivot;
        return new UiRect(pivot.X - rect.Width * Pivot.X * s.X, pivot.Y - rect.Height * Pivot.Y * s.Y,
                          rect.Width * s.X, rect.Height * s.Y);
    }

    /// <summary>The widget's rectangle in canvas units, walking up to its canvas.</summary>
    public UiRect CanvasRect
    {
        get
        {
            var parent = GameObject.Parent;
            if (parent == null) return GetComponent<Canvas>()?.Rect ?? default;
            var parentRt = parent.GetComponent<RectTransform>();
            var parentRect = parentRt == null ? parent.GetComponent<Canvas>()?.Rect ?? default : parentRt.CanvasRect;
            return Scaled(Compute(parentRect));
        }
    }
}
