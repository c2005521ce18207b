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

    /// <summary>
    /// A frame is laid out once: the drawing after the step lays it out, and the next frame's pointer
    /// routing reads that; without a drawing the routing lays it out itself, and with no pointer nothing does.
    /// The first frame of a scene has no drawing before it, so its routing lays it out.
    /// </summary>
    [Theory]
    [InlineData(true, true, 31)]
    [InlineData(false, true, 30)]
    [InlineData(true, false, 30)]
    [InlineData(false, false, 0)]
    public void EachFrameIsLaidOutOnceWhoeverAsksFirst(bool drawn, bool mouse, int passes)
    {
        var (host, _) = Screen();
        var layout = host.Current.Layout;
        for (int f = 0; f < 30; f++)
        {
            if (mouse) host.Input.SetPointer(0, new Vector2(500f + f, 500f), f % 2 == 0);
            host.Step(1f / 60f);
            if (drawn)
                foreach (ref readonly var canvas in layout.Canvases) _ = layout.Nodes(canvas).Length;
        }
        Assert.Equal(passes, layout.Passes);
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
