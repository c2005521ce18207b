using System.Diagnostics;
using System.Net;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace LaserDuel.Tests.Engine.Net;

/// <summary>
/// The link against what a real line and a stranger do: silence, loss, outages, copies, forgeries,
/// floods and oversized messages. The links and their relay run on a virtual clock, polled every
/// 5 ms of it; most tests take the game's own rules five times faster, and a minute of the game's
/// link is a minute of that clock.
/// </summary>
public sealed class LinkHiccupTests : IDisposable
{
    static readonly PeerVersion Ours = new(NetProtocol.Version, "test-1");
    const int PollMs = SteppedLinks.PollMs;
    readonly SteppedLinks _on = new();
    LinkTimings Quick => _on.Quick;
    static Log Captured() => new() { Capture = true, Output = null };

    public void Dispose() => _on.Dispose();

    bool PumpUntil(Func<bool> done, double seconds, params NetLink[] links) => _on.Until(done, seconds, links);
    UdpRelay Relay(int hostPort, RelayFaults faults, int seed) => _on.Relay(hostPort, faults, seed);

    (NetLink Host, UdpRelay Relay, NetLink Join) Linked(RelayFaults faults, Log hostLog = null, int seed = 1, LinkTimings timings = null)
    {
        timings ??= Quick;
        var host = NetLink.Host(0, Ours, hostLog ?? Captured(), timings);
        var relay = Relay(host.Port, faults, seed);
        var join = NetLink.Join("127.0.0.1", relay.Port, Ours, Captured(), timings);
        Assert.True(PumpUntil(() => host.State == LinkState.Connected && join.State == LinkState.Connected, 10, host, join));
        return (host, relay, join);
    }

    [Fact]
    public void A_caller_that_asks_once_and_falls_silent_gets_next_to_nothing_and_the_host_goes_on_hosting()
    {
        var log = Captured();
        using var host = NetLink.Host(0, Ours, log, Quick);
        using var relay = Relay(host.Port, new RelayFaults(1, 0, 0, 0, 0), 1);
        int asked = 0;
        // the first datagram (the connection request) goes through, then the caller is gone
        relay.Tap = _ => { if (Interlocked.Increment(ref asked) > 1) relay.Cut = true; };
        using (var caller = NetLink.Join("127.0.0.1", relay.Port, Ours, Captured(), Quick))
        {
            Assert.True(PumpUntil(() => log.Lines.Any(l => l.Contains("never said hello")), 5, host, caller));
            Assert.Equal(LinkState.Waiting, host.State);
        }
        long request = relay.BytesFromJoiner, answer = Interlocked.Read(ref relay.BytesFromHost);
        Assert.True(answer <= request, $"a request of {request} bytes was answered with {answer}");

        // the next player is let in and linked as usual
        using var player = NetLink.Join("127.0.0.1", host.Port, Ours, Captured(), Quick);
        Assert.True(PumpUntil(() => host.State == LinkState.Connected && player.State == LinkState.Connected, 5, host, player));
    }

    [Fact]
    public void At_twenty_percent_loss_a_quiet_link_holds_for_a_minute_and_measures_its_round_trip()
    {
        // the game's own rules: keep-alives ten a second, interrupted after a second of silence
        var (host, relay, join) = Linked(new RelayFaults(DelayMs: 50, JitterMs: 0, Drop: 0.2, Duplicate: 0, Reorder: 0), timings: _on.Timings);
        using (host)
        using (relay)
        using (join)
        {
            int interrupted = 0;
            // a minute of the game's link, between matches: nothing but keep-alives flows
            for (int n = 0; n < 60_000 / PollMs; n++)
            {
                _on.Step(host, join);
                if (host.Interrupted || join.Interrupted) interrupted++;
                Assert.Equal(LinkState.Connected, host.State);
                Assert.Equal(LinkState.Connected, join.State);
            }
            Assert.True(relay.Dropped > 100, $"{relay.Dropped} dropped");
            // polled 200 times a second; our own keep-alives arrive 8 times a second at 20 % loss
            Assert.True(interrupted < 20, $"interrupted on {interrupted} polls");
            // the line's own 100 ms, not the games' polling on top
            foreach (var l in new[] { host, join }) Assert.InRange(l.RoundTripMs, 95, 125);
        }
    }

    [Fact]
    public void An_outage_shorter_than_the_grace_interrupts_the_link_and_it_comes_back()
    {
        var (host, relay, join) = Linked(new RelayFaults(DelayMs: 5, JitterMs: 0, Drop: 0, Duplicate: 0, Reorder: 0));
        using (host)
        using (relay)
        using (join)
        {
            int got = 0;
            host.Received = _ => got++;
            relay.Cut = true;
            // half the grace: five seconds of the game's ten
            Assert.True(PumpUntil(() => host.Interrupted && join.Interrupted, 1, host, join));
            PumpUntil(() => false, Quick.GiveUpAfterMs / 2000.0, host, join);
            relay.Cut = false;
            Assert.True(PumpUntil(() => !host.Interrupted && !join.Interrupted, 1, host, join));
            join.Send([1, 2, 3], reliable: true);
            Assert.True(PumpUntil(() => got == 1, 2, host, join));
            Assert.Equal((LinkState.Connected, LinkState.Connected), (host.State, join.State));
        }
    }

    [Fact]
    public void A_line_cut_one_way_interrupts_both_sides_and_the_deaf_one_gives_up_for_both()
    {
        var (host, relay, join) = Linked(new RelayFaults(DelayMs: 5, JitterMs: 0, Drop: 0, Duplicate: 0, Reorder: 0));
        using (host)
        using (relay)
        using (join)
        {
            // the joiner still hears the host, the host hears nothing
            relay.CutToHost = true;
            Assert.True(PumpUntil(() => host.Interrupted && join.Interrupted, 1, host, join), $"host quiet {host.QuietMs} silent {host.SilentMs}, joiner quiet {join.QuietMs} silent {join.SilentMs}");
            Assert.Equal(0, join.SilentMs / 100);
            relay.CutToHost = false;
            Assert.True(PumpUntil(() => !host.Interrupted && !join.Interrupted, 1, host, join));

            relay.CutToHost = true;
            // past the grace the host gives up, and its farewell still reaches the joiner
            Assert.True(PumpUntil(() => host.State == LinkState.Closed && join.State == LinkState.Closed, Quick.GiveUpAfterMs / 1000.0 + 2, host, join));
        }
    }

    [Fact]
    public void A_copy_of_a_datagram_or_one_with_another_session_token_is_not_taken()
    {
        var (host, relay, join) = Linked(new RelayFaults(DelayMs: 1, JitterMs: 0, Drop: 0, Duplicate: 0, Reorder: 0));
        using (host)
        using (relay)
        using (join)
        {
            var seen = new List<byte[]>();
            relay.Tap = d => { lock (seen) seen.Add(d); };
            int got = 0;
            host.Received = _ => got++;
            join.Send([1, 2, 3], reliable: false);
            Assert.True(PumpUntil(() => got == 1, 2, host, join));
            byte[] sent, message;
            lock (seen)
            {
                sent = seen.Last(d => Unreliable(d).Any(p => p.Length == MessageSize));
                message = Unreliable(sent).First(p => p.Length == MessageSize);
            }
            int before = host.NotTaken;

            // the datagram again, as it was
            relay.Inject(sent);
            // the message under another session's token, with a newer sequence number
            var forged = message.ToArray();
            forged[2] ^= 0x5A;
            forged[10] = 0x7F;
            relay.Inject(Sealed([.. forged, 0, 0, 0, 0]));
            Assert.True(PumpUntil(() => host.NotTaken >= before + 2, 2, host, join));
            Assert.Equal(1, got);

            // and the session goes on: the next real message is taken
            join.Send([4, 5, 6], reliable: false);
            Assert.True(PumpUntil(() => got == 2, 2, host, join));
        }
    }

    const int MessageSize = 1 + LinkFrame.HeaderSize + 3;

    /// <summary>The library's unreliable packets in a datagram (one, or several merged), without the CRC.</summary>
    static List<byte[]> Unreliable(byte[] d)
    {
        var found = new List<byte[]>();
        var body = d.AsSpan(0, d.Length - 4);
        if ((body[0] & 0x1F) == 0) found.Add(body.ToArray());
        else if ((body[0] & 0x1F) == 13)
            for (int at = 1; at + 2 <= body.Length;)
            {
                int n = BitConverter.ToUInt16(body[at..]);
                if (at + 2 + n > body.Length || n == 0) break;
                var inner = body.Slice(at + 2, n);
                if ((inner[0] & 0x1F) == 0) found.Add(inner.ToArray());
                at += 2 + n;
            }
        return found;
    }

    internal static byte[] Sealed(byte[] d)
    {
        BitConverter.TryWriteBytes(d.AsSpan(d.Length - 4), CRC32C.Compute(d, 0, d.Length - 4));
        return d;
    }

    [Fact]
    public void A_flood_of_connection_requests_is_turned_away_and_said_at_most_once_a_second()
    {
        var log = Captured();
        using var host = NetLink.Host(0, Ours, log, Quick);
        var other = new PeerVersion(NetProtocol.Version, "test-2");
        var callers = Enumerable.Range(0, 40).Select(_ => NetLink.Join("127.0.0.1", host.Port, other, Captured(), Quick)).ToList();
        var began = _on.Clock.Now;
        try
        {
            PumpUntil(() => false, 3, [host, .. callers]);
        }
        finally
        {
            foreach (var c in callers) c.Dispose();
        }
        double seconds = (_on.Clock.Now - began).TotalSeconds;
        int floodLines = log.Lines.Count(l => l.Contains("as a flood"));
        int refusalLines = log.Lines.Count(l => l.Contains("Refused a player"));
        Assert.InRange(floodLines, 1, (int)Math.Ceiling(seconds) + 1);
        // a handful a second are looked at (and refused for their version); the rest get no answer
        Assert.InRange(refusalLines, 1, RequestGate.DefaultPerSecond * ((int)Math.Ceiling(seconds) + 1));
        Assert.Equal(LinkState.Waiting, host.State);
    }

    [Fact]
    public void A_peer_sending_a_message_larger_than_the_protocol_has_is_dropped_before_it_is_gathered()
    {
        var log = Captured();
        // beside a bare library peer on its own thread: on the real clock
        using var host = NetLink.Host(0, Ours, log, LinkTimings.Default.Faster(5));
        int got = 0;
        host.Received = _ => got++;
        var events = new EventBasedLiteNetListener();
        var raw = new LiteNetManager(events, new LiteNetLib.Layers.Crc32cLayer()) { IPv6Enabled = false };
        raw.Start();
        try
        {
            var peer = raw.Connect(new IPEndPoint(IPAddress.Loopback, host.Port), Handshake.Connect(Ours));
            // it says hello as a game would, and is linked
            var hello = new byte[LinkFrame.HeaderSize];
            LinkFrame.Write(hello, FrameKind.Hello, 0, 1, default);
            events.PeerConnectedEvent += p => p.Send(hello, DeliveryMethod.ReliableOrdered);
            var clock = Stopwatch.StartNew();
            while (host.State != LinkState.Connected && clock.Elapsed.TotalSeconds < 5)
            {
                raw.PollEvents();
                host.Poll();
                Thread.Sleep(5);
            }
            Assert.Equal(LinkState.Connected, host.State);
            peer.Send(new byte[4 << 20], DeliveryMethod.ReliableOrdered);
            clock.Restart();
            while (host.State == LinkState.Connected && clock.Elapsed.TotalSeconds < 5)
            {
                raw.PollEvents();
                host.Poll();
                Thread.Sleep(5);
            }
            Assert.Equal(LinkState.Closed, host.State);
            Assert.Equal(0, got);
            Assert.Contains(log.Lines, l => l.Contains("larger than any this game sends"));
        }
        finally
        {
            raw.Stop();
        }
    }
}
