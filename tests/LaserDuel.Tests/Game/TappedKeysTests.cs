/*
 * Checks that a key pressed and released between two frames still counts as one press. Tap reports
 * both edges through KeyWent, then polls the key as up before stepping, so the press can come from
 * nowhere but the heard events. The tests follow such taps into a running match, the pause and the
 * main menu, and Idle steps a match on with the named keys polled up to show that nothing repeats.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Screens;
using LaserDuel.Game.Shell;
using LaserDuel.Tests.Game.Shell;
using LaserDuel.Tests.Game.Versus;

namespace LaserDuel.Tests.Game;

/// <summary>Keys that went down and up between two frames, handed in as the window hears them.</summary>
public sealed class TappedKeysTests
{
    /// <summary>A key down and up before the frame, then a frame with nothing heard: every key is polled up in both.</summary>
    static void Tap(SceneHost host, Key key)
    {
        host.Input.KeyWent(key, true);
        host.Input.KeyWent(key, false);
        for (int i = 0; i < 2; i++)
        {
            host.Input.SetKey(key, false);
            host.Step(VersusMatch.Dt);
        }
    }

    static void Idle(VersusMatch m, int frames, params Key[] keys)
    {
        for (int i = 0; i < frames; i++)
        {
            foreach (var k in keys) m.Host.Input.SetKey(k, false);
            m.Frames(1);
        }
    }

    [Fact]
    public void ATappedJumpJumpsOnceAndATappedShotShootsOnce()
    {
        var m = new VersusMatch();
        m.PastCountdown();
        Tap(m.Host, Key.W);
        Assert.True(m.P1.jump || m.P1.jumpstart);
        // The jump just seen is number one, and wasUp starts true so its own airtime is not
        // counted again; a second rise within the next 180 frames, three seconds, would make it
        // two.
        int jumps = 1;
        bool wasUp = true;
        for (int i = 0; i < 180; i++)
        {
            Idle(m, 1, Key.W);
            bool up = m.P1.jump || m.P1.jumpstart;
            if (up && !wasUp) jumps++;
            wasUp = up;
        }
        Assert.Equal((1, false), (jumps, wasUp));

        int ammo = m.P1.ammo;
        Tap(m.Host, Key.F);
        // Tap's second frame and these thirty cover the half-second cooldown, so a press still
        // pending would fire again and cost a second round.
        Idle(m, 30, Key.F);
        Assert.Equal(ammo - 1, m.P1.ammo);
    }

    [Fact]
    public void TappedEscPausesAndResumesAndAJumpTappedWhilePausedIsSpent()
    {
        var m = new VersusMatch();
        m.PastCountdown();
        Tap(m.Host, Key.Escape);
        Assert.Equal(0f, m.Host.Clock.TimeScale);
        // This tap falls at time scale zero; were it kept rather than spent, the robot would jump
        // in the ten frames after the resume.
        Tap(m.Host, Key.W);
        Tap(m.Host, Key.Escape);
        Assert.Equal(1f, m.Host.Clock.TimeScale);
        Idle(m, 10, Key.W, Key.Escape);
        Assert.False(m.P1.jump || m.P1.jumpstart);
    }

    [Fact]
    public void TappedArrowsMoveTheMenuFocusAndATappedEnterPressesIt()
    {
        var host = ShellHost.Game(1, out _);
        host.Frames(30, VersusMatch.Dt);
        var nav = host.Find<FocusNavigator>();
        Assert.Equal("PLAY", nav.Focused?.GameObject.Name);
        Tap(host, Key.Down);
        var moved = nav.Focused;
        Assert.NotEqual("PLAY", moved?.GameObject.Name);
        Tap(host, Key.Right);
        Assert.NotSame(moved, nav.Focused);
        Tap(host, Key.Up);
        Tap(host, Key.Enter);
        Assert.NotEqual(0, host.Find<MainMenu>().SceneChangeNo);
    }
}
