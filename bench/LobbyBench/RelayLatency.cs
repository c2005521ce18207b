using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Lobby;

namespace LaserDuel.LobbyBench;

/// <summary>
/// A ping between two sockets, straight and through the relay, one at a time: the round trips'
/// median and 99th percentile, and so what the relay adds (two extra hops through its thread).
/// Optionally with other matches relayed at the same time.
/// </summary>
static class RelayLatency
{
    public readonly record struct Result(double DirectP50, double DirectP99, double RelayP50, double RelayP99);

    public static Result Run(Framing framing, int samples, int busyMatches)
    {
        using var lobby = new LobbyServer(Introductions.WideOpen, new Log { Output = null });
        var relay = new IPEndPoint(IPAddress.Loopback, lobby.Relay.Port);
        var busy = RelayLoad.Open(lobby, framing, busyMatches);
        bool stop = false;
        var driver = new Thread(() => RelayLoad.Drive(busy, relay, () => Volatile.Read(ref stop))) { IsBackground = true };
        if (busyMatches > 0) driver.Start();
        var (a, b) = RelayLoad.Open(lobby, framing, 1)[0];
        try
        {
            a.Blocking = b.Blocking = true;
            a.ReceiveTimeout = b.ReceiveTimeout = 1000;
            var direct = Pings(a, b, (IPEndPoint)b.LocalEndPoint, (IPEndPoint)a.LocalEndPoint, samples);
            var relayed = Pings(a, b, relay, relay, samples);
            return new Result(Percentile(direct, 0.5), Percentile(direct, 0.99), Percentile(relayed, 0.5), Percentile(relayed, 0.99));
        }
        finally
        {
            Volatile.Write(ref stop, true);
            if (busyMatches > 0) driver.Join();
            a.Dispose();
            b.Dispose();
            foreach (var (x, y) in busy) { x.Dispose(); y.Dispose(); }
        }
    }

    // a sends to b (via aTo), b answers (via bTo); microseconds for each round trip
    static List<double> Pings(Socket a, Socket b, IPEndPoint aTo, IPEndPoint bTo, int samples)
    {
        var times = new List<double>(samples);
        var data = new byte[RelayLoad.Size];
        var buf = new byte[2048];
        bool done = false;
        var echo = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                try
                {
                    int n = b.Receive(buf);
                    b.SendTo(buf.AsSpan(0, n), SocketFlags.None, bTo);
                }
                catch (SocketException) { }
            }
        }) { IsBackground = true };
        echo.Start();
        var back = new byte[2048];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            a.SendTo(data, aTo);
            try { a.Receive(back); }
            catch (SocketException) { continue; }
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            Thread.Sleep(1);
        }
        Volatile.Write(ref done, true);
        echo.Join(2000);
        return times;
    }

    static double Percentile(List<double> v, double q)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s[Math.Min(s.Length - 1, (int)(q * s.Length))];
    }
}
