using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Shell;

public sealed class CameraFittingTests
{
    static float Fitted(int width, int height, bool resize, bool scale)
    {
        var host = new SceneHost([new SceneDefinition("Fit", scene =>
        {
            var cam = scene.CreateObject("Main Camera");
            cam.AddComponent(new Camera { OrthographicSize = 5f });
            if (scale) cam.AddComponent(new CameraScale());
            if (resize) cam.AddComponent(new CameraResize());
        })], PreferenceStore.InMemory(), new Log { Output = null }) { ScreenWidth = width, ScreenHeight = height };
        host.LoadSceneNow(0);
        host.Step(1f / 60f);
        return host.Current.MainCamera.OrthographicSize;
    }

    [Theory]
    [InlineData(1024, 768, 6.6375f)]
    [InlineData(1920, 1200, 5.53125f)]
    [InlineData(2560, 1600, 5.53125f)]
    [InlineData(1750, 1000, 5f)]
    [InlineData(1920, 1080, 5f)]
    [InlineData(2340, 1080, 5f)]
    public void CameraResizeWidensOnlyScreensNarrowerThan17(int width, int height, float size) =>
        Assert.Equal(size, Fitted(width, height, resize: true, scale: false), 4);

    [Theory]
    [InlineData(1920, 1080, 5f)]
    [InlineData(2340, 1080, 6.09375f)]
    [InlineData(1024, 768, 3.75f)]
    [InlineData(2560, 1600, 4.5f)]
    public void CameraScaleFollowsTheAspectRatio(int width, int height, float size)
    {
        Assert.Equal(size, Fitted(width, height, resize: false, scale: true), 4);
        // with both, the resize runs at creation and the scale overwrites it before the first frame
        Assert.Equal(size, Fitted(width, height, resize: true, scale: true), 4);
    }
}
