using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Screens;

namespace LaserDuel.Bench;

/// <summary>
/// What bench/replaycheck.sh needs from the game: a progress file at the ladder's last level with
/// every implant owned, and the kind of each replay file (mode, robot, difficulty, recorded outcome).
/// </summary>
public static class ReplayKinds
{
    public const string Usage = "usage: LaserDuel.Bench replays progress PREFS.json | replays kinds FILE...";

    /// <summary>The unlock count at which the last robot's IMPOSSIBLE is the frontier, so its win is the ladder's last.</summary>
    const int LastLevelOpen = 17;

    public static int Run(string[] args)
    {
        if (args.Length == 2 && args[0] == "progress") return WriteProgress(args[1]);
        if (args.Length >= 1 && args[0] == "kinds") return PrintKinds(args[1..]);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    static int WriteProgress(string path)
    {
        var log = new Log();
        var prefs = ProgressFile.Open(path, log);
        prefs.SetInt(PrefKeys.MaxDifficulty, LastLevelOpen);
        StringArrayPrefs.StoreStringArray(prefs, log, PrefKeys.UnlockedUpgrades,
            Array.ConvertAll(ImplantCatalogue.Kinds, k => k.Codename));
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
