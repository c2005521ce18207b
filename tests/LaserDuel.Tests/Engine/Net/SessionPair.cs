using LaserDuel.Engine.Net;

namespace LaserDuel.Tests.Engine.Net;

/// <summary>
/// Two rollback sessions with a toy match each, joined by lossy links and clocked together by the
/// test. Each side presses seeded random inputs; what each side really pressed per frame is kept,
/// so the result can be checked against a straight run of the same inputs.
/// </summary>
public sealed class SessionPair
{
    public readonly ToySimulation[] Sims = new ToySimulation[2];
    public readonly RollbackSession[] Sessions = new RollbackSession[2];
    public readonly LossyLink[] Links = new LossyLink[2];
    public readonly List<byte>[] Pressed = [new(), new()];
    readonly Random[] _hands;
    readonly int[] _delay = new int[2];
    /// <summary>Host frames a side sits out, one in this many (a slower machine); 0 for none.</summary>
    public int[] SlowEvery = new int[2];
    /// <summary>Messages handed to side 1 before its own, to hammer it (hostile peer tests).</summary>
    public Func<byte[], IEnumerable<byte[]>> Tamper;
    public int HostFrames { get; private set; }
    readonly int _length, _health;

    public SessionPair(LinkFaults faults, int seed, SessionOptions options0 = null, SessionOptions options1 = null,
        int length = 900, int divergeAt = -1, int health = 400)
    {
        _length = length;
        _health = health;
        _hands = [new Random(seed * 7 + 1), new Random(seed * 7 + 2)];
        var options = new[] { options0 ?? new SessionOptions(), options1 ?? new SessionOptions() };
        for (int side = 0; side < 2; side++)
        {
            Sims[side] = new ToySimulation(length, health) { DivergeAt = side == 1 ? divergeAt : -1 };
            Links[side] = new LossyLink(faults, seed * 31 + side);
            Sessions[side] = new RollbackSession(Sims[side], Links[side], side, 1, options[side]);
            _delay[side] = options[side].InputDelay;
            for (int f = 0; f < _delay[side]; f++) Pressed[side].Add(0);
        }
    }

    public bool Done => Sessions[0].State != SessionState.Running && Sessions[1].State != SessionState.Running;

    /// <summary>One host frame on both machines.</summary>
    public void Frame()
    {
        HostFrames++;
        Links[0].Deliver(m =>
        {
            if (Tamper == null) Sessions[1].Receive(m);
            else foreach (var t in Tamper(m)) Sessions[1].Receive(t);
        });
        Links[1].Deliver(m => Sessions[0].Receive(m));
        for (int side = 0; side < 2; side++)
        {
            if (SlowEvery[side] > 0 && HostFrames % SlowEvery[side] == 0) continue;
            // a held key for a few frames, as players press
            byte input = (byte)(_hands[side].Next(6) == 0 ? _hands[side].Next(4) : Pressed[side].Count > 0 ? Pressed[side][^1] : 0);
            if (Sessions[side].Tick(input)) Pressed[side].Add(input);
        }
    }

    /// <summary>Runs until both sides have finished (or desynced), at most <paramref name="limit"/> host frames.</summary>
    public SessionPair Run(int limit = 20000)
    {
        while (!Done && HostFrames < limit) Frame();
        // the last inputs still travel, so each side can confirm the other's end
        for (int i = 0; i < 60; i++) Frame();
        return this;
    }

    public (ulong Sum, int Frame) Straight => ToySimulation.StraightRun(Pressed[0], Pressed[1], _length, _health);
}
