using System.Net;
using System.Net.Sockets;
using LaserDuel.Tests.Engine.Net;
using LiteNetLib.Utils;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// A hosting game in a match takes a storm of random and mutated datagrams: on its port from
/// strangers, and on the link itself as noise from its opponent's side. It neither fails nor
/// stalls, and the match ends on both sides exactly as the opponent sees it. The two games and the
/// relay run on one virtual clock, so the storm lands on the same frames of the match every run.
/// </summary>
public sealed class OnlineFuzzTests(ITestOutputHelper output)
{
    const int Datagrams = 120_000;
    /// <summary>The storm comes in bursts: so many datagrams every so many ms of the match, some 15 s in all.</summary>
    const int Burst = 200, BurstEveryMs = 25;
    const long HostFrames = 2 * 2400;

    [Fact]
    public void A_hosting_game_shrugs_off_a_hundred_thousand_random_and_mutated_datagrams()
    {
        var captured = new List<byte[]>();
        using var pair = new VirtualPair(7, HostFrames, new RelayFaults(DelayMs: 20, JitterMs: 5, Drop: 0.01, Duplicate: 0, Reorder: 0));
        pair.Relay.Tap = d => { if (captured.Count < 4000) captured.Add(d); };
        Assert.True(pair.RunUntil(() => pair.HostLog.Lines.Exists(l => l.Contains("online match 1 started")), 60 * 60), string.Join("\n", pair.HostLog.Lines));

        var r = new Random(3);
        var counts = new int[5];
        int sent = 0;
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var to = new IPEndPoint(IPAddress.Loopback, pair.Relay.HostPort);
        var began = pair.Clock.Now;
        // the storm runs while the match goes on, a burst at a time, on the match's own clock
        pair.EachFrame = _ =>
        {
            long due = Math.Min(Datagrams, ((long)(pair.Clock.Now - began).TotalMilliseconds / BurstEveryMs + 1) * Burst);
            for (; sent < due; sent++)
            {
                byte[] seen = captured.Count == 0 ? [0] : captured[r.Next(captured.Count)];
                int kind = r.Next(5);
                counts[kind]++;
                switch (kind)
                {
                    case 0: stranger.Send(Random(r), to); break;
                    case 1: stranger.Send(Mutate(seen, r), to); break;
                    // mutated, with the checksum made right again, so the transport has to read it
                    case 2: stranger.Send(Sealed(Mutate(seen, r)), to); break;
                    // noise on the link, from the opponent's own address
                    case 3: pair.Relay.Inject(Mutate(seen, r)); break;
                    default: pair.Relay.Inject(seen); break;
                }
            }
        };
        pair.Run(HostFrames + 60 * 30);
        Assert.Equal(Datagrams, sent);
        // the sealing is the transport's own: a datagram of the real link checks out
        Assert.Contains(captured, d => d.Length > 4 && Sealed((byte[])d.Clone()).AsSpan().SequenceEqual(d));
        output.WriteLine($"sent {Datagrams} datagrams: random {counts[0]}, mutated {counts[1]}, mutated and sealed {counts[2]}, noise on the link {counts[3]}, replayed {counts[4]}");

        var matches = pair.BothFinished();
        Assert.NotEmpty(matches);
        foreach (var m in pair.HostLog.Lines.Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, MatchReport.Pattern))) output.WriteLine("host: " + m);
        foreach (var (host, join) in matches) Assert.Equal((host.Outcome, host.Frame, host.Checksum), (join.Outcome, join.Frame, join.Checksum));
        Assert.DoesNotContain("desync", pair.Log);
        Assert.DoesNotContain("fatal:", string.Join("\n", pair.HostLog.Lines));
        Assert.DoesNotContain("Opponent left", string.Join("\n", pair.HostLog.Lines).Split("online match 1 over")[0]);
    }

    static byte[] Random(Random r)
    {
        var d = new byte[r.Next(0, 1400)];
        r.NextBytes(d);
        return d;
    }

    static byte[] Mutate(byte[] d, Random r)
    {
        var copy = (byte[])d.Clone();
        switch (r.Next(4))
        {
            case 0:
                for (int k = r.Next(1, 4); k > 0 && copy.Length > 0; k--) copy[r.Next(copy.Length)] ^= (byte)(1 << r.Next(8));
                return copy;
            case 1: return copy[..r.Next(copy.Length + 1)];
            case 2:
                var tail = new byte[r.Next(1, 64)];
                r.NextBytes(tail);
                return [.. copy, .. tail];
            default:
                if (copy.Length > 0) copy[r.Next(copy.Length)] = (byte)r.Next(256);
                return copy;
        }
    }

    /// <summary>The datagram with the transport's CRC32C over it, as a real peer would send it.</summary>
    static byte[] Sealed(byte[] d)
    {
        if (d.Length < 5) return d;
        uint crc = CRC32C.Compute(d, 0, d.Length - 4);
        BitConverter.TryWriteBytes(d.AsSpan(d.Length - 4), crc);
        return d;
    }
}
