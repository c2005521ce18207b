/*
 * Checks the intro's MenuChanger, which shows its panels in turn by time or by tap, cross-fades
 * between them, then fades to black and loads scene 1. Intro starts the real scene 0, Tap delivers
 * one input and runs one frame, and FrameAt turns a time into a frame number, so a test can stop
 * on the frame before a change and then step into it. Further tests cover the music at the end of
 * the intro and a hand-built changer that waits for SkipMenu.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Shell;

/// <summary>The intro's schedule, at frames of 1/16 second (exact in binary, so frame counts are exact).</summary>
public sealed class MenuChangerTests
{
    const float Dt = 1f / 16f;

    /// <summary>Frame number (from 1) that begins at <paramref name="seconds"/>.</summary>
    static int FrameAt(float seconds) => (int)(seconds / Dt) + 1;

    static SceneHost Intro(out List<int> loads) => ShellHost.Game(0, out loads);

    /// <summary>
    /// Key and pad are held for one step and then released, so the next call counts as a fresh
    /// press and not as a held button.
    /// </summary>
    static void Tap(SceneHost host, string how)
    {
        switch (how)
        {
            case "click": host.Input.Tap(0, ShellHost.Anywhere); break;
            case "key": host.Input.SetKey(Key.Space, true); break;
            case "pad": host.Input.SetPad(0, PadButton.A, true); break;
        }
        host.Step(Dt);
        host.Input.SetKey(Key.Space, false);
        host.Input.SetPad(0, PadButton.A, false);
    }

    [Fact]
    public void WithoutTapsThePanelsFollowTheirTimesAndTheMenuLoads()
    {
        var host = Intro(out var loads);
        var mc = host.Find<MenuChanger>();
        Assert.Equal(3, mc.Menus.Count);
        // (first frame of a panel, panel), then the fade to black at 7 s
        foreach (var (seconds, panel) in new[] { (2f, 1), (4f, 2) })
        {
            // FrameCount is subtracted because earlier rounds have already run frames: 2 s is
            // frame 33, so the first round runs 32 before the checked step; 4 s is frame 65, so
            // the second runs 31 more.
            host.Frames(FrameAt(seconds) - 1 - (int)host.Clock.FrameCount, Dt);
            Assert.Equal(panel - 1, mc.CurMenu);
            host.Step(Dt);
            Assert.Equal(panel, mc.CurMenu);
            Assert.True(mc.Menus[panel].ActiveSelf);
        }
        host.Frames(FrameAt(7f) - 1 - (int)host.Clock.FrameCount, Dt);
        Assert.False(mc.fading);
        host.Step(Dt);
        Assert.True(mc.fading);
        Assert.True(mc.BlackFade.ActiveSelf);
        // speed 2: opaque half a second later, loaded at the next frame
        host.Frames(7, Dt);
        Assert.Empty(loads);
        host.Step(Dt);
        Assert.Equal(1f, mc.BlackFade.GetComponent<CanvasGroup>().Alpha);
        host.Step(Dt);
        Assert.Equal([1], loads);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    [InlineData("pad")]
    public void ATapAdvancesAtOnceAndGivesTheNewPanelAFullPeriod(string how)
    {
        var host = Intro(out _);
        var mc = host.Find<MenuChanger>();
        host.Frames(FrameAt(0.5f) - 1, Dt);
        Tap(host, how);
        Assert.Equal(1, mc.CurMenu);
        // the next advance comes 2 seconds after the tap
        host.Frames(31, Dt);
        // The tap fell in frame 9 and this is frame 40, past frame 33 where the untouched schedule
        // would have advanced, so the tap must have restarted the period.
        Assert.Equal(1, mc.CurMenu);
        host.Step(Dt);
        Assert.Equal(2, mc.CurMenu);
    }

    [Fact]
    public void ATapMidCrossFadeCompletesItAndStartsTheNext()
    {
        var host = Intro(out _);
        var mc = host.Find<MenuChanger>();
        host.Frames(FrameAt(2f), Dt);
        host.Frames(2, Dt);
        var panel1 = mc.Menus[1].GetComponent<CanvasGroup>();
        Assert.InRange(panel1.Alpha, 0.01f, 0.99f);
        Tap(host, "click");
        Assert.Equal(2, mc.CurMenu);
        Assert.False(mc.Menus[0].ActiveSelf);
        // The tap's frame first completes the running fade, with panel 1 at 1 and panel 0 switched
        // off, then takes one step of the next at speed 2: 2/16 = 0.125, leaving 0.875 and 0.125.
        Assert.Equal(1f - 2f * Dt, panel1.Alpha);
        Assert.Equal(2f * Dt, mc.Menus[2].GetComponent<CanvasGroup>().Alpha);
    }

    [Fact]
    public void TapsOnTheLastPanelFadeToBlackAndLoadTheMenuOnce()
    {
        var host = Intro(out var loads);
        // Forty taps last well beyond the fade, so many arrive while it runs or after the load,
        // and none of them may request scene 1 again.
        for (int i = 0; i < 40; i++) Tap(host, "click");
        host.Frames(20, Dt);
        Assert.Equal([1], loads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEndOfTheIntroRestartsStoppedMusicAndLeavesPlayingMusicAlone(bool stopped)
    {
        var host = Intro(out var loads);
        var music = host.Find<MusicManager>();
        host.Step(Dt);
        Assert.True(music.audiosource.IsPlaying);
        // Scene index 4 stops the player, which sets up the case where the end of the intro has to
        // start it.
        if (stopped) music.SceneChange(4);
        var playing = music.audiosource.Time;
        while (loads.Count == 0) Tap(host, "click");
        Assert.Same(music, host.Find<MusicManager>());
        // the frame that loads the menu starts clip 0 again, or carries on with the clip playing
        Assert.False(music.stopped);
        Assert.Equal(0, music.menuclipid);
        Assert.True(music.audiosource.IsPlaying);
        if (stopped) Assert.True(music.audiosource.Time <= 2 * Dt);
        else Assert.True(music.audiosource.Time > playing + Dt);
    }

    [Fact]
    public void WithoutAutomaticAdvanceOnlySkipMenuAdvances()
    {
        var host = ShellHost.Create(scene =>
        {
            var canvas = Kit.Canvas(scene);
            var panel = Kit.Fill(canvas, "Panel");
            panel.AddComponent(new CanvasGroup { Alpha = 0f });
            var black = Kit.Fill(canvas, "Black");
            black.AddComponent(new CanvasGroup { Alpha = 0f });
            black.SetActive(false);
            scene.CreateObject("Menu Changer").AddComponent(new MenuChanger { animationspeed = 4f, BlackFade = black, Menus = [panel] });
        }, out var loads);
        var mc = host.Find<MenuChanger>();
        for (int i = 0; i < 100; i++) Tap(host, i % 2 == 0 ? "click" : "key");
        Assert.False(mc.fading);
        Assert.Equal(1f, mc.Menus[0].GetComponent<CanvasGroup>().Alpha);
        mc.SkipMenu();
        // At speed 4 the overlay gains 0.25 a frame, so it is opaque after four frames and the
        // fifth loads.
        host.Frames(5, Dt);
        Assert.Equal([1], loads);
    }
}
