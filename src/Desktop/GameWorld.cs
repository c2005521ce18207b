using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Desktop;

/// <summary>The saved progress, the content and the scene host the command line asks for, its first scene requested.</summary>
public sealed record GameWorld(PreferenceStore Prefs, GameContent Content, SceneHost Host)
{
    /// <summary>The first scene: a network match asked for on the command line starts on the online screen.</summary>
    public static int StartScene(CommandLine options) => options.Online != null ? SceneList.OnlineIndex : options.Scene;

    /// <param name="window">the content paints pictures once its start is given (see <see cref="GameContent"/>)</param>
    public static GameWorld Make(CommandLine options, Log log, bool window)
    {
        var prefs = ProgressFile.OpenForRun(options.Prefs, log);
        var content = new GameContent(window);
        var host = SceneList.CreateHost(content, new GameOptions { Autoplay = options.Autoplay, Online = options.Online, InputDelay = options.InputDelay }, prefs, log, options.Seed);
        host.LoadScene(StartScene(options));
        return new GameWorld(prefs, content, host);
    }
}
