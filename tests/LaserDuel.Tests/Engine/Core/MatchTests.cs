/*
 * Checks that a match can be saved, restored and stepped again with the same result, while the
 * rest of the scene goes on untouched. Make builds the usual scene: a spawner inside the match and
 * a frame counter outside it. The spawner's shots use random lifetimes, delayed destruction and a
 * routine, so a snapshot has to carry all of these for the comparisons to hold. Other tests cover
 * the frozen clock, input for repeated frames, the two checksums and a driver that takes over the
 * stepping.
 */
using System.Collections;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Tests.Engine.Core;

/// <summary>The host's match: its own frames and clock, what a snapshot holds, and what stays outside it.</summary>
public sealed class MatchTests
{
    /// <summary>Makes a shot every few frames (random lifetime); shots count their frames and leave when their time is up.</summary>
    sealed class Spawner : Behaviour, IMatchState
    {
        /// <summary>
        /// Numbers the shots and picks which of them leave by delay, so it has to be in the
        /// snapshot; otherwise shots made after a restore would get other names.
        /// </summary>
        public int made;
        protected override void OnFrame()
        {
            if (Scene.Match.Frame % 3 != 0) return;
            // The count goes up here, before the test further down: shot 3 makes it 4, so shots 3,
            // 7, 11 and so on get the delayed destruction.
            var shot = Scene.CreateObject("shot " + made++);
            shot.Tag = "Shot";
            // A restore has to bring back the random sequence too, or the repeated frames would
            // draw other lifetimes.
            shot.AddComponent(new Shot { life = Random.Range(2, 12) });
            // one in four leaves after a delay of the match's time instead
            if (made % 4 == 0) Destroy(shot, 0.1f);
        }
        public void SyncState(MatchSnapshot s) => s.Sync(ref made);
    }

    sealed class Shot : Behaviour, IMatchState
    {
        public int life, age;
        public bool started;
        protected override void OnStart()
        {
            started = true;
            // Started as a SavedRoutine because a snapshot can keep its stage; a plain iterator
            // here would make Save throw.
            StartRoutine(new Blink(this));
        }
        protected override void OnFrame()
        {
            Transform.LocalPosition += System.Numerics.Vector3.UnitX * DeltaTime;
            // The age is raised before the comparison, so a life of 2 ends in the shot's second
            // frame.
            if (++age >= life) Destroy(GameObject);
        }
        /// <summary>
        /// Fields are passed by reference, so the same method can serve saving and restoring. A new
        /// field that affects the shot must be added here.
        /// </summary>
        public void SyncState(MatchSnapshot s) { s.Sync(ref life); s.Sync(ref age); s.Sync(ref started); }
    }

    /// <summary>Hides the shot for 0.05 s, then shows it again for good.</summary>
    sealed class Blink(Shot shot) : SavedRoutine
    {
        /// <summary>
        /// The stage number is the routine's whole position: stage 0 hides the shot and waits, the
        /// next shows it and finishes.
        /// </summary>
        protected override object Run(int stage)
        {
            shot.GameObject.SetActive(stage != 0);
            return stage == 0 ? new WaitSeconds(0.05f) : Done;
        }
    }

    /// <summary>Outside the match: counts the host's frames, pause included.</summary>
    sealed class Outside : Behaviour
    {
        public int frames;
        protected override bool RunsWhenFrozen => true;
        protected override void OnFrame() => frames++;
    }

    /// <summary>Notes, for each frame's input, whether that frame is stepped again.</summary>
    sealed class AgainProbe(Match match) : IMatchInput
    {
        public readonly List<(long frame, bool again)> Seen = new();
        /// <summary>
        /// Resimulating is read at the moment the input is applied, since it can differ from one
        /// frame to the next.
        /// </summary>
        public void ApplyFrame(long frame) => Seen.Add((frame, match.Resimulating));
    }

    /// <summary>
    /// Its position is held inside the enumerator, where a snapshot cannot get at it.
    /// </summary>
    sealed class Iterator : Behaviour
    {
        protected override void OnStart() => StartRoutine(Wait());
        static IEnumerator Wait() { yield return new WaitSeconds(1f); }
    }

    /// <summary>
    /// The fixed seed makes two hosts built this way run alike. What is created after the scope
    /// closes lies outside the match, so a caller's extra setup must open a scope of its own to add
    /// to it.
    /// </summary>
    static (SceneHost host, Outside outside) Make(Action<Scene> more = null)
    {
        Outside outside = null;
        var host = TestHost.Create(s =>
        {
            s.CreateMatch(42);
            using (s.BeginMatchScope()) s.CreateObject("spawner").AddComponent(new Spawner());
            outside = s.CreateObject("outside").AddComponent(new Outside());
            more?.Invoke(s);
        });
        return (host, outside);
    }

    /// <summary>
    /// The search returns active objects in creation order, so a shot hidden by its routine is
    /// missing from the text; differences in hiding therefore show up too.
    /// </summary>
    static string Shots(Scene s) => string.Join(",", s.FindAllWithTag("Shot").Select(o => $"{o.Name}:{o.GetComponent<Shot>().age}"));

    [Theory]
    [InlineData(5, 1)]
    [InlineData(20, 15)]
    [InlineData(33, 40)]
    public void StepsAfterARestoreAreTheStepsAfterTheSnapshot(int at, int ahead)
    {
        // This host is never restored and serves as the reference; the other runs ahead, goes back
        // and must then match it frame by frame.
        var (straight, _) = Make();
        var (host, outside) = Make();
        straight.Frames(at);
        host.Frames(at);
        var snap = host.Current.Match.Save();
        host.Frames(ahead);
        int outsideFrames = outside.frames;
        host.Current.Match.Restore(snap);

        Assert.Equal(outsideFrames, outside.frames); // the outside is not the match's
        // The first pass compares before any step, so it checks the restore itself. The ten extra
        // rounds go beyond the frames already played once.
        for (int i = 0; i < ahead + 10; i++)
        {
            Assert.Equal(Shots(straight.Current), Shots(host.Current));
            Assert.Equal(straight.Current.Match.FullChecksum(), host.Current.Match.FullChecksum());
            straight.Step(1f / 60f);
            host.Step(1f / 60f);
        }
        // Guards against a pass in which both sides were merely empty.
        Assert.True(straight.Current.FindAllWithTag("Shot").Count > 0);
    }

    [Fact]
    public void AFrozenHostClockStopsTheMatchClockAndNothingElse()
    {
        var (host, outside) = Make();
        host.Frames(10);
        host.Clock.TimeScale = 0f;
        long frame = host.Current.Match.Frame;
        ulong sum = host.Current.Match.Checksum();
        int before = outside.frames;
        host.Frames(30);
        // Checksum and frame number stand still through 30 host frames, while the outside object
        // counts all of them.
        Assert.Equal((frame, sum, before + 30), (host.Current.Match.Frame, host.Current.Match.Checksum(), outside.frames));
        host.Clock.TimeScale = 1f;
        host.Frames(1);
        Assert.Equal(frame + 1, host.Current.Match.Frame);
    }

    [Fact]
    public void StepMatchStepsTheMatchAloneAndFramesSteppedAgainAreKnown()
    {
        var (host, outside) = Make();
        var match = host.Current.Match;
        var probe = new AgainProbe(match);
        match.Input = probe;
        host.Frames(6);
        var snap = match.Save();
        int before = outside.frames;
        // Two steps take the match from frame 6 to 8 without a host frame, so the outside count
        // stays put.
        host.Current.StepMatch(1f / 60f);
        host.Current.StepMatch(1f / 60f);
        Assert.Equal((8L, before), (match.Frame, outside.frames));
        match.Restore(snap);
        bool stepping = false;
        match.FrameEnded += _ => stepping |= match.Stepping;
        host.Frames(3);
        // The first six entries are the ordinary frames. After the return to 6, frames 7 and 8
        // count as repeated, and 9, never reached before, as new.
        Assert.Equal([(7L, false), (8L, false), (7L, true), (8L, true), (9L, false)], probe.Seen.Skip(6));
        Assert.False(stepping); // raised between frames
    }

    [Fact]
    public void TheChecksumLeavesOutWhatOnlyShowsAndTheFullOneDoesNot()
    {
        SpriteRenderer look = null;
        var (host, _) = Make(s => { using (s.BeginMatchScope()) look = s.CreateObject("look").AddComponent(new SpriteRenderer()); });
        host.Frames(4);
        var match = host.Current.Match;
        var (sum, full) = (match.Checksum(), match.FullChecksum());
        // Colour only affects the picture, so the full checksum alone notices it; the position
        // changed below counts in the plain one as well.
        look.Color = LaserDuel.Engine.Rendering.Color.TransparentWhite;
        Assert.Equal(sum, match.Checksum());
        Assert.NotEqual(full, match.FullChecksum());
        look.GameObject.Transform.LocalPosition += System.Numerics.Vector3.UnitY;
        Assert.NotEqual(sum, match.Checksum());
    }

    /// <summary>Steps as many match frames as it is told, when the host frame hands it the match.</summary>
    sealed class Driver(Scene scene) : IMatchDriver
    {
        public int Calls, Frames = 2;
        public void Drive()
        {
            Calls++;
            for (int i = 0; i < Frames; i++) scene.StepMatch(1f / 60f);
        }
    }

    [Fact]
    public void ADrivenMatchStepsOnlyWhenItsDriverStepsIt()
    {
        var (host, outside) = Make();
        var driver = new Driver(host.Current);
        host.Current.Match.Driver = driver;
        host.Frames(5);
        // Five host frames call the driver five times at two steps each, which makes 10 match
        // frames, while the outside still gets one frame per host frame.
        Assert.Equal((5, 10L, 5), (driver.Calls, host.Current.Match.Frame, outside.frames));
        // The driver is still called but steps nothing, so the match must stand still: the host
        // adds no step of its own.
        driver.Frames = 0;
        host.Frames(3);
        Assert.Equal(10L, host.Current.Match.Frame);
    }

    [Fact]
    public void ARoutineThatHidesItsPlaceCannotBeKeptAndSaysWhy()
    {
        var (host, _) = Make(s => { using (s.BeginMatchScope()) s.CreateObject("waits").AddComponent(new Iterator()); });
        // One frame is needed for the start hook to run and leave the routine waiting; the save
        // then has to refuse, and its message must name the kind of routine that works.
        host.Frames(1);
        var e = Assert.Throws<InvalidOperationException>(() => host.Current.Match.Save());
        Assert.Contains("SavedRoutine", e.Message);
    }
}
