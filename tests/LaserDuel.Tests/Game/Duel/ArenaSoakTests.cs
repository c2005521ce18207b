/*
 * Plays 500 computer matches one after another on a single host and checks how each one settles
 * money and progress. The test method starts a child process with Command, and SoakAlone does the
 * work there. For each match it writes a chosen progress record, loads the arena, steps until the
 * scene changes, then compares scene, flags, money and unlocked level with the values it works out
 * itself. Host and store live through the whole run, so money carries over and left-behind objects
 * would show.
 */
using System.Diagnostics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>
/// Many whole matches played by the computer on both sides, one host, in a child process of its
/// own: the managed memory it reports is the matches' alone, not the tests' running beside it.
/// </summary>
public sealed class ArenaSoakTests(ITestOutputHelper output)
{
    const int Matches = 500, FrameCap = 60 * 240;
    /// <summary>The test program's command that plays the matches.</summary>
    public const string Command = "arena-soak";

    [Fact]
    public void FiveHundredAutoplayMatchesEachEndInOneResultAndSettleItExactly() => TestEntry.RunChild(output, Command);

    internal static void SoakAlone(TextWriter output)
    {
        var store = PreferenceStore.InMemory();
        CurValues.ResetForTests(store);
        var log = new Log { Output = null };
        var host = SceneList.CreateHost(DuelArena.Content, new GameOptions { Autoplay = true }, store, log, 0);
        var outcomes = new Dictionary<string, int> { ["win"] = 0, ["defeat"] = 0, ["draw"] = 0 };
        int? objectsAtLoad = null;
        long frames = 0;
        int longest = 0;
        long memoryBefore = GC.GetTotalMemory(true);
        var clock = Stopwatch.StartNew();

        for (int i = 0; i < Matches; i++)
        {
            // The robot changes with each match and the difficulty after each pass through the
            // roster, wrapping after four.
            int robot = i % RobotRoster.Count, diff = i / RobotRoster.Count % 4;
            int level = DuelArena.Level(robot, diff);
            // Every third match plays the stored frontier level. The others add a remainder from 0
            // to 4 * Count - level, so the record stays between the chosen level and the last one.
            int unlocked = i % 3 == 0 ? level : level + i % (4 * RobotRoster.Count + 1 - level);
            int extra = i % 4 * 3;
            store.SetInt(PrefKeys.MaxDifficulty, unlocked);
            store.SetInt(PrefKeys.ExtraRewards, extra);
            CurValues.CalculateMax(unlocked, RobotRoster.Count);
            (CurValues.currobot, CurValues.curdiff) = (robot, diff);
            bool frontier = MatchSetup.IsFrontier(diff, robot), last = diff == 3 && robot == RobotRoster.Count - 1;
            int money = store.GetInt(PrefKeys.Money);

            host.Random.Reseed(1000 + i);
            host.LoadSceneNow(DuelArena.ArenaIndex);
            var arena = host.Current;
            // The first load sets the count; a later load with leftovers would differ.
            objectsAtLoad ??= arena.Objects.Count;
            Assert.Equal(objectsAtLoad, arena.Objects.Count);
            var gm = arena.FindComponent<GameManager>();
            var changer = arena.FindComponent<MainMenu>();

            int f = 0;
            while (host.Current == arena && f < FrameCap)
            {
                host.Step(1f / 60f);
                f++;
            }
            Assert.True(host.Current != arena, $"match {i} (robot {robot}, difficulty {diff}) still running after {f} frames");
            frames += f;
            longest = Math.Max(longest, f);

            // Scene and flags must agree: a defeat scene with GameWon set, for instance, falls
            // through to the exception.
            string outcome = (changer.SceneChangeNo, gm.GameWon, gm.GameDraw) switch
            {
                (14, _, true) => "draw",
                (7, false, false) => "defeat",
                (8 or 12, true, false) => "win",
                var other => throw new Xunit.Sdk.XunitException($"match {i} ended as {other}"),
            };
            outcomes[outcome]++;
            bool win = outcome == "win";
            int reward = RobotRoster.Robots[robot].Rewards[diff];
            // With a reward of 11 and an extra of 3, a frontier win pays 14, another win 5
            // (integer division) and a defeat or draw 0.
            int paid = !win ? 0 : frontier ? reward + extra : reward / 2;
            Assert.Equal(money + paid, store.GetInt(PrefKeys.Money));
            Assert.Equal(win && frontier && !last ? unlocked + 1 : unlocked, store.GetInt(PrefKeys.MaxDifficulty));
            // Scene 12, FinalWin and a frontier win on the last level must be true together or
            // false together.
            Assert.Equal((win && frontier && last, gm.FinalWin), (changer.SceneChangeNo == 12, changer.SceneChangeNo == 12));
        }

        clock.Stop();
        // Passing true forces a collection first, so collectable garbage does not inflate the
        // figure.
        long memoryAfter = GC.GetTotalMemory(true);
        output.WriteLine($"matches {Matches}: {outcomes["win"]} won, {outcomes["defeat"]} lost, {outcomes["draw"]} drawn");
        output.WriteLine($"frames per match: mean {frames / (double)Matches:F0}, longest {longest}; {frames} frames in {clock.Elapsed.TotalSeconds:F1} s ({frames / clock.Elapsed.TotalSeconds:F0} frames/s, {clock.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame)");
        output.WriteLine($"live objects after each arena load: {objectsAtLoad}");
        output.WriteLine($"managed memory: {memoryBefore / 1024} KiB before, {memoryAfter / 1024} KiB after");
    }
}
