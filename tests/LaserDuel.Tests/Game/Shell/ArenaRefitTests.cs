/*
 * Runs the duel for sixty frames, changes the host's screen size under it, and compares the world
 * extents of both robots and the blocker with the rectangle the main camera shows.
 */
using LaserDuel.Tests.Game.Duel;

namespace LaserDuel.Tests.Game.Shell;

/// <summary>A window resized in the middle of a match still shows both robots and the blocker whole.</summary>
public sealed class ArenaRefitTests
{
    [Theory]
    [InlineData(1000, 1000)] // 1:1
    [InlineData(1024, 768)]  // 4:3
    [InlineData(1280, 1024)] // 5:4
    [InlineData(720, 1280)]  // 9:16
    [InlineData(1920, 540)]  // 32:9
    [InlineData(800, 600)]
    public void AfterAResizeMidMatchBothRobotsAndTheBlockerAreWholeInView(int width, int height)
    {
        var a = DuelArena.Open().Release();
        a.Frames(60);
        (a.Host.ScreenWidth, a.Host.ScreenHeight) = (width, height);
        a.Frames(1);

        var cam = a.Scene.MainCamera;
        var eye = cam.Transform.Position;
        // The orthographic size is half the view's height, so half the width follows from the
        // aspect ratio: at 1920x540 it is about 3.56 times halfH, at 720x1280 only 0.5625 times.
        float halfH = cam.OrthographicSize, halfW = halfH * width / height;
        foreach (var obj in new[] { a.Player.GameObject, a.Enemy.GameObject, a.Blocker.GameObject })
        {
            var (min, max) = DuelArena.Extent(obj);
            Assert.True(min.X >= eye.X - halfW && max.X <= eye.X + halfW && min.Y >= eye.Y - halfH && max.Y <= eye.Y + halfH,
                $"{obj.Name} covers {min}..{max}; the view is {eye.X - halfW:F2}..{eye.X + halfW:F2} x {eye.Y - halfH:F2}..{eye.Y + halfH:F2}");
        }
    }
}
