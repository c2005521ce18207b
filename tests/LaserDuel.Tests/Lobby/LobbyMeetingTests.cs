/*
 * Meets two or three links through a lobby server, all in this process on loopback. A host opens a
 * room and is pumped until its code arrives; another link joins with that code, and PumpUntil runs
 * the links it is given until a condition holds or its seconds run out. The tests then read the
 * links' state, path and reason, and the lobby's own counters. Each test makes its own links and
 * disposes them before the lobby they use, so no test leans on another.
 */
using System.Net;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Lobby;
using static LaserDuel.Tests.Engine.Net.NetLinkTests;
using LaserDuel.Tests.Engine.Net;

namespace LaserDuel.Tests.Lobby;

/// <summary>Two links meeting through a real lobby on loopback: by room code, straight or through the relay.</summary>
public class LobbyMeetingTests
{
    static readonly PeerVersion Ours = new(NetProtocol.Version, "test-1");
    static Log Quiet() => new() { Capture = true, Output = null };

    /// <summary>
    /// Port and Bind are overwritten whatever options the caller gives. Port 0 lets the system pick
    /// a free one, so the address must be read back from the running lobby, as At does.
    /// </summary>
    internal static LobbyServer Lobby(LobbyOptions options = null) =>
        new((options ?? new LobbyOptions()) with { Port = 0, Bind = IPAddress.Loopback }, Quiet());

    internal static IPEndPoint At(LobbyServer lobby) => new(IPAddress.Loopback, lobby.Port);

    static string CodeOf(NetLink host, NetLink other = null)
    {
        // The code stays null until the lobby's answer has come in, so the host has to be pumped
        // before it can be read.
        Assert.True(PumpUntil(() => host.RoomCode != null, 5, host), "no room code came");
        return host.RoomCode;
    }

    [Theory]
    [InlineData(3.0, LinkPath.Direct)]
    // no time to punch: the joining game goes straight to the relay
    [InlineData(0.0, LinkPath.Relayed)]
    public void Two_games_meet_by_room_code_and_both_say_the_same_path(double punchWait, LinkPath expected)
    {
        using var lobby = Lobby();
        using var host = NetLink.Host(0, Ours, Quiet());
        host.OpenRoom(At(lobby));
        string code = CodeOf(host);
        Assert.Matches($"^[{LobbyProtocol.CodeAlphabet}]{{6}}$", code);

        // The code goes in lower case, as a player may type it, and NormalizeCode has to bring it
        // back to the form the lobby gave out.
        using var join = NetLink.JoinRoom(At(lobby), code.ToLowerInvariant() is var typed ? LobbyProtocol.NormalizeCode(typed) : code, Ours, Quiet());
        join.PunchWait = TimeSpan.FromSeconds(punchWait);
        Assert.True(PumpUntil(() => host.State == LinkState.Connected && join.State == LinkState.Connected, 15, host, join),
            $"host {host.State} {host.Reason}, join {join.State} {join.Reason}");
        Assert.Equal(expected, host.Path);
        Assert.Equal(expected, join.Path);

        // the match's messages go both ways on that path
        var heard = new List<string>();
        // Each entry names the receiver and the byte it got, so the host's 7 must turn up as
        // "join:7". Both handlers are set before anything is sent, so no message can arrive
        // unheard.
        host.Received = m => heard.Add("host:" + m[0]);
        join.Received = m => heard.Add("join:" + m[0]);
        host.Send([7], reliable: true);
        join.Send([9], reliable: true);
        Assert.True(PumpUntil(() => heard.Count == 2, 5, host, join));
        // Either message may arrive first, so the list is sorted before it is compared.
        Assert.Equal(["host:9", "join:7"], heard.Order());
        // Path is only what the links say; the relay's own count shows that packets went through
        // it.
        if (expected == LinkPath.Relayed) Assert.True(lobby.Relay.Forwarded > 0);
        Assert.Equal(1, lobby.Introductions);
    }

    public static TheoryData<string, string, string> Refusals => new()
    {
        // what is joined, by which version, and what the joining player reads
        { "wrong", "test-1", "No game is waiting with the room code " },
        { "right", "test-2", "That game runs another version of LaserDuel" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_join_the_lobby_cannot_make_is_refused_in_plain_words(string which, string build, string said)
    {
        using var lobby = Lobby();
        using var host = NetLink.Host(0, Ours, Quiet());
        host.OpenRoom(At(lobby));
        string code = CodeOf(host);
        // The wrong code must differ from the host's: AAAAAA, or CCCCCC should the host have drawn
        // AAAAAA itself.
        string asked = which == "right" ? code : code == "AAAAAA" ? "CCCCCC" : "AAAAAA";
        using var join = NetLink.JoinRoom(At(lobby), asked, new PeerVersion(NetProtocol.Version, build), Quiet());
        Assert.True(PumpUntil(() => join.State == LinkState.Refused, 5, host, join));
        Assert.StartsWith(said, join.Reason);
        Assert.Equal(LinkState.Waiting, host.State);
    }

    [Fact]
    public void A_third_game_is_told_the_room_is_taken_while_the_second_is_introduced()
    {
        using var lobby = Lobby();
        using var host = NetLink.Host(0, Ours, Quiet());
        host.OpenRoom(At(lobby));
        string code = CodeOf(host);
        using var second = NetLink.JoinRoom(At(lobby), code, Ours, Quiet());
        // The second game must be connected before the third asks, or the two would race for the
        // room.
        Assert.True(PumpUntil(() => second.State == LinkState.Connected, 10, host, second));
        using var third = NetLink.JoinRoom(At(lobby), code, Ours, Quiet());
        Assert.True(PumpUntil(() => third.State == LinkState.Refused, 5, host, second, third));
        Assert.Equal("That game already has two players", third.Reason);
        Assert.Equal(LinkState.Connected, second.State);
    }

    [Fact]
    public void A_host_that_stops_hosting_takes_its_code_away_at_once()
    {
        using var lobby = Lobby();
        string code;
        // The code is declared outside this block because it is used after the host's disposal at
        // the closing brace, which is what ends the room.
        using (var host = NetLink.Host(0, Ours, Quiet()))
        {
            host.OpenRoom(At(lobby));
            code = CodeOf(host);
            Assert.Equal(1, lobby.Rooms);
        }
        Assert.True(PumpUntil(() => lobby.Rooms == 0, 2));
        using var join = NetLink.JoinRoom(At(lobby), code, Ours, Quiet());
        Assert.True(PumpUntil(() => join.State == LinkState.Refused, 5, join));
        Assert.Equal($"No game is waiting with the room code {code}", join.Reason);
    }

    [Fact]
    public void A_lobby_that_does_not_answer_is_said_and_the_host_keeps_hosting()
    {
        // a port nobody listens on
        using var silent = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // The socket stays bound for the whole test, so no other program can take the port and
        // answer.
        var nowhere = (IPEndPoint)silent.Client.LocalEndPoint;
        // the lobby's silence is waited out on a stepped clock: seconds of it cost only the polls
        using var on = new SteppedLinks();
        using var host = NetLink.Host(0, Ours, Quiet(), on.Timings);
        host.OpenRoom(nowhere);
        using var join = NetLink.JoinRoom(nowhere, "ACDEFG", Ours, Quiet(), on.Timings);
        // Silence ends the join, but the host only notes a LobbyProblem and goes on waiting
        // without a code.
        Assert.True(on.Until(() => join.State == LinkState.Refused && host.LobbyProblem != null, 12, host, join));
        Assert.Equal($"The lobby at {nowhere} does not answer", join.Reason);
        Assert.Equal(LinkState.Waiting, host.State);
        Assert.Null(host.RoomCode);
    }
}
