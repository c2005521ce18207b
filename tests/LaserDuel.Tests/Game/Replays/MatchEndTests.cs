using LaserDuel.Engine.Core;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Replays;

/// <summary>What a match's end does outside the match (pay, unlock, the next scene): once, when the end is final.</summary>
public sealed class MatchEndTests
{
    /// <summary>A win of the ladder's last level, with the statistics of a player who owns every implant.</summary>
    static MatchRig LastLevelWin() => new(MatchMode.Arena, seed: 4, robot: RobotRoster.Count - 1, diff: 3, autoplay: true, prefs: p =>
    {
        p.SetInt(PrefKeys.Hp, 30);
        p.SetInt(PrefKeys.Regen, 2);
        p.SetInt(PrefKeys.Sh, 3);
        p.SetInt(PrefKeys.ShRenew, 4);
    });

    [Fact]
    public void TheLastLevelsWinReplaysAsRecorded()
    {
        var live = LastLevelWin();
        live.RunToEnd();
        var gm = live.Scene.FindComponent<GameManager>();
        Assert.True(gm.GameWon && gm.FinalWin, "the live match wins the last level");
        Assert.Equal(12, live.Scene.FindComponent<MainMenu>().SceneChangeNo);
        var recorded = live.Replays.Last;

        var watched = new MatchRig(MatchMode.Arena, replay: recorded);
        watched.RunToEnd();
        Assert.Equal(MatchOutcome.Won, watched.Scene.FindComponent<MatchFlow>().Outcome);
        Assert.Equal(recorded.Checksum, watched.Match.Checksum());
    }

    public static TheoryData<MatchMode, int, int> Ends => new()
    {
        // mode, seed, the scene the end asks for
        { MatchMode.Arena, 1, 8 },
        { MatchMode.Versus, 3, SceneList.MainMenuIndex },
    };

    /// <summary>
    /// A rollback that reaches back across a robot's fall and the end: nothing is settled while the end
    /// could still be taken back, and once it is final the reward, the unlock and the next scene come once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void TheEndTakesEffectOnceWhenFinalWhateverARestoreTakesBack(MatchMode mode, int seed, int scene)
    {
        const int Reach = 400;
        // where the straight match ends (first: a rig takes the progress record over)
        long end = new MatchRig(mode, seed, robot: 0, diff: 0, autoplay: true).RunToEnd();
        var rig = new MatchRig(mode, seed, robot: 0, diff: 0, autoplay: true);
        rig.Match.Reach = Reach;
        var changer = rig.Scene.FindComponent<MainMenu>();
        var prefs = rig.Host.Prefs;
        int money = prefs.GetInt(PrefKeys.Money), unlocked = prefs.GetInt(PrefKeys.MaxDifficulty, 1);

        rig.Step((int)end - 300);
        var beforeTheFall = rig.Match.Save();
        long ended = rig.RunToEnd();
        Assert.Equal(end, ended);
        Assert.Equal(-1, changer.SceneChangeNo);

        // back before the fall, and across the end again
        rig.Match.Restore(beforeTheFall);
        Assert.False(rig.Scene.FindComponent<MatchFlow>().GameEnd);
        Assert.Equal(end, rig.RunToEnd());
        rig.Step(Reach - 1);
        Assert.Equal((-1, money, unlocked), (changer.SceneChangeNo, prefs.GetInt(PrefKeys.Money), prefs.GetInt(PrefKeys.MaxDifficulty, 1)));

        rig.Step();
        bool won = mode == MatchMode.Arena;
        int reward = won ? RobotRoster.Robots[0].Rewards[0] : 0;
        Assert.Equal((scene, money + reward, won ? unlocked + 1 : unlocked),
            (changer.SceneChangeNo, prefs.GetInt(PrefKeys.Money), prefs.GetInt(PrefKeys.MaxDifficulty, 1)));
        while (rig.Host.Current.Match != null) rig.Step();
        Assert.Equal(scene, rig.Host.Current.Index);
        Assert.Single(rig.Log.Lines, l => l.Contains("loaded") && l.Contains($"scene {scene} "));
    }
}
