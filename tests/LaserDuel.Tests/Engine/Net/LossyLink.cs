using LaserDuel.Engine.Net;

namespace LaserDuel.Tests.Engine.Net;

/// <summary>How a link between two peers misbehaves, in host frames.</summary>
public sealed record LinkFaults(int Delay = 0, int Jitter = 0, double Drop = 0, double Duplicate = 0, double Reorder = 0)
{
    public override string ToString() => $"delay {Delay} jitter {Jitter} drop {Drop:P0} dup {Duplicate:P0} reorder {Reorder:P0}";
}

/// <summary>
/// One direction of a link between two sessions in one test, clocked by the test's frames: each
/// message is dropped, duplicated, delayed and jittered by a seeded schedule. Reliable messages
/// are never dropped (the transport resends them) but are delayed like the rest.
/// </summary>
public sealed class LossyLink(LinkFaults faults, int seed) : IMessageSender
{
    readonly Random _random = new(seed);
    readonly List<(long At, long Order, byte[] Data)> _queue = new();
    long _now, _order;

    public long Sent { get; private set; }
    /// <summary>While set, every unreliable message is lost (the line is down that way).</summary>
    public bool Cut { get; set; }
    public long Bytes { get; private set; }

    public void Send(ReadOnlySpan<byte> message, bool reliable)
    {
        Sent++;
        Bytes += message.Length;
        if (!reliable && (Cut || _random.NextDouble() < faults.Drop)) return;
        Enqueue(message.ToArray(), reliable);
        if (!reliable && _random.NextDouble() < faults.Duplicate) Enqueue(message.ToArray(), reliable);
    }

    void Enqueue(byte[] data, bool reliable)
    {
        long at = _now + faults.Delay + (faults.Jitter > 0 ? _random.Next(-faults.Jitter, faults.Jitter + 1) : 0);
        if (!reliable && _random.NextDouble() < faults.Reorder) at += 3;
        _queue.Add((Math.Max(_now, at), _order++, data));
    }

    /// <summary>Moves the link's clock one frame and hands over what is due, in arrival order.</summary>
    public void Deliver(Action<byte[]> to)
    {
        _now++;
        _queue.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        int n = 0;
        while (n < _queue.Count && _queue[n].At <= _now) to(_queue[n++].Data);
        _queue.RemoveRange(0, n);
    }
}
