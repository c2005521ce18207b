using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Game.Screens;

/// <summary>
/// The screens that keep implant pictures in the world lay them out in canvas units: with the
/// camera at size 5 a world unit spans 108 units of the 1080-high canvas, so panels on a canvas and
/// pictures in the world line up.
/// </summary>
public static class CanvasWorld
{
    public const float CanvasPerWorld = 108f;

    public static Vector3 ToWorld(Vector2 canvas) => new(canvas.X / CanvasPerWorld, canvas.Y / CanvasPerWorld, 0f);

    /// <summary>A UI picture (one pixel per canvas unit) drawn in the world at its canvas size.</summary>
    public static SpriteRenderer Picture(Scene scene, GameObject parent, string name, Sprite sprite, Vector2 canvas, int order, float size = 1f)
    {
        var r = Kit.Sprite(scene, parent, name, sprite, ToWorld(canvas), order);
        float s = size * sprite.PixelsPerUnit / CanvasPerWorld;
        r.Transform.LocalScale = new Vector3(s, s, 1f);
        return r;
    }
}
