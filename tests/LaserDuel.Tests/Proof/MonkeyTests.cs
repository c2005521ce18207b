using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Tests.Game.Duel;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// Every scene fed random clicks, drags, held presses, keys and window shapes; afterwards the game
/// must still find its way back to the main menu with the keys and buttons a player would use.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    const int Events = 10_000, Seed = 4242;
    const float Dt = 1f / 60f;
    /// <summary>Frames a way out may take to load the next scene: the fade to black lasts a third of a second.</summary>
    const int LeaveFrames = 90;
    /// <summary>Scenes that go on by themselves: the intro's panels run out, a match ends.</summary>
    static readonly int[] LeaveByThemselves = [0, 4, 13];

    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count)).ToArray();

    static readonly (int W, int H)[] Shapes =
    [
        (1920, 1080), (1280, 720), (800, 600), (3840, 1080), (5000, 400), (600, 1600), (400, 3000),
        (1, 1), (2, 900), (1600, 3), (64, 64), (320, 240),
    ];

    /// <summary>Every scene but the online screen, which has a class of its own to run beside these.</summary>
    public static TheoryData<int> Scenes()
    {
        var data = new TheoryData<int>();
        foreach (var (def, i) in SceneList.Build(DuelArena.Content, new GameOptions()).Select((d, i) => (d, i)))
            if (def != null && i != SceneList.OnlineIndex) data.Add(i);
        return data;
    }

    /// <summary>The host and what it loaded, each load marked as asked for by the game or by the test.</summary>
    sealed class Run
    {
        public readonly SceneHost Host;
        public readonly PreferenceStore Store = PreferenceStore.InMemory();
        public readonly List<(int Scene, bool ByTest)> Loads = new();
        bool _testLoading;

        public Run(int seed)
        {
            CurValues.ResetForTests(Store);
            // money to spend and robots to choose, so the shop, the workshop and the opponent screen have more to press
            Store.SetInt(PrefKeys.Money, 5000);
            Store.SetInt(PrefKeys.MaxDifficulty, 12);
            Host = SceneList.CreateHost(DuelArena.Content, new GameOptions(), Store, new Log { Output = null }, seed);
            Host.SceneLoaded += scene =>
            {
                // no request loads a scene twice: nothing in the game leads from a scene to itself, but a
                // match to the replay of itself, or a match restarted from its pause menu
                bool again = scene.FindComponent<ReplayViewer>() != null || scene.Index is SceneList.ArenaIndex or SceneList.VersusIndex;
                if (!_testLoading && Loads.Count > 0 && !again)
                    Assert.True(Loads[^1].Scene != scene.Index, $"scene {scene.Index} loaded again right after itself");
                Loads.Add((scene.Index, _testLoading));
            };
        }

        public void Load(int scene)
        {
            _testLoading = true;
            Host.LoadSceneNow(scene);
            _testLoading = false;
        }

        /// <summary>The length of the frames now stepped.</summary>
        public float FrameTime = Dt;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.Step(FrameTime);
                Assert.True(Store.GetInt(PrefKeys.Money) >= 0, $"money {Store.GetInt(PrefKeys.Money)} in scene {Host.Current.Index}");
            }
        }

        /// <summary>Screen points of what can be pressed now: widgets' centres and world objects with colliders.</summary>
        public List<Vector2> Targets()
        {
            var points = new List<Vector2>();
            var scene = Host.Current;
            foreach (var o in scene.Objects)
            {
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                if (o.GetComponent<RectTransform>() is { } rt && (o.GetComponent<Button>() != null || o.GetComponent<Toggle>() != null)
                    && o.Root.GetComponent<Canvas>() is { } canvas)
                    points.Add(rt.CanvasRect.Center * canvas.Scale);
                else if (o.GetComponent<Collider>() != null && scene.MainCamera is { } cam)
                    points.Add(cam.WorldToScreen(o.Transform.Position));
            }
            return points;
        }

        /// <summary>Lets go of every key and pointer, as when the player takes the hands off.</summary>
        public void LetGo()
        {
            foreach (var k in AllKeys) Host.Input.SetKey(k, false);
            foreach (var p in Host.Input.Pointers.ToList()) Host.Input.SetPointer(p.Id, p.Position, false);
            Step(2);
        }

        public void Press(Key key)
        {
            Host.Input.SetKey(key, true);
            Step();
            Host.Input.SetKey(key, false);
        }

        /// <summary>Steps until another scene than <paramref name="from"/> is loaded; false when none came.</summary>
        public bool LeavesWithin(Scene from, int frames)
        {
            for (int i = 0; i < frames && Host.Current == from; i++) Step();
            return Host.Current != from;
        }
    }

    /// <summary>One random thing a player could do, then the frames it takes.</summary>
    static void Act(Run run, Random r, List<int> shapesUsed)
    {
        var host = run.Host;
        var input = host.Input;
        Vector2 Anywhere() => new(r.Next(-20, host.ScreenWidth + 20), r.Next(-20, host.ScreenHeight + 20));
        Vector2 Somewhere()
        {
            var targets = run.Targets();
            return targets.Count > 0 && r.Next(3) != 0 ? targets[r.Next(targets.Count)] : Anywhere();
        }
        // mostly steady frames; now and then one without time (a window's first tick), a slow one or a stall
        run.FrameTime = r.Next(12) switch { 0 => 0f, 1 => 1f / 20f, 2 => 0.25f, _ => Dt };
        switch (r.Next(100))
        {
            case < 30: // a click, mostly on something that can be pressed
                input.Tap(0, Somewhere());
                run.Step();
                break;
            case < 40: // a drag, from one place to another
            {
                var (from, to) = (Somewhere(), Somewhere());
                input.SetPointer(0, from, true);
                run.Step();
                for (int i = 1, n = r.Next(1, 6); i <= n; i++)
                {
                    input.SetPointer(0, Vector2.Lerp(from, to, i / (float)n), true);
                    run.Step();
                }
                input.SetPointer(0, to, false);
                run.Step();
                break;
            }
            case < 45: // a second finger pressing and lifting while the mouse may be held
                input.SetPointer(1 + r.Next(2), Somewhere(), r.Next(2) == 0);
                run.Step();
                break;
            case < 75: // a key tapped
                run.Press(AllKeys[r.Next(AllKeys.Length)]);
                break;
            case < 85: // a key held down or let go for a while
                input.SetKey(AllKeys[r.Next(AllKeys.Length)], r.Next(2) == 0);
                run.Step(r.Next(1, 30));
                break;
            case < 92: // the window changes shape between frames
            {
                int s = r.Next(Shapes.Length + 1);
                (host.ScreenWidth, host.ScreenHeight) = s < Shapes.Length ? Shapes[s] : (r.Next(1, 4000), r.Next(1, 3000));
                shapesUsed.Add(s);
                run.Step();
                break;
            }
            default: // hands off: fades, timers and matches go on
                run.Step(r.Next(1, 90));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_input_in_any_scene_never_throws_and_the_way_back_to_the_menu_stays_open(int sceneIndex) => Play(sceneIndex, output);

    /// <summary>The monkey's events in one scene, then the way back to the menu and on.</summary>
    internal static void Play(int sceneIndex, ITestOutputHelper output)
    {
        var run = new Run(Seed + sceneIndex);
        var r = new Random(Seed * 31 + sceneIndex);
        var shapes = new List<int>();
        var leftTo = new SortedDictionary<int, int>();
        long frames = run.Host.Clock.FrameCount;
        run.Load(sceneIndex);

        for (int e = 0; e < Events; e++)
        {
            Act(run, r, shapes);
            if (run.Host.Current.Index == sceneIndex) continue;
            // the monkey found a way out: note where to, and put it back (as --scene does)
            leftTo[run.Host.Current.Index] = leftTo.GetValueOrDefault(run.Host.Current.Index) + 1;
            run.Load(sceneIndex);
        }
        frames = run.Host.Clock.FrameCount - frames;

        // Back to the main menu as a player would: Escape (which also opens a match's pause menu),
        // Q for that menu's Leave, a click on a Back, Menu or Leave button; the intro and a match may
        // instead go on by themselves. Every step must load another scene soon.
        run.FrameTime = Dt;
        run.LetGo();
        var path = new List<int> { run.Host.Current.Index };
        for (int hop = 0; run.Host.Current.Index != SceneList.MainMenuIndex; hop++)
        {
            Assert.True(hop < 8, $"no way back to the menu from scene {sceneIndex}: went {string.Join(" > ", path)}");
            var scene = run.Host.Current;
            bool left = false;
            for (int attempt = 0; attempt < 6 && !left; attempt++)
            {
                switch (attempt % 3)
                {
                    case 0: run.Press(Key.Escape); break;
                    case 1: run.Press(Key.Q); break;
                    default:
                        var back = scene.Objects.FirstOrDefault(o => o.Name is "Back" or "Menu" or "Leave" && !o.IsDestroyed && o.ActiveInHierarchy
                                                                     && o.GetComponent<Button>() is { Interactable: true });
                        if (back != null) run.Host.Input.Tap(0, back.GetComponent<RectTransform>().CanvasRect.Center * back.Root.GetComponent<Canvas>().Scale);
                        run.Step();
                        break;
                }
                left = run.Host.Current != scene || run.LeavesWithin(scene, LeaveFrames);
            }
            if (!left && LeaveByThemselves.Contains(scene.Index)) left = run.LeavesWithin(scene, 60 * 120);
            Assert.True(left, $"scene {scene.Index} could not be left (monkey in scene {sceneIndex}); went {string.Join(" > ", path)}");
            path.Add(run.Host.Current.Index);
        }
        // and the menu itself still leads on
        var menu = run.Host.Current;
        // a screen takes Enter once it has settled (a key still hammered from before must not press it)
        var focus = menu.FindComponent<FocusNavigator>();
        Assert.NotNull(focus);
        run.Step((int)MathF.Ceiling(focus.SettleTime / Dt) + 1);
        run.Press(Key.Enter);
        Assert.True(run.LeavesWithin(menu, LeaveFrames), "the main menu's Play no longer answers");

        int gameLoads = run.Loads.Count(l => !l.ByTest);
        output.WriteLine($"scene {sceneIndex}: {Events} events over {frames} frames, {shapes.Count} window shapes; the monkey left it " +
                         $"{leftTo.Values.Sum()} times (to {string.Join(", ", leftTo.Select(kv => $"{kv.Key}: {kv.Value}"))}); " +
                         $"{gameLoads} loads asked by the game; way back: {string.Join(" > ", path)}");
    }
}
