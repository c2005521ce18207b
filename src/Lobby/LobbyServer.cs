using System.Net;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace LaserDuel.Lobby;

/// <summary>
/// The lobby: gives a hosting game a room code, introduces a joining game to the host of its code
/// (both punch through their routers with the transport's NAT punch module) and opens a room on the
/// relay for when punching fails. It holds no connection, no account and nothing on disk: every
/// message is a single datagram, checked field by field, and each address may send only so many.
/// Messages are handled on the transport's thread; <see cref="Sweep"/> runs on the caller's.
/// </summary>
public sealed class LobbyServer : IDisposable
{
    readonly LobbyOptions _options;
    readonly Log _log;
    readonly Func<long> _clock;
    readonly LiteNetManager _net;
    readonly EventBasedLiteNetListener _events = new();
    readonly object _gate = new();
    readonly RoomTable _rooms;
    readonly AddressLimiter _limiter;
    long _refusedSince, _refused, _lastSweepMs;

    public Relay Relay { get; }
    public int Port => _net.LocalPort;
    public long Introductions { get; private set; }
    public long Registrations { get; private set; }
    public int Rooms { get { lock (_gate) return _rooms.Count; } }

    public LobbyServer(LobbyOptions options, Log log, Func<long> clockMs = null)
    {
        _options = options;
        _log = log;
        _clock = clockMs ?? Relay.Now;
        _rooms = new RoomTable(options.MaxRooms, options.RoomsPerAddress, (long)options.RoomIdle.TotalMilliseconds);
        _limiter = new AddressLimiter(options.Rate, options.Burst, options.MaxAddresses);
        _net = new LiteNetManager(_events, new Crc32cLayer())
        {
            UnconnectedMessagesEnabled = true,
            NatPunchEnabled = true,
            IPv6Enabled = false,
            AutoRecycle = true,
            UnsyncedEvents = true,
        };
        _net.NatPunchModule.UnsyncedEvents = true;
        _net.NatPunchModule.Init(new EventBasedNatPunchListener());
        // the lobby is no game: nobody connects to it
        _events.ConnectionRequestEvent += r => r.RejectForce();
        _events.NetworkReceiveUnconnectedEvent += OnMessage;
        if (!_net.Start(options.Bind, IPAddress.IPv6Any, options.Port))
            throw new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.AddressAlreadyInUse);
        int relayPort = options.RelayPort ?? (options.Port == 0 ? 0 : options.Port + 1);
        try { Relay = new Relay(options.Bind, relayPort, options.Relay, _clock); }
        catch
        {
            _net.Stop();
            throw;
        }
        _log.Info($"lobby: listening on port {Port}, relay on port {Relay.Port}");
    }

    void OnMessage(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (type == UnconnectedMessageType.Broadcast) return;
        var data = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        try
        {
            lock (_gate) Handle(from, data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // one message must never end the lobby for everyone: it is dropped and the fault told once
            _log.ErrorOnce($"lobby: a message could not be handled and was dropped ({e.GetType().Name}: {e.Message})");
        }
    }

    void Handle(IPEndPoint from, ReadOnlySpan<byte> data)
    {
        long now = _clock();
        if (!_limiter.Allow(from.Address, now)) { Refuse(now); return; }
        switch (LobbyProtocol.KindOf(data))
        {
            case LobbyKind.Register when LobbyProtocol.TryRead(data, out LobbyRegister m): Register(from, m with { Internal = HomeOnly(m.Internal) }, now); break;
            case LobbyKind.Join when LobbyProtocol.TryRead(data, out LobbyJoin m): Join(from, m with { Internal = HomeOnly(m.Internal) }, now); break;
            case LobbyKind.Leave when LobbyProtocol.TryRead(data, out LobbyRegister _, LobbyKind.Leave):
                if (_rooms.ByHost(from) is { } gone) _rooms.Close(gone);
                break;
            case null when LobbyProtocol.IsLobbyMessage(data) && data.Length == LobbyProtocol.RequestSize:
                // a game of another lobby version: it learns why nothing else comes
                Send(LobbyProtocol.Outdated(), from);
                break;
            default:
                Refuse(now);
                break;
        }
    }

    void Register(IPEndPoint from, LobbyRegister m, long now)
    {
        var room = _rooms.ByHost(from);
        if (room == null)
        {
            room = _rooms.Open(from, m.Internal, m.Version, now);
            if (room == null) { Send(LobbyProtocol.Denied(LobbyDenial.Busy), from); return; }
            Registrations++;
            _log.Debug($"lobby: room {room.Code} for {from}");
        }
        room.SeenMs = now;
        room.Version = m.Version;
        room.HostInternal = m.Internal;
        Send(LobbyProtocol.Room(new LobbyRoom(room.Code, Relay.Port, (int)(_rooms.IdleMs / 1000))), from);
    }

    void Join(IPEndPoint from, LobbyJoin m, long now)
    {
        var room = _rooms.ByCode(m.Code);
        if (room == null) { Send(LobbyProtocol.Denied(LobbyDenial.NoRoom), from); return; }
        if (!room.Version.Matches(m.Version)) { Send(LobbyProtocol.Denied(LobbyDenial.Version), from); return; }
        if (room.Host.Equals(from)) { Send(LobbyProtocol.Denied(LobbyDenial.NoRoom), from); return; }
        bool again = from.Equals(room.Guest) && now < room.TakenUntilMs;
        if (!again)
        {
            if (now < room.TakenUntilMs) { Send(LobbyProtocol.Denied(LobbyDenial.Full), from); return; }
            room.Guest = from;
            (room.HostTicket, room.GuestTicket) = Relay.Open();
            Introductions++;
        }
        room.TakenUntilMs = now + (long)_options.IntroductionHold.TotalMilliseconds;
        Send(LobbyProtocol.Ticket(LobbyKind.Guest, new LobbyTicket(Relay.Port, room.HostTicket)), room.Host);
        Send(LobbyProtocol.Ticket(LobbyKind.Joined, new LobbyTicket(Relay.Port, room.GuestTicket)), from);
        _net.NatPunchModule.NatIntroduce(room.HostInternal ?? room.Host, room.Host, m.Internal ?? from, from, room.Code);
    }

    // a game's address at home is only passed on when it is one: the lobby makes nobody send to an address of the internet's
    public static IPEndPoint HomeOnly(IPEndPoint ep)
    {
        if (ep == null) return null;
        var b = ep.Address.GetAddressBytes();
        bool home = b[0] == 10 || b[0] == 127 || (b[0] == 172 && (b[1] & 0xF0) == 16) || (b[0] == 192 && b[1] == 168)
            || (b[0] == 100 && (b[1] & 0xC0) == 64) || (b[0] == 169 && b[1] == 254);
        return home ? ep : null;
    }

    void Send(byte[] message, IPEndPoint to) => _net.SendUnconnectedMessage(message, to);

    // a flood is said once a second at most, with how much of it there was
    void Refuse(long now)
    {
        _refused++;
        if (now - _refusedSince < 1000) return;
        if (_refusedSince != 0) _log.Info($"lobby: dropped {_refused} message(s) in the last {(now - _refusedSince) / 1000.0:0.0} s (malformed or over the rate)");
        _refusedSince = now;
        _refused = 0;
    }

    /// <summary>Forgets expired rooms, silent relays and idle addresses; call it now and then (it does the work once a second).</summary>
    public void Sweep()
    {
        long now = _clock();
        lock (_gate)
        {
            if (now - _lastSweepMs < 1000) return;
            _lastSweepMs = now;
            int expired = _rooms.Expire(now);
            if (expired > 0) _log.Debug($"lobby: {expired} room(s) expired");
            _limiter.Sweep(now);
        }
        Relay.Sweep();
    }

    public void Dispose()
    {
        _net.Stop();
        Relay.Dispose();
    }
}
