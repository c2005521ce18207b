using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Duel;

/// <summary>
/// Runs one single-player match: spawns the chosen robot, plays the match music, counts down
/// three seconds, and once a robot has died waits three more, settles money and unlocks, and asks
/// for the result scene.
/// </summary>
public sealed class GameManager : MatchFlow
{
    /// <summary>One robot of the ladder: its template, where it stands and what a win pays by difficulty.</summary>
    public sealed class Robot
    {
        public Template prefab;
        public Vector3 startpos;
        public List<int> rewards = new();

        public Enemy Spawn(Scene scene)
        {
            var copy = scene.Instantiate(prefab, startpos, Vector3.Zero);
            copy.Transform.Position = startpos;
            return copy.GetComponent<Enemy>();
        }
    }

    public bool SceneSwitching, GameWon, GameDraw;
    /// <summary>
    /// Set by the frontier win over the last robot at the last difficulty: the ending follows. Where the
    /// ladder stands is saved progress, not the match's start, so it is settled after the match, outside it.
    /// </summary>
    [Cosmetic("settled from saved progress once the match is final")]
    public bool FinalWin;
    public Image bg;
    public List<Sprite> bgs = new();
    public EnergyBar EnemyEnergyBar;
    public HealthBar EnemyHealthBar;
    public GameObject EnemyReloadAnim;
    [MatchConstant] public List<Robot> robots = new();
    public Sprite defeat, draw;
    [Cosmetic("what the end pays beyond the reward: read from saved progress, settled outside the match")]
    public int extrarewards;
    /// <summary>The match's robot, difficulty and the player's statistic keys (those of the progress record in a live match).</summary>
    [MatchConstant] public MatchStart start;
    /// <summary>The scene after a watched replay, which settles nothing; -1 in a live match.</summary>
    [MatchConstant] public int replayReturn = -1;

    public override MatchOutcome Outcome =>
        !GameEnd ? MatchOutcome.Unfinished : GameDraw ? MatchOutcome.Draw : GameWon ? MatchOutcome.Won : MatchOutcome.Lost;

    public override void SyncState(MatchSnapshot s)
    {
        base.SyncState(s);
        s.Sync(ref SceneSwitching);
        s.Sync(ref GameWon);
        s.Sync(ref GameDraw);
    }

    protected override void OnStart()
    {
        var enemy = robots[start.Robot].Spawn(Scene);
        enemy.gm = this;
        enemy.energybar = EnemyEnergyBar;
        enemy.healthbar = EnemyHealthBar;
        enemy.ReloadAnim = EnemyReloadAnim;

        StartMusic();
        bg.Sprite = bgs[start.Difficulty];
        extrarewards = Prefs.GetInt(PrefKeys.ExtraRewards, 0);
    }

    protected override void OnFrame()
    {
        PlaylistStep();
        CountdownStep();
        if (!GameEnd || SceneSwitching) return;
        if (endcountdown > 0f)
        {
            endcountdown -= DeltaTime;
            return;
        }
        ResultDecision();
    }

    public void Victory() => End(0.45f, victory, won: true);
    public void Defeat() => End(-0.45f, defeat, won: false);

    void End(float pan, Sprite result, bool won)
    {
        EndMatch(pan, result);
        if (won) GameWon = true;
    }

    public void Draw()
    {
        GameDraw = true;
        ShowResult(draw);
    }

    void ResultDecision()
    {
        SceneSwitching = true;
        Leaving = true;
        // paying, unlocking and the result scene happen once, when no restore can take this frame back
        bool draw = GameDraw, won = GameWon;
        if (Scene.Match is { } match) match.WhenFinal(this, () => Settle(draw, won));
        else Settle(draw, won);
    }

    void Settle(bool draw, bool won)
    {
        // a replay being watched pays and unlocks nothing: it was settled when it was played
        if (replayReturn >= 0) { mm.SceneChange(replayReturn); return; }
        if (draw) { mm.SceneChange(14); return; }
        if (!won) { mm.SceneChange(7); return; }
        int d = CurValues.curdiff, r = CurValues.currobot;
        var rewards = robots[r].rewards;
        int reward;
        if (MatchSetup.IsFrontier(d, r))
        {
            bool lastLevel = d == 3 && r == robots.Count - 1;
            // a stored count below the first level was played as the first level: the win unlocks the second
            if (!lastLevel) Prefs.SetInt(PrefKeys.MaxDifficulty, Math.Max(1, Prefs.GetInt(PrefKeys.MaxDifficulty, 1)) + 1);
            else FinalWin = true;
            // added in 64 bits: a bonus near the end of the range would wrap the reward negative
            reward = CurValues.AddSaturated(rewards[d], extrarewards);
        }
        else reward = rewards[d] / 2;
        CurValues.ChangeMoney(reward);
        mm.SceneChange(FinalWin ? 12 : 8);
    }
}
