using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;
using Xunit;

namespace LaserDuel.Tests.Engine.UI;

public sealed class UiLayoutTests
{
    static (SceneHost host, RectTransform box) Screen()
    {
        RectTransform box = null;
        var host = TestHost.Create(s =>
        {
            var ui = s.CreateObject("UI");
            ui.AddComponent(new Canvas());
            var obj = s.CreateObject("box", ui);
            box = obj.AddComponent(new RectTransform { AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, SizeDelta = new(200f, 100f) });
            obj.AddComponent(new Image());
            obj.AddComponent(new Button());
        });
        return (host, box);
    }

    public enum Mouse { None, Resting, Moving }

    /// <summary>
    /// A frame is laid out once: the drawing after the step lays it out, and the next frame's pointer
    /// routing reads that; without a drawing the routing lays it out itself when the mouse moved, and a
    /// resting mouse or no pointer costs nothing. The first frame of a scene has no drawing before it,
    /// so its routing lays it out.
    /// </summary>
    [Theory]
    [InlineData(true, Mouse.Moving, 31)]
    [InlineData(true, Mouse.Resting, 31)]
    [InlineData(true, Mouse.None, 30)]
    [InlineData(false, Mouse.Moving, 30)]
    [InlineData(false, Mouse.Resting, 1)]
    [InlineData(false, Mouse.None, 0)]
    public void EachFrameIsLaidOutAtMostOnceWhoeverAsksFirst(bool drawn, Mouse mouse, int passes)
    {
        var (host, _) = Screen();
        var layout = host.Current.Layout;
        for (int f = 0; f < 30; f++)
        {
            if (mouse != Mouse.None) host.Input.SetPointer(0, new Vector2(mouse == Mouse.Moving ? 500f + f : 500f, 500f), false);
            host.Step(1f / 60f);
            if (drawn)
                foreach (ref readonly var canvas in layout.Canvases) _ = layout.Nodes(canvas).Length;
        }
        Assert.Equal(passes, layout.Passes);
    }

    /// <summary>In the window a resting mouse still follows a button that comes to lie under it.</summary>
    [Fact]
    public void ADrawnFrameHoversWhatMovedUnderAStillMouse()
    {
        var (host, box) = Screen();
        var button = box.GetComponent<Button>();
        var layout = host.Current.Layout;
        var at = new Vector2(1800f, 1000f);
        for (int f = 0; f < 3; f++)
        {
            host.Input.SetPointer(0, at, false);
            host.Step(1f / 60f);
            _ = layout.Canvases.Length;
        }
        Assert.Equal(ButtonLook.Hover, button.Look);
        box.AnchoredPosition = new Vector2(-1000f, 0f);
        for (int f = 0; f < 2; f++)
        {
            host.Input.SetPointer(0, at, false);
            host.Step(1f / 60f);
            _ = layout.Canvases.Length;
        }
        Assert.Equal(ButtonLook.Normal, button.Look);
    }

    /// <summary>A window that changes shape between frames is laid out for its new shape before it is drawn.</summary>
    [Fact]
    public void ANewScreenSizeIsLaidOutAtOnce()
    {
        var (host, box) = Screen();
        host.Step(1f / 60f);
        var layout = host.Current.Layout;
        float Right() => layout.Nodes(layout.Canvases[0])[0].Rect.Max.X;
        Assert.Equal(1920f, Right());
        host.ScreenWidth = 3840;
        // twice the width at the same height: the canvas is twice as wide in its own units
        Assert.Equal(3840f, Right());
        Assert.Equal(box.CanvasRect, layout.Nodes(layout.Canvases[0])[0].Rect);
    }
}
