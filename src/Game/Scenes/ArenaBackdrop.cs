using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// Lays an arena picture out behind the world so that its painted floor line stays on the world's
/// floor, and the picture still covers the window, whatever the window's shape and the camera's size.
/// </summary>
public sealed class ArenaBackdrop : Behaviour
{
    /// <summary>World units the picture spans from bottom to top when it is not enlarged (16:9 at size 5).</summary>
    const float PictureHeight = 10f;
    public float floorY = ArenaScene.FloorY;
    /// <summary>Height of the painted floor line above the picture's bottom, as a fraction of its height.</summary>
    public float floorAt = 0.24f;

    // only a picture's place: it follows a change of the window's shape while the match is paused too
    protected override bool RunsWhenFrozen => true;

    protected override void OnStart() => Fit();
    protected override void OnFrame() => Fit();

    void Fit()
    {
        var cam = Scene.MainCamera;
        var rt = GetComponent<RectTransform>();
        var sprite = GetComponent<Image>()?.Sprite;
        if (cam == null || rt == null || sprite == null) return;
        var canvas = GameObject.Root.GetComponent<Canvas>().Rect;
        float half = cam.OrthographicSize, camY = cam.Transform.Position.Y;
        float aspect = sprite.Width / (float)sprite.Height;
        // the smallest enlargement about the floor line that still covers the view
        float k = MathF.Max(MathF.Max((floorY - (camY - half)) / (floorAt * PictureHeight),
                                      (camY + half - floorY) / ((1f - floorAt) * PictureHeight)),
                            2f * half * cam.Aspect / (aspect * PictureHeight));
        float perUnit = canvas.Height / (2f * half);
        float height = PictureHeight * k * perUnit;
        float floorOnCanvas = (floorY - (camY - half)) * perUnit;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, floorAt);
        rt.AnchoredPosition = new Vector2(0f, floorOnCanvas);
        rt.SizeDelta = new Vector2(height * aspect, height);
    }
}
