using System.Net;
using System.Net.Sockets;
using LaserDuel.Engine.Core;
using LiteNetLib;
using LiteNetLib.Layers;

namespace LaserDuel.Engine.Net;

public enum LinkState
{
    /// <summary>A host waiting for its opponent.</summary>
    Waiting,
    /// <summary>A joining game waiting for the host's answer.</summary>
    Connecting,
    Connected,
    /// <summary>The host turned this game away (see <see cref="NetLink.Reason"/>).</summary>
    Refused,
    /// <summary>The opponent left or the connection was lost.</summary>
    Closed,
}

/// <summary>
/// The connection between the two games, over LiteNetLib: a host that takes exactly one opponent
/// of its own version, or a game that joins one. Datagrams carry a CRC, so a damaged one never
/// reaches the match. Events arrive on the host's thread in <see cref="Poll"/>.
/// </summary>
public sealed partial class NetLink : IMessageSender, IDisposable
{
    public const int DefaultPort = 47290;
    /// <summary>A connection silent this long is taken as lost (the opponent is told within 3 s).</summary>
    public const int TimeoutMs = 1500;

    readonly LiteNetManager _net;
    readonly EventBasedLiteNetListener _events = new();
    readonly PeerVersion _version;
    readonly Log _log;
    LiteNetPeer _peer;
    bool _disposed;

    public LinkState State { get; private set; }
    public bool IsHost { get; }
    /// <summary>What the player is told about a refusal or a lost connection.</summary>
    public string Reason { get; private set; } = "";
    /// <summary>The port this game listens on.</summary>
    public int Port => _net.LocalPort;
    /// <summary>Set by the owner: each message from the opponent, valid only during the call.</summary>
    public Action<ReadOnlySpan<byte>> Received { get; set; }
    public long BytesSent => _net.Statistics.BytesSent;
    public long PacketsSent => _net.Statistics.PacketsSent;
    public int RoundTripMs => _peer?.RoundTripTime ?? 0;
    /// <summary>How many games this host has turned away, and what it said about the last one.</summary>
    public int Refused { get; private set; }
    public string LastRefusal { get; private set; } = "";

    NetLink(PeerVersion version, Log log, bool host)
    {
        _version = version;
        _log = log;
        IsHost = host;
        _net = new LiteNetManager(_events, new Crc32cLayer())
        {
            DisconnectTimeout = TimeoutMs,
            AutoRecycle = true,
            EnableStatistics = true,
            UnconnectedMessagesEnabled = host,
            BroadcastReceiveEnabled = host,
            IPv6Enabled = false,
        };
        _events.NetworkReceiveEvent += OnReceive;
        _events.PeerDisconnectedEvent += OnDisconnected;
        _events.PeerConnectedEvent += p =>
        {
            if (p != _peer && _peer != null) return;
            _peer = p;
            State = LinkState.Connected;
            Path = PathOf(p);
            _log.Info($"network: connected to {p.Address}:{p.Port} ({Path.ToString().ToLowerInvariant()})");
        };
    }

    /// <summary>Listens on <paramref name="port"/> (0 picks a free one) for one opponent.</summary>
    public static NetLink Host(int port, PeerVersion version, Log log)
    {
        var link = new NetLink(version, log, host: true) { State = LinkState.Waiting };
        link._events.ConnectionRequestEvent += link.OnRequest;
        link._events.NetworkReceiveUnconnectedEvent += link.OnUnconnected;
        if (!link._net.Start(IPAddress.Any, IPAddress.IPv6Any, port))
        {
            link.Dispose();
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        log.Info($"network: hosting on port {link.Port}");
        return link;
    }

    /// <summary>Connects to a host; the answer comes in a later <see cref="Poll"/>.</summary>
    public static NetLink Join(string address, int port, PeerVersion version, Log log)
    {
        var link = new NetLink(version, log, host: false) { State = LinkState.Connecting };
        link._net.Start();
        var to = Resolve(address, port);
        if (to == null)
        {
            link.State = LinkState.Refused;
            link.Reason = $"No such address: {address}";
            return link;
        }
        link._peer = link._net.Connect(to, Handshake.Connect(version));
        log.Info($"network: joining {to}");
        return link;
    }

    static IPEndPoint Resolve(string address, int port)
    {
        if (IPAddress.TryParse(address, out var ip)) return new IPEndPoint(ip, port);
        try
        {
            foreach (var a in Dns.GetHostAddresses(address))
                if (a.AddressFamily == AddressFamily.InterNetwork) return new IPEndPoint(a, port);
        }
        catch (SocketException) { }
        catch (ArgumentException) { }
        return null;
    }

    /// <summary>This machine's address on its local network, to give a friend; loopback when it has none.</summary>
    public static string LocalAddress()
    {
        try
        {
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a.Address)) return a.Address.ToString();
            }
        }
        catch (System.Net.NetworkInformation.NetworkInformationException) { }
        return IPAddress.Loopback.ToString();
    }

    public void Poll()
    {
        _net.PollEvents();
        PollLobby();
    }

    partial void PollLobby();
    partial void LeaveLobby();

    public void Send(ReadOnlySpan<byte> message, bool reliable)
    {
        if (State != LinkState.Connected) return;
        _peer.Send(message, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    void OnRequest(LiteConnectionRequest request)
    {
        var data = request.Data;
        var payload = new ReadOnlySpan<byte>(data.RawData, data.Position, data.AvailableBytes);
        if (!Handshake.TryReadConnect(payload, out var theirs))
        {
            // not one of ours: no answer, no state kept
            Refused++;
            request.RejectForce();
            return;
        }
        if (!theirs.Matches(_version))
        {
            Refused++;
            LastRefusal = $"Refused a player of version {theirs}: this game is version {_version}";
            _log.Info("network: " + LastRefusal);
            request.Reject(Handshake.Refuse(Refusal.Version, _version));
            return;
        }
        if (_peer != null)
        {
            Refused++;
            LastRefusal = "Refused a third player: this game already has two";
            _log.Info($"network: refused a third player from {request.RemoteEndPoint}");
            request.Reject(Handshake.Refuse(Refusal.Full, _version));
            return;
        }
        _peer = request.Accept();
    }

    void OnReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        if (peer != _peer || State != LinkState.Connected) return;
        Received?.Invoke(new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes));
    }

    void OnDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (peer != _peer || RelayInstead(peer, info.Reason)) return;
        if (info.Reason == DisconnectReason.ConnectionRejected)
        {
            State = LinkState.Refused;
            Reason = RefusalText(info);
        }
        else if (State == LinkState.Connecting)
        {
            State = LinkState.Refused;
            Reason = $"No game answered at {peer.Address}:{peer.Port}";
        }
        else if (State == LinkState.Connected)
        {
            State = LinkState.Closed;
            Reason = "Opponent left";
        }
        _log.Info($"network: {Reason} ({info.Reason})");
        _peer = null;
    }

    string RefusalText(DisconnectInfo info)
    {
        var extra = info.AdditionalData;
        var data = extra == null ? default : new ReadOnlySpan<byte>(extra.RawData, extra.Position, extra.AvailableBytes);
        if (!Handshake.TryReadRefusal(data, out var why, out var host)) return "The host refused to play";
        return why switch
        {
            Refusal.Version => $"The host runs version {host}: this game is version {_version}",
            Refusal.Full => "That game already has two players",
            _ => "The host refused to play",
        };
    }

    void OnUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (type != UnconnectedMessageType.Broadcast) return;
        if (!Handshake.TryReadFind(new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes))) return;
        _net.SendUnconnectedMessage(Handshake.Here(_version, Port, _peer != null), from);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        LeaveLobby();
        // a game that closes tells its opponent at once instead of leaving it to time out
        _net.Stop(sendDisconnectMessages: true);
        if (State is LinkState.Waiting or LinkState.Connecting or LinkState.Connected) State = LinkState.Closed;
    }
}
