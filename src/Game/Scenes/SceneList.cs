using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;

namespace LaserDuel.Game.Scenes;

/// <summary>The host's scene list, by index (null where a scene does not exist), and the making of a host that runs the game.</summary>
public static class SceneList
{
    public const int MainMenuIndex = 1;

    public static SceneDefinition[] Build(GameContent content, GameOptions options) =>
    [
        /* 0 */ new SceneDefinition("Placeholder", scene => PlaceholderScene.Build(scene, content)),
        /* 1 */ null,
        /* 2 */ null,
        /* 3 */ null,
        /* 4 */ new SceneDefinition("Arena", scene => ArenaScene.Build(scene, content, options)),
        /* 5 */ null,
        /* 6 */ null,
        /* 7 */ null,
        /* 8 */ null,
        /* 9 */ null,
        /* 10 */ null,
        /* 11 */ null,
        /* 12 */ null,
        /* 13 */ new SceneDefinition("Versus", scene => VersusScene.Build(scene, content, options)),
        /* 14 */ null,
    ];

    public static SceneHost CreateHost(GameContent content, GameOptions options, PreferenceStore prefs, Log log, int seed)
    {
        Progress.CurValues.Prefs = prefs;
        return new SceneHost(Build(content, options), prefs, log, seed) { FallbackScene = 0 };
    }
}
