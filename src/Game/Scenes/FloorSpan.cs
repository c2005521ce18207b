using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// Stretches the arena's floor line across the whole view, whatever the window's shape (at 32:9 the
/// picture alone ends short of the edges with a hard seam). It follows a change of shape while the
/// match is paused too.
/// </summary>
public sealed class FloorSpan : Behaviour
{
    /// <summary>How much wider than the view the line is drawn, for the camera's shake.</summary>
    public float margin = 1.15f;

    protected override bool RunsWhenFrozen => true;

    protected override void OnStart() => Fit();
    protected override void OnFrame() => Fit();

    void Fit()
    {
        var cam = Scene.MainCamera;
        var sprite = GetComponent<SpriteRenderer>()?.Sprite;
        if (cam == null || sprite == null) return;
        float view = 2f * cam.OrthographicSize * cam.Aspect * margin;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Max(1f, view / sprite.WorldSize.X), s.Y, s.Z);
    }
}
