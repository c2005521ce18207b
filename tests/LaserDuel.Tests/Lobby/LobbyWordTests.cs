/*
 * Stands in for the lobby with bare LiteNetLib managers, to see which unconnected messages a
 * hosting link acts on. One manager sits at the address the host was given, the other speaks from
 * a different port. Forged messages and junk go first and must change nothing; a proper room
 * message then has to get through to the same host.
 */
using System.Net;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LiteNetLib;
using LiteNetLib.Layers;
using static LaserDuel.Tests.Engine.Net.NetLinkTests;

namespace LaserDuel.Tests.Lobby;

/// <summary>What a game takes as the lobby's word: only what comes from the lobby's address, checked.</summary>
public class LobbyWordTests
{
    static readonly PeerVersion Ours = new(NetProtocol.Version, "test-1");

    static LiteNetManager Speaker()
    {
        // The checksum layer must match the link's, or the host would drop every message unread
        // and the refusals would prove nothing.
        var m = new LiteNetManager(new EventBasedLiteNetListener(), new Crc32cLayer()) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
        m.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
        return m;
    }

    [Fact]
    public void A_host_takes_its_room_code_only_from_the_lobby_and_shrugs_off_junk_and_forgeries()
    {
        var lobby = Speaker();
        var forger = Speaker();
        try
        {
            using var host = NetLink.Host(0, Ours, new Log { Output = null });
            host.OpenRoom(new IPEndPoint(IPAddress.Loopback, lobby.LocalPort));
            var to = new IPEndPoint(IPAddress.Loopback, host.Port);
            // from anyone else, even well formed, nothing is taken
            forger.SendUnconnectedMessage(LobbyProtocol.Room(new LobbyRoom("CCCCCC", 47292, 30)), to);
            forger.SendUnconnectedMessage(LobbyProtocol.Denied(LobbyDenial.Busy), to);
            // from the lobby's address, junk is dropped
            var rng = new Random(3);
            // The fixed seed repeats the same junk on each run, 0 to 89 bytes long.
            for (int i = 0; i < 300; i++)
            {
                byte[] junk = new byte[rng.Next(0, 90)];
                rng.NextBytes(junk);
                if (i % 2 == 0 && junk.Length > 6) "LDLB\u0001\u0002"u8.CopyTo(junk);
                lobby.SendUnconnectedMessage(junk, to);
            }
            // This wait is meant to run out; LobbyProblem is watched too because one forgery is a
            // denial.
            Assert.False(PumpUntil(() => host.RoomCode != null || host.LobbyProblem != null, 0.5, host));
            Assert.Equal(LinkState.Waiting, host.State);

            lobby.SendUnconnectedMessage(LobbyProtocol.Room(new LobbyRoom("XY3467", 47292, 30)), to);
            Assert.True(PumpUntil(() => host.RoomCode != null, 2, host));
            Assert.Equal("XY3467", host.RoomCode);
        }
        finally
        {
            lobby.Stop();
            forger.Stop();
        }
    }
}
