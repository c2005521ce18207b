using System.Numerics;
using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;

namespace LaserDuel.Tests.Engine.Core;

/// <summary>
/// The checksum holds the values a snapshot keeps, not only how many there are: two matches that
/// differ only in when a routine resumes, when an object goes, what touches what, or which trigger
/// waits, have different checksums.
/// </summary>
public sealed class MatchChecksumTests
{
    sealed class Waits(float seconds) : Behaviour
    {
        protected override void OnStart() => StartRoutine(new Wait(seconds));

        sealed class Wait(float seconds) : SavedRoutine
        {
            protected override object Run(int stage) => stage == 0 ? new WaitSeconds(seconds) : Done;
        }
    }

    sealed class Leaves(float delay) : Behaviour
    {
        protected override void OnStart() => Destroy(GameObject, delay);
    }

    sealed class Triggers(string trigger) : Behaviour
    {
        protected override void OnStart() => GetComponent<Animator>().SetTrigger(trigger);
    }

    /// <summary>Asks to stay where it is every frame, so its body touches whatever overlaps it.</summary>
    sealed class Holds : Behaviour
    {
        protected override void OnFrame()
        {
            var p = Transform.Position;
            GetComponent<Body>().MovePosition(new Vector2(p.X, p.Y));
        }
    }

    static readonly AnimatorController Idle = new AnimatorController().State("Idle", new AnimationClip("Idle", 1f));

    static GameObject Thing(Scene s, string name)
    {
        using (s.BeginMatchScope()) return s.CreateObject(name);
    }

    /// <summary>A match with one thing set up by <paramref name="build"/>, after a few frames.</summary>
    static ulong ChecksumOf(Action<Scene> build)
    {
        var host = TestHost.Create(s =>
        {
            s.CreateMatch(5);
            build(s);
        });
        host.Frames(3);
        return host.Current.Match.Checksum();
    }

    static void Touching(Scene s, float first, float second)
    {
        var mover = Thing(s, "mover");
        mover.AddComponent(new Body());
        mover.AddComponent(new BoxCollider());
        mover.AddComponent(new Holds());
        // two still boxes in one place; only their sizes (kept by no snapshot) say which one the mover touches
        foreach (var size in new[] { first, second })
        {
            var still = Thing(s, "still");
            still.Transform.LocalPosition = new Vector3(0.9f, 0f, 0f);
            still.AddComponent(new BoxCollider { Size = new Vector2(size) });
        }
    }

    public static TheoryData<string, Action<Scene>, Action<Scene>> Differences => new()
    {
        { "when a routine resumes", s => Thing(s, "w").AddComponent(new Waits(1f)), s => Thing(s, "w").AddComponent(new Waits(1.5f)) },
        { "when a delayed destroy happens", s => Thing(s, "l").AddComponent(new Leaves(1f)), s => Thing(s, "l").AddComponent(new Leaves(2f)) },
        {
            "which trigger waits",
            s => { var o = Thing(s, "a"); o.AddComponent(new Animator(Idle)); o.AddComponent(new Triggers("Jump")); },
            s => { var o = Thing(s, "a"); o.AddComponent(new Animator(Idle)); o.AddComponent(new Triggers("Duck")); }
        },
        { "what touches what", s => Touching(s, 1f, 0.01f), s => Touching(s, 0.01f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Differences))]
    public void TwoMatchesThatDifferOnlyInOneKeptValueHaveDifferentChecksums(string what, Action<Scene> one, Action<Scene> other)
    {
        Assert.Equal(ChecksumOf(one), ChecksumOf(one));
        Assert.True(ChecksumOf(one) != ChecksumOf(other), $"the checksum misses {what}");
    }
}
