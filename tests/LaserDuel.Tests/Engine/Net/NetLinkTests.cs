/*
 * Checks links between game instances over UDP on the loopback address: meeting, refusal, a whole
 * match through a faulty relay, the loss of an opponent and discovery on the local network. Tests
 * hand their links to _on, which advances a virtual clock, pumps the relays and polls just the
 * links it was given, so a link left out of a call is not polled. Hosts open on port 0 and come
 * first, because joiners, relays and the finder need the port they report. PumpUntil waits on the
 * real clock instead.
 */
using System.Diagnostics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;

namespace LaserDuel.Tests.Engine.Net;

public sealed class NetLinkTests : IDisposable
{
    /// <summary>The links of each test here, and their relays, on a virtual clock.</summary>
    readonly SteppedLinks _on = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so tests don't share a clock or relays. This
    /// disposes the relays made through _on; the links stay with the tests that opened them.
    /// </summary>
    public void Dispose() => _on.Dispose();

    static readonly PeerVersion Ours = new(NetProtocol.Version, "test-1");
    static Log Quiet() => new() { Capture = true, Output = null };

    /// <summary>Polls the links every few ms of the real clock until the condition holds or the time is up (beside a lobby server, which keeps real time).</summary>
    internal static bool PumpUntil(Func<bool> done, double seconds, params NetLink[] links)
    {
        // The condition is tested only after a poll, so with zero seconds the method returns false
        // without looking at it.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var l in links) l.Poll();
            if (done()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    (NetLink host, NetLink join) Connect(int port = 0, UdpRelay relay = null)
    {
        // Port 0 lets the system pick a free port, which host.Port then reports to the joiner. The
        // 5 below is seconds of the virtual clock, at 5 ms a step at most 1000 polls. The caller
        // owns both links and must dispose them.
        var host = NetLink.Host(0, Ours, Quiet(), _on.Timings);
        var join = NetLink.Join("127.0.0.1", relay?.Port ?? host.Port, Ours, Quiet(), _on.Timings);
        Assert.True(_on.Until(() => host.State == LinkState.Connected && join.State == LinkState.Connected, 5, host, join));
        return (host, join);
    }

    [Fact]
    public void A_match_over_a_slow_lossy_link_ends_the_same_on_both_sides_as_its_straight_run()
    {
        using var host = NetLink.Host(0, Ours, Quiet(), _on.Timings);
        using var relay = _on.Relay(host.Port, new RelayFaults(), seed: 7);
        using var join = NetLink.Join("127.0.0.1", relay.Port, Ours, Quiet(), _on.Timings);
        Assert.True(_on.Until(() => host.State == LinkState.Connected && join.State == LinkState.Connected, 5, host, join));

        // The second number is health, set so high that the toy match runs its full length of 360
        // frames. StraightRun below must get the same two numbers, or its checksum describes
        // another match.
        var sims = new[] { new ToySimulation(360, 1 << 30), new ToySimulation(360, 1 << 30) };
        var sessions = new[] { new RollbackSession(sims[0], host, 0, 1), new RollbackSession(sims[1], join, 1, 1) };
        host.Received = m => sessions[0].Receive(m);
        join.Received = m => sessions[1].Receive(m);
        // The two leading zeros stand for the frames before a side's first own input takes effect.
        // Their count must equal the sessions' input delay, or the straight run would play each
        // input on the wrong frame.
        var pressed = new[] { new List<byte> { 0, 0 }, new List<byte> { 0, 0 } };
        var hands = new[] { new Random(1), new Random(2) };
        for (long tick = 0; tick < 90 * 60; tick++)
        {
            // 60 frames a second, as the game runs
            _on.Frame(host, join);
            for (int side = 0; side < 2; side++)
            {
                byte input = (byte)hands[side].Next(4);
                // Tick returns false when it does not take the input. Recording that byte anyway
                // would shift the later ones against their frames and spoil the straight run.
                if (sessions[side].Tick(input)) pressed[side].Add(input);
            }
            // A side that has finished goes on ticking until the other has all its inputs; leaving
            // at the first finish could strand the other short of the last frames.
            if (sessions.All(s => s.State != SessionState.Running && s.OpponentHasAll)) break;
        }
        var (sum, frame) = ToySimulation.StraightRun(pressed[0], pressed[1], 360, 1 << 30);
        foreach (var s in sessions)
        {
            Assert.Equal(SessionState.Finished, s.State);
            Assert.Equal(sum, s.FinalChecksum);
            // Without a rollback, equal checksums would not show that a wrong prediction gets
            // corrected. The dropped count below likewise proves that the relay did lose
            // something.
            Assert.True(s.Stats.Rollbacks > 0, s.Stats.ToString());
        }
        Assert.Equal(360, frame);
        Assert.True(relay.Dropped > 0);
    }

    [Fact]
    public void A_game_of_another_version_is_refused_with_both_versions_named_on_both_sides()
    {
        using var host = NetLink.Host(0, Ours, Quiet(), _on.Timings);
        using var join = NetLink.Join("127.0.0.1", host.Port, new PeerVersion(NetProtocol.Version, "test-2"), Quiet(), _on.Timings);
        Assert.True(_on.Until(() => join.State == LinkState.Refused, 5, host, join));
        Assert.Equal($"The host runs version test-1 (protocol {NetProtocol.Version}): this game is version test-2 (protocol {NetProtocol.Version})", join.Reason);
        Assert.Equal($"Refused a player of version test-2 (protocol {NetProtocol.Version}): this game is version test-1 (protocol {NetProtocol.Version})", host.LastRefusal);
        // A refusal leaves the host waiting, so the same host can serve the second case, where the
        // version name matches and only the protocol number is one higher.
        Assert.Equal(LinkState.Waiting, host.State);

        using var oldProtocol = NetLink.Join("127.0.0.1", host.Port, new PeerVersion(NetProtocol.Version + 1, "test-1"), Quiet(), _on.Timings);
        Assert.True(_on.Until(() => oldProtocol.State == LinkState.Refused, 5, host, oldProtocol));
    }

    [Fact]
    public void A_third_game_is_refused_and_the_match_link_stays_up()
    {
        var (host, join) = Connect();
        using (host)
        using (join)
        using (var third = NetLink.Join("127.0.0.1", host.Port, Ours, Quiet(), _on.Timings))
        {
            Assert.True(_on.Until(() => third.State == LinkState.Refused, 5, host, join, third));
            Assert.Equal("That game already has two players", third.Reason);
            int got = 0;
            host.Received = _ => got++;
            join.Send([1, 2, 3], reliable: true);
            Assert.True(_on.Until(() => got == 1, 5, host, join));
            Assert.Equal(LinkState.Connected, host.State);
            Assert.Equal(LinkState.Connected, join.State);
        }
    }

    [Fact]
    public void A_stranger_replaying_a_real_joiners_hello_gives_the_place_to_the_next_real_caller_long_before_the_silence_rule()
    {
        // a real meeting, its joiner's datagrams copied on the way
        var quick = _on.Quick;
        var copied = new List<byte[]>();
        using (var seen = NetLink.Host(0, Ours, Quiet(), quick))
        using (var relay = _on.Relay(seen.Port, new RelayFaults(0, 0, 0, 0, 0), 1))
        {
            relay.Tap = d => { lock (copied) copied.Add(d); };
            using var join = NetLink.Join("127.0.0.1", relay.Port, Ours, Quiet(), quick);
            Assert.True(_on.Until(() => seen.State == LinkState.Connected && join.State == LinkState.Connected, 5, seen, join));
            // A condition that is never true just lets time pass: 0.2 s is 40 steps, during which
            // the tap goes on copying. The false result is expected and ignored.
            _on.Until(() => false, 0.2, seen, join);
            // not its farewell: that one would end the copy's link at once
            relay.Tap = null;
        }

        // a stranger sends the copies to another host, in order: the request and the hello are taken
        using var host = NetLink.Host(0, Ours, Quiet(), quick);
        // A bare socket sends the copies and reads nothing back, so the host's replies go
        // unanswered, unlike those to a real joiner.
        using var stranger = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        byte[][] copies;
        lock (copied) copies = copied.ToArray();
        var to = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, host.Port);
        foreach (var d in copies)
        {
            stranger.Send(d, d.Length, to);
            _on.Until(() => false, 0.01, host);
        }
        Assert.True(_on.Until(() => host.State != LinkState.Waiting, 2, host), "the copied hello links, as any hello would");

        // nothing of the session follows the welcome: a real caller after a while takes the place, well within the silence rule
        _on.Until(() => false, quick.HelloWithinMs / 1000.0 * 1.2, host);
        // Taken before the real caller starts, so the time checked below covers both the closing
        // of the stranger's link and the new link after Reopen.
        var began = _on.Clock.Now;
        using var real = NetLink.Join("127.0.0.1", host.Port, Ours, Quiet(), quick);
        Assert.True(_on.Until(() => host.State == LinkState.Closed, quick.GiveUpAfterMs / 1000.0 * 0.5, host, real));
        Assert.Equal("The caller never answered", host.Reason);
        // the game hosts again, as it does when an opponent leaves: the caller is linked at once
        host.Reopen();
        Assert.True(_on.Until(() => host.State == LinkState.Connected && real.State == LinkState.Connected, 2, host, real));
        long took = (long)(_on.Clock.Now - began).TotalMilliseconds;
        Assert.True(took < quick.GiveUpAfterMs, $"{took} ms");
        // the real one answers, so it keeps its place past the caller's limit
        Assert.False(_on.Until(() => host.State != LinkState.Connected, quick.HelloWithinMs * 2 / 1000.0, host, real));
    }

    [Fact]
    public void An_opponent_that_closes_its_game_or_falls_silent_is_gone_within_three_seconds()
    {
        var (host, join) = Connect();
        using (host)
        {
            join.Dispose();
            Assert.True(_on.Until(() => host.State == LinkState.Closed, 3, host));
            Assert.Equal("Opponent left", host.Reason);
        }

        // a link that gives up after 2 s of silence (the game waits 10 s, for a hiccup to pass)
        var quick = _on.Quick;
        using var host2 = NetLink.Host(0, Ours, Quiet(), quick);
        var relay = _on.Relay(host2.Port, new RelayFaults(1, 0, 0, 0, 0), 1);
        using var join2 = NetLink.Join("127.0.0.1", relay.Port, Ours, Quiet(), quick);
        Assert.True(_on.Until(() => host2.State == LinkState.Connected && join2.State == LinkState.Connected, 5, host2, join2));
        // the cable is cut: nothing more arrives either way
        relay.Dispose();
        // Each wait has its own allowance: both ends must report the interruption within 1 s, then
        // close within 3 s more. The disposed relay stays in the list of _on, so these steps still
        // pump it and its Dispose runs again when the test ends.
        Assert.True(_on.Until(() => host2.Interrupted && join2.Interrupted, 1, host2, join2));
        Assert.True(_on.Until(() => host2.State == LinkState.Closed && join2.State == LinkState.Closed, 3, host2, join2));
        Assert.Equal("Opponent left", join2.Reason);
    }

    [Fact]
    public void Nothing_answers_at_an_address_without_a_game()
    {
        using var probe = NetLink.Host(0, Ours, Quiet(), _on.Timings);
        // Opening a host and closing it again yields a port number that was free a moment ago, so
        // the joiner calls where no game listens.
        int port = probe.Port;
        probe.Dispose();
        using var join = NetLink.Join("127.0.0.1", port, Ours, Quiet(), _on.Timings);
        Assert.True(_on.Until(() => join.State == LinkState.Refused, 15, join));
        Assert.StartsWith("No game answered at", join.Reason);
    }

    [Fact]
    public void A_hosting_game_is_found_on_the_local_network()
    {
        using var host = NetLink.Host(0, Ours, Quiet(), _on.Timings);
        using var finder = new LanFinder(host.Port, clock: _on.Clock);
        // Until polls only NetLinks, so the condition polls the finder itself, after the host on
        // each step. Its result is not asserted, because Assert.Single fails when no game was
        // found, and also when one is listed twice.
        _on.Until(() =>
        {
            finder.Poll();
            return finder.Games.Count > 0;
        }, 5, host);
        var game = Assert.Single(finder.Games);
        Assert.Equal(host.Port, game.Port);
        Assert.Equal(Ours, game.Version);
        Assert.False(game.Full);
    }
}
