/*
 * Pins down when things happen within a host frame: the order of hooks, the start of spawned
 * objects, delayed destruction, routine waits and scene loads. Each test builds its scenes through
 * the test host, steps it by hand and then reads a journal, frame numbers or the current scene.
 * The probes write to a journal shared by the whole test, so its lines give one order across all
 * objects.
 */
using System.Collections;
using System.Numerics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Tests.Engine.Core;

public sealed class FrameOrderTests
{
    sealed class Journal { public readonly List<string> Lines = new(); }

    /// <summary>
    /// Writes a line for each hook under the name held at that moment, so a rename between two
    /// hooks shows in the journal.
    /// </summary>
    class Probe : Behaviour
    {
        public Journal journal;
        public string name;
        public Action<Probe> onStart;
        protected override void OnCreate() => journal.Lines.Add(name + ".create");
        /// <summary>
        /// The line is written before onStart runs, so whatever the callback causes comes after it.
        /// </summary>
        protected override void OnStart() { journal.Lines.Add(name + ".start"); onStart?.Invoke(this); }
        protected override void OnFrame() => journal.Lines.Add(name + ".frame");
    }

    [ExecutionOrder(-200)] sealed class Bars : Probe { }
    [ExecutionOrder(-100)] sealed class Flow : Probe { }
    [ExecutionOrder(100)] sealed class Fighter : Probe { }
    /// <summary>
    /// Has no order attribute; the expected journal places it between -100 and 100, and two of its
    /// kind keep the order they were created in.
    /// </summary>
    sealed class Plain : Probe { }

    [Fact]
    public void HooksRunByExecutionOrderThenCreationOrder()
    {
        var j = new Journal();
        var host = TestHost.Create(s =>
        {
            // Objects are created in an order unlike their execution order, so the two cannot be
            // confused in the result.
            s.CreateObject("f").AddComponent(new Fighter { journal = j, name = "fighter" });
            s.CreateObject("p1").AddComponent(new Plain { journal = j, name = "plain1" });
            s.CreateObject("g").AddComponent(new Flow { journal = j, name = "flow" });
            s.CreateObject("b").AddComponent(new Bars { journal = j, name = "bars" });
            s.CreateObject("p2").AddComponent(new Plain { journal = j, name = "plain2" });
        });
        host.Step(1f / 60f);
        // Creation hooks follow creation order alone. The starts then all run before the first
        // frame hook, and both of these passes follow the execution order.
        Assert.Equal(new[]
        {
            "fighter.create", "plain1.create", "flow.create", "bars.create", "plain2.create",
            "bars.start", "flow.start", "plain1.start", "plain2.start", "fighter.start",
            "bars.frame", "flow.frame", "plain1.frame", "plain2.frame", "fighter.frame",
        }, j.Lines);
    }

    [Fact]
    public void ObjectSpawnedInAStartStepIsLinkedBeforeItsOwnStart()
    {
        var j = new Journal();
        Fighter spawned = null;
        var template = new Template("spawn", root => root.AddComponent(new Fighter { journal = j, name = "spawned" }));
        string linkSeenAtStart = null;
        var host = TestHost.Create(s =>
        {
            s.CreateObject("flow").AddComponent(new Flow
            {
                journal = j, name = "flow",
                onStart = flow =>
                {
                    // Instantiate runs the creation hook at once but leaves the start for later,
                    // so the spawner can still set fields on the new object. That is why the
                    // journal has "spawned.create" but "linked.start".
                    spawned = flow.Scene.Instantiate(template, Vector3.Zero, Vector3.Zero).GetComponent<Fighter>();
                    spawned.onStart = f => linkSeenAtStart = f.name;
                    spawned.name = "linked";
                },
            });
        });
        host.Step(1f / 60f);
        Assert.Equal("linked", linkSeenAtStart);
        // An object spawned during the start pass still gets its start and its first frame in the
        // same step.
        Assert.Equal(new[] { "flow.create", "flow.start", "spawned.create", "linked.start", "flow.frame", "linked.frame" }, j.Lines);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndAfterADelay()
    {
        GameObject now = null, later = null;
        var host = TestHost.Create(s =>
        {
            now = s.CreateObject("now");
            later = s.CreateObject("later");
        });
        host.Current.Destroy(now);
        host.Current.Destroy(later, 0.5f);
        // The object can still be found after Destroy, until the frame has ended.
        Assert.Same(now, host.Current.Find("now"));
        host.Step(1f / 60f);
        Assert.Null(host.Current.Find("now"));
        // A delay of 0.5 s is 30 frames at 1/60 s. The object is checked after 29 and after 31, so
        // rounding at the exact boundary cannot decide the test.
        host.Frames(28);
        Assert.NotNull(host.Current.Find("later"));
        host.Frames(2);
        Assert.Null(host.Current.Find("later"));
    }

    sealed class Waiter : Behaviour
    {
        public readonly List<long> resumedAt = new();
        protected override void OnStart() => StartRoutine(Run());
        /// <summary>
        /// The first part runs during the start itself, so its frame number is that of the first
        /// step.
        /// </summary>
        IEnumerator Run()
        {
            resumedAt.Add(Scene.Host.Clock.FrameCount);
            yield return new WaitSeconds(0.1f);
            resumedAt.Add(Scene.Host.Clock.FrameCount);
            yield return null;
            resumedAt.Add(Scene.Host.Clock.FrameCount);
        }
    }

    [Fact]
    public void RoutinesResumeWhenTheirWaitHasElapsedAndStopWithTheirObject()
    {
        Waiter w = null, doomed = null;
        var host = TestHost.Create(s =>
        {
            w = s.CreateObject("w").AddComponent(new Waiter());
            doomed = s.CreateObject("d").AddComponent(new Waiter());
        });
        host.Step(1f / 60f);
        host.Current.Destroy(doomed.GameObject);
        host.Frames(10);
        // Started in frame 1, the wait of 0.1 s takes 6 frames and ends in frame 7; yielding null
        // resumes one frame later, in 8. The doomed object goes after frame 1, so its routine
        // never resumes.
        Assert.Equal(new long[] { 1, 7, 8 }, w.resumedAt);
        Assert.Equal(new long[] { 1 }, doomed.resumedAt);
    }

    [Fact]
    public void SceneLoadsHappenAtTheStartOfTheNextFrameAndKeptObjectsSurvive()
    {
        var host = TestHost.Create(s => s.CreateObject("music").Tag = "Music Manager", s => s.CreateObject("menu"));
        host.KeepAcrossLoads(host.Current.Find("music"));
        host.LoadScene(1);
        // The request alone changes nothing: the old scene stays current until the next step.
        Assert.Equal(0, host.Current.Index);
        host.Step(1f / 60f);
        Assert.Equal(1, host.Current.Index);
        // The second scene makes no such object, so it can only have come across from the first.
        Assert.NotNull(host.Current.FindWithTag("Music Manager"));
        Assert.Contains(host.Log.Lines, l => l == "scene 1 \"Scene 1\" loaded");
    }

    [Fact]
    public void AnIndexOutsideTheSceneListLoadsTheFallbackAndSaysSo()
    {
        var host = TestHost.Create(s => s.CreateObject("zero"), s => s.CreateObject("one"));
        host.FallbackScene = 1;
        host.LoadScene(11);
        host.Step(1f / 60f);
        Assert.Equal(1, host.Current.Index);
        Assert.Contains(host.Log.Lines, l => l.Contains("scene 11 is not in the scene list"));
    }

    [Fact]
    public void FindByTagReturnsTheFirstActiveInCreationOrder()
    {
        var host = TestHost.Create(s =>
        {
            // The inactive object is created first and has the same tag, so a search that ignored
            // activity would return "a".
            var hidden = s.CreateObject("a"); hidden.Tag = "T"; hidden.SetActive(false);
            var b = s.CreateObject("b"); b.Tag = "T";
            var c = s.CreateObject("c"); c.Tag = "T";
        });
        Assert.Equal("b", host.Current.FindWithTag("T").Name);
        Assert.Equal(new[] { "b", "c" }, host.Current.FindAllWithTag("T").Select(o => o.Name));
    }
}
