using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Settings;

namespace LaserDuel.Desktop;

/// <summary>The saved progress, the content, the replays and the scene host the command line asks for, its first scene requested.</summary>
public sealed record GameWorld(PreferenceStore Prefs, GameContent Content, ReplayLibrary Replays, SceneHost Host, int FirstScene)
{
    /// <summary>The sync test of every match (<c>--synctest</c>), or null.</summary>
    public SyncTestRun SyncTests { get; init; }

    /// <param name="window">the content paints pictures once its start is given (see <see cref="GameContent"/>), and keeps them in the cache</param>
    /// <param name="audible">a sound device plays the clips</param>
    /// <param name="replay">a replay to play first (<c>--replay</c>, already read and checked)</param>
    /// <param name="writer">the thread the progress and the replays are written on, so no frame waits for the disk</param>
    public static GameWorld Make(CommandLine options, Log log, bool window, bool audible, GameSettings settings, Replay replay = null,
                                 DiskWriter writer = null)
    {
        var prefs = ProgressFile.OpenForRun(options.Prefs, log, writer: writer);
        var content = new GameContent(window, audible, window ? ContentCache.ForVersion(ProgressFile.ProgramName, GameContent.CodeVersion) : null);
        var replays = new ReplayLibrary(ReplayLibrary.DefaultFolder(), writer: writer);
        var gameOptions = new GameOptions
        {
            Autoplay = options.Autoplay, Settings = settings, QuitAfterReplay = replay != null && !window,
            Online = options.Online, InputDelay = options.InputDelay, Lobby = options.Lobby,
        };
        var host = SceneList.CreateHost(content, gameOptions, prefs, log, SeedOf(options, log), replays);
        // a network match asked for on the command line starts on the online screen
        int scene = options.Online != null ? SceneList.OnlineIndex : options.Scene;
        if (replay != null)
        {
            replays.Queue(replay, SceneList.MainMenuIndex);
            scene = replay.Start.Mode == MatchMode.Versus ? SceneList.VersusIndex : SceneList.ArenaIndex;
        }
        var syncTests = options.SyncTest > 0 ? new SyncTestRun(host, options.SyncTest) : null;
        SceneList.RequestFirst(host, content, scene);
        return new GameWorld(prefs, content, replays, host, scene) { SyncTests = syncTests };
    }

    // without --seed every run is a new one (so no two online hosts start the same first match), and
    // says how to play it again; the system's seeding is enough for that, and the cryptographic source
    // would load a TLS library of about 5 MB into every run for this one number
    static int SeedOf(CommandLine options, Log log)
    {
        if (options.Seed is { } given) return given;
        int seed = Random.Shared.Next(int.MinValue, int.MaxValue);
        log.Info($"fresh seed {seed} (--seed {seed} starts this run again)");
        return seed;
    }
}
