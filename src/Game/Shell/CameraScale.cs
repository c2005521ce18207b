using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Shell;

/// <summary>Sets the main camera's size in proportion to the screen's aspect ratio: 5 at exactly 16:9.</summary>
public sealed class CameraScale : Behaviour
{
    protected override void OnStart()
    {
        var cam = Scene.MainCamera;
        cam.OrthographicSize = cam.Aspect / 1.7777778f * 5f;
    }
}
