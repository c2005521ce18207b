using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;

namespace LaserDuel.Engine.Core;

/// <summary>A scene in the host's list: its name and the code that builds its content.</summary>
public sealed class SceneDefinition(string name, Action<Scene> build)
{
    public string Name { get; } = name;
    public Action<Scene> Build { get; } = build;
}

/// <summary>
/// Owns the scene list, the current scene, the objects kept alive across loads and the services
/// behaviours reach through their scene: clock, random source, log, preferences, input, audio.
/// A load asked for during a frame happens at the start of the next one.
/// </summary>
public sealed class SceneHost
{
    readonly IReadOnlyList<SceneDefinition> _scenes;
    readonly List<GameObject> _kept = new();
    int _pendingLoad = -1;
    long _serial;
    int _screenWidth = 1920, _screenHeight = 1080;

    public FrameClock Clock { get; } = new();
    public RandomSource Random { get; }
    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public InputState Input { get; } = new();
    public AudioMixer Audio { get; } = new();
    public UiRouter Ui { get; }
    public Scene Current { get; private set; }
    /// <summary>Loaded instead of an index that is not in the scene list.</summary>
    public int FallbackScene { get; set; } = 0;
    /// <summary>The window's size in pixels; a change of shape lets the current scene fit itself again.</summary>
    public int ScreenWidth
    {
        get => _screenWidth;
        set { if (value == _screenWidth) return; _screenWidth = value; Current?.ScreenResized(); }
    }

    public int ScreenHeight
    {
        get => _screenHeight;
        set { if (value == _screenHeight) return; _screenHeight = value; Current?.ScreenResized(); }
    }

    /// <summary>Whether the window has the player's attention (focused, not minimised); the backend sets it before each frame.</summary>
    public bool WindowActive { get; set; } = true;
    /// <summary>Set by a behaviour to end the program after this frame (the Quit button).</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Raised after a scene has been built, before its first frame.</summary>
    public event Action<Scene> SceneLoaded;

    public SceneHost(IReadOnlyList<SceneDefinition> scenes, PreferenceStore prefs, Log log = null, int seed = 0)
    {
        _scenes = scenes;
        Prefs = prefs;
        Log = log ?? new Log();
        Random = new RandomSource(seed);
        Ui = new UiRouter(Audio);
    }

    internal long NextSerial() => ++_serial;

    public string SceneName(int index) => index >= 0 && index < _scenes.Count ? _scenes[index].Name : null;

    /// <summary>Asks for a scene; it replaces the current one at the start of the next frame.</summary>
    public void LoadScene(int index) => _pendingLoad = index;

    public bool LoadPending => _pendingLoad >= 0;

    public void Quit() => QuitRequested = true;

    /// <summary>Keeps an object (a root) alive when the next scenes load.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        var root = obj.Root;
        if (!_kept.Contains(root)) _kept.Add(root);
    }

    /// <summary>Loads a scene now (the first scene, or tests); otherwise use <see cref="LoadScene"/>.</summary>
    public void LoadSceneNow(int index)
    {
        // what a scene saved is on disk before the next one begins, so a result the log tells is never
        // ahead of the file; in real time the write ended long before (a fade lasts half a second)
        Prefs.WaitForWrites();
        _pendingLoad = -1;
        if (index < 0 || index >= _scenes.Count || _scenes[index] == null)
        {
            Log.Warning($"scene {index} is not in the scene list; loading scene {FallbackScene} instead");
            index = FallbackScene;
        }
        Clock.TimeScale = 1f;
        var old = Current;
        _kept.RemoveAll(static o => o.IsDestroyed);
        if (old != null)
        {
            foreach (var k in _kept) old.Release(k);
            old.Unload();
        }
        var def = _scenes[index];
        var scene = new Scene(this, def.Name, index);
        if (old != null) scene.Layout.ReuseListsOf(old.Layout);
        Current = scene;
        foreach (var k in _kept) scene.Adopt(k);
        scene.BeginBuild();
        def.Build(scene);
        scene.EndBuild();
        Log.Info($"scene {index} \"{def.Name}\" loaded");
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Ends the run: the current scene and the kept objects are let go, so their detach hooks
    /// can close what they hold (a network link tells its opponent at once).</summary>
    public void Close()
    {
        _kept.Clear();
        Current?.Unload();
        Current = null;
    }

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds (capped), then saves what was written.</summary>
    public void Step(float realDeltaTime)
    {
        if (_pendingLoad >= 0) LoadSceneNow(_pendingLoad);
        float unscaled = Math.Clamp(realDeltaTime, 0f, Clock.MaxDeltaTime);
        Clock.UnscaledDeltaTime = unscaled;
        Clock.DeltaTime = unscaled * Clock.TimeScale;
        Clock.TimeSinceStart += Clock.DeltaTime;
        Clock.FrameCount++;
        Current?.Frame();
        Audio.Advance(Clock.DeltaTime);
        Input.EndFrame();
        Prefs.FlushIfDirty();
    }
}
