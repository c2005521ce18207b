using System.Numerics;
using BenchmarkDotNet.Attributes;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Bench;

/// <summary>The paths that run every frame or on every save, measured one by one.</summary>
[MemoryDiagnoser, MedianColumn]
public class HotPaths
{
    static readonly GameContent Content = new();
    SceneHost _arena, _shots;
    PreferenceStore _memory, _file;
    readonly Log _log = new() { Output = null };
    string _dir;
    readonly string[] _owned = ["armor", "shield", "shield2", "regen", "reload", "rapid", "explosive", "bounty", "phase", "rail", "mirror", "armor2"];

    [GlobalSetup]
    public void Setup()
    {
        CurValues.ResetForTests();
        CurValues.CalculateMax(20, RobotRoster.Count);
        CurValues.currobot = 2;
        CurValues.curdiff = 1;
        _arena = SceneList.CreateHost(Content, new GameOptions(), PreferenceStore.InMemory(), _log, 1);
        _arena.LoadSceneNow(4);
        Endless(_arena);

        // ten shots in flight over the robots, respawned as they expire
        _shots = SceneList.CreateHost(Content, new GameOptions(), PreferenceStore.InMemory(), _log, 2);
        _shots.LoadSceneNow(4);
        Endless(_shots);

        _memory = PreferenceStore.InMemory();
        _dir = Directory.CreateTempSubdirectory("laserduel-bench").FullName;
        _file = ProgressFile.Open(Path.Combine(_dir, "prefs.json"), _log);
        for (int i = 0; i < 30; i++) _file.SetInt("key" + i, i);
    }

    /// <summary>Past the countdown, with robots that cannot die, so the match runs as long as the benchmark.</summary>
    static void Endless(SceneHost host)
    {
        host.Step(1f / 60f);
        foreach (Fighter f in new Fighter[] { host.Current.FindComponent<Player>(), host.Current.FindComponent<Enemy>() })
            f.hp = f.maxhp = int.MaxValue / 2;
        for (int i = 0; i < 240; i++) host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    /// <summary>One frame of a match in progress: robots, blocker, bars, animators, physics.</summary>
    [Benchmark]
    public void ArenaFrame() => _arena.Step(1f / 60f);

    /// <summary>One frame with ten shots in the air.</summary>
    [Benchmark]
    public void PhysicsStepTenShots()
    {
        var scene = _shots.Current;
        var bullets = 0;
        foreach (var o in scene.Objects) if (o.GetComponent<Bullet>() != null) bullets++;
        var bullet = scene.FindComponent<Player>().BulletPrefab;
        for (; bullets < 10; bullets++)
            scene.Instantiate(bullet, new Vector3(-5f + bullets * 0.9f, 2.5f + (bullets % 3) * 0.4f, 0f), Vector3.Zero);
        _shots.Step(1f / 60f);
    }

    [Benchmark]
    public string[] StringArrayRoundTrip()
    {
        StringArrayPrefs.StoreStringArray(_memory, _log, PrefKeys.UnlockedUpgrades, _owned);
        return StringArrayPrefs.LoadStringArray(_memory, _log, PrefKeys.UnlockedUpgrades);
    }

    /// <summary>A durable save of a realistic progress file (temporary file, flush, backup, rename).</summary>
    [Benchmark]
    public void PreferenceWrite()
    {
        _file.SetInt(PrefKeys.Money, _file.GetInt(PrefKeys.Money) + 1);
        _file.Save();
    }
}
