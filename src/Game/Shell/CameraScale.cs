using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Shell;

/// <summary>
/// Sets the main camera's size in proportion to the screen's aspect ratio: 5 at exactly 16:9. Before
/// the first frame, and again whenever the window changes shape.
/// </summary>
/// <remarks>
/// The fits run before everything else (which may look at the camera), and on a change of shape in
/// the order of a scene start: the resize's first, this one after it.
/// </remarks>
[ExecutionOrder(FitOrder)]
public sealed class CameraScale : Behaviour
{
    public const int FitOrder = -1000;

    protected override void OnStart() => Fit();

    protected override void OnScreenResized() => Fit();

    void Fit()
    {
        var cam = Scene.MainCamera;
        cam.OrthographicSize = cam.Aspect / 1.7777778f * 5f;
    }
}
