using System.Numerics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Tests.Engine.Core;

/// <summary>The rollback check: a match whose state is all in its snapshots passes; one that keeps a value outside is caught at once, by name.</summary>
public sealed class SyncTestTests
{
    /// <summary>Walks on, and now and then makes a shot that flies and goes; all its state is saved.</summary>
    sealed class Walker : Behaviour, IMatchState
    {
        public float speed = 1f;
        public int shots;
        protected override void OnFrame()
        {
            Transform.LocalPosition += new Vector3(speed * DeltaTime, 0f, 0f);
            if (Random.Range(0, 10) == 0)
            {
                var shot = Scene.CreateObject("shot " + shots++);
                Destroy(shot, 0.2f);
            }
        }
        public void SyncState(MatchSnapshot s) { s.Sync(ref speed); s.Sync(ref shots); }
    }

    /// <summary>Speeds up on every frame it runs, by a count that no snapshot holds: a frame stepped again goes faster.</summary>
    sealed class Leaky : Behaviour, IMatchState
    {
        public float speed;
        int _runs;
        protected override void OnFrame()
        {
            if (Scene.Match.Frame >= LeakFrom) speed = ++_runs;
            else _runs = (int)Scene.Match.Frame;
        }
        public void SyncState(MatchSnapshot s) => s.Sync(ref speed);
    }

    const int LeakFrom = 30;

    static (SceneHost host, SyncTest test) Make(int depth, bool leaky)
    {
        SyncTest test = null;
        var host = TestHost.Create(s =>
        {
            s.CreateMatch(9);
            using (s.BeginMatchScope())
            {
                s.CreateObject("walker").AddComponent(new Walker());
                if (leaky) s.CreateObject("robot").AddComponent(new Leaky());
            }
            test = new SyncTest(s, depth);
        });
        return (host, test);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void AMatchWhollyInItsSnapshotsStepsAgainTheSame(int depth)
    {
        var (host, test) = Make(depth, leaky: false);
        host.Frames(120);
        Assert.Null(test.Failure);
        // the first frame is where checking begins; the next ones go back as far as there are frames
        long expected = Enumerable.Range(2, 119).Sum(f => Math.Min(depth, f - 1));
        Assert.Equal(expected, test.FramesChecked);
        Assert.False(host.QuitRequested);
    }

    [Fact]
    public void AValueKeptOutsideTheSnapshotIsNamedOnTheFrameItFirstDiffers()
    {
        var (host, test) = Make(4, leaky: true);
        host.Frames(120);
        Assert.True(test.Failure != null, "no difference found");
        Assert.StartsWith($"synctest: frame {LeakFrom} differs when stepped again from frame {LeakFrom - 1}: robot #", test.Failure);
        Assert.Contains(" [Leaky].speed was ", test.Failure);
        Assert.True(host.QuitRequested);
        // nothing more is checked after the first difference
        long checkedThen = test.FramesChecked;
        host.Frames(5);
        Assert.Equal(checkedThen, test.FramesChecked);
    }
}
