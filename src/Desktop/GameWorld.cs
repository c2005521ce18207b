using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Desktop;

/// <summary>The saved progress, the content and the scene host the command line asks for, its first scene requested.</summary>
public sealed record GameWorld(PreferenceStore Prefs, GameContent Content, SceneHost Host)
{
    /// <param name="window">the content paints pictures once its start is given (see <see cref="GameContent"/>), and keeps them in the cache</param>
    /// <param name="audible">a sound device plays the clips</param>
    public static GameWorld Make(CommandLine options, Log log, bool window, bool audible)
    {
        var prefs = ProgressFile.OpenForRun(options.Prefs, log);
        var content = new GameContent(window, audible, window ? ContentCache.ForVersion(ProgressFile.ProgramName, GameContent.CodeVersion) : null);
        var host = SceneList.CreateHost(content, new GameOptions { Autoplay = options.Autoplay }, prefs, log, options.Seed);
        SceneList.RequestFirst(host, content, options.Scene);
        return new GameWorld(prefs, content, host);
    }
}
