/*
 * Checks the course of a versus match from the countdown to the return to the menu: blocker,
 * winner line, victory effects, music, pause and autoplay. Most endings are forced by dropping a
 * shield and giving head hits, after which RunToNextScene steps until the host has left the versus
 * scene. LoadsOfScene1 then reads the captured log to show that the menu was loaded exactly once,
 * and stored progress is compared as written bytes before and after the match.
 */
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using static LaserDuel.Tests.Game.Versus.VersusMatch;

namespace LaserDuel.Tests.Game.Versus;

public sealed class VersusMatchTests
{
    /// <summary>
    /// Non-default values, so that a match which reset or rewrote the progress would show up in the
    /// byte comparison.
    /// </summary>
    static PreferenceStore StoredProgress()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("Money", 120);
        prefs.SetInt("MaxDifficulty", 5);
        prefs.SetInt("extrarewards", 4);
        prefs.SetInt("hp", 3);
        return prefs;
    }

    /// <summary>Steps until the scene changes; returns the frames it took after the end countdown ran out.</summary>
    static int RunToNextScene(VersusMatch m, out byte[] prefsAtLastFrame)
    {
        var versus = m.Scene;
        int requestFrames = 0;
        prefsAtLastFrame = null;
        for (int guard = 0; m.Scene == versus; guard++)
        {
            // Ten seconds of frames, so a match that never leaves fails here instead of looping
            // forever.
            Assert.True(guard < 60 * 10, "the match never left the versus scene");
            // Counts the frames on which the end countdown has run out but the versus scene is
            // still current.
            if (m.Gm.GameEnd && m.Gm.endcountdown <= 0f) requestFrames++;
            // Written before each step, so the caller gets the preferences as they stood just
            // before the step that changed the scene.
            prefsAtLastFrame = ProgressFile.Format.Write(m.Prefs);
            m.Frames(1);
        }
        return requestFrames;
    }

    /// <summary>
    /// The space after the 1 keeps a line about scene 13, the versus scene itself, from being
    /// counted.
    /// </summary>
    static int LoadsOfScene1(VersusMatch m) => m.Log.Lines.Count(l => l.StartsWith("scene 1 "));

    [Fact]
    public void TheBlockerRunsAtVersusSpeedOnTheVersusFlowAndWaitsForTheCountdown()
    {
        var m = new VersusMatch();
        m.Frames(1);
        Assert.Equal((true, 1.5f), (m.Blocker.versus, m.Blocker.speed));
        Assert.Same(m.Gm, m.Blocker.vgm);
        float y = m.Blocker.Transform.Position.Y;
        while (m.Gm.Paused) { Assert.Equal(y, m.Blocker.Transform.Position.Y); m.Frames(1); }
        // The robots are released in the very frame the timer reaches zero, so it can have
        // overshot by one frame time at most.
        Assert.InRange(m.Gm.countdowntimer, -VersusMatch.Dt, 0f);
    }

    [Theory]
    [InlineData(true, "PLAYER 2 WINS")]
    [InlineData(false, "PLAYER 1 WINS")]
    public void TheEndSaysWhichSideWon(bool player1Dies, string line)
    {
        var m = new VersusMatch();
        m.PastCountdown();
        var winner = m.Scene.FindComponent<LaserDuel.Game.Versus.WinnerLine>().text;
        Assert.False(winner.GameObject.ActiveSelf);
        var loser = m.Robot(player1Dies);
        DropShield(loser);
        // Six head hits of 3 take exactly the 18 hp; the hit before them went into the shield.
        for (int i = 0; i < 6; i++) loser.GetHit(Part(loser, "Head"), 0);
        m.Frames(1);
        Assert.True(winner.GameObject.ActiveSelf);
        Assert.Equal(line, winner.Content);
    }

    [Theory]
    [InlineData(true, -0.45f)]
    [InlineData(false, 0.45f)]
    public void EitherDeathShowsTheVictoryPanTowardsTheFallenAndReturnsToTheMenuWithoutTouchingProgress(bool player1Dies, float pan)
    {
        var m = new VersusMatch(prefs: StoredProgress());
        var before = ProgressFile.Format.Write(m.Prefs);
        m.PastCountdown();
        var loser = m.Robot(player1Dies);
        DropShield(loser);
        for (int i = 0; i < 6; i++) loser.GetHit(Part(loser, "Head"), 0);

        // No frame is stepped before these checks: the end, its countdown, the sound's pan, the
        // banner and the shake all have to be set by the time the killing GetHit returns.
        Assert.True(m.Gm.GameEnd && m.Gm.Paused);
        Assert.Equal(3f, m.Gm.endcountdown);
        Assert.Equal(pan, m.Gm.audiosource.Pan);
        var banner = m.Gm.countdownimage;
        Assert.True(banner.GameObject.ActiveSelf);
        Assert.Same(m.Gm.victory, banner.Sprite);
        Assert.Equal(0.5f, m.Scene.MainCamera.GetComponent<CameraShake>().shakeDuration);

        int loads = 0;
        // Subscribed after the versus scene was loaded, so the count covers what follows the match
        // and nothing else.
        m.Host.SceneLoaded += _ => loads++;
        int requestFrames = RunToNextScene(m, out var after);
        Assert.True(requestFrames >= 10, "the request is repeated while the fade runs");
        Assert.Equal(1, loads);
        Assert.Equal(1, LoadsOfScene1(m));
        Assert.Equal(before, after);
        // The money is the stored 120, so the match neither earned nor spent anything.
        Assert.Equal((0, 120), (CurValues.lastearned, CurValues.money));
    }

    [Fact]
    public void BothRobotsDyingInOneFrameCountOnlyTheFirstDeath()
    {
        var m = new VersusMatch();
        m.PastCountdown();
        m.ClearBlocker();
        foreach (var r in new[] { m.P1, m.P2 })
        {
            DropShield(r);
            // Five head hits leave 18 - 15 = 3, so that one shot each, fired in the same frame,
            // can finish both robots.
            for (int i = 0; i < 5; i++) r.GetHit(Part(r, "Head"), 0);
            Assert.Equal(3, r.hp);
        }
        m.Host.Input.SetKey(Key.F, true);
        m.Host.Input.SetKey(Key.L, true);
        m.Frames(1);
        Assert.Equal((5, 5), (m.P1.ammo, m.P2.ammo));
        while (!m.P1.destroyed && !m.P2.destroyed) m.Frames(1);
        // The loop above ends at the first death, so this holds only if both robots fell in the
        // same frame.
        Assert.True(m.P1.destroyed && m.P2.destroyed);
        Assert.Equal(2, m.Count<ExplosionEffect>());
        // player 1's shot is reported first, so player 2's death decides
        Assert.Equal(0.45f, m.Gm.audiosource.Pan);
        Assert.Same(m.Gm.victory, m.Gm.countdownimage.Sprite);
        RunToNextScene(m, out _);
        Assert.Equal(1, LoadsOfScene1(m));
    }

    [Fact]
    public void EachClipChangeLogsLoopOnce()
    {
        var m = new VersusMatch();
        // Silent clips at 1000 samples a second: 0.3 s becomes 300 samples, short enough to change
        // many times within the test.
        static AudioClip Clip(string name, float seconds) => new(name, 1000, 1, new float[(int)(1000 * seconds)]);
        m.Gm.musicclips = [Clip("a", 0.3f), Clip("b", 0.45f)];
        var music = m.Gm.musicaudiosource;
        int changes = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            var clip = music.Clip;
            int loops = m.Log.Lines.Count(l => l == "loop");
            m.Frames(1);
            // Frame 0 is left out because switching from no clip or an earlier one to the test
            // clips is a start, and no "loop" line may be logged for it.
            bool changed = frame > 0 && music.Clip != clip;
            if (changed) changes++;
            Assert.Equal(changed ? 1 : 0, m.Log.Lines.Count(l => l == "loop") - loops);
        }
        // The 240 frames are four seconds; the two clips in turn average 0.375 s, which gives
        // about ten changes.
        Assert.InRange(changes, 8, 12);
    }

    [Fact]
    public void EscPausesTheMatchAndLeavingGoesToTheMenu()
    {
        var m = new VersusMatch();
        m.PastCountdown();
        var input = m.Host.Input;
        input.SetKey(Key.Escape, true);
        m.Frames(1);
        input.SetKey(Key.Escape, false);
        Assert.Equal(0f, m.Host.Clock.TimeScale);

        // keys still reach the buttons, but a frozen match takes no shot and no jump
        input.SetKey(Key.F, true);
        input.SetKey(Key.Up, true);
        m.Frames(2);
        Assert.Equal((6, false, false), (m.P1.ammo, m.P2.jump, m.P2.jumpstart));
        input.SetKey(Key.F, false);
        input.SetKey(Key.Up, false);

        // Q leaves the match from the pause; the time scale has to be back at 1 before the way to
        // the menu is followed.
        input.SetKey(Key.Q, true);
        m.Frames(1);
        input.SetKey(Key.Q, false);
        m.Frames(1);
        Assert.Equal(1f, m.Host.Clock.TimeScale);
        RunToNextScene(m, out _);
        Assert.Equal(1, LoadsOfScene1(m));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WithAutoplayTheComputerPlaysBothRobotsToAnEnd(int seed)
    {
        var m = new VersusMatch(autoplay: true, seed: seed);
        // Each computer player must aim at the other robot and not at itself.
        Assert.Same(m.P2, m.P1.GetComponent<Ai>().PlayerBot);
        Assert.Same(m.P1, m.P2.GetComponent<Ai>().PlayerBot);
        bool p1Shot = false, p2Shot = false;
        for (int frame = 0; !m.Gm.GameEnd; frame++)
        {
            Assert.True(frame < 60 * 240, "nobody won within four minutes");
            m.Frames(1);
            // Looked at on every frame and remembered, since a reload fills the magazine to six
            // again and would hide the shots.
            p1Shot |= m.P1.ammo < 6;
            p2Shot |= m.P2.ammo < 6;
        }
        Assert.True(p1Shot && p2Shot);
        Assert.True(m.P1.hp <= 0 || m.P2.hp <= 0);
        RunToNextScene(m, out _);
        Assert.Equal(1, LoadsOfScene1(m));
    }
}
