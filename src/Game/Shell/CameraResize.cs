using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Shell;

/// <summary>
/// Widens the main camera's view on screens narrower than about 16:9, so the scene's width stays in
/// view: when created, and again from the scene's own size whenever the window changes shape.
/// </summary>
[ExecutionOrder(CameraScale.FitOrder - 1)]
public sealed class CameraResize : Behaviour
{
    public Camera cam;
    // the size the scene gave its camera: every fit starts from it, so shapes never add up
    float _sceneSize;

    protected override void OnCreate()
    {
        cam = Scene.MainCamera;
        _sceneSize = cam.OrthographicSize;
        Fit();
    }

    protected override void OnScreenResized() => Fit();

    void Fit()
    {
        cam.OrthographicSize = _sceneSize;
        float a = cam.Aspect;
        if (a < 1.7f) cam.OrthographicSize *= 1.77f / a;
    }
}
