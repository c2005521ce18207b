using System.Net;
using System.Net.Sockets;
using LaserDuel.Engine.Net;

namespace LaserDuel.Tests.Engine.Net;

/// <summary>How the relay's link misbehaves, each way, in milliseconds.</summary>
public sealed record RelayFaults(int DelayMs = 50, int JitterMs = 10, double Drop = 0.05, double Duplicate = 0.01, double Reorder = 0.01)
{
    public override string ToString() => $"{DelayMs} ms each way ±{JitterMs} ms, drop {Drop:P0}, duplicate {Duplicate:P0}, reorder {Reorder:P0}";
}

/// <summary>
/// A slow, lossy UDP link for tests: the joining game sends to the relay's port, the relay forwards
/// to the host from a socket of its own and the answers back. Each datagram is dropped, duplicated,
/// delayed, jittered or held back by a seeded schedule, in real time, or on a <see cref="VirtualClock"/>:
/// then it has no threads of its own, and <see cref="Pump"/>, called as the clock moves, takes in what
/// the games sent and passes on what is due. Datagrams can also be injected towards the host as if
/// the joiner sent them (the fuzz test).
/// </summary>
public sealed class UdpRelay : IDisposable
{
    readonly UdpClient _front = new(new IPEndPoint(IPAddress.Loopback, 0));
    readonly UdpClient _back = new(new IPEndPoint(IPAddress.Loopback, 0));
    readonly IPEndPoint _host;
    readonly RelayFaults _faults;
    readonly Random _random;
    readonly LinkClock _clock;
    readonly PriorityQueue<(byte[] Data, bool ToHost), long> _due = new();
    readonly Thread[] _threads = [];
    volatile bool _stopped;
    IPEndPoint _joiner;
    long _order;

    public int Port => ((IPEndPoint)_front.Client.LocalEndPoint).Port;
    public int HostPort => _host.Port;
    public long Forwarded, Dropped, Duplicated;
    /// <summary>Bytes each way as sent, before the faults (what one side made the other receive or lose).</summary>
    public long BytesFromJoiner, BytesFromHost;
    /// <summary>While set the line is down: nothing gets through either way.</summary>
    public volatile bool Cut;
    /// <summary>While set the line is down one way only: nothing from the joiner reaches the host.</summary>
    public volatile bool CutToHost;
    /// <summary>Each datagram from the joiner, before the faults (to make mutated copies from).</summary>
    public Action<byte[]> Tap { get; set; }

    public UdpRelay(int hostPort, RelayFaults faults, int seed, LinkClock clock = null)
    {
        _host = new IPEndPoint(IPAddress.Loopback, hostPort);
        _faults = faults;
        _random = new Random(seed);
        _clock = clock ?? LinkClock.Real;
        if (!_clock.PassesByItself) return;
        _threads =
        [
            new Thread(() => Pump(_front, toHost: true)) { IsBackground = true, Name = "relay front" },
            new Thread(() => Pump(_back, toHost: false)) { IsBackground = true, Name = "relay back" },
            new Thread(Deliver) { IsBackground = true, Name = "relay delivery" },
        ];
        foreach (var t in _threads) t.Start();
    }

    void Pump(UdpClient socket, bool toHost)
    {
        var from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stopped)
        {
            byte[] data;
            try { data = socket.Receive(ref from); }
            catch (SocketException) { if (_stopped) return; continue; }
            catch (ObjectDisposedException) { return; }
            Take(data, from, toHost);
        }
    }

    void Take(byte[] data, IPEndPoint from, bool toHost)
    {
        Interlocked.Add(ref toHost ? ref BytesFromJoiner : ref BytesFromHost, data.Length);
        if (toHost)
        {
            _joiner = from;
            Tap?.Invoke(data);
        }
        Schedule(data, toHost, faults: true);
    }

    /// <summary>On a clock the test steps: takes in what both games have sent by now and sends on what is due.</summary>
    public void Pump()
    {
        if (_clock.PassesByItself) throw new InvalidOperationException("a relay in real time pumps itself");
        if (_stopped) return;
        var from = new IPEndPoint(IPAddress.Any, 0);
        foreach (var (socket, toHost) in new[] { (_front, true), (_back, false) })
            while (socket.Available > 0)
            {
                byte[] data;
                try { data = socket.Receive(ref from); }
                // a port the datagram could not reach answers on loopback: nothing to take
                catch (SocketException) { continue; }
                Take(data, from, toHost);
            }
        while (true)
        {
            (byte[] Data, bool ToHost) next;
            lock (_due)
            {
                if (!_due.TryPeek(out next, out long key) || key / 64 > _clock.Now.Ticks) return;
                _due.Dequeue();
            }
            Send(next.Data, next.ToHost);
        }
    }

    /// <summary>Sends a datagram to the host from the joiner's side of the relay, at once.</summary>
    public void Inject(byte[] data) => Send(data, toHost: true);

    void Schedule(byte[] data, bool toHost, bool faults)
    {
        lock (_due)
        {
            int copies = 1;
            if (faults && (Cut || (CutToHost && toHost))) { Dropped++; return; }
            if (faults && _random.NextDouble() < _faults.Drop) { Dropped++; return; }
            if (faults && _random.NextDouble() < _faults.Duplicate) { Duplicated++; copies = 2; }
            for (int i = 0; i < copies; i++)
            {
                double ms = _faults.DelayMs + (_random.NextDouble() * 2 - 1) * _faults.JitterMs;
                if (_random.NextDouble() < _faults.Reorder) ms += 3 * Math.Max(1, _faults.JitterMs);
                long at = _clock.Now.Ticks + (long)(Math.Max(0, ms) * TimeSpan.TicksPerMillisecond);
                _due.Enqueue((data, toHost), at * 64 + (_order++ & 63));
            }
            Monitor.Pulse(_due);
        }
    }

    void Deliver()
    {
        while (!_stopped)
        {
            (byte[] Data, bool ToHost) next;
            lock (_due)
            {
                if (!_due.TryPeek(out next, out long key))
                {
                    Monitor.Wait(_due, 50);
                    continue;
                }
                long wait = key / 64 - _clock.Now.Ticks;
                if (wait > 0)
                {
                    Monitor.Wait(_due, TimeSpan.FromTicks(Math.Min(wait, TimeSpan.TicksPerSecond / 20)));
                    continue;
                }
                _due.Dequeue();
            }
            Send(next.Data, next.ToHost);
        }
    }

    void Send(byte[] data, bool toHost)
    {
        try
        {
            if (toHost) _back.Send(data, data.Length, _host);
            else if (_joiner != null) _front.Send(data, data.Length, _joiner);
            Interlocked.Increment(ref Forwarded);
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _stopped = true;
        _front.Dispose();
        _back.Dispose();
        lock (_due) Monitor.PulseAll(_due);
        foreach (var t in _threads) t.Join(1000);
    }
}
