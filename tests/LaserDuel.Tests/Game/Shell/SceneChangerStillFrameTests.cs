/*
 * Steps a frame of zero length before the normal ones and checks that the opening fade still runs
 * to its end, fully transparent and with its object switched off.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Scenes;
using LaserDuel.Tests.Engine;

namespace LaserDuel.Tests.Game.Shell;

[Collection("CurValues")]
public sealed class SceneChangerStillFrameTests
{
    [Fact]
    public void AFrameWithoutTimeDoesNotEndTheOpeningFadeAtBlack()
    {
        var host = TestHost.Create(s => Kit.SceneChanger(s));
        var fade = host.Current.FindComponent<CanvasGroup>();
        host.Step(0f);
        host.Frames(25);
        Assert.Equal(0f, fade.Alpha);
        Assert.False(fade.GameObject.ActiveSelf);
    }
}
