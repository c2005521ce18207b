using System.Runtime.InteropServices;
using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.UI;

/// <summary>
/// One widget as laid out: its rectangle in canvas units (where it is hit), how much lower it is drawn
/// (a held control sinks with all it holds), its opacity after the group alphas above it (0 is not
/// drawn), the scale its text inherits, what it draws, the control whose look tints its picture, the
/// control a press on it reaches (null: it swallows the press) and whether it takes presses.
/// </summary>
public readonly record struct UiNode(UiRect Rect, float Sink, float Alpha, float TextScale, Image Image, Text Text,
    Selectable Look, Selectable Control, bool Hit);

/// <summary>A canvas of the layout: its scale to the screen and its run of nodes.</summary>
public readonly record struct UiCanvasLayout(Canvas Canvas, float Scale, int Start, int Count);

/// <summary>
/// The scene's widget trees laid out once, for the drawing and the pointer alike: each live canvas in
/// sort order, its widgets depth first in child order, so a child covers its parent and the last node
/// under a point is the topmost. The layout holds until the end of the frame; the backend's drawing
/// lays it out then, and the next frame's pointer routing reads what was drawn. Without a drawing
/// (headless) the routing lays it out when it needs it.
/// </summary>
/// <remarks>
/// Rules: an inactive or destroyed object hides its subtree; an enabled group multiplies the alpha of
/// its subtree and, while it does not block input, lets presses through all of it; a picture or text
/// takes presses when it is the object's first graphic, enabled and a raycast target; a press
/// reaches the nearest control on the object or above it within its canvas.
/// </remarks>
public sealed class UiLayout
{
    readonly Scene _scene;
    List<UiNode> _nodes = new();
    List<UiCanvasLayout> _canvases = new();
    bool _valid;
    int _width, _height;

    internal UiLayout(Scene scene) => _scene = scene;

    /// <summary>Live canvases in sort order, laid out.</summary>
    public ReadOnlySpan<UiCanvasLayout> Canvases
    {
        get { Ensure(); return CollectionsMarshal.AsSpan(_canvases); }
    }

    public ReadOnlySpan<UiNode> Nodes(in UiCanvasLayout canvas) => CollectionsMarshal.AsSpan(_nodes).Slice(canvas.Start, canvas.Count);

    /// <summary>How many times the widgets were laid out (what a frame costs shows here).</summary>
    public long Passes { get; private set; }

    /// <summary>Takes over the lists of the scene before, grown to its size, so a scene load does not grow them again.</summary>
    internal void ReuseListsOf(UiLayout before)
    {
        (_nodes, before._nodes) = (before._nodes, _nodes);
        (_canvases, before._canvases) = (before._canvases, _canvases);
        before._valid = _valid = false;
    }

    /// <summary>Whether this frame is laid out already (asking for it now costs nothing).</summary>
    public bool IsLaidOut => _valid && _width == _scene.Host.ScreenWidth && _height == _scene.Host.ScreenHeight;

    /// <summary>Called at the end of each frame: what the frame changed is laid out anew when next asked.</summary>
    internal void Invalidate() => _valid = false;

    void Ensure()
    {
        if (IsLaidOut) return;
        var host = _scene.Host;
        _valid = true;
        _width = host.ScreenWidth;
        _height = host.ScreenHeight;
        Passes++;
        _nodes.Clear();
        _canvases.Clear();
        foreach (var canvas in _scene.Canvases)
        {
            if (!canvas.Enabled || canvas.GameObject.IsDestroyed || !canvas.GameObject.ActiveInHierarchy) continue;
            int start = _nodes.Count;
            var obj = canvas.GameObject;
            float alpha = 1f;
            bool blocks = true;
            foreach (var c in obj.ComponentList)
                if (c is CanvasGroup { Enabled: true } g)
                {
                    alpha = Math.Clamp(g.Alpha, 0f, 1f);
                    blocks = g.BlocksInput;
                    break;
                }
            var rect = canvas.Rect;
            foreach (var child in obj.Transform.Children) Walk(child.GameObject, rect, 0f, alpha, 1f, null, blocks);
            _canvases.Add(new UiCanvasLayout(canvas, canvas.Scale, start, _nodes.Count - start));
        }
    }

    void Walk(GameObject obj, UiRect parent, float sink, float alpha, float textScale, Selectable control, bool blocks)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        RectTransform rt = null;
        Image image = null;
        Text text = null;
        Graphic first = null;
        Selectable own = null;
        bool groupSeen = false;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // the widget kinds are sealed, so each test is one type compare
            switch (c)
            {
                case RectTransform r: rt ??= r; break;
                case Image im: image ??= im; first ??= im; break;
                case Text t: text ??= t; first ??= t; break;
                case Button button: own ??= button; break;
                case Toggle toggle: own ??= toggle; break;
                case CanvasGroup g when !groupSeen:
                    groupSeen = true;
                    if (g.Enabled)
                    {
                        alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                        blocks &= g.BlocksInput;
                    }
                    break;
                case Canvas: control = null; break;
            }
        }
        var rect = parent;
        if (rt != null)
        {
            rect = rt.Scaled(rt.Compute(parent));
            textScale *= rt.Transform.LocalScale.Y;
        }
        if (own != null)
        {
            control = own;
            sink += own.Sink;
        }
        bool hit = blocks && first is { Enabled: true, RaycastTarget: true };
        if (image is { Enabled: false }) image = null;
        if (text is { Enabled: false }) text = null;
        if (image != null || text != null || hit)
            _nodes.Add(new UiNode(rect, sink, alpha, textScale, image, text, own, control, hit));
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, rect, sink, alpha, textScale, control, blocks);
    }

    /// <summary>The topmost node under a screen point among the canvases in front of the world or behind it, or null.</summary>
    internal UiNode? Hit(System.Numerics.Vector2 screen, bool front)
    {
        var canvases = Canvases;
        for (int i = canvases.Length - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if ((canvas.Canvas.SortOrder >= 0) != front) continue;
            var point = screen / canvas.Scale;
            var nodes = Nodes(canvas);
            for (int n = nodes.Length - 1; n >= 0; n--)
                if (nodes[n].Hit && nodes[n].Rect.Contains(point)) return nodes[n];
        }
        return null;
    }
}
