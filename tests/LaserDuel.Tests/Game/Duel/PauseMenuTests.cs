using LaserDuel.Engine.Input;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>Esc in the arena: the frozen match, its controls, and leaving it.</summary>
public sealed class PauseMenuTests
{
    /// <summary>A key pressed for one frame and let go in the next, as a player taps it.</summary>
    static void Tap(DuelArena a, Key key)
    {
        a.Host.Input.SetKey(key, true);
        a.Frames(1);
        a.Host.Input.SetKey(key, false);
        a.Frames(1);
    }

    static (DuelArena, PauseMenu) Fight()
    {
        var a = DuelArena.Open(prefs: s => s.SetInt(PrefKeys.Money, 10)).Calm().Release();
        return (a, a.Scene.FindComponent<PauseMenu>());
    }

    [Fact]
    public void EscFreezesTheMatchAndEscAgainResumesIt()
    {
        var (a, menu) = Fight();
        Tap(a, Key.Escape);
        Assert.Equal((true, 0f), (menu.IsPaused, a.Host.Clock.TimeScale));
        float cooldown = a.Enemy.regencooldown;
        a.Frames(30);
        Assert.Equal(cooldown, a.Enemy.regencooldown);
        Tap(a, Key.Escape);
        Assert.Equal((false, 1f), (menu.IsPaused, a.Host.Clock.TimeScale));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.J)]
    [InlineData(Key.W)]
    [InlineData(Key.Up)]
    public void WhileFrozenTheShootAndJumpKeysDoNothing(Key key)
    {
        var (a, _) = Fight();
        var p = a.Player;
        Tap(a, Key.Escape);
        Tap(a, key);
        Assert.Equal((6, false, 0), (p.ammo, p.jump, a.Count<Bullet>()));

        Tap(a, Key.Escape);
        Tap(a, key); // the same key works again once the match runs
        Assert.True(p.ammo == 5 || p.jumpstart || p.animstatus == 1);
    }

    [Fact]
    public void LeavingMidMatchGoesToTheOpponentScreenAndPaysNothing()
    {
        var (a, menu) = Fight();
        Tap(a, Key.Escape);
        menu.Leave();
        Assert.Equal((3, 1f), (a.Changer.SceneChangeNo, a.Host.Clock.TimeScale));
        var arena = a.Scene;
        a.StepUntil(() => a.Scene != arena, cap: 60);
        Assert.Equal(10, a.Prefs.GetInt(PrefKeys.Money));
    }

    [Fact]
    public void OnceARobotHasFallenTheMenuStaysShutAndTheWinIsPaid()
    {
        var (a, menu) = Fight();
        DuelArena.Kill(a.Enemy);
        a.Frames(30);
        Tap(a, Key.Escape);
        Assert.False(menu.IsPaused);
        menu.Leave();
        Assert.Equal(8, a.RunToResult());
        Assert.Equal(10 + 20 + 0, a.Prefs.GetInt(PrefKeys.Money)); // robot 0's frontier reward
        Assert.Equal(2, a.Prefs.GetInt(PrefKeys.MaxDifficulty));
    }

    [Fact]
    public void AWinInTheFrameOfThePauseStillGetsPaid()
    {
        var (a, menu) = Fight();
        menu.Toggle();
        DuelArena.Kill(a.Enemy); // the shot that was already on its way in that frame
        menu.Leave();            // resumes instead of leaving
        Assert.Equal((false, 1f), (menu.IsPaused, a.Host.Clock.TimeScale));
        Assert.Equal(8, a.RunToResult());
        Assert.Equal(30, a.Prefs.GetInt(PrefKeys.Money));
    }

    [Fact]
    public void RestartStartsANewMatchAgainstTheSameRobotAndRecordsNothing()
    {
        var (a, menu) = Fight();
        Tap(a, Key.Escape);
        Tap(a, Key.R);
        Assert.Equal((4, 1f), (a.Changer.SceneChangeNo, a.Host.Clock.TimeScale));
        int robot = CurValues.currobot, diff = CurValues.curdiff;
        var arena = a.Scene;
        a.StepUntil(() => a.Scene != arena, cap: 120);
        Assert.Equal("Arena", a.Scene.Name);
        Assert.Equal((robot, diff), (CurValues.currobot, CurValues.curdiff));
        Assert.Equal(10, a.Prefs.GetInt(PrefKeys.Money));
        Assert.Equal(1, a.Prefs.GetInt(PrefKeys.MaxDifficulty, 1));
    }

    /// <summary>
    /// A shot that fells a robot (its last hit point), Esc held down from frame <paramref name="escAt"/> of
    /// the shot's flight (none when negative); the frames until the robot fell, and the arena.
    /// </summary>
    static (DuelArena, PauseMenu, int) ShootDown(string victim, int escAt)
    {
        var (a, menu) = Fight();
        var (shooter, target) = victim == "player" ? ((Fighter)a.Enemy, (Fighter)a.Player) : (a.Player, a.Enemy);
        (target.hp, target.eshield, target.invulcooldown, target.mirror) = (1, 0, 0f, 0);
        shooter.Shoot();
        int frames = 0;
        for (; !target.destroyed && frames < 120; frames++)
        {
            if (frames == escAt) a.Host.Input.SetKey(Key.Escape, true);
            a.Frames(1);
        }
        a.Host.Input.SetKey(Key.Escape, false);
        Assert.True(target.destroyed, "the shot did not fell the robot");
        return (a, menu, frames);
    }

    // The menu looks at the match before the frame's hits land: Esc in the very frame a robot fell
    // opened it on a finished match, and the frozen clock held the result back until the player resumed.
    [Theory]
    [InlineData("player", 7)]
    [InlineData("enemy", 8)]
    public void EscInTheFrameARobotFallsDoesNotHoldTheResultBack(string victim, int resultScene)
    {
        var (_, _, fall) = ShootDown(victim, escAt: -1);
        var (a, menu, fallAgain) = ShootDown(victim, escAt: fall - 1);

        Assert.Equal(fall, fallAgain);
        Assert.Equal(resultScene, a.RunToResult(cap: 60 * 5));
        Assert.Equal((false, 1f), (menu.IsPaused, a.Host.Clock.TimeScale));
    }
}
