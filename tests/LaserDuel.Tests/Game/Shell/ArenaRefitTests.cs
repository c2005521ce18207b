using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Tests.Game.Duel;

namespace LaserDuel.Tests.Game.Shell;

/// <summary>A window resized in the middle of a match still shows both robots and the blocker whole.</summary>
[Collection("CurValues")]
public sealed class ArenaRefitTests
{
    /// <summary>The world rectangle an object and its children cover with their pictures.</summary>
    static (Vector2 Min, Vector2 Max) Extent(GameObject root)
    {
        var renderers = new List<SpriteRenderer>();
        root.GetComponentsInChildren(renderers);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Sprite == null || !r.GameObject.ActiveInHierarchy) continue;
            var s = r.Sprite;
            var size = s.WorldSize;
            var m = r.Transform.LocalToWorld;
            foreach (var corner in new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f) })
            {
                var local = (corner - s.Pivot) * size;
                var world = Vector3.Transform(new Vector3(local, 0f), m);
                min = Vector2.Min(min, new Vector2(world.X, world.Y));
                max = Vector2.Max(max, new Vector2(world.X, world.Y));
            }
        }
        return (min, max);
    }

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
        float halfH = cam.OrthographicSize, halfW = halfH * width / height;
        foreach (var obj in new[] { a.Player.GameObject, a.Enemy.GameObject, a.Blocker.GameObject })
        {
            var (min, max) = Extent(obj);
            Assert.True(min.X >= eye.X - halfW && max.X <= eye.X + halfW && min.Y >= eye.Y - halfH && max.Y <= eye.Y + halfH,
                $"{obj.Name} covers {min}..{max}; the view is {eye.X - halfW:F2}..{eye.X + halfW:F2} x {eye.Y - halfH:F2}..{eye.Y + halfH:F2}");
        }
    }
}
