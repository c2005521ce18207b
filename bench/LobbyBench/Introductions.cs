using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Lobby;

namespace LaserDuel.LobbyBench;

/// <summary>
/// Hosts register rooms, then as many games join them, a window of them at a time: how many
/// introductions the lobby completes a second. Every host and joiner is a socket of its own, so the
/// lobby sees as many addresses as it would out there (all on 127.0.0.1, so its per-address limits
/// are opened wide for the run).
/// </summary>
static class Introductions
{
    static readonly PeerVersion Version = new(NetProtocol.Version, "bench");

    public static LobbyOptions WideOpen => new()
    {
        Port = 0, Bind = IPAddress.Loopback, Rate = 1_000_000, Burst = 2_000_000, RoomsPerAddress = 1_000_000, MaxRooms = 1_000_000,
        // the pings of the latency run come faster than a match's datagrams
        Relay = RelayLimits.Default with { BytesPerSecond = 10_000_000 },
    };

    public static double Run(Framing framing, int rooms, int window)
    {
        using var lobby = new LobbyServer(WideOpen, new Log { Output = null });
        var at = new IPEndPoint(IPAddress.Loopback, lobby.Port);
        var hosts = Sockets(rooms);
        var joiners = Sockets(rooms);
        try
        {
            var codes = new string[rooms];
            Exchange(hosts, i => framing.Frame(LobbyProtocol.Register(Version, null)), at, window, framing,
                (i, m) => LobbyProtocol.TryRead(m, out LobbyRoom room) && (codes[i] = room.Code) != null);
            var clock = Stopwatch.StartNew();
            Exchange(joiners, i => framing.Frame(LobbyProtocol.Join(codes[i], Version, null)), at, window, framing,
                (i, m) => LobbyProtocol.TryReadTicket(m, LobbyKind.Joined, out _));
            double seconds = clock.Elapsed.TotalSeconds;
            if (lobby.Introductions != rooms) throw new InvalidOperationException($"{lobby.Introductions} introductions of {rooms}");
            return rooms / seconds;
        }
        finally
        {
            foreach (var s in hosts.Concat(joiners)) s.Dispose();
        }
    }

    static Socket[] Sockets(int n)
    {
        var s = new Socket[n];
        for (int i = 0; i < n; i++)
        {
            s[i] = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
            s[i].Bind(new IPEndPoint(IPAddress.Loopback, 0));
        }
        return s;
    }

    /// <summary>Sends each socket's request (again after a while without its answer) until every one has its answer.</summary>
    static void Exchange(Socket[] sockets, Func<int, byte[]> request, IPEndPoint to, int window, Framing framing, Func<int, ReadOnlySpan<byte>, bool> answered)
    {
        var done = new bool[sockets.Length];
        var sentAt = new long[sockets.Length];
        var buf = new byte[256];
        int next = 0, finished = 0, inFlight = 0;
        var guard = Stopwatch.StartNew();
        while (finished < sockets.Length)
        {
            if (guard.Elapsed.TotalSeconds > 60) throw new TimeoutException($"{finished} of {sockets.Length} answered");
            while (inFlight < window && next < sockets.Length)
            {
                sockets[next].SendTo(request(next), to);
                sentAt[next] = Stopwatch.GetTimestamp();
                next++;
                inFlight++;
            }
            for (int i = 0; i < next; i++)
            {
                if (done[i]) continue;
                while (sockets[i].Available > 0)
                {
                    int n = sockets[i].Receive(buf);
                    if (!done[i] && answered(i, framing.Unframe(buf.AsSpan(0, n))))
                    {
                        done[i] = true;
                        finished++;
                        inFlight--;
                    }
                }
                if (!done[i] && Stopwatch.GetElapsedTime(sentAt[i]).TotalMilliseconds > 500)
                {
                    sockets[i].SendTo(request(i), to);
                    sentAt[i] = Stopwatch.GetTimestamp();
                }
            }
        }
    }
}
