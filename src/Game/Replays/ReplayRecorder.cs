using LaserDuel.Engine.Core;
using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Replays;

/// <summary>
/// Writes down a live match as it is played: every frame's input, the checksum after every 60th
/// frame and, once the match flow leaves, its outcome and final checksum, into the library. A match
/// whose frames were not all 1/60 s long (a run with another fixed frame time) would not play back
/// the same, so it keeps no replay.
/// </summary>
public sealed class ReplayRecorder
{
    readonly MatchStart _start;
    readonly Match _match;
    readonly MatchFlow _flow;
    readonly ReplayLibrary _library;
    readonly Log _log;
    readonly List<FrameInput> _inputs = new();
    readonly List<ulong> _checkpoints = new();
    bool _done;

    /// <summary>
    /// False for a network match: there a predicted end may yet be undone, so the network match keeps
    /// the replay itself once the end is confirmed (or when the two games disagree).
    /// </summary>
    public bool KeepOnLeaving { get; init; } = true;

    public ReplayRecorder(MatchStart start, Match match, MatchFlow flow, ReplayLibrary library, Log log)
    {
        _start = start;
        _match = match;
        _flow = flow;
        _library = library;
        _log = log;
        match.FrameEnded += OnFrameEnded;
    }

    /// <summary>The input of a frame; a frame stepped again after a restore replaces what it had.</summary>
    public void Record(long frame, FrameInput input)
    {
        int i = (int)(frame - 1);
        if (i < _inputs.Count) _inputs[i] = input;
        else _inputs.Add(input);
    }

    void OnFrameEnded(long frame)
    {
        if (frame % Replay.CheckpointEvery == 0 && !_done)
        {
            // a frame stepped again after a restore replaces its checkpoint, as its input
            int i = (int)(frame / Replay.CheckpointEvery - 1);
            ulong sum = _match.Checksum();
            if (i < _checkpoints.Count) _checkpoints[i] = sum;
            else if (i == _checkpoints.Count) _checkpoints.Add(sum);
        }
        if (KeepOnLeaving && _flow.Leaving) Keep(frame);
    }

    /// <summary>Keeps the replay of the frames played so far (once).</summary>
    public void Keep(long frame)
    {
        if (_done) return;
        _done = true;
        if (_match.UniformStep != Replay.Step)
        {
            _log.Info("no replay of this match: its frames were not 1/60 s long");
            return;
        }
        var inputs = _inputs.GetRange(0, (int)frame);
        var checkpoints = _checkpoints.GetRange(0, Math.Min(_checkpoints.Count, (int)frame / Replay.CheckpointEvery));
        _library.Keep(new Replay(_start, inputs, _flow.Outcome, _match.Checksum(), checkpoints), _log);
    }
}
