/*
 * Runs a scene, pauses it in some cases, widens the window, then measures the floor in world units
 * against the camera's view and the background in canvas units against its root canvas.
 */
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Duel;
using LaserDuel.Tests.Game.Shell;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>The arena's picture and floor line cover the window at any shape, a change of shape while paused too.</summary>
public sealed class ArenaShapeTests
{
    [Theory]
    [InlineData(4, false)]
    [InlineData(4, true)]
    [InlineData(13, true)]
    public void APausedOrRunningArenaCoversAWideWindowEdgeToEdge(int scene, bool paused)
    {
        var host = ShellHost.Game(scene, out _);
        host.Frames(240, 1f / 60f);
        if (paused)
        {
            host.Press(Key.Escape);
            Assert.True(host.Find<PauseMenu>().IsPaused);
        }
        (host.ScreenWidth, host.ScreenHeight) = (3200, 900);
        host.Frames(2, 1f / 60f);

        var cam = host.Current.MainCamera;
        // OrthographicSize is half the view's height, so twice that times width over height gives
        // the full width.
        float view = 2f * cam.OrthographicSize * cam.Aspect;
        var floor = host.Object("Floor");
        // The local scale gives the world width as long as no parent scales the floor.
        float drawn = floor.GetComponent<SpriteRenderer>().Sprite.WorldSize.X * floor.Transform.LocalScale.X;
        Assert.True(drawn >= view, $"the floor line spans {drawn} of a view {view} wide");

        var background = host.Object("Background").GetComponent<RectTransform>().CanvasRect;
        var canvas = host.Object("Background").Root.GetComponent<Canvas>().Rect;
        // Half a canvas unit of slack at each edge absorbs rounding.
        Assert.True(background.X <= canvas.X + 0.5f && background.X + background.Width >= canvas.X + canvas.Width - 0.5f,
            $"the picture spans {background.X}..{background.X + background.Width} of {canvas.X}..{canvas.X + canvas.Width}");
    }
}
