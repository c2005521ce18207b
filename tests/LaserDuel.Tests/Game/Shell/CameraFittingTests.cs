using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Shell;

public sealed class CameraFittingTests
{
    static SceneHost Host(int width, int height, bool resize, bool scale) =>
        new([new SceneDefinition("Fit", scene =>
        {
            var cam = scene.CreateObject("Main Camera");
            cam.AddComponent(new Camera { OrthographicSize = 5f });
            if (scale) cam.AddComponent(new CameraScale());
            if (resize) cam.AddComponent(new CameraResize());
        })], PreferenceStore.InMemory(), new Log { Output = null }) { ScreenWidth = width, ScreenHeight = height };

    static float Fitted(int width, int height, bool resize, bool scale)
    {
        var host = Host(width, height, resize, scale);
        host.LoadSceneNow(0);
        host.Step(1f / 60f);
        return host.Current.MainCamera.OrthographicSize;
    }

    static readonly (int W, int H)[] Shapes = [(1000, 1000), (1024, 768), (1280, 1024), (720, 1280), (1920, 540), (1920, 1080), (2340, 1080)];

    // A window changes shape at any time: the fit runs again from the scene's own size, so a scene
    // resized mid-way looks as one started at the new shape, whatever shapes came before.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AChangeOfShapeFitsTheCameraAsASceneStartAtThatShapeWould(bool resize, bool scale)
    {
        var host = Host(1920, 1080, resize, scale);
        host.LoadSceneNow(0);
        // the first shape comes before the scene's first frame, as a window opening at another size does
        foreach (var (w, h) in Shapes.Concat(Shapes.Reverse()))
        {
            (host.ScreenWidth, host.ScreenHeight) = (w, h);
            host.Step(1f / 60f);
            Assert.Equal(Fitted(w, h, resize, scale), host.Current.MainCamera.OrthographicSize, 4);
        }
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
