using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using Xunit;

namespace LaserDuel.Tests.Engine.UI;

/// <summary>Presses, hover and clicks routed through the one widget layout, on a 1920 x 1080 screen (canvas units are pixels).</summary>
public sealed class PointerRoutingTests
{
    static GameObject Widget(GameObject parent, string name, float x, float y, float w, float h, bool raycast = true)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        obj.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(x, y), SizeDelta = new(w, h) });
        obj.AddComponent(new Image { RaycastTarget = raycast });
        return obj;
    }

    static Button ButtonAt(GameObject parent, string name, float x, float y, List<string> clicks)
    {
        var obj = Widget(parent, name, x, y, 200f, 100f);
        var b = obj.AddComponent(new Button());
        b.OnClick += () => clicks.Add(name);
        return b;
    }

    static void Tap(SceneHost host, Vector2 at)
    {
        host.Input.SetPointer(0, at, true);
        host.Step(1f / 60f);
        host.Input.SetPointer(0, at, false);
        host.Step(1f / 60f);
    }

    /// <summary>What a tap at each point of one screen reaches: the rules of the layout, one row each.</summary>
    [Theory]
    [InlineData(150f, 150f, "under")]       // a child's picture that takes no presses lets its button have them
    [InlineData(150f, 450f, "cover")]       // the last drawn (a later sibling) is the topmost
    [InlineData(750f, 150f, "")]            // a panel with no control swallows the press: the world button beneath gets nothing
    [InlineData(750f, 450f, "beneath")]     // a group that does not block lets presses through its whole subtree
    [InlineData(1150f, 150f, "")]           // a hidden subtree takes nothing, and neither does the one it hides
    [InlineData(1150f, 450f, "faded")]      // a group at alpha 0 is not drawn but still blocks and is pressed
    [InlineData(1550f, 150f, "front")]      // front canvases before the world, the world before canvases behind it
    [InlineData(1550f, 450f, "world")]
    [InlineData(1550f, 750f, "back")]
    public void ATapReachesTheControlTheLayoutPutsOnTop(float x, float y, string expected)
    {
        var clicks = new List<string>();
        var host = TestHost.Create(s =>
        {
            var cam = s.CreateObject("Main Camera").AddComponent(new Camera { OrthographicSize = 5.4f });
            cam.Transform.LocalPosition = new Vector3(9.6f, 5.4f, -10f);
            var ui = s.CreateObject("UI");
            ui.AddComponent(new Canvas());
            var back = s.CreateObject("Back");
            back.AddComponent(new Canvas { SortOrder = -1 });

            var under = ButtonAt(ui, "under", 100f, 100f, clicks).GameObject;
            Widget(under, "label", 0f, 0f, 200f, 100f, raycast: false);
            ButtonAt(ui, "low", 100f, 400f, clicks);
            ButtonAt(ui, "cover", 100f, 400f, clicks);

            Widget(ui, "panel", 700f, 100f, 200f, 100f);
            ButtonAt(back, "beneath", 700f, 400f, clicks);
            var glass = Widget(ui, "glass", 700f, 400f, 200f, 100f);
            glass.AddComponent(new CanvasGroup { BlocksInput = false });
            ButtonAt(glass, "glass button", 0f, 0f, clicks);

            var hidden = ButtonAt(ui, "hidden", 1100f, 100f, clicks).GameObject;
            ButtonAt(hidden, "hidden child", 0f, 0f, clicks);
            hidden.SetActive(false);
            var faded = ButtonAt(ui, "faded", 1100f, 400f, clicks).GameObject;
            faded.AddComponent(new CanvasGroup { Alpha = 0f });

            ButtonAt(ui, "front", 1500f, 100f, clicks);
            ButtonAt(back, "front's shadow", 1500f, 100f, clicks);
            // a world button at screen (1550, 450) and another behind (1550, 150), under the front widget
            foreach (var (name, wy) in new[] { ("world", 4.5f), ("world under front", 1.5f) })
            {
                var w = s.CreateObject(name);
                w.Transform.LocalPosition = new Vector3(15.5f, wy, 0f);
                w.AddComponent(new BoxCollider { Size = new Vector2(1f, 1f) });
                w.AddComponent(new Button()).OnClick += () => clicks.Add(name);
            }
            ButtonAt(back, "world's shadow", 1500f, 400f, clicks);
            ButtonAt(back, "back", 1500f, 700f, clicks);
            // the world button over the panel at (750, 150)
            var under750 = s.CreateObject("world under panel");
            under750.Transform.LocalPosition = new Vector3(7.5f, 1.5f, 0f);
            under750.AddComponent(new BoxCollider { Size = new Vector2(1f, 1f) });
            under750.AddComponent(new Button()).OnClick += () => clicks.Add("world under panel");
        });
        host.Step(1f / 60f);
        Tap(host, new Vector2(x, y));
        Assert.Equal(expected == "" ? [] : new[] { expected }, clicks);
    }

    [Fact]
    public void AButtonLooksHoveredPressedAndDisabledAndClicksOnlyOnAReleaseInside()
    {
        var clicks = new List<string>();
        Button b = null;
        var host = TestHost.Create(s =>
        {
            var ui = s.CreateObject("UI");
            ui.AddComponent(new Canvas());
            b = ButtonAt(ui, "b", 100f, 100f, clicks);
        });
        var on = new Vector2(150f, 150f);
        var off = new Vector2(900f, 900f);
        host.Input.SetPointer(0, off, false);
        host.Step(1f / 60f);
        Assert.Equal(ButtonLook.Normal, b.Look);
        Assert.Equal(Color.Clear, b.Light);

        host.Input.SetPointer(0, on, false);
        host.Step(1f / 60f);
        Assert.Equal(ButtonLook.Hover, b.Look);
        Assert.NotEqual(Color.Clear, b.Light);

        host.Input.SetPointer(0, on, true);
        host.Step(1f / 60f);
        Assert.Equal(ButtonLook.Pressed, b.Look);
        Assert.NotEqual(b.NormalTint, b.Tint);
        // held, it is drawn lower with what it holds, and is hit where it stands
        var layout = host.Current.Layout;
        var nodes = layout.Nodes(layout.Canvases[0]);
        Assert.Equal(new UiRect(100f, 100f, 200f, 100f), nodes[0].Rect);
        Assert.Equal(b.PressedSink, nodes[0].Sink);
        Assert.True(b.PressedSink > 0f);

        // dragged off and let go: no click
        host.Input.SetPointer(0, off, true);
        host.Step(1f / 60f);
        host.Input.SetPointer(0, off, false);
        host.Step(1f / 60f);
        Assert.Equal(ButtonLook.Normal, b.Look);
        Assert.Empty(clicks);

        Tap(host, on);
        Assert.Equal(new[] { "b" }, clicks);

        b.Interactable = false;
        host.Step(1f / 60f);
        Assert.Equal(ButtonLook.Disabled, b.Look);
        Tap(host, on);
        Assert.Single(clicks);
    }

    /// <summary>Pointer, key and code clicks sound once each; a silent control and a press let go elsewhere make none.</summary>
    [Fact]
    public void EveryClickSoundsOnceUnlessTheControlIsSilent()
    {
        var click = new AudioClip("click", 100, 1, new float[1000]);
        var clicks = new List<string>();
        Button loud = null, silent = null;
        Toggle toggle = null;
        var host = TestHost.Create(s =>
        {
            var ui = s.CreateObject("UI");
            ui.AddComponent(new Canvas());
            loud = ButtonAt(ui, "loud", 100f, 100f, clicks);
            loud.Keys.Add(LaserDuel.Engine.Input.Key.Enter);
            silent = ButtonAt(ui, "silent", 400f, 100f, clicks);
            silent.Silent = true;
            toggle = Widget(ui, "switch", 700f, 100f, 200f, 100f).AddComponent(new Toggle());
        });
        host.Ui.ClickSound = click;
        int Sounded() => host.Audio.Voices.Count(v => v.Clip == click && v.Source == null);

        Tap(host, new Vector2(150f, 150f));
        Assert.Equal(1, Sounded());
        Tap(host, new Vector2(450f, 150f));
        Assert.Equal(1, Sounded());
        Tap(host, new Vector2(750f, 150f));
        Assert.True(toggle.IsOn);
        Assert.Equal(2, Sounded());

        host.Input.SetKey(LaserDuel.Engine.Input.Key.Enter, true);
        host.Step(1f / 60f);
        host.Input.SetKey(LaserDuel.Engine.Input.Key.Enter, false);
        host.Step(1f / 60f);
        loud.Click();
        Assert.Equal(new[] { "loud", "silent", "loud", "loud" }, clicks);
        Assert.Equal(4, Sounded());

        // pressed, then let go elsewhere: no click, no sound
        host.Input.SetPointer(0, new Vector2(150f, 150f), true);
        host.Step(1f / 60f);
        host.Input.SetPointer(0, new Vector2(1500f, 900f), false);
        host.Step(1f / 60f);
        Assert.Equal(4, Sounded());
    }
}
