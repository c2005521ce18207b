using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>The host's scene list, by index (null where a scene does not exist), and the making of a host that runs the game.</summary>
public static class SceneList
{
    public const int IntroIndex = 0, MainMenuIndex = 1, ArenaIndex = 4, VersusIndex = 13, OnlineIndex = 15, ReplaysIndex = 16;

    /// <param name="replays">where finished matches keep their replays; null keeps them in memory only</param>
    public static SceneDefinition[] Build(GameContent content, GameOptions options, ReplayLibrary replays = null)
    {
        replays ??= new ReplayLibrary();
        return
        [
            /* 0 */ new SceneDefinition("Intro", scene => IntroScene.Build(scene, content)),
            /* 1 */ new SceneDefinition("Main Menu", scene => MainMenuScene.Build(scene, content, options)),
            /* 2 */ new SceneDefinition("Tutorial", scene => TutorialScene.Build(scene, content, options)),
            /* 3 */ new SceneDefinition("Opponent", scene => OpponentScene.Build(scene, content, options)),
            /* 4 */ new SceneDefinition("Arena", scene => ArenaScene.Build(scene, content, options, replays)),
            /* 5 */ new SceneDefinition("Settings", scene => SettingsScene.Build(scene, content, options)),
            /* 6 */ new SceneDefinition("Reward", scene => RewardScene.Build(scene, content, options)),
            /* 7 */ new SceneDefinition("Defeat", scene => DefeatScene.Build(scene, content, options, replays)),
            /* 8 */ new SceneDefinition("Win", scene => WinScene.Build(scene, content, options, replays)),
            /* 9 */ new SceneDefinition("Shop", scene => ShopScene.Build(scene, content, options)),
            /* 10 */ new SceneDefinition("Workshop", scene => WorkshopScene.Build(scene, content, options)),
            /* 11 */ null,
            /* 12 */ new SceneDefinition(LadderCompleteScene.Name, scene => LadderCompleteScene.Build(scene, content, options, replays)),
            /* 13 */ new SceneDefinition("Versus", scene => VersusScene.Build(scene, content, options, replays)),
            /* 14 */ new SceneDefinition("Draw", scene => DrawScene.Build(scene, content, options, replays)),
            /* 15 */ new SceneDefinition("Online", scene => OnlineScene.Build(scene, content, options, replays)),
            /* 16 */ new SceneDefinition("Replays", scene => ReplaysScene.Build(scene, content, replays)),
        ];
    }

    /// <summary>
    /// Asks for the first scene of a run. A run that starts past the intro still gets the menu music
    /// player the intro makes, and the player hears of that scene as the scene changer would have told it.
    /// </summary>
    public static void RequestFirst(SceneHost host, GameContent content, int index)
    {
        host.LoadScene(index);
        if (index == IntroIndex) return;
        void Loaded(Scene scene)
        {
            host.SceneLoaded -= Loaded;
            var music = IntroScene.MenuMusic(scene, content);
            scene.CreateObject("First Scene Music").AddComponent(new FirstSceneMusic { music = music, sceneid = scene.Index });
        }
        host.SceneLoaded += Loaded;
    }

    /// <param name="replays">where finished matches keep their replays; null keeps them in memory only</param>
    public static SceneHost CreateHost(GameContent content, GameOptions options, PreferenceStore prefs, Log log, int seed, ReplayLibrary replays = null)
    {
        Progress.CurValues.Prefs = prefs;
        var host = new SceneHost(Build(content, options, replays), prefs, log, seed) { FallbackScene = MainMenuIndex };
        host.Ui.ClickSound = content.Sounds.Click;
        Settings.SoundLevels.Follow(options.Settings, host.Audio);
        return host;
    }
}
