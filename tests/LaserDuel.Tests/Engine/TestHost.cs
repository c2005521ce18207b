/*
 * Builds a SceneHost from scene-building callbacks with in-memory preferences and a log that has
 * no output, loads scene 0 at once so Current is ready, and lets a test advance it by whole
 * frames.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;

namespace LaserDuel.Tests.Engine;

/// <summary>A host with scenes built by the test, stepped by hand.</summary>
public static class TestHost
{
    public static SceneHost Create(params Action<Scene>[] scenes)
    {
        var defs = new SceneDefinition[scenes.Length];
        for (int i = 0; i < scenes.Length; i++) defs[i] = new SceneDefinition("Scene " + i, scenes[i]);
        var host = new SceneHost(defs, PreferenceStore.InMemory(), new Log { Capture = true, Output = null }, 1);
        host.LoadSceneNow(0);
        return host;
    }

    public static void Frames(this SceneHost host, int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) host.Step(dt);
    }
}
