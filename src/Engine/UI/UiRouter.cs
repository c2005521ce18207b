using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Physics;

namespace LaserDuel.Engine.UI;

/// <summary>
/// Routes pointers and keys to buttons, toggles and sliders once a frame. Widgets take a press first
/// (front canvases, topmost widget), then world objects with a button and a collider, then
/// canvases behind the world. Every pointer is routed on its own, so two players can hold
/// buttons on one touch screen at once. A widget with no control under a press swallows it.
/// Widgets are found in the scene's <see cref="UiLayout"/>, the one the frame was drawn from.
/// </summary>
public sealed class UiRouter
{
    readonly List<Button> _buttons = new();
    readonly List<Button> _snapshot = new();
    readonly Dictionary<int, Selectable> _pressed = new();
    readonly Dictionary<Button, bool> _keyHeld = new();
    readonly List<Collider> _hits = new();
    readonly AudioMixer _mixer;
    // what the mouse was over, where, and in which scene; and the one control shown hovered
    Selectable _mouseTarget, _hovered;
    Vector2 _mouseAt;
    Scene _mouseScene;

    /// <summary>What a click sounds like (none when null); a control can be <see cref="Selectable.Silent"/>.</summary>
    public AudioClip ClickSound { get; set; }
    public float ClickVolume { get; set; } = 0.8f;

    internal UiRouter(AudioMixer mixer) => _mixer = mixer;

    /// <summary>The focus navigators alive; a key one of them steers with presses no button bound to it.</summary>
    internal List<FocusNavigator> Navigators { get; } = new();

    internal void Register(Button b) => _buttons.Add(b);

    internal void Unregister(Button b)
    {
        _buttons.Remove(b);
        _keyHeld.Remove(b);
    }

    internal void PlayClick()
    {
        if (ClickSound != null) _mixer.PlayOneShot(ClickSound, ClickVolume);
    }

    internal void Route(Scene scene, InputState input)
    {
        Selectable hover = null;
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            // a slider held by this pointer follows it, mouse or touch, moved or not
            if (p.Held && _pressed.TryGetValue(p.Id, out var held) && held is Slider drag
                && drag.Interactable && drag.GameObject.ActiveInHierarchy) drag.DragTo(p.Position);
            bool mouse = p.Id == 0;
            Selectable target;
            if (p.WentDown || p.WentUp || (mouse && MouseNeedsHit(scene, p.Position))) target = HitControl(scene, p.Position);
            else if (mouse) target = _mouseTarget;
            else continue; // a touch held still: nothing to find
            if (mouse)
            {
                (_mouseTarget, _mouseAt, _mouseScene) = (target, p.Position, scene);
                hover = target;
            }
            if (p.WentDown && target is { Interactable: true } down)
            {
                down.Press();
                _pressed[p.Id] = down;
                if (down is Slider jump) jump.DragTo(p.Position);
            }
            if (p.WentUp && _pressed.Remove(p.Id, out var pressed))
            {
                bool live = !pressed.GameObject.IsDestroyed && pressed.GameObject.ActiveInHierarchy;
                pressed.Release(live && target == pressed);
            }
        }
        Hover(hover is { Interactable: true } ? hover : null);
        RouteKeys(scene, input);
    }

    // A resting mouse keeps what it was over unless the frame was laid out already (in the window the
    // drawing did it, so the hover follows widgets that move under it); headless, a resting mouse costs
    // no layout at all.
    bool MouseNeedsHit(Scene scene, Vector2 at) => scene != _mouseScene || at != _mouseAt || scene.Layout.IsLaidOut;

    void Hover(Selectable control)
    {
        if (control == _hovered) return;
        if (_hovered != null) _hovered.Hovered = false;
        _hovered = control;
        if (control != null) control.Hovered = true;
    }

    bool Claimed(Scene scene, Key key)
    {
        foreach (var n in Navigators) if (n.Scene == scene && n.Claims(key)) return true;
        return false;
    }

    bool Claimed(Scene scene, PadButton button)
    {
        foreach (var n in Navigators) if (n.Scene == scene && n.Claims(button)) return true;
        return false;
    }

    void RouteKeys(Scene scene, InputState input)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_buttons);
        foreach (var b in _snapshot)
        {
            if (b.Keys.Count == 0 && b.PadButtons.Count == 0) continue;
            _keyHeld.TryGetValue(b, out bool held);
            bool usable = b.Interactable && !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy;
            bool down = false, anyHeld = false;
            foreach (var k in b.Keys) { down |= input.KeyDown(k) && !Claimed(scene, k); anyHeld |= input.KeyHeld(k); }
            foreach (var (pad, button) in b.PadButtons)
            {
                for (int n = 0; n < InputState.MaxPads; n++)
                {
                    if (pad != Button.AnyPad && pad != n) continue;
                    down |= input.PadDown(n, button) && !Claimed(scene, button);
                    anyHeld |= input.PadHeld(n, button);
                }
            }
            if (!held && down && usable) { _keyHeld[b] = true; b.Press(); }
            else if (held && (!anyHeld || !usable)) { _keyHeld[b] = false; b.Release(usable); }
        }
    }

    /// <summary>The control under a screen point, or null (nothing there, or a widget without one swallowed it).</summary>
    Selectable HitControl(Scene scene, Vector2 screen)
    {
        if (scene.Layout.Hit(screen, front: true) is { } front) return front.Control;
        var cam = scene.MainCamera;
        if (cam != null && HasWorldButtons())
        {
            var w = cam.ScreenToWorld(new Vector3(screen, 0f));
            scene.Physics.OverlapPoint(new Vector2(w.X, w.Y), _hits);
            foreach (var c in _hits)
                for (var o = c.GameObject; o != null; o = o.Parent)
                    if (o.GetComponent<Button>() is { } b) return b;
        }
        return scene.Layout.Hit(screen, front: false)?.Control;
    }

    // only a button outside the widget trees can be found under a world collider
    bool HasWorldButtons()
    {
        foreach (var b in _buttons)
            if (b.GameObject.Root.GetComponent<Canvas>() == null) return true;
        return false;
    }
}
