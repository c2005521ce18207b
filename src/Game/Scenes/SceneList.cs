using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;

namespace LaserDuel.Game.Scenes;

/// <summary>The host's scene list, by index (null where a scene does not exist), and the making of a host that runs the game.</summary>
public static class SceneList
{
    public const int MainMenuIndex = 1;

    public static SceneDefinition[] Build(GameContent content, GameOptions options) =>
    [
        /* 0 */ new SceneDefinition("Intro", scene => IntroScene.Build(scene, content)),
        /* 1 */ new SceneDefinition("Main Menu", scene => MainMenuScene.Build(scene, content, options)),
        /* 2 */ new SceneDefinition("Tutorial", scene => TutorialScene.Build(scene, content)),
        /* 3 */ null,
        /* 4 */ new SceneDefinition("Arena", scene => ArenaScene.Build(scene, content, options)),
        /* 5 */ new SceneDefinition("Settings", scene => SettingsScene.Build(scene, content, options)),
        /* 6 */ null,
        /* 7 */ null,
        /* 8 */ null,
        /* 9 */ null,
        /* 10 */ null,
        /* 11 */ null,
        /* 12 */ new SceneDefinition(LastVictoryScene.Name, scene => LastVictoryScene.Build(scene, content, options)),
        /* 13 */ null,
        /* 14 */ null,
    ];

    public static SceneHost CreateHost(GameContent content, GameOptions options, PreferenceStore prefs, Log log, int seed)
    {
        Progress.CurValues.Prefs = prefs;
        return new SceneHost(Build(content, options), prefs, log, seed) { FallbackScene = MainMenuIndex };
    }
}
