using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Physics;

namespace LaserDuel.Engine.UI;

/// <summary>
/// Routes pointers and keys to buttons and toggles once a frame. Widgets take a press first
/// (front canvases, topmost widget), then world objects with a button and a collider, then
/// canvases behind the world. Every pointer is routed on its own, so two players can hold
/// buttons on one touch screen at once. A widget with no control under a press swallows it.
/// </summary>
public sealed class UiRouter
{
    readonly List<Button> _buttons = new();
    readonly List<Button> _snapshot = new();
    readonly Dictionary<int, Component> _pressed = new();
    readonly Dictionary<Button, bool> _keyHeld = new();
    readonly List<Collider> _hits = new();
    static readonly Component Swallowed = new Blocker();

    sealed class Blocker : Component { }

    internal void Register(Button b) => _buttons.Add(b);

    internal void Unregister(Button b)
    {
        _buttons.Remove(b);
        _keyHeld.Remove(b);
    }

    internal void Route(Scene scene, InputState input)
    {
        foreach (var b in _buttons) b.Hovered = false;
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!p.Held && !p.WentDown && !p.WentUp && p.Id != 0) continue;
            var target = HitControl(scene, p.Position);
            if (p.Id == 0 && target is Button hover && hover.Interactable) hover.Hovered = true;
            if (p.WentDown)
            {
                if (target is Button b && b.Interactable) { b.Press(); _pressed[p.Id] = b; }
                else if (target is Toggle t && t.Interactable) _pressed[p.Id] = t;
                else if (target is Slider s && s.Interactable) { _pressed[p.Id] = s; s.DragTo(p.Position); }
            }
            if (p.Held && _pressed.TryGetValue(p.Id, out var held) && held is Slider drag
                && drag.Interactable && drag.GameObject.ActiveInHierarchy) drag.DragTo(p.Position);
            if (p.WentUp && _pressed.Remove(p.Id, out var pressed))
            {
                bool live = !pressed.GameObject.IsDestroyed && pressed.GameObject.ActiveInHierarchy;
                if (pressed is Button pb) pb.Release(live && target == pb);
                else if (pressed is Toggle pt && live && target == pt && pt.Interactable) pt.IsOn = !pt.IsOn;
            }
        }
        RouteKeys(input);
    }

    void RouteKeys(InputState input)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_buttons);
        foreach (var b in _snapshot)
        {
            if (b.Keys.Count == 0 && b.PadButtons.Count == 0) continue;
            _keyHeld.TryGetValue(b, out bool held);
            bool usable = b.Interactable && !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy;
            bool down = false, anyHeld = false;
            foreach (var k in b.Keys) { down |= input.KeyDown(k); anyHeld |= input.KeyHeld(k); }
            foreach (var (pad, button) in b.PadButtons)
            {
                for (int n = 0; n < InputState.MaxPads; n++)
                {
                    if (pad != Button.AnyPad && pad != n) continue;
                    down |= input.PadDown(n, button);
                    anyHeld |= input.PadHeld(n, button);
                }
            }
            if (!held && down && usable) { _keyHeld[b] = true; b.Press(); }
            else if (held && (!anyHeld || !usable)) { _keyHeld[b] = false; b.Release(usable); }
        }
    }

    Component HitControl(Scene scene, Vector2 screen)
    {
        var front = HitWidget(scene, screen, front: true);
        if (front != null) return front;
        var cam = scene.MainCamera;
        if (cam != null)
        {
            var w = cam.ScreenToWorld(new Vector3(screen, 0f));
            scene.Physics.OverlapPoint(new Vector2(w.X, w.Y), _hits);
            foreach (var c in _hits)
                for (var o = c.GameObject; o != null; o = o.Parent)
                    if (o.GetComponent<Button>() is { } b) return b;
        }
        return HitWidget(scene, screen, front: false);
    }

    static Component HitWidget(Scene scene, Vector2 screen, bool front)
    {
        var canvases = scene.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if ((canvas.SortOrder >= 0) != front || !canvas.GameObject.ActiveInHierarchy) continue;
            var point = screen / canvas.Scale;
            Component hit = null;
            foreach (var child in canvas.Transform.Children)
                Walk(child.GameObject, canvas.Rect, point, ref hit);
            if (hit != null) return hit;
        }
        return null;
    }

    // the last hit in drawing order is the topmost
    static void Walk(GameObject obj, UiRect parent, Vector2 point, ref Component hit)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetComponent<CanvasGroup>() is { BlocksInput: false }) return;
        var rt = obj.GetComponent<RectTransform>();
        var rect = rt == null ? parent : rt.Scaled(rt.Compute(parent));
        var g = obj.GetComponent<Graphic>();
        if (g != null && g.Enabled && g.RaycastTarget && rect.Contains(point)) hit = ControlOf(obj);
        foreach (var child in obj.Transform.Children)
            Walk(child.GameObject, rect, point, ref hit);
    }

    static Component ControlOf(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { } b) return b;
            if (o.GetComponent<Toggle>() is { } t) return t;
            if (o.GetComponent<Slider>() is { } s) return s;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return Swallowed;
    }
}
