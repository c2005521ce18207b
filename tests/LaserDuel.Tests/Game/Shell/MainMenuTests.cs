/*
 * Checks the black overlay that MainMenu fades out when a scene opens and fades back in before it
 * loads another, and the money texts that show the saved balance. Each test builds a host through
 * ShellHost, drives it with steps of a chosen length, and reads the overlay's alpha, the pending
 * flag and the list of loaded scene indices. A request passes through three stages: the
 * SceneChange call, an opaque overlay with LoadPending set, and the load itself one step later.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Shell;

public sealed class MainMenuTests
{
    /// <summary>Asks for a scene on every frame, as the versus match does once it has ended.</summary>
    sealed class Requester : Behaviour
    {
        public MainMenu mm;
        public int scene;
        protected override void OnFrame() => mm.SceneChange(scene);
    }

    static SceneHost Host(out List<int> loads, PreferenceStore prefs = null) =>
        ShellHost.Create(scene => Kit.SceneChanger(scene), out loads, prefs);

    static CanvasGroup Fade(SceneHost host) => host.Find<MainMenu>().BlackFadeCvg;

    [Theory]
    [InlineData(1f / 12f, 4)]
    [InlineData(1f / 6f, 2)]
    [InlineData(1f / 3f, 1)]
    [InlineData(1f, 1)]
    public void TheSceneOpensOutOfBlackInAThirdOfASecond(float dt, int frames)
    {
        var host = Host(out _);
        host.Clock.MaxDeltaTime = 1f;
        var mm = host.Find<MainMenu>();
        // The alpha falls by 3 per second: at 1/12 s that is 0.25 a frame, so three frames leave
        // 0.25 and the fourth reaches 0. A one-second step overshoots and must stop at 0.
        host.Frames(frames - 1, dt);
        Assert.True(mm.BlackFade.ActiveSelf);
        Assert.True(Fade(host).Alpha > 0f);
        host.Step(dt);
        Assert.Equal(0f, Fade(host).Alpha);
        Assert.False(mm.BlackFade.ActiveSelf);
        Assert.Equal(0, mm.fading);
    }

    [Fact]
    public void ARequestAtHalfFadeReversesAndLoadsASixthOfASecondLater()
    {
        var host = Host(out var loads);
        var mm = host.Find<MainMenu>();
        host.Frames(2, 1f / 12f);
        Assert.Equal(0.5f, Fade(host).Alpha);
        mm.SceneChange(7);
        // From 0.5 the overlay gains 0.25 a step, so it is at 0.75 here and opaque after the next
        // step, which is when the load is requested.
        host.Step(1f / 12f);
        Assert.False(host.LoadPending);
        host.Step(1f / 12f);
        Assert.Equal(1f, Fade(host).Alpha);
        Assert.True(host.LoadPending);
        Assert.Empty(loads);
        host.Step(1f / 12f);
        Assert.Equal([7], loads);
    }

    [Fact]
    public void OfTwoRequestsInOneFrameTheLastLoads()
    {
        var host = Host(out var loads);
        host.Frames(30, 1f / 60f);
        var mm = host.Find<MainMenu>();
        mm.SceneChange(8);
        mm.SceneChange(14);
        host.Frames(30, 1f / 60f);
        Assert.Equal([14], loads);
    }

    [Fact]
    public void ARequestWhileStillOpaqueLoadsAtTheNextStep()
    {
        var host = Host(out var loads);
        host.Find<MainMenu>().SceneChange(3);
        // No frame has run yet, so the overlay is still at 1 and this first step has no fade to
        // wait for.
        host.Step(1f / 60f);
        Assert.True(host.LoadPending);
        host.Step(1f / 60f);
        Assert.Equal([3], loads);
    }

    [Fact]
    public void ARequestOnEveryFrameFadesOnceAndLoadsOnce()
    {
        var host = Host(out var loads);
        var mm = host.Find<MainMenu>();
        host.Frames(30, 1f / 60f);
        host.Current.CreateObject("Requester").AddComponent(new Requester { mm = mm, scene = 1 });
        float last = Fade(host).Alpha;
        while (loads.Count == 0)
        {
            host.Step(1f / 60f);
            // Once the load is done, Fade would find the new scene's overlay, which has its own
            // opening fade and does not belong in the rising check.
            if (loads.Count > 0) break;
            Assert.True(Fade(host).Alpha >= last);
            last = Fade(host).Alpha;
        }
        host.Frames(60, 1f / 60f);
        Assert.Equal([1], loads);
    }

    [Fact]
    public void TheSpriteOverlayFollowsTheFade()
    {
        var host = ShellHost.Create(scene =>
        {
            var mm = Kit.SceneChanger(scene);
            mm.UseSprite = true;
            mm.BlackFadeSpr = Kit.Sprite(scene, null, "Black Sprite", null, default).GameObject;
            mm.BlackFadeSpr.SetActive(false);
        }, out var loads);
        var mm = host.Find<MainMenu>();
        Assert.True(mm.BlackFadeSpr.ActiveSelf);
        host.Step(1f / 12f);
        Assert.Equal(new LaserDuel.Engine.Rendering.Color(0f, 0f, 0f, 0.75f), mm.BlackFadeSprRenderer.Color);
        host.Frames(3, 1f / 12f);
        Assert.False(mm.BlackFadeSpr.ActiveSelf);
        mm.SceneChange(2);
        Assert.True(mm.BlackFadeSpr.ActiveSelf);
        host.Frames(5, 1f / 12f);
        // mm still refers to the menu of the scene that was left: four steps brought its overlay
        // to 1 and the fifth loaded scene 2.
        Assert.Equal(1f, mm.BlackFadeSprRenderer.Color.A);
        Assert.Equal([2], loads);
    }

    [Theory]
    [InlineData(null, "0")]
    [InlineData(250, "250")]
    [InlineData(-5, "-5")]
    [InlineData(1234567, "1234567")]
    public void MoneyTextsShowTheSavedBalance(int? money, string shown)
    {
        var prefs = PreferenceStore.InMemory();
        // In the null row the key stays unset, and the texts must then show 0.
        if (money is int m) prefs.SetInt("Money", m);
        var host = ShellHost.Create(scene =>
        {
            var canvas = Kit.Canvas(scene);
            Kit.MoneyText(ShellHost.Content.Art, canvas, Kit.TopLeft, default);
            Kit.MoneyText(ShellHost.Content.Art, canvas, Kit.TopRight, default);
            Kit.SceneChanger(scene);
        }, out _, prefs);
        host.Step(1f / 60f);
        var texts = host.Current.FindAllWithTag("MoneyText");
        Assert.Equal(2, texts.Count);
        Assert.All(texts, t => Assert.Equal(shown, t.GetComponent<Text>().Content));
    }
}
