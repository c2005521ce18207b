using System.Diagnostics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
using LaserDuel.Tests.Game.Duel;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// The game playing its own ladder on one host, as a player would meet it: opponent screen, arena,
/// result, reward, the next match, retries after defeats, the ending and the last level played again.
/// </summary>
public sealed class LadderSoakTests(ITestOutputHelper output)
{
    /// <summary>The test program's command that plays the thousands of matches in a process of their own.</summary>
    public const string Command = "ladder-soak";

    const int Matches = 2000, WarmUp = 100, Rounds = 3;
    const int OpponentIndex = 3, ArenaIndex = 4, EndingIndex = 12;
    const int Levels = 4 * RobotRoster.Count;
    /// <summary>A guard against a flow that stops moving, far above any real match and its screens.</summary>
    const int FramesPerMatchCap = 60 * 60 * 10;

    /// <summary>
    /// The player's robot made strong enough that the autopilot wins at every difficulty: health and
    /// shields alone only stall against the self-repairing robot, so its gun is faster and explosive too.
    /// </summary>
    internal static void Boost(PreferenceStore store)
    {
        store.SetInt(PrefKeys.Hp, 400);
        store.SetInt(PrefKeys.Sh, 3);
        store.SetInt(PrefKeys.Regen, 2);
        store.SetInt(PrefKeys.Ex, 6);
        store.SetInt(PrefKeys.ExDmg, 3);
        store.SetFloat(PrefKeys.FireTime, 0.3f);
        store.SetFloat(PrefKeys.ReloadTime, 1f);
    }

    /// <summary>Plays the ladder and checks every arrival in a scene and every match as it ends.</summary>
    sealed class Ladder
    {
        public readonly SceneHost Host;
        public readonly PreferenceStore Store = PreferenceStore.InMemory();
        public readonly StringWriter Warnings = new();
        public int Played, Won, Lost, Drawn, Endings, Returns;
        public readonly int[] WinsByDifficulty = new int[4];
        public int HighestLevel = 1;
        public long Frames;
        public readonly Dictionary<int, int> ObjectsAtArrival = new();
        public readonly Dictionary<int, int> Visits = new();

        // the match now running
        GameManager _gm;
        int _unlockedBefore, _moneyBefore, _robot, _diff;
        bool _frontier, _endingSeen;
        int _moneyAtEnding;
        readonly Action<PreferenceStore> _prepare;

        /// <summary><paramref name="prepare"/> sets the store up at the start.</summary>
        public Ladder(int seed, Action<PreferenceStore> prepare = null)
        {
            _prepare = prepare;
            CurValues.ResetForTests(Store);
            _prepare?.Invoke(Store);
            var log = new Log { Output = Warnings, MinimumLevel = LogLevel.Warning };
            Host = SceneList.CreateHost(DuelArena.Content, new GameOptions { Autoplay = true }, Store, log, seed);
            Host.SceneLoaded += Arrived;
            Host.LoadSceneNow(OpponentIndex);
        }

        int Unlocked => Store.GetInt(PrefKeys.MaxDifficulty, 1);

        /// <summary>Runs until <paramref name="done"/> holds after a match has ended.</summary>
        public void Run(Func<Ladder, bool> done, Action<Ladder> afterMatch = null)
        {
            int played = Played;
            long since = 0;
            while (!done(this))
            {
                Host.Step(1f / 60f);
                Frames++;
                if (Played != played)
                {
                    played = Played;
                    since = 0;
                    afterMatch?.Invoke(this);
                }
                else Assert.True(++since < FramesPerMatchCap, $"the ladder stopped moving in scene {Host.Current.Index} after match {Played}");
            }
        }

        void Arrived(Scene scene)
        {
            Assert.Equal("", Warnings.ToString());
            Assert.True(Store.GetInt(PrefKeys.Money) >= 0, $"money {Store.GetInt(PrefKeys.Money)} at match {Played}");
            Assert.InRange(Unlocked, 1, Levels);

            int count = scene.Objects.Count;
            if (ObjectsAtArrival.TryGetValue(scene.Index, out int before))
                Assert.True(before == count, $"scene {scene.Index} opened with {count} objects, {before} at its previous visit (match {Played})");
            ObjectsAtArrival[scene.Index] = count;
            Visits[scene.Index] = Visits.GetValueOrDefault(scene.Index) + 1;

            if (_gm != null) MatchEnded(scene.Index);
            if (scene.Index == EndingIndex)
            {
                _endingSeen = true;
                _moneyAtEnding = Store.GetInt(PrefKeys.Money);
            }
            else if (_endingSeen && scene.Index == SceneList.MainMenuIndex)
            {
                // the robot was kept: nothing earned is gone
                Assert.Equal((Levels, _moneyAtEnding), (Unlocked, Store.GetInt(PrefKeys.Money)));
                Assert.True(_prepare == null || Store.GetInt(PrefKeys.Hp) == 400, "the ending took the robot's implants away");
            }
            if (scene.Index != ArenaIndex) return;

            if (_endingSeen)
            {
                // every level stays open: the autopilot plays the last one again
                Assert.Equal((RobotRoster.Count - 1, 3), (CurValues.currobot, CurValues.curdiff));
                _endingSeen = false;
                Returns++;
            }
            _gm = scene.FindComponent<GameManager>();
            (_robot, _diff) = (CurValues.currobot, CurValues.curdiff);
            _frontier = MatchSetup.IsFrontier(_diff, _robot);
            _unlockedBefore = Unlocked;
            _moneyBefore = Store.GetInt(PrefKeys.Money);
            Assert.True(_frontier, $"autoplay chose robot {_robot} at difficulty {_diff}, not the frontier level {_unlockedBefore}");
        }

        void MatchEnded(int next)
        {
            var gm = _gm;
            _gm = null;
            Played++;
            bool last = _robot == RobotRoster.Count - 1 && _diff == 3;
            bool won = gm.GameWon && !gm.GameDraw;
            int expectedNext = gm.GameDraw ? 14 : !won ? 7 : last ? EndingIndex : 8;
            Assert.True(next == expectedNext, $"match {Played} (won {gm.GameWon}, draw {gm.GameDraw}) went on to scene {next}");
            Assert.Equal(won && _frontier && !last ? _unlockedBefore + 1 : _unlockedBefore, Unlocked);
            Assert.True(Store.GetInt(PrefKeys.Money) >= _moneyBefore, $"match {Played} took money away");
            if (gm.GameDraw) Drawn++;
            else if (won) { Won++; WinsByDifficulty[_diff]++; }
            else Lost++;
            if (won && last) Endings++;
            HighestLevel = Math.Max(HighestLevel, Unlocked);
        }

        public string Figures(TimeSpan took) =>
            $"{Played} matches: {Won} won, {Lost} lost, {Drawn} drawn; wins by difficulty {string.Join("/", WinsByDifficulty)}; " +
            $"highest level unlocked {HighestLevel} of {Levels}; endings {Endings}, returns after one {Returns}; " +
            $"{Frames} frames in {took.TotalSeconds:F1} s ({Frames / took.TotalSeconds:F0} frames/s)\n" +
            "objects at arrival by scene: " + string.Join(", ", ObjectsAtArrival.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}: {kv.Value} ({Visits[kv.Key]} visits)"));
    }

    /// <summary>
    /// Its memory is measured on the whole process, so the soak plays in a child of its own: the
    /// tests running beside it are not counted as its growth.
    /// </summary>
    [Fact]
    public void The_autoplayed_ladder_keeps_progress_sane_and_leaks_nothing_over_thousands_of_matches() => TestEntry.RunChild(output, Command);

    internal static void SoakAlone(TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var ladder = new Ladder(seed: 20240611);
        long warm = 0;
        ladder.Run(l => l.Played >= Matches, l =>
        {
            if (l.Played == WarmUp) warm = GC.GetTotalMemory(true);
        });
        clock.Stop();
        long end = GC.GetTotalMemory(true);

        output.WriteLine(ladder.Figures(clock.Elapsed));
        output.WriteLine($"managed memory after {WarmUp} matches {warm / 1024} KiB, after {Matches} {end / 1024} KiB");
        Assert.True(ladder.Won > 0 && ladder.Lost > 0, "the soak plays both outcomes");
        // flat: the growth over the rest of the soak stays below a few matches' worth of garbage noise
        Assert.True(end - warm < 8 << 20, $"managed memory grew by {(end - warm) / 1024} KiB after warm-up");
    }

    [Fact]
    public void A_strong_robot_wins_every_difficulty_reaches_the_ending_keeps_everything_and_plays_the_last_level_again()
    {
        var clock = Stopwatch.StartNew();
        var ladder = new Ladder(seed: 7, Boost);
        ladder.Run(l => l.Returns == Rounds);
        clock.Stop();

        output.WriteLine(ladder.Figures(clock.Elapsed));
        Assert.All(ladder.WinsByDifficulty, wins => Assert.True(wins >= RobotRoster.Count));
        Assert.Equal(Rounds, ladder.Endings);
    }
}
