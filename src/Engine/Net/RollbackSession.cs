namespace LaserDuel.Engine.Net;

public enum SessionState
{
    Running,
    /// <summary>The match has ended in a state both sides' inputs confirm.</summary>
    Finished,
    /// <summary>The two sides' checksums of one frame differ: the match cannot go on.</summary>
    Desynced,
}

/// <summary>How a session plays: input delay, rollback window, checksum interval.</summary>
public sealed record SessionOptions
{
    public const int MaxInputDelay = 10;
    /// <summary>Frames between pressing a key and its frame: hides that much of the link's delay.</summary>
    public int InputDelay { get; init; } = 2;
    /// <summary>At most this many frames are predicted, so a rollback re-steps at most this many.</summary>
    public int MaxRollback { get; init; } = 8;
    public int ChecksumInterval { get; init; } = 60;
}

/// <summary>
/// Rollback for two peers, one simulation each. Every host frame the local input is taken for a frame
/// <see cref="SessionOptions.InputDelay"/> ahead, the remote input is predicted (the last one repeated)
/// until it arrives, and when a real one differs from its prediction the simulation is put back to
/// that frame and stepped again to the present. A peer more than the window ahead waits; a peer that
/// runs ahead of the other leaves a frame out now and then until they are even. Both sides exchange
/// checksums of confirmed frames; the first mismatch ends the match as desynced.
/// </summary>
/// <remarks>
/// Single-threaded: the transport hands messages to <see cref="Receive"/> on the host's thread, and
/// <see cref="Tick"/> runs once a host frame. Every message is checked before it changes anything.
/// </remarks>
public sealed class RollbackSession
{
    const int Ring = 128, Mask = Ring - 1;
    /// <summary>Saved-state slots the simulation needs: the window and one spare.</summary>
    public const int Slots = 10;
    /// <summary>Host frames between two frames left out by time sync.</summary>
    const int SkipSpacing = 4;
    const int ChecksumMemory = 16;

    readonly IRollbackSimulation _sim;
    readonly IMessageSender _link;
    readonly int _side;
    readonly ushort _match;
    readonly int _delay, _window, _interval;
    readonly byte[] _local = new byte[Ring], _remote = new byte[Ring], _used = new byte[Ring];
    readonly bool[] _known = new bool[Ring];
    readonly byte[] _buffer = new byte[NetProtocol.MaxMessageSize];
    readonly (int Frame, ulong Sum)[] _mine = new (int, ulong)[ChecksumMemory], _theirs = new (int, ulong)[ChecksumMemory];
    int _frame;
    int _localTop;
    // the newest input of ours that went out: no acknowledgement can be of more
    int _sentTop = -1;
    int _lastRemote = -1;
    int _remoteAck = -1;
    int _firstWrong = int.MaxValue;
    // the checksums of frames whose inputs are not all in yet, by frame: every one waits to be sent
    readonly (int Frame, ulong Sum)[] _pendingSums = new (int, ulong)[Slots];
    int _lastSentSum;
    int _remoteFrame = -1;
    float _lead;
    int _theirLead;
    int _sinceSkip;

    public SessionState State { get; private set; } = SessionState.Running;
    public SessionStats Stats { get; } = new();
    /// <summary>The next frame to step: frames 0 to this - 1 have been stepped.</summary>
    public int Frame => _frame;
    /// <summary>Every remote input up to this frame has arrived.</summary>
    public int ConfirmedFrame => Math.Min(_lastRemote, _frame - 1);
    public ushort Match => _match;
    /// <summary>The frame and checksums of the mismatch, once desynced.</summary>
    public (int Frame, ulong Mine, ulong Theirs) Mismatch { get; private set; }
    /// <summary>The checksum of the final state, once finished.</summary>
    public ulong FinalChecksum { get; private set; }
    /// <summary>True once the opponent holds every input of ours that its match needs.</summary>
    public bool OpponentHasAll => _remoteAck >= _frame - 1;
    /// <summary>How many frames this side runs ahead of the other, smoothed.</summary>
    public float Lead => _lead;

    public RollbackSession(IRollbackSimulation sim, IMessageSender link, int localSide, ushort match, SessionOptions options = null)
    {
        options ??= new SessionOptions();
        if (localSide is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(localSide));
        _sim = sim;
        _link = link;
        _side = localSide;
        _match = match;
        _delay = Math.Clamp(options.InputDelay, 0, SessionOptions.MaxInputDelay);
        _window = Math.Clamp(options.MaxRollback, 1, Slots - 1);
        _interval = Math.Max(1, options.ChecksumInterval);
        // the first frames, before the first key can reach them, hold no input
        _localTop = _delay - 1;
    }

    /// <summary>
    /// Both sides' inputs of a confirmed frame (what a watcher is sent), side 0 first; false for a frame
    /// not confirmed yet or too far back for the session to hold.
    /// </summary>
    public bool TryConfirmedInputs(int frame, out byte side0, out byte side1)
    {
        side0 = side1 = 0;
        if (frame < 0 || frame > ConfirmedFrame || frame <= ConfirmedFrame - Ring / 2) return false;
        byte local = LocalInput(frame), remote = _remote[frame & Mask];
        (side0, side1) = _side == 0 ? (local, remote) : (remote, local);
        return true;
    }

    // ---- receiving ---------------------------------------------------------------------------

    /// <summary>Takes one message from the opponent; anything malformed, stale or out of range is dropped.</summary>
    public void Receive(ReadOnlySpan<byte> message)
    {
        bool used = NetProtocol.KindOf(message) switch
        {
            MessageKind.Inputs => NetProtocol.TryRead(message, out InputsMessage m) && TakeInputs(m),
            MessageKind.Checksum => NetProtocol.TryRead(message, out ChecksumMessage c) && TakeChecksum(c),
            _ => false,
        };
        if (!used) Stats.MessagesDropped++;
    }

    bool TakeInputs(in InputsMessage m)
    {
        int last = m.FirstFrame + m.Inputs.Length - 1;
        // an acknowledgement of inputs we never sent, or inputs beyond what the ring can hold, is a lie or noise
        if (m.Match != _match || m.Ack > _sentTop || last > _lastRemote + Ring / 2 || m.SenderFrame > last + 1) return false;
        // each message says afresh what the other holds: one that claimed too much is undone by the next,
        // so our resending never stops short of what the other really lacks
        _remoteAck = m.Ack;
        for (int f = Math.Max(m.FirstFrame, _lastRemote + 1); f <= last; f++)
        {
            int i = f & Mask;
            // the first input of a frame stands: a later, different one cannot rewrite history
            if (_known[i]) continue;
            _known[i] = true;
            _remote[i] = m.Inputs[f - m.FirstFrame];
            if (f < _frame && _used[i] != _remote[i] && f < _firstWrong) _firstWrong = f;
        }
        while (_known[(_lastRemote + 1) & Mask])
        {
            _lastRemote++;
            // the slot half a ring ahead is about to come into reach again: it starts unknown
            _known[(_lastRemote + Ring / 2) & Mask] = false;
        }
        if (m.SenderFrame > _remoteFrame)
        {
            _remoteFrame = m.SenderFrame;
            _theirLead = Math.Clamp((int)m.SenderLead, -Ring, Ring);
            // both sides see the link's delay in their lead: half the difference is the true one
            float lead = ((_frame - m.SenderFrame) - _theirLead) / 2f;
            _lead += (lead - _lead) * 0.2f;
        }
        return true;
    }

    bool TakeChecksum(in ChecksumMessage c)
    {
        if (c.Match != _match || c.Frame > _frame + Ring * 8) return false;
        Remember(_theirs, c.Frame, c.Sum);
        Compare(c.Frame);
        return true;
    }

    static void Remember((int Frame, ulong Sum)[] into, int frame, ulong sum) => into[Slot(into, frame)] = (frame, sum);

    // the slot of a frame already there, else the oldest
    static int Slot((int Frame, ulong Sum)[] list, int frame)
    {
        int oldest = 0;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].Frame == frame) return i;
            if (list[i].Frame < list[oldest].Frame) oldest = i;
        }
        return oldest;
    }

    static bool Find((int Frame, ulong Sum)[] list, int frame, out ulong sum)
    {
        foreach (var (f, s) in list)
            if (f == frame && f > 0) { sum = s; return true; }
        sum = 0;
        return false;
    }

    void Compare(int frame)
    {
        if (State == SessionState.Desynced || !Find(_mine, frame, out ulong mine) || !Find(_theirs, frame, out ulong theirs)) return;
        Stats.ChecksumsCompared++;
        if (mine == theirs) return;
        Mismatch = (frame, mine, theirs);
        State = SessionState.Desynced;
    }

    // ---- the host frame ----------------------------------------------------------------------

    /// <summary>One host frame: corrects what arrived late, steps at most one new frame with
    /// <paramref name="localInput"/> taken for a later frame, and sends. True when a frame was stepped.</summary>
    public bool Tick(byte localInput)
    {
        bool stepped = false;
        if (State == SessionState.Running)
        {
            if (_firstWrong < _frame) StepAgain();
            _firstWrong = int.MaxValue;
            stepped = MayStep() && StepNew(localInput);
            ConfirmChecksum();
            if (_sim.Finished && _lastRemote >= _frame - 1) Finish();
        }
        SendInputs();
        return stepped;
    }

    bool MayStep()
    {
        if (_sim.Finished) return false;
        if (_frame - _lastRemote > _window)
        {
            Stats.Stalls++;
            return false;
        }
        _sinceSkip++;
        if (_lead >= 1f && _sinceSkip >= SkipSpacing)
        {
            _sinceSkip = 0;
            // a frame left out moves this side back by one against the other
            _lead -= 1f;
            Stats.SyncSkips++;
            return false;
        }
        return true;
    }

    bool StepNew(byte localInput)
    {
        _localTop = _frame + _delay;
        _local[_localTop & Mask] = localInput;
        Step(_frame, again: false);
        Stats.FramesStepped++;
        return true;
    }

    void StepAgain()
    {
        int from = _firstWrong, to = _frame;
        int length = to - from;
        Stats.Rollbacks++;
        if (length > Stats.LongestRollback) Stats.LongestRollback = length;
        _sim.Load(from % Slots);
        _frame = from;
        // a corrected past may end the match sooner than the predicted one did
        while (_frame < to && !_sim.Finished)
        {
            Step(_frame, again: true);
            Stats.FramesStepAgain++;
        }
    }

    void Step(int frame, bool again)
    {
        int i = frame & Mask;
        byte remote = _known[i] ? _remote[i] : Predict(frame);
        _used[i] = remote;
        byte local = LocalInput(frame);
        // only a frame whose remote input is not in yet can be gone back to: confirmed frames need no snapshot
        if (frame > _lastRemote) _sim.Save(frame % Slots);
        if (_side == 0) _sim.Step(local, remote, again);
        else _sim.Step(remote, local, again);
        _frame = frame + 1;
        // a frame stepped again replaces its foreseen checksum; the unconfirmed ones span at most the window, so none is overwritten
        if (_frame % _interval == 0) _pendingSums[_frame % Slots] = (_frame, _sim.Checksum());
    }

    byte Predict(int frame)
    {
        for (int f = frame - 1; f >= 0 && f >= _lastRemote; f--)
            if (_known[f & Mask]) return _remote[f & Mask];
        return 0;
    }

    void ConfirmChecksum()
    {
        // a checksum counts once every input before its frame is the real one; they go in frame order
        int upTo = Math.Min(_frame, _lastRemote + 1);
        for (int f = Math.Max(_lastSentSum + 1, upTo - Slots + 1); f <= upTo; f++)
        {
            var (frame, sum) = _pendingSums[f % Slots];
            if (frame == f && f % _interval == 0) SendChecksum(f, sum);
        }
    }

    void SendChecksum(int frame, ulong sum)
    {
        _lastSentSum = frame;
        Remember(_mine, frame, sum);
        int n = NetProtocol.Write(_buffer, new ChecksumMessage { Match = _match, Frame = frame, Sum = sum });
        _link.Send(_buffer.AsSpan(0, n), reliable: true);
        Compare(frame);
    }

    void Finish()
    {
        FinalChecksum = _sim.Checksum();
        if (_frame > _lastSentSum) SendChecksum(_frame, FinalChecksum);
        if (State == SessionState.Running) State = SessionState.Finished;
    }

    void SendInputs()
    {
        // never further back than the ring still holds
        int first = Math.Max(Math.Max(0, _remoteAck + 1), _localTop - Ring / 2);
        int count = Math.Min(_localTop - first + 1, NetProtocol.MaxInputsPerMessage);
        if (count <= 0)
        {
            // nothing new: repeat the last input so the acknowledgement and the clock still travel
            first = Math.Max(0, _localTop);
            count = 1;
        }
        _sentTop = Math.Max(_sentTop, first + count - 1);
        Span<byte> inputs = stackalloc byte[count];
        for (int k = 0; k < count; k++) inputs[k] = LocalInput(first + k);
        int lead = Math.Clamp(_frame - Math.Max(0, _remoteFrame), short.MinValue, short.MaxValue);
        var m = new InputsMessage
        {
            Match = _match, Ack = _lastRemote, SenderFrame = _frame, SenderLead = (short)lead, FirstFrame = first, Inputs = inputs,
        };
        int n = NetProtocol.Write(_buffer, m);
        _link.Send(_buffer.AsSpan(0, n), reliable: false);
    }

    // the frames before the delay's first key carry no input
    byte LocalInput(int frame) => frame < _delay ? (byte)0 : _local[frame & Mask];
}
