using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.UI;

/// <summary>
/// The root of a screen-space widget tree, laid out against a reference size and scaled to fit the
/// window: the whole reference area is always visible, and the longer side of the window gets
/// extra canvas. Canvases draw after the world, in <see cref="SortOrder"/>; one with a negative
/// order draws behind the world (an arena background).
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1920f;
    public float ReferenceHeight { get; set; } = 1080f;
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var h = Scene.Host;
            return MathF.Max(1e-4f, MathF.Min(h.ScreenWidth / ReferenceWidth, h.ScreenHeight / ReferenceHeight));
        }
    }

    public UiRect Rect
    {
        get
        {
            var h = Scene.Host;
            float s = Scale;
            return new UiRect(0, 0, h.ScreenWidth / s, h.ScreenHeight / s);
        }
    }

    protected internal override void OnAttach()
    {
        Scene.Canvases.Add(this);
        Scene.Canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    protected internal override void OnDetach() => Scene.Canvases.Remove(this);
}

/// <summary>An alpha over an object and its widgets; while it blocks input, presses on it stop there.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    /// <summary>False lets presses pass through the whole group to what lies beneath.</summary>
    public bool BlocksInput { get; set; } = true;
}
