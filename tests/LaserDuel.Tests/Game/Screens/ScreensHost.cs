using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Tests.Game.Screens;

/// <summary>The game's real scene list on a headless host with a fresh store and progress record, driven frame by frame.</summary>
public sealed class ScreensHost
{
    public const float Dt = 1f / 60f;
    public static readonly GameContent Content = new();

    public PreferenceStore Prefs { get; } = PreferenceStore.InMemory();
    public Log Log { get; } = new() { Capture = true, Output = null };
    public SceneHost Host { get; }
    public Scene Scene => Host.Current;

    /// <param name="replays">the replay library the scenes use; one in memory when none is given</param>
    public ScreensHost(LaserDuel.Game.Replays.ReplayLibrary replays = null)
    {
        CurValues.ResetForTests(Prefs);
        Host = new SceneHost(SceneList.Build(Content, new GameOptions(), replays), Prefs, Log, 1);
    }

    /// <summary>Loads a scene and runs its first frame.</summary>
    public ScreensHost Open(int scene)
    {
        Host.LoadSceneNow(scene);
        Step();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Dt);
    }

    public T Find<T>() where T : class => Scene.FindComponent<T>();

    public Vector2 ScreenOf(Vector3 world) => Scene.MainCamera.WorldToScreen(world);

    public Vector2 ScreenOf(GameObject obj) => ScreenOf(obj.Transform.Position);

    /// <summary>The centre of a widget in screen pixels.</summary>
    public Vector2 ScreenOf(Component widget)
    {
        var rect = widget.GetComponent<RectTransform>().CanvasRect;
        return rect.Center * widget.GameObject.Root.GetComponent<Canvas>().Scale;
    }

    /// <summary>A press and release within one frame.</summary>
    public void Tap(Vector2 screen)
    {
        Host.Input.Tap(0, screen);
        Step();
    }

    /// <summary>Presses at one point, moves while held, and releases at another, a frame each.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Host.Input.SetPointer(0, from, true);
        Step();
        Host.Input.SetPointer(0, (from + to) / 2f, true);
        Step();
        Host.Input.SetPointer(0, to, false);
        Step();
    }
}
