using CsCheck;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Replays;

/// <summary>
/// Snapshot, restore and step again: whatever the inputs and wherever the snapshot is taken, the
/// frames stepped after a restore have the checksums of the straight run, frame by frame (the full
/// checksum, so what only shows must come back too), and what the end settles once it is final
/// (the next scene, the reward, the unlock) is what the straight run settled, once.
/// </summary>
public sealed class SnapshotPropertyTests
{
    const int Frames = 900;
    /// <summary>How far back the test's restores reach: the end is final this many frames after it.</summary>
    const int MaxAhead = 30;

    /// <summary>Random presses in runs of a few frames, as hands press buttons.</summary>
    static readonly Gen<FrameInput[]> Inputs =
        Gen.Select(Gen.Byte[0, 63], Gen.Int[1, 40]).Array[10, 60].Select(runs =>
        {
            var list = new List<FrameInput>();
            foreach (var (b, n) in runs)
                for (int i = 0; i < n && list.Count < Frames; i++) list.Add(FrameInput.Unpack(b));
            return list.ToArray();
        });

    static MatchRig Rig(MatchMode mode, int seed, bool autoplay, FrameInput[] script)
    {
        var rig = new MatchRig(mode, seed, robot: seed % 5, diff: seed % 4, autoplay: autoplay) { Script = script };
        rig.Match.Reach = MaxAhead;
        return rig;
    }

    /// <summary>
    /// The checksum after every frame of a straight run, up to the end of the match or <see cref="Frames"/>,
    /// and what it settled once that frame was final.
    /// </summary>
    static (List<ulong> sums, (int, int, int) settled) Straight(MatchMode mode, int seed, bool autoplay, FrameInput[] script)
    {
        var rig = Rig(mode, seed, autoplay, script);
        var flow = rig.Scene.FindComponent<MatchFlow>();
        var sums = new List<ulong> { rig.Match.FullChecksum() };
        while (sums.Count <= Frames && !flow.Leaving)
        {
            rig.Step();
            sums.Add(rig.Match.FullChecksum());
        }
        return (sums, Settle(rig, sums.Count - 1));
    }

    /// <summary>Steps until the frame <paramref name="last"/> is final: the scene the end asked for, the money and the unlocks.</summary>
    static (int, int, int) Settle(MatchRig rig, int last)
    {
        var changer = rig.Scene.FindComponent<MainMenu>();
        while (rig.Match.Frame < last + MaxAhead) rig.Step();
        var prefs = rig.Host.Prefs;
        return (changer.SceneChangeNo, prefs.GetInt(PrefKeys.Money), prefs.GetInt(PrefKeys.MaxDifficulty, 1));
    }

    [Fact]
    public void RestoringAndSteppingAgainGivesTheStraightRunsChecksums()
    {
        Gen.Select(Gen.Bool, Gen.Int[0, 1000], Gen.Bool, Inputs, Gen.Int[0, Frames - 1].Array[3], Gen.Int[1, MaxAhead])
            .Sample((versus, seed, autoplay, script, at, ahead) =>
            {
                var mode = versus ? MatchMode.Versus : MatchMode.Arena;
                var (straight, settled) = Straight(mode, seed, autoplay, script);
                int last = straight.Count - 1;
                var rig = Rig(mode, seed, autoplay, script);
                Array.Sort(at);
                foreach (int next in at)
                {
                    int k = Math.Min(Math.Max(next, (int)rig.Match.Frame), last);
                    while (rig.Match.Frame < k) rig.Step();
                    var snap = rig.Match.Save();
                    Assert.Equal(straight[k], snap.FullChecksum);
                    // on past the snapshot, then back to it, then the same frames again
                    for (int i = 0; i < ahead && rig.Match.Frame < last; i++) rig.Step();
                    rig.Match.Restore(snap);
                    Assert.Equal(straight[k], rig.Match.FullChecksum());
                    for (int f = k + 1; f <= Math.Min(last, k + 2 * ahead); f++)
                    {
                        rig.Step();
                        Assert.True(straight[f] == rig.Match.FullChecksum(), $"frame {f} differs after a restore to frame {k} ({mode}, seed {seed})");
                    }
                }
                Assert.Equal(settled, Settle(rig, last));
            }, iter: 40, threads: 1);
    }

    /// <summary>
    /// Back from after a robot's fall to before it: the robot, its parts and bars come back whole, the
    /// explosion and the end leave, and the frames stepped again are the recorded match's to its end.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecordedReplaysTests.Files), MemberType = typeof(RecordedReplaysTests))]
    public void ARestoreAcrossARobotsFallStepsTheSameMatchToItsEnd(string name)
    {
        var replay = Replay.Load(Path.Combine(AppContext.BaseDirectory, "Game", "Replays", "Recorded", name), out _);
        var straight = new MatchRig(replay.Start.Mode, replay: replay);
        var flow = straight.Scene.FindComponent<MatchFlow>();
        var sums = new List<ulong> { straight.Match.FullChecksum() };
        long fell = -1;
        while (straight.Match.Frame < replay.Frames)
        {
            straight.Step();
            sums.Add(straight.Match.FullChecksum());
            if (fell < 0 && flow.GameEnd) fell = straight.Match.Frame;
        }
        Assert.True(fell > 30, "the match has a fall to go back across");

        var rig = new MatchRig(replay.Start.Mode, replay: replay);
        while (rig.Match.Frame < fell - 20) rig.Step();
        var before = rig.Match.Save();
        int robots = rig.Scene.FindAllWithTag("Player").Count + rig.Scene.FindAllWithTag("Enemy").Count;
        while (rig.Match.Frame < Math.Min(replay.Frames, fell + 90)) rig.Step();
        Assert.True(rig.Scene.FindAllWithTag("Player").Count + rig.Scene.FindAllWithTag("Enemy").Count < robots);

        rig.Match.Restore(before);
        Assert.Equal(robots, rig.Scene.FindAllWithTag("Player").Count + rig.Scene.FindAllWithTag("Enemy").Count);
        Assert.False(rig.Scene.FindComponent<MatchFlow>().GameEnd);
        while (rig.Match.Frame < replay.Frames)
        {
            rig.Step();
            Assert.True(sums[(int)rig.Match.Frame] == rig.Match.FullChecksum(), $"frame {rig.Match.Frame} differs");
        }
        Assert.Equal(replay.Checksum, rig.Match.Checksum());
    }
}
