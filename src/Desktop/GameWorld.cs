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
    /// <param name="window">the content paints pictures once its start is given (see <see cref="GameContent"/>), and keeps them in the cache</param>
    /// <param name="audible">a sound device plays the clips</param>
    /// <param name="replay">a replay to play first (<c>--replay</c>, already read and checked)</param>
    public static GameWorld Make(CommandLine options, Log log, bool window, bool audible, GameSettings settings, Replay replay = null)
    {
        var prefs = ProgressFile.OpenForRun(options.Prefs, log);
        var content = new GameContent(window, audible, window ? ContentCache.ForVersion(ProgressFile.ProgramName, GameContent.CodeVersion) : null);
        var replays = new ReplayLibrary(ReplayLibrary.DefaultFolder());
        var gameOptions = new GameOptions
        {
            Autoplay = options.Autoplay, Settings = settings, QuitAfterReplay = replay != null && !window,
            Online = options.Online, InputDelay = options.InputDelay, Lobby = options.Lobby,
        };
        var host = SceneList.CreateHost(content, gameOptions, prefs, log, options.Seed, replays);
        // a network match asked for on the command line starts on the online screen
        int scene = options.Online != null ? SceneList.OnlineIndex : options.Scene;
        if (replay != null)
        {
            replays.Queue(replay, SceneList.MainMenuIndex);
            scene = replay.Start.Mode == MatchMode.Versus ? SceneList.VersusIndex : SceneList.ArenaIndex;
        }
        SceneList.RequestFirst(host, content, scene);
        return new GameWorld(prefs, content, replays, host, scene);
    }
}
