/*
 * Checks what the lobby does with input from the network and the command line. The first tests
 * call the message format, the address rule, the room table and the limiter directly, with times
 * passed in as numbers, so they need no waiting. The relay and flood tests open real UDP sockets
 * on the loopback address, where Udp and Receive turn silence into null after a short timeout. The
 * relay's clock is a variable the budget test moves itself, so minutes pass at once.
 */
using System.Net;
using System.Net.Sockets;
using CsCheck;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Lobby;
using LiteNetLib;
using LiteNetLib.Layers;
using static LaserDuel.Tests.Engine.Net.NetLinkTests;

namespace LaserDuel.Tests.Lobby;

/// <summary>What reaches the lobby from outside: checked, bounded, limited per address, never a crash or a stall.</summary>
public class LobbyInputTests
{
    /// <summary>
    /// Shared by the tests as the version and home address a client would report; the address is in
    /// a private range.
    /// </summary>
    static readonly PeerVersion Ours = new(NetProtocol.Version, "test-1");
    static readonly IPEndPoint Local = new(IPAddress.Parse("192.168.1.20"), 47290);

    [Fact]
    public void Every_message_reads_back_as_written_and_random_bytes_never_throw_or_pass()
    {
        Assert.True(LobbyProtocol.TryRead(LobbyProtocol.Register(Ours, Local), out LobbyRegister reg));
        Assert.Equal((Ours, Local), (reg.Version, reg.Internal));
        // Leave has the same layout as Register, so the expected kind is passed in; without it the
        // reader wants a Register and must refuse the same bytes.
        Assert.True(LobbyProtocol.TryRead(LobbyProtocol.Leave(Ours, Local), out LobbyRegister _, LobbyKind.Leave));
        Assert.False(LobbyProtocol.TryRead(LobbyProtocol.Leave(Ours, Local), out LobbyRegister _));
        // A missing internal address has to come back as null and not as some empty endpoint.
        Assert.True(LobbyProtocol.TryRead(LobbyProtocol.Join("ACDEFG", Ours, null), out LobbyJoin join));
        Assert.Equal(("ACDEFG", Ours, (IPEndPoint)null), (join.Code, join.Version, join.Internal));
        Assert.True(LobbyProtocol.TryRead(LobbyProtocol.Room(new LobbyRoom("XY3467", 47292, 30)), out LobbyRoom room));
        Assert.Equal(new LobbyRoom("XY3467", 47292, 30), room);
        Assert.True(LobbyProtocol.TryReadTicket(LobbyProtocol.Ticket(LobbyKind.Guest, new LobbyTicket(5, 99)), LobbyKind.Guest, out var t));
        Assert.Equal(new LobbyTicket(5, 99), t);
        // The bytes are sound but the kind differs, so a guest's ticket cannot be read as that of
        // a joined player.
        Assert.False(LobbyProtocol.TryReadTicket(LobbyProtocol.Ticket(LobbyKind.Guest, new LobbyTicket(5, 99)), LobbyKind.Joined, out _));
        foreach (var why in Enum.GetValues<LobbyDenial>())
        {
            Assert.True(LobbyProtocol.TryRead(LobbyProtocol.Denied(why), out LobbyDenial read));
            Assert.Equal(why, read);
        }
        Assert.True(LobbyProtocol.TryRead(LobbyProtocol.Outdated(), out LobbyDenial old));
        Assert.Equal(LobbyDenial.Outdated, old);
        // a hello inside the transport's framing is found; a longer datagram is not a hello
        byte[] hello = LobbyProtocol.RelayHello(0x1234);
        // The hello is looked for behind one leading byte and before four trailing ones; forty
        // extra bytes make the datagram too long to count.
        Assert.True(LobbyProtocol.TryReadRelayHello([0x05, .. hello, 1, 2, 3, 4], out ulong ticket));
        Assert.Equal(0x1234ul, ticket);
        Assert.False(LobbyProtocol.TryReadRelayHello([0x05, .. hello, .. new byte[40]], out _));

        // Arrays run from empty to 100 bytes. Most calls pass simply by not throwing; for Register
        // the test also demands that nothing is accepted unless it has exactly the request size.
        Gen.Byte.Array[0, 100].Sample(bytes =>
        {
            LobbyProtocol.KindOf(bytes);
            Assert.False(LobbyProtocol.TryRead(bytes, out LobbyRegister _) && bytes.Length != LobbyProtocol.RequestSize);
            LobbyProtocol.TryRead(bytes, out LobbyJoin _);
            LobbyProtocol.TryRead(bytes, out LobbyRoom _);
            LobbyProtocol.TryRead(bytes, out LobbyDenial _);
            LobbyProtocol.TryReadTicket(bytes, LobbyKind.Joined, out _);
            LobbyProtocol.TryReadRelayHello(bytes, out _);
        });
        // every byte of a request matters: a change anywhere is caught or reads as another valid request
        byte[] valid = LobbyProtocol.Join("ACDEFG", Ours, Local);
        Assert.True(LobbyProtocol.TryRead(valid, out LobbyJoin original));
        for (int i = 0; i < valid.Length; i++)
        {
            var bad = (byte[])valid.Clone();
            // Flips the top bit of one byte at a time. The changed request may still be readable,
            // but it must not equal the original, or that byte would have no effect.
            bad[i] ^= 0x80;
            Assert.False(LobbyProtocol.TryRead(bad, out LobbyJoin changed) && changed == original, $"byte {i}");
        }
    }

    /// <summary>
    /// Spaces around the code are dropped and small letters raised; a seventh letter, a character
    /// outside the alphabet, an empty text and null all give null.
    /// </summary>
    [Theory]
    [InlineData("acdefg", "ACDEFG")]
    [InlineData(" XY3467 ", "XY3467")]
    [InlineData("ACDEF0", null)]  // 0 is never in a code
    [InlineData("ACDEFGH", null)]
    [InlineData("ACDIFG", null)]  // nor I
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_typed_code_is_read_in_capitals_and_only_from_its_alphabet(string typed, string code) =>
        Assert.Equal(code, LobbyProtocol.NormalizeCode(typed));

    [Theory]
    [InlineData("10.1.2.3", true)]
    [InlineData("172.16.0.9", true)]
    [InlineData("172.32.0.9", false)]
    [InlineData("192.168.1.20", true)]
    [InlineData("100.64.1.1", true)]   // a carrier's shared address space
    [InlineData("127.0.0.1", true)]
    [InlineData("8.8.8.8", false)]
    [InlineData("255.255.255.255", false)]
    [InlineData("224.0.0.1", false)]
    public void Only_an_address_at_home_is_passed_on_for_punching(string address, bool passed) =>
        Assert.Equal(passed, LobbyServer.HomeOnly(new IPEndPoint(IPAddress.Parse(address), 5000)) != null);

    [Fact]
    public void A_room_is_forgotten_once_its_host_is_silent_and_an_address_holds_only_a_few()
    {
        var rooms = new RoomTable(max: 3, perAddress: 2, idleMs: 30_000);
        var a = new IPEndPoint(IPAddress.Parse("10.0.0.1"), 1000);
        var r1 = rooms.Open(a, null, Ours, 0);
        var r2 = rooms.Open(new IPEndPoint(a.Address, 1001), null, Ours, 0);
        // The ports differ but the address is the same, so its third room is refused at the limit
        // of two.
        Assert.Null(rooms.Open(new IPEndPoint(a.Address, 1002), null, Ours, 0));
        Assert.NotEqual(r1.Code, r2.Code);
        var r3 = rooms.Open(new IPEndPoint(IPAddress.Parse("10.0.0.2"), 1000), null, Ours, 0);
        // A new address is refused as well, because r3 was the third room and filled the table.
        Assert.Null(rooms.Open(new IPEndPoint(IPAddress.Parse("10.0.0.3"), 1000), null, Ours, 0));
        // At 30,001 ms this host has been silent for 10,001 ms and stays; the other two have been
        // silent for 30,001, one over the limit, and go.
        r1.SeenMs = 20_000;
        Assert.Equal(2, rooms.Expire(30_001));
        Assert.Same(r1, rooms.ByCode(r1.Code));
        Assert.Null(rooms.ByCode(r2.Code));
        Assert.Null(rooms.ByHost(r3.Host));
        // With r2 expired the address holds one room again, so it may open another.
        Assert.NotNull(rooms.Open(new IPEndPoint(a.Address, 1003), null, Ours, 30_001));
    }

    [Fact]
    public void An_address_gets_its_burst_then_its_rate_and_the_table_stays_bounded()
    {
        var limiter = new AddressLimiter(perSecond: 10, burst: 20, maxAddresses: 2);
        var a = IPAddress.Parse("10.0.0.1");
        // All hundred requests come at time 0, so just the burst of 20 passes; one second later
        // the rate has added 10 more.
        Assert.Equal(20, Enumerable.Range(0, 100).Count(_ => limiter.Allow(a, 0)));
        Assert.Equal(10, Enumerable.Range(0, 100).Count(_ => limiter.Allow(a, 1000)));
        Assert.True(limiter.Allow(IPAddress.Parse("10.0.0.2"), 1000));
        // Two addresses fill the table, so a third is refused although it has sent nothing yet;
        // the sweep nine seconds later makes room for it.
        Assert.False(limiter.Allow(IPAddress.Parse("10.0.0.3"), 1000));
        limiter.Sweep(10_000);
        Assert.True(limiter.Allow(IPAddress.Parse("10.0.0.3"), 10_000));
    }

    [Theory]
    [InlineData(1)]
    // several sockets on the one port, each with its thread
    [InlineData(4)]
    public void The_relay_carries_a_room_only_between_its_two_tickets_and_within_its_budget(int threads)
    {
        // Moved by the test and read by the relay's own threads, hence the Interlocked access on
        // both sides.
        long now = 0;
        // Port 0 lets the system choose a free port, which is read back from the relay afterwards.
        using var relay = new Relay(IPAddress.Loopback, 0, new RelayLimits(2_000, TimeSpan.FromMinutes(1), TimeSpan.FromSeconds(10), Threads: threads), () => Interlocked.Read(ref now));
        var (hostTicket, guestTicket) = relay.Open();
        using var host = Udp();
        using var guest = Udp();
        using var stranger = Udp();
        var at = new IPEndPoint(IPAddress.Loopback, relay.Port);
        host.Send([1, .. LobbyProtocol.RelayHello(hostTicket), 0, 0, 0, 0], at);
        guest.Send([1, .. LobbyProtocol.RelayHello(guestTicket), 0, 0, 0, 0], at);
        byte[] datagram = new byte[100];
        // the hellos may reach two of the relay's threads in either order: once one datagram
        // comes through both are known, and a second later the budget is whole again
        bool through = false;
        // Each failed try waits 300 ms in Receive, so the twenty tries give the hellos up to six
        // seconds to be taken in.
        for (int i = 0; i < 20 && !through; i++)
        {
            host.Send(datagram, at);
            through = Receive(guest) != null;
        }
        Assert.True(through);
        // a stranger who copies a ticket already used gets nothing through
        stranger.Send([1, .. LobbyProtocol.RelayHello(guestTicket), 0, 0, 0, 0], at);
        stranger.Send(new byte[100], at);
        // A second on the relay's clock refills the budget that the tries above have used.
        Interlocked.Add(ref now, 1000);
        int got = 0;
        // the budget is 2,000 bytes: about twenty of these, the rest dropped
        for (int i = 0; i < 60; i++)
        {
            datagram[0] = (byte)i;
            host.Send(datagram, at);
        }
        // Ends at the first receive that times out. The budget allows 2,000 / 100 = 20 datagrams,
        // which is the upper bound; the lower one leaves some slack.
        while (Receive(guest) is { } d) { Assert.Equal(100, d.Length); got++; }
        Assert.InRange(got, 15, 20);
        Assert.Null(Receive(stranger));
        // the other way, after a second the bucket is full again
        Interlocked.Add(ref now, 1000);
        guest.Send(datagram, at);
        Assert.NotNull(Receive(host));
        // Longer than both the minute and the ten seconds given as limits, so the sweep has to
        // remove the room and the guest's next datagram reaches nobody.
        Interlocked.Add(ref now, 61_000);
        Assert.Equal(1, relay.Sweep());
        guest.Send(datagram, at);
        Assert.Null(Receive(host));
    }

    [Fact]
    public void A_full_relay_hands_out_tickets_that_open_nothing()
    {
        using var relay = new Relay(IPAddress.Loopback, 0, RelayLimits.Default with { MaxRooms = 1 }, Relay.Now);
        relay.Open();
        // With one room allowed, the second Open still returns a pair of tickets but counts as
        // refused, and the room count stays at one.
        var (hostTicket, guestTicket) = relay.Open();
        Assert.Equal(1, relay.Rooms);
        Assert.Equal(1, relay.Refused);
        using var host = Udp();
        using var guest = Udp();
        var at = new IPEndPoint(IPAddress.Loopback, relay.Port);
        host.Send([1, .. LobbyProtocol.RelayHello(hostTicket), 0, 0, 0, 0], at);
        guest.Send([1, .. LobbyProtocol.RelayHello(guestTicket), 0, 0, 0, 0], at);
        host.Send(new byte[50], at);
        // The host's datagram is lost although both sides have said hello, since their tickets
        // belong to no room.
        Assert.Null(Receive(guest));
    }

    /// <summary>
    /// Bound to a free loopback port; the 300 ms timeout is what every check for silence costs.
    /// </summary>
    static UdpClient Udp() => new(new IPEndPoint(IPAddress.Loopback, 0)) { Client = { ReceiveTimeout = 300 } };

    /// <summary>
    /// A timeout is thrown as a SocketException and becomes null, so null reads as "nothing
    /// arrived".
    /// </summary>
    static byte[] Receive(UdpClient c)
    {
        try { IPEndPoint from = null; return c.Receive(ref from); }
        catch (SocketException) { return null; }
    }

    [Fact]
    public void Junk_floods_and_old_versions_get_no_more_back_than_they_sent_and_the_lobby_keeps_serving()
    {
        var log = new Log { Capture = true, Output = null };
        using var lobby = new LobbyServer(new LobbyOptions { Port = 0, Bind = IPAddress.Loopback }, log);
        var at = new IPEndPoint(IPAddress.Loopback, lobby.Port);
        var events = new EventBasedLiteNetListener();
        long received = 0;
        // Raised from PollEvents on the test's own thread, so the plain counter needs no locking.
        events.NetworkReceiveUnconnectedEvent += (_, r, _) => received += r.AvailableBytes;
        var client = new LiteNetManager(events, new Crc32cLayer()) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
        client.Start();
        using var raw = Udp();
        try
        {
            long sent = 0;
            // A fixed seed gives the same junk on each run.
            var rng = new Random(5);
            byte[] old = LobbyProtocol.Join("ACDEFG", Ours, null);
            // Changes one byte of an otherwise valid join, so the lobby sees a request of another
            // version.
            old[4] = 99;
            for (int i = 0; i < 2000; i++)
            {
                byte[] junk = new byte[rng.Next(0, 200)];
                rng.NextBytes(junk);
                if (i % 3 == 0 && junk.Length >= 6) "LDLB"u8.CopyTo(junk);
                // Every hundredth message is the old join, twenty in all; the rest is junk, some
                // of it starting with the four letters set above.
                byte[] m = i % 100 == 0 ? old : junk;
                client.SendUnconnectedMessage(m, at);
                raw.Send(junk, at);
                raw.Send(junk, new IPEndPoint(IPAddress.Loopback, lobby.Relay.Port));
                // Counts what the client sent and leaves out the raw socket's datagrams, because
                // received covers the client's answers alone.
                sent += m.Length;
            }
            // Leaves time for the answers to arrive before one poll hands them all over.
            Thread.Sleep(200);
            client.PollEvents();
            // At least one answer must come, so an old client is not met with silence, and
            // together the answers may not outweigh the requests.
            Assert.InRange(received, 1, sent);

            // and a real host still gets its room
            using var host = NetLink.Host(0, Ours, new Log { Output = null });
            host.OpenRoom(at);
            Assert.True(PumpUntil(() => host.RoomCode != null, 5, host));
            // the flood is said once a second at most
            lobby.Sweep();
            Assert.InRange(log.Lines.Count(l => l.Contains("dropped")), 0, 3);
        }
        finally { client.Stop(); }
    }

    /// <summary>
    /// A port above 65535, an option without its value, no threads at all, too small a byte budget
    /// and an unknown name are refused. So is a number for --log, although .NET's own enum parsing
    /// takes numbers.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "47291" }, true)]
    [InlineData(new[] { "--port", "47291", "--relay-port", "47300", "--relay-bytes", "64000", "--relay-minutes", "30", "--relay-threads", "4", "--rate", "50", "--log", "debug" }, true)]
    [InlineData(new[] { "--relay-threads", "0" }, false)]
    [InlineData(new[] { "--port", "70000" }, false)]
    [InlineData(new[] { "--port" }, false)]
    [InlineData(new[] { "--relay-bytes", "10" }, false)]
    [InlineData(new[] { "--log", "1" }, false)]
    [InlineData(new[] { "--bogus" }, false)]
    public void The_lobby_takes_only_options_it_knows_with_sane_values(string[] args, bool ok)
    {
        var o = LobbyOptions.Parse(args, out string error);
        // Options and error exclude each other: success gives options and a null error, failure
        // gives null options and a text.
        Assert.Equal(ok, o != null);
        Assert.Equal(ok, error == null);
    }
}
