using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Versus;

namespace LaserDuel.Tests.Game.Versus;

/// <summary>The versus scene loaded in the real host, stepped at 60 frames a second.</summary>
public sealed class VersusMatch
{
    public const float Dt = 1f / 60f;
    static readonly GameContent Content = new();

    public SceneHost Host { get; }
    public Log Log { get; } = new() { Capture = true, Output = null, MinimumLevel = LogLevel.Debug };
    public PreferenceStore Prefs { get; }
    public VersusPlayer P1 { get; }
    public VersusPlayer P2 { get; }
    public VersusGameManager Gm { get; }
    public LaserBlocker Blocker { get; }

    public VersusMatch(bool autoplay = false, PreferenceStore prefs = null, int seed = 3)
    {
        CurValues.ResetForTests();
        Prefs = prefs ?? PreferenceStore.InMemory();
        Host = SceneList.CreateHost(Content, new GameOptions { Autoplay = autoplay }, Prefs, Log, seed);
        Host.LoadSceneNow(13);
        var scene = Host.Current;
        foreach (var robot in scene.FindAllWithTag("Player"))
        {
            var v = robot.GetComponent<VersusPlayer>();
            if (v.Player1) P1 = v; else P2 = v;
        }
        Gm = scene.FindComponent<VersusGameManager>();
        Blocker = scene.FindComponent<LaserBlocker>();
    }

    public Scene Scene => Host.Current;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.Step(Dt);
    }

    /// <summary>Runs until the start countdown has released the robots.</summary>
    public void PastCountdown()
    {
        while (Gm.Paused) Host.Step(Dt);
    }

    public VersusPlayer Robot(bool player1) => player1 ? P1 : P2;

    /// <summary>The hit part of a robot with the collider tag "Head", "Body" or "Leg".</summary>
    public static GameObject Part(VersusPlayer robot, string tag) => Find(robot.GameObject, tag);

    static GameObject Find(GameObject obj, string tag)
    {
        if (obj.Tag == tag) return obj;
        foreach (var child in obj.Transform.Children)
            if (Find(child.GameObject, tag) is { } hit) return hit;
        return null;
    }

    /// <summary>Uses up the robot's shield with one hit.</summary>
    public static void DropShield(VersusPlayer robot) => robot.GetHit(Part(robot, "Leg"), 0);

    /// <summary>Parks the blocker high and still, so standing shots fly under it.</summary>
    public void ClearBlocker()
    {
        Blocker.Enabled = false;
        Blocker.Transform.LocalPosition = new Vector3(0f, ArenaScene.BlockerHeights[0], 0f);
    }

    public Button Button(bool player1, string name)
    {
        var holder = Scene.Find(player1 ? "Player 1 Controls" : "Player 2 Controls");
        foreach (var child in holder.Transform.Children)
            if (child.GameObject.Name == name) return child.GameObject.GetComponent<Button>();
        return null;
    }

    /// <summary>The middle of a button on the screen (screen pixels equal canvas units at 1920 x 1080).</summary>
    public Vector2 ScreenCenter(Button button) => button.GameObject.GetComponent<RectTransform>().CanvasRect.Center;

    public int Count<T>() where T : Component
    {
        int n = 0;
        foreach (var o in Scene.Objects)
            if (!o.IsDestroyed && o.GetComponent<T>() != null) n++;
        return n;
    }
}
