using System.Globalization;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Balance;

/// <summary>
/// Plays the ladder headless: for every level, player, skill and implant set, a number of whole
/// matches in the real arena scene at 60 steps a second, and prints win and draw rates, match lengths
/// and the longest stretch of a match in which neither robot was hurt (a stall). A match is timed from
/// "FIGHT!" to the first robot down; one still going after <see cref="GiveUpSeconds"/> counts as
/// neither a win nor a loss.
/// </summary>
public static class Ladder
{
    const float Step = 1f / 60f;
    public const float GiveUpSeconds = 300f;
    const int Levels = RobotRoster.Count * 4;

    /// <summary>Implant sets a player might have fitted, by the sockets' codenames (four defence, then two gun).</summary>
    public static readonly (string Name, string[] Slots)[] ImplantSets =
    [
        ("none", ["", "", "", "", "", ""]),
        ("starter", ["armor", "shield", "", "", "rapidfire", "reload"]),
        ("strong", ["armor2", "shield2", "regen2", "phase", "rapidfire2", "explosive2"]),
    ];

    public enum Outcome { Win, Defeat, Draw, Timeout }

    /// <summary>Who plays the player's robot: the game's autopilot (the robots' own table), or a player who only jumps and shoots.</summary>
    public enum Hands { Autopilot, JumpAndShoot }

    /// <summary>A stretch this long with neither robot hurt is a stall.</summary>
    public const float StallSeconds = 30f;

    /// <param name="Calm">The longest stretch of the match, in seconds, in which no hit landed (on health or on a shield).</param>
    public readonly record struct Result(Outcome Outcome, float Seconds, float Calm);

    public static void Run(int matches, float[] skills, IReadOnlyList<string> sets, TextWriter output, Hands hands = Hands.Autopilot)
    {
        output.WriteLine($"{matches} matches per cell; give up after {GiveUpSeconds:0} s; player: {hands}; skill = the autopilot's decisions per second");
        output.WriteLine();
        output.WriteLine("| level | robot | difficulty | implants | skill | win % | draw % | median s | p95 s | over 120 s % | longest calm s | stalls % |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        var content = new GameContent();
        var all = new List<Result>();
        // the jumper has no decision rate: one pass
        if (hands == Hands.JumpAndShoot) skills = [0f];
        foreach (var set in ImplantSets.Where(s => sets.Contains(s.Name)))
            foreach (float skill in skills)
            {
                for (int level = 0; level < Levels; level++)
                {
                    // seeds of their own, apart from the calibration's
                    var results = Play(content, level, set.Slots, skill, matches, seed: level * 7919 + 101, hands);
                    all.AddRange(results);
                    output.WriteLine(Row(level, set.Name, skill, results));
                }
            }
        output.WriteLine();
        output.WriteLine($"all matches: {Summary(all)}");
    }

    /// <summary>Plays one level a number of times with one host, so each match draws on from the last.</summary>
    public static List<Result> Play(GameContent content, int level, string[] slots, float skill, int matches, int seed,
        Hands hands = Hands.Autopilot)
    {
        var prefs = PreferenceStore.InMemory();
        var log = new Log { MinimumLevel = LogLevel.Warning };
        var host = SceneList.CreateHost(content, new GameOptions { Autoplay = true }, prefs, log, seed);
        Fit(host, prefs, slots);
        var results = new List<Result>(matches);
        for (int m = 0; m < matches; m++) results.Add(Match(host, level, skill, hands));
        return results;
    }

    // the workshop writes the statistic keys from the sockets, as when a player fits them
    static void Fit(SceneHost host, PreferenceStore prefs, string[] slots)
    {
        var owned = slots.Where(s => s != "").ToArray();
        StringArrayPrefs.StoreStringArray(prefs, host.Log, PrefKeys.UnlockedUpgrades, owned);
        for (int i = 0; i < slots.Length; i++) prefs.SetString(PrefKeys.Slot(i), slots[i]);
        host.LoadSceneNow(10);
        host.Step(Step);
    }

    static Result Match(SceneHost host, int level, float skill, Hands hands)
    {
        CurValues.CalculateMax(Levels, RobotRoster.Count);
        CurValues.currobot = level % RobotRoster.Count;
        CurValues.curdiff = level / RobotRoster.Count;
        host.LoadSceneNow(4);
        host.Step(Step);
        var scene = host.Current;
        var gm = scene.FindComponent<GameManager>();
        var player = scene.FindComponent<Player>();
        var ai = player.GetComponent<Ai>();
        ai.AiActPerSecond = skill;
        ai.Enabled = hands == Hands.Autopilot;
        Enemy enemy = null;
        int fought = 0, calm = 0, longest = 0;
        var before = (0, 0, 0, 0);
        while (!gm.GameEnd)
        {
            if (hands == Hands.JumpAndShoot && !gm.Paused)
            {
                // up as soon as it stands, and the trigger held (a shot early in a jump waits for the gun to rise)
                player.Jump();
                player.Shoot();
            }
            host.Step(Step);
            if (gm.Paused) continue;
            enemy ??= scene.FindComponent<Enemy>();
            fought++;
            var now = (player.hp, player.eshield, enemy?.hp ?? 0, enemy?.eshield ?? 0);
            bool hurt = fought > 1 && (now.Item1 < before.Item1 || now.Item2 < before.Item2 || now.Item3 < before.Item3 || now.Item4 < before.Item4);
            calm = hurt ? 0 : calm + 1;
            longest = Math.Max(longest, calm);
            before = now;
            if (fought * Step > GiveUpSeconds) return new Result(Outcome.Timeout, fought * Step, longest * Step);
        }
        // both robots can fall in the last frames: the result is settled when the end countdown runs out
        while (!gm.SceneSwitching) host.Step(Step);
        var outcome = gm.GameDraw ? Outcome.Draw : gm.GameWon ? Outcome.Win : Outcome.Defeat;
        return new Result(outcome, fought * Step, longest * Step);
    }

    static string Row(int level, string set, float skill, List<Result> r)
    {
        var robot = RobotRoster.Robots[level % RobotRoster.Count];
        string diff = RobotRoster.DifficultyNames[level / RobotRoster.Count];
        return string.Create(CultureInfo.InvariantCulture,
            $"| {level + 1} | {robot.Name} | {diff} | {set} | {skill:0.#} | {Percent(r, Outcome.Win):0} | {Percent(r, Outcome.Draw):0} | "
            + $"{Quantile(r, 0.5):0.0} | {Quantile(r, 0.95):0.0} | {Over(r, 120f):0.0} | {r.Max(x => x.Calm):0.0} | {Stalls(r):0.0} |");
    }

    public static string Summary(List<Result> r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Count} matches, median {Quantile(r, 0.5):0.0} s, p95 {Quantile(r, 0.95):0.0} s, over 120 s {Over(r, 120f):0.0} %, timeouts {Percent(r, Outcome.Timeout):0.0} %, "
        + $"draws {Percent(r, Outcome.Draw):0.0} %, longest calm {r.Max(x => x.Calm):0.0} s, stalls {Stalls(r):0.0} %");

    /// <summary>The share of matches with a stretch of <see cref="StallSeconds"/> or more in which nobody was hurt.</summary>
    public static double Stalls(List<Result> r) => 100.0 * r.Count(x => x.Calm >= StallSeconds) / r.Count;

    public static double Percent(List<Result> r, Outcome o) => 100.0 * r.Count(x => x.Outcome == o) / r.Count;

    public static double Over(List<Result> r, float seconds) => 100.0 * r.Count(x => x.Seconds > seconds) / r.Count;

    /// <summary>The nearest-rank quantile of the match lengths.</summary>
    public static double Quantile(List<Result> r, double q)
    {
        var s = r.Select(x => x.Seconds).Order().ToArray();
        int rank = (int)Math.Ceiling(q * s.Length);
        return s[Math.Clamp(rank - 1, 0, s.Length - 1)];
    }
}
