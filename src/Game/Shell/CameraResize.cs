using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Shell;

/// <summary>Widens the main camera's view on screens narrower than about 16:9, so the scene's width stays in view.</summary>
public sealed class CameraResize : Behaviour
{
    public Camera cam;

    protected override void OnCreate()
    {
        cam = Scene.MainCamera;
        float a = cam.Aspect;
        if (a < 1.7f) cam.OrthographicSize *= 1.77f / a;
    }
}
