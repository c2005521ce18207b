using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;

namespace LaserDuel.Game.Scenes;

/// <summary>The host's scene list, by index, and the making of a host that runs the game.</summary>
public static class SceneList
{
    public static SceneDefinition[] Build(GameContent content) =>
    [
        new SceneDefinition("Placeholder", scene => PlaceholderScene.Build(scene, content)),
    ];

    public static SceneHost CreateHost(GameContent content, GameOptions options, PreferenceStore prefs, Log log, int seed)
    {
        var host = new SceneHost(Build(content), prefs, log, seed) { FallbackScene = 0 };
        return host;
    }
}
