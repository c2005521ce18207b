using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Screens;

/// <summary>
/// Keeps a world box collider over a widget, whatever the window's shape, so that a screen's
/// world pointer query finds the widget too (the shop's buttons are found by their tag "Button").
/// Runs before the screens that query.
/// </summary>
[ExecutionOrder(-50)]
public sealed class WidgetHitArea : Behaviour
{
    public RectTransform widget;
    BoxCollider _box;

    protected override void OnCreate() => _box = GetComponent<BoxCollider>();
    protected override void OnStart() => Follow();
    protected override void OnFrame() => Follow();

    void Follow()
    {
        _box.Enabled = widget.GameObject.ActiveInHierarchy;
        float scale = widget.GameObject.Root.GetComponent<Canvas>().Scale;
        var rect = widget.CanvasRect;
        var cam = Scene.MainCamera;
        var min = cam.ScreenToWorld(new Vector3(rect.Min * scale, 0f));
        var max = cam.ScreenToWorld(new Vector3(rect.Max * scale, 0f));
        Transform.Position = new Vector3((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, 0f);
        _box.Size = new Vector2(max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Adds a hit area with a tag that follows <paramref name="widget"/>.</summary>
    public static WidgetHitArea For(RectTransform widget, string tag)
    {
        var obj = widget.Scene.CreateObject(widget.GameObject.Name + " Hit Area");
        obj.Tag = tag;
        obj.AddComponent(new BoxCollider());
        return obj.AddComponent(new WidgetHitArea { widget = widget });
    }
}
