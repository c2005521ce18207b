using BenchmarkDotNet.Attributes;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Versus;

namespace LaserDuel.Bench;

/// <summary>
/// What network rollback costs in a versus match in progress (both robots on the autopilot, shots in
/// flight): a snapshot, a restore, and going back 8 frames and stepping them again; against the
/// floor of stepping 8 frames plainly.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class Rollback
{
    const float Dt = 1f / 60f;
    static readonly GameContent Content = new();
    SceneHost _host;
    Scene _scene;
    Match _match;
    readonly MatchSnapshot _back = new(), _present = new();

    [GlobalSetup]
    public void Setup()
    {
        CurValues.ResetForTests();
        _host = SceneList.CreateHost(Content, new GameOptions { Autoplay = true }, PreferenceStore.InMemory(), new Log { Output = null }, 5);
        _host.LoadSceneNow(SceneList.VersusIndex);
        _scene = _host.Current;
        _match = _scene.Match;
        _host.Step(Dt);
        // robots that cannot fall, so the match runs as long as the benchmark
        foreach (var o in _scene.FindAllWithTag("Player"))
        {
            var v = o.GetComponent<VersusPlayer>();
            v.hp = v.maxhp = int.MaxValue / 2;
        }
        for (int i = 0; i < 600; i++) _host.Step(Dt);
        _match.Save(_back);
        for (int i = 0; i < 8; i++) _scene.StepMatch(Dt);
        _match.Save(_present);
    }

    /// <summary>A snapshot of the present frame into a reused one.</summary>
    [Benchmark]
    public ulong Snapshot() => _match.Save(_present).Checksum;

    /// <summary>Puts back the frame 8 frames ago (the objects made and lost since included), then the present again.</summary>
    [Benchmark]
    public void RestoreTwice()
    {
        _match.Restore(_back);
        _match.Restore(_present);
    }

    /// <summary>What one rollback does: back 8 frames, step them again with the inputs, snapshot the new present.</summary>
    [Benchmark]
    public ulong Resimulate8()
    {
        _match.Restore(_back);
        for (int i = 0; i < 8; i++) _scene.StepMatch(Dt);
        return _match.Save(_present).Checksum;
    }

    /// <summary>The floor: 8 frames of the match stepped once, plainly (restored first, unmeasured work aside).</summary>
    [Benchmark(Baseline = true)]
    public void Step8()
    {
        _match.Restore(_back);
        for (int i = 0; i < 8; i++) _scene.StepMatch(Dt);
    }
}
