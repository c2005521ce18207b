using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Screens;

namespace LaserDuel.Bench;

/// <summary>
/// What bench/replaycheck.sh needs from the game: a progress file with UNLOCKED levels open (by default
/// up to where the last robot's IMPOSSIBLE is three wins away), every implant owned and six installed,
/// and the kind of each replay file (mode, robot, difficulty, recorded outcome).
/// </summary>
public static class ReplayKinds
{
    public const string Usage = "usage: LaserDuel.Bench replays progress PREFS.json [UNLOCKED] | replays kinds FILE...";

    /// <summary>Three wins below the ladder's last level, so a run climbs to it and then wins it again and again.</summary>
    const int LastLevelOpen = 17;

    static readonly string[] Installed = ["armor2", "shield2", "regen2", "phase", "rapidfire2", "explosive2"];

    public static int Run(string[] args)
    {
        if (args.Length is 2 or 3 && args[0] == "progress")
        {
            int levels = LastLevelOpen;
            if (args.Length == 3 && !int.TryParse(args[2], out levels)) { Console.Error.WriteLine(Usage); return 2; }
            return WriteProgress(args[1], levels);
        }
        if (args.Length >= 1 && args[0] == "kinds") return PrintKinds(args[1..]);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    static int WriteProgress(string path, int levels)
    {
        var log = new Log();
        var prefs = ProgressFile.Open(path, log);
        prefs.SetInt(PrefKeys.MaxDifficulty, levels);
        StringArrayPrefs.StoreStringArray(prefs, log, PrefKeys.UnlockedUpgrades,
            Array.ConvertAll(ImplantCatalogue.Kinds, k => k.Codename));
        // the statistic keys of a full workshop, so the autopilot climbs the ladder to its last win
        UpgradeTotals.Write(prefs, Array.ConvertAll(Installed, c => ImplantCatalogue.Upgrade(ImplantCatalogue.Find(c), null)));
        prefs.Save();
        return 0;
    }

    /// <summary>One line a file: the file, then "arena ROBOT DIFFICULTY OUTCOME" or "versus - - OUTCOME".</summary>
    static int PrintKinds(string[] files)
    {
        foreach (var f in files)
        {
            var r = Replay.Load(f, out string error);
            if (r == null) { Console.WriteLine($"{f} unreadable {error}"); continue; }
            var s = r.Start;
            Console.WriteLine(s.Mode == MatchMode.Arena
                ? $"{f} arena robot{s.Robot} {RobotRoster.DifficultyNames[s.Difficulty]} {r.Outcome}"
                : $"{f} versus - - {r.Outcome}");
        }
        return 0;
    }
}
