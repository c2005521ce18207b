using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Lobby;

namespace LaserDuel.LobbyBench;

/// <summary>
/// Many relayed matches at once, each side sending a match's rate of datagrams: the CPU the relay's
/// thread spends (read from the system's account of that thread), and how many matches one core of
/// it would carry at that rate.
/// </summary>
static class RelayLoad
{
    public const int Size = 64, PerSecond = 60;

    /// <summary>Two sockets a match, each having told the relay its ticket.</summary>
    public static (Socket A, Socket B)[] Open(LobbyServer lobby, Framing framing, int matches)
    {
        var at = new IPEndPoint(IPAddress.Loopback, lobby.Relay.Port);
        var pairs = new (Socket, Socket)[matches];
        for (int i = 0; i < matches; i++)
        {
            var (host, guest) = lobby.Relay.Open();
            var a = Socket();
            var b = Socket();
            a.SendTo(framing.Frame(LobbyProtocol.RelayHello(host)), at);
            b.SendTo(framing.Frame(LobbyProtocol.RelayHello(guest)), at);
            pairs[i] = (a, b);
        }
        Thread.Sleep(200);
        return pairs;
    }

    static Socket Socket()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false, ReceiveBufferSize = 1 << 16 };
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    /// <summary>Sends at a match's rate from every side until <paramref name="stop"/>; returns the datagrams sent.</summary>
    public static long Drive((Socket A, Socket B)[] pairs, IPEndPoint relay, Func<bool> stop)
    {
        var data = new byte[Size];
        long sent = 0;
        var clock = Stopwatch.StartNew();
        for (long tick = 0; !stop(); tick++)
        {
            while (clock.Elapsed.TotalSeconds < tick / (double)PerSecond) Thread.Sleep(1);
            foreach (var (a, b) in pairs)
            {
                a.SendTo(data, relay);
                b.SendTo(data, relay);
                sent += 2;
            }
            // what arrives is read and dropped, as a game's socket would take it
            foreach (var (a, b) in pairs) { Drain(a); Drain(b); }
        }
        return sent;
    }

    static readonly byte[] Sink = new byte[2048];

    static void Drain(Socket s)
    {
        while (s.Available > 0) s.Receive(Sink);
    }

    public static (double PerCore, double LostPercent) Run(Framing framing, int matches, double seconds, int threads = 1)
    {
        var options = Introductions.WideOpen;
        using var lobby = new LobbyServer(options with { Relay = options.Relay with { Threads = threads } }, new Log { Output = null });
        var pairs = Open(lobby, framing, matches);
        var relay = new IPEndPoint(IPAddress.Loopback, lobby.Relay.Port);
        try
        {
            // a second to settle, then the measure
            var warm = Stopwatch.StartNew();
            Drive(pairs, relay, () => warm.Elapsed.TotalSeconds > 1);
            long cpu0 = RelayCpuTicks(), fwd0 = lobby.Relay.Forwarded;
            var clock = Stopwatch.StartNew();
            long sent = Drive(pairs, relay, () => clock.Elapsed.TotalSeconds > seconds);
            double wall = clock.Elapsed.TotalSeconds;
            Thread.Sleep(100);
            long cpu1 = RelayCpuTicks(), fwd1 = lobby.Relay.Forwarded;
            double cores = (cpu1 - cpu0) / (double)ClockTicks / wall;
            double lost = 100.0 * Math.Max(0, sent - (fwd1 - fwd0)) / sent;
            return (matches / Math.Max(cores, 1e-6), lost);
        }
        finally
        {
            foreach (var (a, b) in pairs) { a.Dispose(); b.Dispose(); }
        }
    }

    const int ClockTicks = 100; // USER_HZ on Linux

    /// <summary>User and system time of the relay's thread, in clock ticks.</summary>
    static long RelayCpuTicks()
    {
        long total = 0;
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            string comm;
            try { comm = File.ReadAllText(Path.Combine(task, "comm")).Trim(); }
            catch (IOException) { continue; }
            if (comm != "relay") continue;
            string stat = File.ReadAllText(Path.Combine(task, "stat"));
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            total += long.Parse(fields[11]) + long.Parse(fields[12]);
        }
        return total;
    }
}
