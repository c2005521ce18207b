using LaserDuel.Engine.Net;
using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Replays;

/// <summary>
/// A match being watched as it is played elsewhere: a replay whose inputs arrive while it plays,
/// frame after frame in order, and whose end is known only when the match gets there. Inputs that
/// would leave a gap, repeat frames it has or run past an hour of frames are not taken.
/// </summary>
public sealed class LiveReplay
{
    readonly List<FrameInput> _inputs = new();

    public ushort Number { get; }
    public Replay Replay { get; }
    /// <summary>Frames whose inputs are in.</summary>
    public int Frames => _inputs.Count;
    /// <summary>How the match ended as played here, once it has: outcome, last frame and checksum.</summary>
    public (MatchOutcome Outcome, long Frame, ulong Checksum)? Result { get; private set; }
    /// <summary>Raised once, when the match as played here ends.</summary>
    public event Action<LiveReplay> Ended;

    public LiveReplay(ushort number, ulong seed)
    {
        Number = number;
        // a watched match starts as every network match does: the host's seed, default keys, nobody's autopilot
        var start = new MatchStart(MatchStart.ThisRules, MatchMode.Versus, seed, 0, 0, PlayerKeys.Defaults, Autopilot.None);
        Replay = new Replay(start, _inputs, MatchOutcome.Unfinished, 0);
    }

    /// <summary>Takes the frames of a message that follow on from those in; false when none did.</summary>
    public bool Take(in FramesMessage m)
    {
        if (m.Match != Number || m.FirstFrame > _inputs.Count) return false;
        int before = _inputs.Count;
        for (int k = _inputs.Count - m.FirstFrame; k < m.Count && _inputs.Count < Replay.MaxFrames; k++)
            _inputs.Add(NetworkInputs.Frame(m.Pairs[2 * k], m.Pairs[2 * k + 1]));
        return _inputs.Count > before;
    }

    /// <summary>The match as played here has ended.</summary>
    public void End(MatchOutcome outcome, long frame, ulong checksum)
    {
        if (Result != null) return;
        Result = (outcome, frame, checksum);
        Ended?.Invoke(this);
    }
}
