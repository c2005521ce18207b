using System.Globalization;

namespace LaserDuel.Engine.Core;

/// <summary>
/// The rollback check of a match, as rollback libraries have it: after every frame of the match it
/// goes back <see cref="Depth"/> frames, steps them again with the same inputs and compares each
/// frame's checksum with the first run's. On the first mismatch it names the frame and the first value
/// that differs (a snapshot broken down by object and field, taken only then) and asks the host to quit.
/// The match's input must give a frame stepped again the input it gave it the first time.
/// </summary>
public sealed class SyncTest
{
    readonly Scene _scene;
    readonly Match _match;
    // the first run's state after each of the last Depth + 1 frames (slot: frame modulo their count),
    // with that frame's checksum and length
    readonly MatchSnapshot[] _states;
    readonly ulong[] _checksums;
    readonly float[] _steps;
    readonly MatchSnapshot _again = new();
    // the earliest frame whose state is kept; -1 before the first
    long _oldest = -1;
    bool _checking;

    public int Depth { get; }
    /// <summary>Frames stepped a second time and found the same.</summary>
    public long FramesChecked { get; private set; }
    /// <summary>The first difference found, in one line; null while there is none.</summary>
    public string Failure { get; private set; }

    /// <summary>Watches <paramref name="scene"/>'s match from between two of its frames on.</summary>
    public SyncTest(Scene scene, int depth)
    {
        if (depth < 1) throw new ArgumentOutOfRangeException(nameof(depth), "a sync test goes back one frame or more");
        _scene = scene;
        _match = scene.Match ?? throw new ArgumentException("the scene holds no match", nameof(scene));
        Depth = depth;
        // the end's effects wait until no rollback of the test can take the end back
        _match.Reach = Math.Max(_match.Reach, depth);
        _states = new MatchSnapshot[depth + 1];
        for (int i = 0; i < _states.Length; i++) _states[i] = new MatchSnapshot();
        _checksums = new ulong[depth + 1];
        _steps = new float[depth + 1];
        _match.FrameEnded += OnFrameEnded;
    }

    int Slot(long frame) => (int)(frame % _states.Length);

    void Keep(long frame)
    {
        int slot = Slot(frame);
        _checksums[slot] = _match.Save(_states[slot]).Checksum;
        _steps[slot] = _match.DeltaTime;
    }

    void OnFrameEnded(long frame)
    {
        // the frames this check steps again end too; and after a failure nothing more is checked
        if (_checking || Failure != null) return;
        Keep(frame);
        // the first frame (the match's start pass, with the rest of the scene's) is where checking begins
        if (_oldest < 0) { _oldest = frame; return; }
        long from = _oldest = Math.Max(_oldest, frame - Depth);
        _checking = true;
        try
        {
            _match.Restore(_states[Slot(from)]);
            for (long f = from + 1; f <= frame; f++)
            {
                _scene.StepMatch(_steps[Slot(f)]);
                if (_match.Save(_again).Checksum == _checksums[Slot(f)]) { FramesChecked++; continue; }
                Failure = Describe(f, from);
                _scene.Host.Quit();
                return;
            }
        }
        finally { _checking = false; }
    }

    /// <summary>The first value of the frame that differs between the first run and this one, by name.</summary>
    string Describe(long frame, long from)
    {
        var first = _states[Slot(frame)];
        var labelled = new MatchSnapshot { Labels = new List<ValueLabel>() };
        _match.Save(labelled);
        string where = $"synctest: frame {frame} differs when stepped again from frame {from}";
        int n = Math.Min(first.ValueCount, labelled.ValueCount);
        for (int i = 0; i < n; i++)
        {
            if (labelled.Labels[i].Looks || first.ValueAt(i) == labelled.ValueAt(i)) continue;
            return $"{where}: {labelled.Labels[i].What} was {Show(first.ValueAt(i))}, is {Show(labelled.ValueAt(i))}";
        }
        return first.ValueCount != labelled.ValueCount
            ? $"{where}: the state holds {labelled.ValueCount} values, not {first.ValueCount}; the first one past the shorter is {Name(labelled, n)}"
            : $"{where}: the checksums differ but no value does";
    }

    static string Name(MatchSnapshot labelled, int i) => i < labelled.Labels.Count ? labelled.Labels[i].What : "none";

    // a value as it was kept: its bits, as an integer and as a float
    static string Show(int bits) =>
        string.Create(CultureInfo.InvariantCulture, $"0x{bits:x8} ({bits}, or {BitConverter.Int32BitsToSingle(bits):R} as a float)");
}
