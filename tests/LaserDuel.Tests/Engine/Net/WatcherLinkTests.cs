/*
 * Runs hosts, joiners and watchers as real links over loopback in one process, and checks what
 * each end sees. A test opens its links, waits with PumpUntil for a state both ends agree on, then
 * sends and waits again, handing PumpUntil the links that must take part. The host's WatcherCount
 * and WatchersDropped show whether a watcher is still fed, while Received callbacks collect what
 * got through. One test puts a UdpRelay between host and watcher so the line can be cut without
 * closing either end.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using static LaserDuel.Tests.Engine.Net.NetLinkTests;

namespace LaserDuel.Tests.Engine.Net;

/// <summary>A host's watchers at the link's level: let in beside the opponent, fed in order, never heard in the match.</summary>
public class WatcherLinkTests
{
    static readonly PeerVersion Ours = new(NetProtocol.Version, "test-1");
    static Log Quiet() => new() { Capture = true, Output = null };

    /// <summary>
    /// Connects straight to the host unless a port is given; the backlog test passes the relay's
    /// port instead.
    /// </summary>
    static NetLink Watcher(NetLink host, int? port = null) =>
        NetLink.Join("127.0.0.1", port ?? host.Port, Ours, Quiet(), role: CallerRole.Watcher);

    /// <summary>
    /// The first frame number doubles as a sequence number for the tests. Write fills a buffer of
    /// the largest size and returns the length used, and the range copies just those bytes into an
    /// array of their own.
    /// </summary>
    static byte[] Frames(ushort match, int first, byte value)
    {
        var buf = new byte[NetProtocol.MaxMessageSize];
        int n = NetProtocol.Write(buf, new FramesMessage { Match = match, FirstFrame = first, Pairs = new[] { value, value } });
        return buf[..n];
    }

    [Fact]
    public void A_third_game_that_asks_to_watch_is_linked_beside_the_opponent_and_gets_the_host_s_messages_in_order()
    {
        using var host = NetLink.Host(0, Ours, Quiet());
        using var join = NetLink.Join("127.0.0.1", host.Port, Ours, Quiet());
        Assert.True(PumpUntil(() => host.State == LinkState.Connected && join.State == LinkState.Connected, 5, host, join));
        using var watcher = Watcher(host);
        var got = new List<int>();
        watcher.Received = m => { if (NetProtocol.TryRead(m, out FramesMessage f)) got.Add(f.FirstFrame); };
        // Both ends are waited for, since frames sent before the host counts the watcher would
        // have nobody to go to.
        Assert.True(PumpUntil(() => watcher.State == LinkState.Connected && host.WatcherCount == 1, 5, host, join, watcher));
        for (int i = 0; i < 200; i++) host.SendToWatchers(Frames(1, i, 1));
        Assert.True(PumpUntil(() => got.Count == 200, 5, host, join, watcher));
        // The count alone would also be reached with one frame doubled and another lost; comparing
        // with 0 to 199 rules out gaps, repeats and swaps.
        Assert.Equal(Enumerable.Range(0, 200), got);
        // the opponent's link is what it was
        Assert.Equal(LinkState.Connected, join.State);
        Assert.Equal(0, host.WatchersDropped);
    }

    [Fact]
    public void A_watcher_s_messages_never_reach_the_match_and_one_that_floods_is_dropped_while_the_players_play_on()
    {
        using var host = NetLink.Host(0, Ours, Quiet());
        using var join = NetLink.Join("127.0.0.1", host.Port, Ours, Quiet());
        Assert.True(PumpUntil(() => host.State == LinkState.Connected && join.State == LinkState.Connected, 5, host, join));
        var heard = new List<byte[]>();
        host.Received = m => heard.Add(m.ToArray());
        using var watcher = Watcher(host);
        Assert.True(PumpUntil(() => watcher.State == LinkState.Connected && host.WatcherCount == 1, 5, host, join, watcher));

        // inputs as a player would send them, with the watcher's own token: a handful, then a flood
        var buf = new byte[NetProtocol.MaxMessageSize];
        int n = NetProtocol.Write(buf, new InputsMessage { Match = 1, Ack = -1, SenderFrame = 0, FirstFrame = 0, Inputs = new byte[] { 7 } });
        for (int i = 0; i < 5; i++) watcher.Send(buf.AsSpan(0, n), reliable: true);
        // The condition is never true, so this pumps for the whole 0.3 seconds, giving a wrongly
        // passed message time to show up; the result is of no interest.
        PumpUntil(() => false, 0.3, host, join, watcher);
        Assert.Empty(heard);
        Assert.Equal(1, host.WatcherCount);
        for (int i = 0; i < 300; i++) watcher.Send(buf.AsSpan(0, n), reliable: false);
        watcher.Flush();
        Assert.True(PumpUntil(() => host.WatchersDropped == 1, 5, host, join, watcher));
        Assert.Empty(heard);
        Assert.True(PumpUntil(() => watcher.State == LinkState.Closed, 5, host, join, watcher));

        // the opponent is still heard
        join.Send(buf.AsSpan(0, n), reliable: true);
        // These are the same bytes the watcher sent, so only the sender differs, and a count of
        // exactly one means none of the watcher's came through late.
        Assert.True(PumpUntil(() => heard.Count == 1, 5, host, join));
        Assert.Equal(LinkState.Connected, host.State);
    }

    [Fact]
    public void A_watcher_that_stops_taking_what_it_is_sent_is_dropped_and_the_host_s_sending_never_waits_for_it()
    {
        using var host = NetLink.Host(0, Ours, Quiet());
        // With every fault at zero the relay passes everything until it is cut. Given no clock, it
        // runs on its own threads and needs no pumping here.
        using var relay = new UdpRelay(host.Port, new RelayFaults(DelayMs: 0, JitterMs: 0, Drop: 0, Duplicate: 0, Reorder: 0), seed: 1);
        using var watcher = Watcher(host, relay.Port);
        Assert.True(PumpUntil(() => watcher.State == LinkState.Connected && host.WatcherCount == 1, 5, host, watcher));
        // Cut drops both directions, so nothing the watcher answers gets back to the host, which
        // can still send to the relay's port.
        relay.Cut = true;
        // a match's worth of frames a host frame: none waits, and the backlog's bound ends the watcher's feed
        for (int i = 0; i < NetLink.WatcherBacklog + 200 && host.WatcherCount == 1; i++)
        {
            host.SendToWatchers(Frames(1, i, 0));
            host.Poll();
        }
        // If the backlog's bound did not act, the loop runs out after its 200 spare turns and this
        // fails instead of hanging.
        Assert.Equal(0, host.WatcherCount);
        Assert.Equal(1, host.WatchersDropped);
    }

    [Fact]
    public void Watchers_beyond_the_few_a_host_takes_are_told_so()
    {
        using var host = NetLink.Host(0, Ours, Quiet());
        // ToList opens the links once; a lazy sequence would open a new set each time it was
        // enumerated.
        var watchers = Enumerable.Range(0, NetLink.MaxWatchers).Select(_ => Watcher(host)).ToList();
        try
        {
            var all = watchers.Prepend(host).ToArray();
            Assert.True(PumpUntil(() => host.WatcherCount == NetLink.MaxWatchers, 5, all));
            using var extra = Watcher(host);
            Assert.True(PumpUntil(() => extra.State == LinkState.Refused, 5, [.. all, extra]));
            Assert.Equal(Refusal.NoRoomToWatch, extra.RefusedFor);
            Assert.Equal("That game has all the watchers it takes", extra.Reason);
            // a host waiting for its opponent still takes one
            Assert.Equal(LinkState.Waiting, host.State);
        }
        finally
        {
            foreach (var w in watchers) w.Dispose();
        }
    }
}
