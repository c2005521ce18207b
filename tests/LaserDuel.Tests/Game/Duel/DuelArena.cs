using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>
/// The real arena (scene 4) on a headless host with the real robots, and handles on its pieces.
/// Opening one gives the calling test a progress record of its own (<c>CurValues.ResetForTests</c>).
/// </summary>
sealed class DuelArena
{
    public const int ArenaIndex = 4;
    public const float Dt = 1f / 60f;
    public static readonly GameContent Content = new();

    public SceneHost Host { get; private init; }
    public PreferenceStore Prefs { get; private init; }
    public Log Log { get; private init; }
    public Scene Scene => Host.Current;
    public GameManager Gm { get; private set; }
    public Player Player { get; private set; }
    public Enemy Enemy { get; private set; }
    public LaserBlocker Blocker { get; private set; }
    public MainMenu Changer { get; private set; }

    /// <summary>Level number (from 1) of a robot at a difficulty on the ladder.</summary>
    public static int Level(int robot, int diff) => diff * RobotRoster.Count + robot + 1;

    /// <summary>
    /// Loads the arena for robot <paramref name="robot"/> at <paramref name="diff"/>. <paramref name="unlocked"/>
    /// is the stored "MaxDifficulty" (absent when null; the chosen level is then the frontier of the
    /// progress record). <paramref name="beforeFirstFrame"/> runs after the build, before the first
    /// frame; then one frame of <paramref name="firstFrame"/> seconds runs, so the enemy exists.
    /// </summary>
    public static DuelArena Open(int robot = 0, int diff = 0, int? unlocked = null, bool autoplay = false, int seed = 1,
        Action<PreferenceStore> prefs = null, Action<DuelArena> beforeFirstFrame = null, float firstFrame = Dt)
    {
        var store = PreferenceStore.InMemory();
        CurValues.ResetForTests(store);
        if (unlocked is int u) store.SetInt(PrefKeys.MaxDifficulty, u);
        CurValues.CalculateMax(unlocked ?? Level(robot, diff), RobotRoster.Count);
        CurValues.currobot = robot;
        CurValues.curdiff = diff;
        prefs?.Invoke(store);
        var log = new Log { Capture = true, Output = null };
        var arena = new DuelArena
        {
            Prefs = store,
            Log = log,
            Host = SceneList.CreateHost(Content, new GameOptions { Autoplay = autoplay }, store, log, seed),
        };
        arena.Host.LoadSceneNow(ArenaIndex);
        arena.Gm = arena.Scene.FindComponent<GameManager>();
        arena.Player = arena.Scene.FindComponent<Player>();
        arena.Blocker = arena.Scene.FindComponent<LaserBlocker>();
        arena.Changer = arena.Scene.FindComponent<MainMenu>();
        beforeFirstFrame?.Invoke(arena);
        arena.Host.Step(firstFrame);
        arena.Enemy = arena.Scene.FindWithTag("Enemy")?.GetComponent<Enemy>();
        return arena;
    }

    public void Frames(int count, float dt = Dt)
    {
        for (int i = 0; i < count; i++) Host.Step(dt);
    }

    /// <summary>Steps until the condition holds; the number of frames it took. Fails past the cap.</summary>
    public int StepUntil(Func<bool> done, int cap = 60 * 30, float dt = Dt)
    {
        for (int frames = 0; frames < cap; frames++)
        {
            if (done()) return frames;
            Host.Step(dt);
        }
        Assert.Fail($"condition not reached within {cap} frames");
        return cap;
    }

    /// <summary>Runs the start countdown until the robots are released.</summary>
    public DuelArena Release()
    {
        StepUntil(() => !Gm.Paused);
        return this;
    }

    /// <summary>The decision makers stop and the blocker stands at one of its heights (index into the arena's heights).</summary>
    public DuelArena Calm(int blockerHeight = 0)
    {
        foreach (var ai in All<Ai>()) ai.Enabled = false;
        HoldBlocker(ArenaScene.BlockerHeights[blockerHeight]);
        return this;
    }

    public void HoldBlocker(float y)
    {
        Blocker.Enabled = false;
        Blocker.Transform.Position = new Vector3(0f, y, 0f);
    }

    /// <summary>The live components of a kind, in scene order.</summary>
    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in Scene.Objects)
            if (!o.IsDestroyed && o.GetComponent<T>() is { } c) list.Add(c);
        return list;
    }

    public int Count<T>() where T : class => All<T>().Count;

    /// <summary>The world rectangle an object and its children cover with their pictures.</summary>
    public static (Vector2 Min, Vector2 Max) Extent(GameObject root)
    {
        var renderers = new List<SpriteRenderer>();
        root.GetComponentsInChildren(renderers);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Sprite == null || !r.GameObject.ActiveInHierarchy) continue;
            var s = r.Sprite;
            var size = s.WorldSize;
            var m = r.Transform.LocalToWorld;
            foreach (var corner in new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f) })
            {
                var local = (corner - s.Pivot) * size;
                var world = Vector3.Transform(new Vector3(local, 0f), m);
                min = Vector2.Min(min, new Vector2(world.X, world.Y));
                max = Vector2.Max(max, new Vector2(world.X, world.Y));
            }
        }
        return (min, max);
    }

    /// <summary>The hit part with this tag ("Head", "Body", "Leg") of a robot.</summary>
    public static GameObject Part(Fighter f, string tag) => Find(f.GameObject, tag);

    static GameObject Find(GameObject o, string tag)
    {
        if (o.Tag == tag) return o;
        foreach (var child in o.Transform.Children)
            if (Find(child.GameObject, tag) is { } found) return found;
        return null;
    }

    /// <summary>A lethal hit that no shield, invulnerability or reflection stops.</summary>
    public static void Kill(Fighter f)
    {
        f.eshield = 0;
        f.invulcooldown = 0f;
        f.mirror = 0;
        f.GetHit(Part(f, "Head"), f.hp + 10);
    }

    /// <summary>Steps until the match flow has asked for its result scene; that scene's index.</summary>
    public int RunToResult(int cap = 60 * 30)
    {
        StepUntil(() => Changer.SceneChangeNo != -1, cap);
        return Changer.SceneChangeNo;
    }

    /// <summary>
    /// A ladder robot built like the arena's own, with its statistics table, decision rates and
    /// endless health given by the test. Put it in place of the chosen robot before the first frame.
    /// </summary>
    public static Template Robot(Stat[] stats, float[] rates = null, bool infinitehp = false) => new("Test Robot", root =>
    {
        var art = Content.Art;
        root.Tag = "Enemy";
        root.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var enemy = root.AddComponent(new Enemy { stats = [.. stats], aiapsdiff = [.. rates ?? [2f, 3f, 4f, 5f]], infinitehp = infinitehp });
        RobotFactory.BuildBody(root, enemy, art.EnemyRobots[0], ArenaScene.SharedKit(Content), art.ShotGreen, art.ShotBlue);
        root.AddComponent(new Ai());
    });

    /// <summary>Puts a robot template in place of the chosen robot (use before the first frame).</summary>
    public void UseRobot(Template robot) => Gm.robots[CurValues.currobot].prefab = robot;

    /// <summary>
    /// The energy bar as letters, segment 0 first: lit 'y' (plain), 'e' (explosive), 'Y' and 'E' for
    /// segment 0's own pictures; unlit '-' and '_' (segment 0). Needs the bar's pictures told apart.
    /// </summary>
    public static string Pattern(EnergyBar bar)
    {
        var chars = new char[bar.bars.Count];
        for (int i = 0; i < chars.Length; i++)
        {
            var b = bar.bars[i];
            var s = b.img.Sprite;
            chars[i] = b.active
                ? s == bar.ehp0 ? 'E' : s == bar.ehp ? 'e' : s == bar.yhp0 ? 'Y' : s == bar.yhp ? 'y' : '?'
                : s == bar.yhp0 ? '_' : s == bar.yhp ? '-' : '?';
        }
        return new string(chars);
    }

    /// <summary>Gives an energy bar pictures of its own (before its first frame).</summary>
    public static void TellApart(EnergyBar bar)
    {
        bar.ehp = Pic("ehp");
        bar.yhp = Pic("yhp");
        bar.ehp0 = Pic("ehp0");
        bar.yhp0 = Pic("yhp0");
    }

    /// <summary>A clip sounds on the source now (a one-shot or its main clip).</summary>
    public bool Playing(LaserDuel.Engine.Audio.AudioSource source, LaserDuel.Engine.Audio.AudioClip clip) =>
        Host.Audio.Voices.Any(v => v.Alive && v.Source == source && v.Clip == clip);

    /// <summary>The newest live object carrying a component of this kind.</summary>
    public T Newest<T>() where T : class
    {
        var all = All<T>();
        return all.Count == 0 ? null : all[^1];
    }

    /// <summary>A picture of its own, so tests can tell which one is shown.</summary>
    public static Sprite Pic(string name, int width = 8, int height = 8) => new() { Name = name, Width = width, Height = height };
}
