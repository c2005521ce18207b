using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Settings;

namespace LaserDuel.Tests.Game.Shell;

/// <summary>Headless hosts for the shell's tests: hand-built scenes, or the game's own scene list.</summary>
static class ShellHost
{
    /// <summary>Made once: painting and synthesis take a while.</summary>
    public static readonly GameContent Content = new();

    /// <summary>
    /// A host over 15 scenes ("Scene i"), each built by <paramref name="build"/>; scene 0 is loaded.
    /// <paramref name="loads"/> collects every later load by index.
    /// </summary>
    public static SceneHost Create(Action<Scene> build, out List<int> loads, PreferenceStore prefs = null)
    {
        var defs = new SceneDefinition[15];
        for (int i = 0; i < defs.Length; i++) defs[i] = new SceneDefinition("Scene " + i, build);
        return Start(new SceneHost(defs, Reset(prefs), Quiet(), 1), 0, out loads);
    }

    /// <summary>The game's own scenes, starting at <paramref name="scene"/>.</summary>
    public static SceneHost Game(int scene, out List<int> loads, PreferenceStore prefs = null, int seed = 1, GameSettings settings = null) =>
        Start(SceneList.CreateHost(Content, new GameOptions { Settings = settings ?? new GameSettings() }, Reset(prefs), Quiet(), seed), scene, out loads);

    static PreferenceStore Reset(PreferenceStore prefs)
    {
        prefs ??= PreferenceStore.InMemory();
        CurValues.ResetForTests(prefs);
        return prefs;
    }

    static Log Quiet() => new() { Capture = true, Output = null };

    static SceneHost Start(SceneHost host, int scene, out List<int> loads)
    {
        host.LoadSceneNow(scene);
        var list = new List<int>();
        host.SceneLoaded += s => list.Add(s.Index);
        loads = list;
        return host;
    }

    public static void Frames(this SceneHost host, int count, float dt)
    {
        for (int i = 0; i < count; i++) host.Step(dt);
    }

    /// <summary>A key pressed for one frame and released in the next.</summary>
    public static void Press(this SceneHost host, Key key, float dt = 1f / 60f)
    {
        host.Input.SetKey(key, true);
        host.Step(dt);
        host.Input.SetKey(key, false);
        host.Step(dt);
    }

    public static T Find<T>(this SceneHost host) where T : class => host.Current.FindComponent<T>();

    public static GameObject Object(this SceneHost host, string name) => host.Current.Find(name);

    public static Vector2 Anywhere => new(960f, 540f);

    /// <summary>Where a widget's point at <paramref name="fraction"/> of its rectangle is on the screen, in pixels.</summary>
    public static Vector2 ScreenPoint(this GameObject widget, Vector2 fraction)
    {
        var rt = widget.GetComponent<LaserDuel.Engine.UI.RectTransform>();
        var r = rt.CanvasRect;
        return (r.Min + new Vector2(r.Width, r.Height) * fraction) * widget.Root.GetComponent<LaserDuel.Engine.UI.Canvas>().Scale;
    }
}
