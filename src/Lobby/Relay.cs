using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LaserDuel.Engine.Net;

namespace LaserDuel.Lobby;

/// <summary>How much the relay gives one room.</summary>
public sealed record RelayLimits(int BytesPerSecond, TimeSpan Lifetime, TimeSpan Idle, int MaxRooms = 100_000, int Threads = 1)
{
    public static readonly RelayLimits Default = new(48_000, TimeSpan.FromHours(2), TimeSpan.FromSeconds(60));
    /// <summary>Anything larger is no datagram of a match.</summary>
    public const int MaxDatagram = 1500;
}

/// <summary>
/// Carries a match's datagrams between two games that could not reach each other: both send to this
/// one socket, each first saying which ticket it holds, and from then on whatever comes from one is
/// sent on to the other as it is. Each room has a byte budget (a bucket of one second) and a
/// lifetime; what goes over the budget is dropped, which the games' link treats as loss.
/// Runs on threads of its own (<see cref="RelayLimits.Threads"/>, each with a socket on the same
/// port: the system spreads the senders over them); the lobby's thread opens rooms and sweeps them.
/// </summary>
public sealed class Relay : IDisposable
{
    sealed class Pairing
    {
        public ulong HostTicket, GuestTicket;
        public SocketAddress Host, Guest;
        public long OpenedMs, LastMs, TokensAtMs;
        public double Tokens;
    }

    readonly Socket[] _sockets;
    readonly Thread[] _threads;
    readonly RelayLimits _limits;
    readonly Func<long> _clock;
    readonly object _gate = new();
    readonly Dictionary<ulong, Pairing> _byTicket = new();
    readonly Dictionary<SocketAddress, Pairing> _byAddress = new();
    volatile bool _stopping;

    public int Port { get; }
    public long Forwarded, ForwardedBytes, Dropped;
    /// <summary>Rooms asked for while the relay was full.</summary>
    public long Refused;
    public int Rooms { get { lock (_gate) return _byTicket.Count / 2; } }

    public Relay(IPAddress bind, int port, RelayLimits limits, Func<long> clockMs)
    {
        _limits = limits;
        _clock = clockMs;
        int threads = Math.Max(1, limits.Threads);
        _sockets = new Socket[threads];
        try
        {
            for (int i = 0; i < threads; i++)
            {
                _sockets[i] = Socket(threads > 1);
                _sockets[i].Bind(new IPEndPoint(bind, i == 0 ? port : Port));
                if (i == 0) Port = ((IPEndPoint)_sockets[0].LocalEndPoint).Port;
            }
        }
        catch
        {
            foreach (var s in _sockets) s?.Dispose();
            throw;
        }
        _threads = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            var socket = _sockets[i];
            _threads[i] = new Thread(() => Run(socket)) { IsBackground = true, Name = "relay" };
            _threads[i].Start();
        }
    }

    const int SolSocket = 1, SoReusePort = 15;

    static Socket Socket(bool shared)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 250 };
        s.ReceiveBufferSize = 4 << 20;
        s.SendBufferSize = 4 << 20;
        // several sockets on one port, the system handing each sender to one of them (Linux)
        if (shared) s.SetRawSocketOption(SolSocket, SoReusePort, BitConverter.GetBytes(1));
        return s;
    }

    /// <summary>
    /// A room on the relay: the host's ticket and the guest's, each good for one address. When the
    /// relay is full the tickets open nothing: the two can still punch through, but not be relayed.
    /// </summary>
    public (ulong Host, ulong Guest) Open()
    {
        var p = new Pairing { HostTicket = Ticket(), GuestTicket = Ticket() };
        p.OpenedMs = p.LastMs = p.TokensAtMs = _clock();
        p.Tokens = _limits.BytesPerSecond;
        lock (_gate)
        {
            if (_byTicket.Count >= 2 * _limits.MaxRooms)
            {
                Refused++;
                return (p.HostTicket, p.GuestTicket);
            }
            _byTicket[p.HostTicket] = p;
            _byTicket[p.GuestTicket] = p;
        }
        return (p.HostTicket, p.GuestTicket);
    }

    static ulong Ticket()
    {
        Span<byte> b = stackalloc byte[8];
        ulong t;
        do { RandomNumberGenerator.Fill(b); t = BitConverter.ToUInt64(b); } while (t == 0);
        return t;
    }

    void Run(Socket socket)
    {
        var buffer = new byte[RelayLimits.MaxDatagram + 1];
        var from = new SocketAddress(AddressFamily.InterNetwork);
        while (!_stopping)
        {
            int n;
            try { n = socket.ReceiveFrom(buffer, SocketFlags.None, from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            if (n > RelayLimits.MaxDatagram) { Interlocked.Increment(ref Dropped); continue; }
            var data = new ReadOnlySpan<byte>(buffer, 0, n);
            SocketAddress to = null;
            lock (_gate)
            {
                if (_byAddress.TryGetValue(from, out var p)) to = Pass(p, from, n);
                else Hello(data, from);
            }
            if (to == null) continue;
            try
            {
                socket.SendTo(data, SocketFlags.None, to);
                Interlocked.Increment(ref Forwarded);
                Interlocked.Add(ref ForwardedBytes, n);
            }
            catch (SocketException) { Interlocked.Increment(ref Dropped); }
        }
    }

    // where a datagram from a known address goes, if the room is complete and within its budget
    SocketAddress Pass(Pairing p, SocketAddress from, int n)
    {
        long now = _clock();
        var to = from.Equals(p.Host) ? p.Guest : p.Host;
        p.Tokens = Math.Min(_limits.BytesPerSecond, p.Tokens + (now - p.TokensAtMs) * _limits.BytesPerSecond / 1000.0);
        p.TokensAtMs = now;
        if (to == null || p.Tokens < n) { Interlocked.Increment(ref Dropped); return null; }
        p.Tokens -= n;
        p.LastMs = now;
        return to;
    }

    void Hello(ReadOnlySpan<byte> data, SocketAddress from)
    {
        if (!LobbyProtocol.TryReadRelayHello(data, out ulong ticket) || !_byTicket.TryGetValue(ticket, out var p)) { Interlocked.Increment(ref Dropped); return; }
        bool host = ticket == p.HostTicket;
        ref var side = ref host ? ref p.Host : ref p.Guest;
        // a ticket names one address: the first to bring it keeps it
        if (side != null) return;
        side = Copy(from);
        _byAddress[side] = p;
        p.LastMs = _clock();
    }

    static SocketAddress Copy(SocketAddress a)
    {
        var c = new SocketAddress(a.Family, a.Size);
        a.Buffer.CopyTo(c.Buffer);
        return c;
    }

    /// <summary>Closes the rooms past their lifetime or silent too long.</summary>
    public int Sweep()
    {
        long now = _clock();
        int closed = 0;
        lock (_gate)
        {
            List<Pairing> gone = null;
            foreach (var p in _byTicket.Values)
                if (now - p.OpenedMs > _limits.Lifetime.TotalMilliseconds || now - p.LastMs > _limits.Idle.TotalMilliseconds)
                    (gone ??= new()).Add(p);
            if (gone == null) return 0;
            foreach (var p in gone.Distinct())
            {
                closed++;
                _byTicket.Remove(p.HostTicket);
                _byTicket.Remove(p.GuestTicket);
                if (p.Host != null) _byAddress.Remove(p.Host);
                if (p.Guest != null) _byAddress.Remove(p.Guest);
            }
        }
        return closed;
    }

    public void Dispose()
    {
        _stopping = true;
        foreach (var s in _sockets) s.Dispose();
        foreach (var t in _threads)
            if (Thread.CurrentThread != t) t.Join();
    }

    /// <summary>Milliseconds since some fixed moment, for the relay and the lobby alike.</summary>
    public static long Now() => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;
}
