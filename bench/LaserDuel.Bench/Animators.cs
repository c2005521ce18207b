using BenchmarkDotNet.Attributes;
using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Bench;

/// <summary>
/// Animator evaluation on its own: a host whose scene holds only what an arena animates (two robot
/// stances and 62 bar segments), against the same host with nothing in it.
/// </summary>
[MemoryDiagnoser]
public class Animators
{
    SceneHost _animated, _empty;
    readonly List<Animator> _rigs = new(), _segments = new();
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log { Output = null };
        _empty = new SceneHost([new SceneDefinition("Empty", s => s.CreateObject("Main Camera").AddComponent(new Camera()))],
            PreferenceStore.InMemory(), log, 1);
        _empty.LoadSceneNow(0);
        _animated = new SceneHost([new SceneDefinition("Animated", Build)], PreferenceStore.InMemory(), log, 1);
        _animated.LoadSceneNow(0);
    }

    void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").AddComponent(new Camera());
        for (int i = 0; i < 2; i++)
        {
            var root = scene.CreateObject("Robot " + i);
            var rig = scene.CreateObject("Rig", root);
            foreach (var part in new[] { "Body", "Head", "Legs" }) scene.CreateObject(part, rig);
            _rigs.Add(root.AddComponent(new Animator(StanceAnimations.Controller)));
        }
        for (int i = 0; i < 62; i++)
        {
            var segment = scene.CreateObject("Segment " + i);
            segment.AddComponent(new Image());
            _segments.Add(segment.AddComponent(new Animator(DuelHud.SegmentController)));
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyHost() => _empty.Step(1f / 60f);

    /// <summary>One frame; now and then a robot jumps and a bar loses or regains a segment, as in a match.</summary>
    [Benchmark]
    public void StancesAndSegments()
    {
        int f = ++_frame;
        if (f % 60 == 0) _rigs[f / 60 % 2].SetTrigger("Jump");
        if (f % 15 == 0) _segments[f / 15 % 62].SetTrigger(f / 15 / 62 % 2 == 0 ? "Disappear" : "Appear");
        _animated.Step(1f / 60f);
    }
}
