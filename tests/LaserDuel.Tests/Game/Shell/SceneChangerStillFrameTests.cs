/*
 * Checks that a frame of zero length, run before any time has passed, does not leave the scene
 * changer's opening fade stuck: after 25 more frames it must be fully transparent and its object
 * switched off.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
using LaserDuel.Tests.Engine;

namespace LaserDuel.Tests.Game.Shell;

public sealed class SceneChangerStillFrameTests
{
    // the changer shows the money balance when its scene starts
    public SceneChangerStillFrameTests() => CurValues.ResetForTests();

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
