using System.Net;
using LaserDuel.Engine.Core;
using LiteNetLib;

namespace LaserDuel.Engine.Net;

/// <summary>Which way the two games' datagrams go.</summary>
public enum LinkPath
{
    /// <summary>Straight from one game to the other (the same network, an open port, or punched through the routers).</summary>
    Direct,
    /// <summary>Through the lobby's relay, where the routers would not let the games meet.</summary>
    Relayed,
}

/// <summary>
/// Meeting through the lobby: a host keeps a room (and its code) there while it waits; a game that
/// joins by code is introduced to the host, both punch through their routers with the transport's
/// NAT punch module, and when no punch has come through in <see cref="PunchWait"/> the joining game
/// goes through the lobby's relay instead. All of it goes over the link's own socket, which is the
/// one the routers have opened. Only messages from the lobby's address are read, each one checked.
/// </summary>
public sealed partial class NetLink
{
    enum LobbyRole { None, Host, Guest }

    static readonly TimeSpan RegisterEvery = TimeSpan.FromSeconds(2), AskEvery = TimeSpan.FromSeconds(1),
        HelloEvery = TimeSpan.FromSeconds(0.5), PunchAgainEvery = TimeSpan.FromSeconds(0.4), LobbySilence = TimeSpan.FromSeconds(6), HelloFor = TimeSpan.FromSeconds(30);

    LobbyRole _role;
    IPEndPoint _lobby, _relay;
    string _code;
    ulong _ticket;
    IPEndPoint _local;
    static readonly TimeSpan LongAgo = TimeSpan.MinValue / 2;
    // when the lobby was last asked, and the relay last told where this game is
    TimeSpan _askedAt = LongAgo, _helloAt = LongAgo, _heardAt, _joinedAt, _helloUntil;
    bool _lobbySilent;

    /// <summary>The room code the lobby gave this host; null until it has.</summary>
    public string RoomCode { get; private set; }
    /// <summary>Set when the lobby cannot help: what the player is told (the link itself may still be usable).</summary>
    public string LobbyProblem { get; private set; }
    public LinkPath Path { get; private set; }
    /// <summary>How long a joining game waits for a punch through the routers before it takes the relay; zero takes the relay at once.</summary>
    public TimeSpan PunchWait { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Parses "HOST:PORT" of a lobby; null if it is not one or the name does not resolve.</summary>
    public static IPEndPoint LobbyAt(string hostAndPort)
    {
        if (string.IsNullOrEmpty(hostAndPort)) return null;
        int colon = hostAndPort.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(hostAndPort.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port)
            || port is < 1 or > 65535) return null;
        return Resolve(hostAndPort[..colon], port);
    }

    /// <summary>A host keeps a room at the lobby while it waits, and logs its code.</summary>
    public void OpenRoom(IPEndPoint lobby)
    {
        if (!IsHost) throw new InvalidOperationException("only a host opens a room");
        UseLobby(lobby, LobbyRole.Host);
        SendRegister();
    }

    /// <summary>Joins the host of a room code through the lobby; the answer comes in a later <see cref="Poll"/>.</summary>
    public static NetLink JoinRoom(IPEndPoint lobby, string code, PeerVersion version, Log log, LinkTimings timings = null, CallerRole role = CallerRole.Player)
    {
        var link = new NetLink(version, log, host: false, timings) { State = LinkState.Connecting, Role = role };
        link.StartTransport();
        link._code = code;
        link.UseLobby(lobby, LobbyRole.Guest);
        link.SendJoin();
        log.Info($"network: joining room {code} through the lobby at {lobby}");
        return link;
    }

    void UseLobby(IPEndPoint lobby, LobbyRole role)
    {
        _lobby = lobby;
        _role = role;
        _heardAt = _clock.Now;
        _local = IPAddress.TryParse(LocalAddress(), out var ip) ? new IPEndPoint(ip, Port) : null;
        _net.UnconnectedMessagesEnabled = true;
        _net.NatPunchEnabled = true;
        var punch = new EventBasedNatPunchListener();
        punch.NatIntroductionSuccess += OnPunched;
        _net.NatPunchModule.Init(punch);
        _events.NetworkReceiveUnconnectedEvent += OnLobbyMessage;
    }

    void SendRegister() => SendToLobby(LobbyProtocol.Register(_version, _local));
    void SendJoin() => SendToLobby(LobbyProtocol.Join(_code, _version, _local));

    void SendToLobby(byte[] message)
    {
        _askedAt = _clock.Now;
        _net.SendUnconnectedMessage(message, _lobby);
    }

    bool Since(TimeSpan at, TimeSpan span) => _clock.Now - at >= span;

    partial void PollLobby()
    {
        if (_role == LobbyRole.None || _disposed) return;
        _net.NatPunchModule.PollEvents();
        if (!_lobbySilent && Since(_heardAt, LobbySilence) && (_role == LobbyRole.Host ? RoomCode == null : _ticket == 0))
        {
            _lobbySilent = true;
            LobbyProblem = $"The lobby at {_lobby} does not answer";
            _log.Info("network: " + LobbyProblem);
            if (_role == LobbyRole.Guest && State == LinkState.Connecting) Fail(LobbyProblem);
        }
        if (_role == LobbyRole.Host)
        {
            // the room lives while the host waits; a host with its opponent lets it expire
            if (State == LinkState.Waiting && Since(_askedAt, RegisterEvery)) SendRegister();
            if (_ticket != 0 && State == LinkState.Waiting && _clock.Now < _helloUntil) Hello();
            return;
        }
        if (State != LinkState.Connecting) return;
        if (_ticket == 0)
        {
            if (Since(_askedAt, AskEvery)) SendJoin();
            return;
        }
        if (_peer == null && Since(_joinedAt, PunchWait)) TakeRelay("no punch came through the routers");
        // each ask has the lobby introduce the two again: the first punches open the routers'
        // doors, so those of the next round can come through them
        else if (_peer == null && PunchWait > TimeSpan.Zero && Since(_askedAt, PunchAgainEvery)) SendJoin();
        if (Path == LinkPath.Relayed) Hello();
    }

    // the relay learns this game's address (as its router shows it) from a hello sent now and then
    void Hello()
    {
        if (!Since(_helloAt, HelloEvery)) return;
        _helloAt = _clock.Now;
        _net.SendUnconnectedMessage(LobbyProtocol.RelayHello(_ticket), _relay);
    }

    void TakeRelay(string why)
    {
        Path = LinkPath.Relayed;
        _log.Info($"network: {why}: going through the relay at {_relay}");
        _helloAt = LongAgo;
        Hello();
        _peer = _net.Connect(_relay, Handshake.Connect(_version, Role));
    }

    // a direct attempt that no answer came to still has the relay to try (a refusal is the host's word, and stands)
    bool RelayInstead(LiteNetPeer peer, DisconnectReason why)
    {
        if (_role != LobbyRole.Guest || peer != _peer || Path != LinkPath.Direct || State != LinkState.Connecting || why == DisconnectReason.ConnectionRejected) return false;
        TakeRelay("the punched path did not carry");
        return true;
    }

    LinkPath PathOf(LiteNetPeer peer) => _relay != null && peer.Address.Equals(_relay.Address) && peer.Port == _relay.Port ? LinkPath.Relayed : LinkPath.Direct;

    void OnPunched(IPEndPoint target, NatAddressType type, string token)
    {
        if (_role != LobbyRole.Guest || PunchWait <= TimeSpan.Zero || token != _code || _peer != null || State != LinkState.Connecting || _ticket == 0) return;
        Path = LinkPath.Direct;
        _log.Info($"network: punched through to {target} ({type.ToString().ToLowerInvariant()} address)");
        _peer = _net.Connect(target, Handshake.Connect(_version, Role));
    }

    void OnLobbyMessage(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (type == UnconnectedMessageType.Broadcast || !from.Equals(_lobby)) return;
        var data = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        if (LobbyProtocol.TryRead(data, out LobbyDenial why))
        {
            Denied(why);
            return;
        }
        var kind = LobbyProtocol.KindOf(data);
        if (_role == LobbyRole.Host && kind == LobbyKind.Room && LobbyProtocol.TryRead(data, out LobbyRoom room))
        {
            _heardAt = _clock.Now;
            LobbyProblem = null;
            if (room.Code != RoomCode) _log.Info($"network: room code {room.Code}");
            RoomCode = room.Code;
        }
        else if (_role == LobbyRole.Host && kind == LobbyKind.Guest && LobbyProtocol.TryReadTicket(data, LobbyKind.Guest, out var guest) && State == LinkState.Waiting)
        {
            // ready for the relay too, should the routers not let the punch through
            Ticket(guest);
            _helloUntil = _clock.Now + HelloFor;
            _helloAt = LongAgo;
            Hello();
        }
        else if (_role == LobbyRole.Guest && kind == LobbyKind.Joined && LobbyProtocol.TryReadTicket(data, LobbyKind.Joined, out var joined) && _ticket == 0)
        {
            Ticket(joined);
            _joinedAt = _clock.Now;
            _log.Info($"network: the lobby introduced this game to room {_code}");
        }
    }

    void Ticket(LobbyTicket m)
    {
        _heardAt = _clock.Now;
        _ticket = m.Ticket;
        _relay = new IPEndPoint(_lobby.Address, m.RelayPort);
    }

    void Denied(LobbyDenial why)
    {
        string text = why switch
        {
            LobbyDenial.NoRoom => $"No game is waiting with the room code {_code}",
            LobbyDenial.Version => "That game runs another version of LaserDuel",
            LobbyDenial.Full => "That game already has two players",
            LobbyDenial.Busy => "The lobby is full just now: try again in a minute",
            _ => "The lobby runs another version: update the game to play online",
        };
        LobbyProblem = text;
        _heardAt = _clock.Now;
        if (_role == LobbyRole.Guest && State == LinkState.Connecting && _ticket == 0) Fail(text);
        else if (_role == LobbyRole.Host) _log.Info("network: " + text);
    }

    // a host that stops hosting takes its room away at once, so nobody is introduced to a game that is gone
    partial void LeaveLobby()
    {
        if (_role == LobbyRole.Host && RoomCode != null) _net.SendUnconnectedMessage(LobbyProtocol.Leave(_version, _local), _lobby);
    }

    // a host hosting again keeps its room; the last guest's ticket is spent
    partial void ReopenLobby() => _ticket = 0;

    void Fail(string reason)
    {
        State = LinkState.Refused;
        Reason = reason;
        _log.Info("network: " + reason);
    }
}
