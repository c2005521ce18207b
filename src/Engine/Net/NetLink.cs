using System.Net;
using System.Net.Sockets;
using LaserDuel.Engine.Core;
using LiteNetLib;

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
/// of its own version, or a game that joins one. A caller is let in, but linked only once it says
/// hello; the host's welcome gives the session token that every later datagram carries. Both sides
/// send keep-alives of their own whenever linked, which also measure the round trip; a silence is
/// an interruption first and a loss only after <see cref="LinkTimings.GiveUpAfterMs"/>. Events
/// arrive on the host's thread in <see cref="Poll"/>.
/// </summary>
public sealed partial class NetLink : IMessageSender, IDisposable
{
    public const int DefaultPort = 47290;
    /// <summary>Callers let in at once, waiting to say hello; the first to do so is the opponent.</summary>
    const int MaxCallers = 4;

    readonly LiteNetManager _net;
    readonly GuardLayer _guard;
    readonly EventBasedLiteNetListener _events = new();
    readonly PeerVersion _version;
    readonly Log _log;
    readonly LinkTimings _timings;
    readonly RequestGate _gate = new();
    readonly List<(LiteNetPeer Peer, long Since)> _callers = new();
    readonly LinkClock _clock;
    readonly TimeSpan _start;
    // when the transport was last stepped, on a clock that does not pass by itself
    TimeSpan _stepped;
    readonly byte[] _buffer = new byte[LinkFrame.MaxSize];
    readonly RoundTrip _roundTrip = new();
    LiteNetPeer _peer;
    ulong _token;
    uint _sent, _newestUnreliable;
    long _heard, _keptAlive = long.MinValue / 2;
    uint _theirStamp;
    long _theirStampAt;
    // when the opponent last heard from us, by the hold time in its keep-alives
    long _theyHeardUsAt;
    // whether the host's opponent has sent anything of this session since our welcome: a copy of
    // someone else's hello never does, and a real caller may take the place from it
    bool _answered;
    long _linkedAt;
    LiteNetPeer _nextCaller;
    bool _disposed;

    public LinkState State { get; private set; }
    public bool IsHost { get; }
    /// <summary>What a joining game asked to be: the opponent, or a watcher of the host's matches.</summary>
    public CallerRole Role { get; private init; }
    /// <summary>Why the host turned this game away, once <see cref="LinkState.Refused"/> by it.</summary>
    public Refusal RefusedFor { get; private set; }
    /// <summary>What the player is told about a refusal or a lost connection.</summary>
    public string Reason { get; private set; } = "";
    /// <summary>The port this game listens on.</summary>
    public int Port => _net.LocalPort;
    /// <summary>Set by the owner: each match message from the opponent, valid only during the call.</summary>
    public Action<ReadOnlySpan<byte>> Received { get; set; }
    public long BytesSent => _net.Statistics.BytesSent;
    public long PacketsSent => _net.Statistics.PacketsSent;
    /// <summary>The round trip our keep-alives measure, in ms (0 until the first echo).</summary>
    public int RoundTripMs => _roundTrip.Milliseconds;
    public RoundTrip RoundTrip => _roundTrip;
    /// <summary>How many games this host has turned away, and what it said about the last one.</summary>
    public int Refused { get; private set; }
    public string LastRefusal { get; private set; } = "";
    /// <summary>Datagrams from the opponent's address not taken: another session's, or a copy.</summary>
    public int NotTaken { get; private set; }
    /// <summary>Milliseconds since anything of this session was heard from the opponent.</summary>
    public long SilentMs => State == LinkState.Connected ? Now - _heard : 0;
    /// <summary>The longer of our silence and the opponent's, as its keep-alives tell: a line cut one way is cut.</summary>
    public long QuietMs => State != LinkState.Connected ? 0
        : Math.Max(SilentMs, Now - _theyHeardUsAt);
    /// <summary>Linked, but nothing heard for a while, either way: the match waits for the link to come back.</summary>
    public bool Interrupted => State == LinkState.Connected && QuietMs > _timings.InterruptedAfterMs;
    public LinkTimings Timings => _timings;

    /// <summary>Good up to a round trip of about 120 ms with its jitter, fair to 250 ms, poor beyond.</summary>
    public LinkQuality Quality =>
        State != LinkState.Connected || !_roundTrip.Measured ? LinkQuality.Unmeasured
        : Interrupted ? LinkQuality.Interrupted
        : (_roundTrip.Milliseconds + _roundTrip.JitterMs) switch { < 120 => LinkQuality.Good, < 250 => LinkQuality.Fair, _ => LinkQuality.Poor };

    NetLink(PeerVersion version, Log log, bool host, LinkTimings timings)
    {
        LibraryLog.Install();
        _version = version;
        _log = log;
        _timings = timings ?? LinkTimings.Default;
        _clock = _timings.Clock;
        _start = _stepped = _clock.Now;
        _guard = new GuardLayer(_clock);
        IsHost = host;
        _net = new LiteNetManager(_events, _guard)
        {
            // our own silence rule ends the link first; the library's is only the last resort
            DisconnectTimeout = _timings.GiveUpAfterMs + 2000,
            AutoRecycle = true,
            EnableStatistics = true,
            UnconnectedMessagesEnabled = host,
            BroadcastReceiveEnabled = host,
            IPv6Enabled = false,
        };
        _events.NetworkReceiveEvent += OnReceive;
        _events.PeerDisconnectedEvent += OnDisconnected;
        _events.PeerConnectedEvent += OnConnected;
    }

    /// <summary>Listens on <paramref name="port"/> (0 picks a free one) for one opponent.</summary>
    public static NetLink Host(int port, PeerVersion version, Log log, LinkTimings timings = null)
    {
        var link = new NetLink(version, log, host: true, timings) { State = LinkState.Waiting };
        link._events.ConnectionRequestEvent += link.OnRequest;
        link._events.NetworkReceiveUnconnectedEvent += link.OnUnconnected;
        if (!link._net.Start(IPAddress.Any, IPAddress.IPv6Any, port, link.ManualMode))
        {
            link.Dispose();
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        log.Info($"network: hosting on port {link.Port}");
        return link;
    }

    /// <summary>Connects to a host, to play or (<paramref name="role"/>) to watch; the answer comes in a later <see cref="Poll"/>.</summary>
    public static NetLink Join(string address, int port, PeerVersion version, Log log, LinkTimings timings = null, CallerRole role = CallerRole.Player)
    {
        var link = new NetLink(version, log, host: false, timings) { State = LinkState.Connecting, Role = role };
        link.StartTransport();
        var to = Resolve(address, port);
        if (to == null)
        {
            link.State = LinkState.Refused;
            link.Reason = $"No such address: {address}";
            return link;
        }
        link._peer = link._net.Connect(to, Handshake.Connect(version, role));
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

    long Now => MsAt(_clock.Now);
    long MsAt(TimeSpan at) => (long)(at - _start).TotalMilliseconds;

    // on a clock that does not pass by itself the transport has no thread: the link steps it
    bool ManualMode => !_clock.PassesByItself;

    void StartTransport() => _net.Start(IPAddress.Any, IPAddress.IPv6Any, 0, ManualMode);

    void StepTransport()
    {
        var now = _clock.Now;
        _net.ManualUpdate((float)(now - _stepped).TotalMilliseconds);
        _stepped = now;
    }

    public void Poll()
    {
        if (_disposed) return;
        if (ManualMode) StepTransport();
        // in manual mode this also reads what has arrived
        _net.PollEvents();
        PollLobby();
        long now = Now;
        LibraryLog.Drain(_log);
        DropOversized();
        DropSilentCallers(now);
        PollWatchers(now);
        if (_gate.Report(now) is { } flood) _log.Info("network: " + flood);
        if (State != LinkState.Connected) return;
        if (_nextCaller != null && !_answered)
        {
            _log.Info($"network: the caller from {_peer.Address}:{_peer.Port} never answered our welcome; another said hello");
            Lose("The caller never answered", force: true);
            return;
        }
        if (now - _heard > _timings.GiveUpAfterMs)
        {
            _log.Info($"network: nothing heard for {now - _heard} ms: the link is lost");
            Lose("Opponent left", force: false);
            return;
        }
        if (now - _keptAlive >= _timings.KeepAliveMs) SendKeepAlive(now);
    }

    /// <summary>Ends the link with the opponent (it is told), as when it left; a host can then <see cref="Reopen"/>.</summary>
    public void Drop(string reason)
    {
        if (State != LinkState.Connected) return;
        _log.Info("network: " + reason);
        Lose(reason, force: false);
    }

    /// <summary>A host whose opponent is gone takes the next one on the same port.</summary>
    public void Reopen()
    {
        if (!IsHost || _disposed || State != LinkState.Closed) return;
        _peer = null;
        _token = 0;
        _sent = _newestUnreliable = 0;
        _theirStamp = 0;
        _roundTrip.Clear();
        ReopenLobby();
        State = LinkState.Waiting;
        _log.Info($"network: hosting on port {Port} again");
        var next = _nextCaller;
        _nextCaller = null;
        if (next != null && next.ConnectionState == ConnectionState.Connected && TakeCaller(next))
        {
            Link(next, NewToken());
            SendFrame(FrameKind.Welcome, default, reliable: true);
        }
    }

    partial void PollLobby();
    partial void LeaveLobby();
    partial void ReopenLobby();

    public void Send(ReadOnlySpan<byte> message, bool reliable)
    {
        if (State != LinkState.Connected) return;
        if (message.Length > NetProtocol.MaxMessageSize) throw new ArgumentException("longer than any message of the protocol", nameof(message));
        SendFrame(FrameKind.Game, message, reliable);
    }

    void SendFrame(FrameKind kind, ReadOnlySpan<byte> payload, bool reliable)
    {
        int n = LinkFrame.Write(_buffer, kind, _token, ++_sent, payload);
        _peer.Send(_buffer.AsSpan(0, n), reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    void SendKeepAlive(long now)
    {
        _keptAlive = now;
        Span<byte> payload = stackalloc byte[LinkFrame.KeepAliveSize];
        long held = _theirStamp == 0 ? 0 : Math.Min(now - _theirStampAt, ushort.MaxValue);
        // stamps start at 1: 0 means nothing to echo
        new KeepAlive((uint)(now + 1), _theirStamp, (ushort)held).Write(payload);
        SendFrame(FrameKind.KeepAlive, payload, reliable: false);
        Flush();
    }

    /// <summary>Sends what is queued now instead of at the library's next update (up to 15 ms later): a
    /// host frame's messages and every keep-alive leave at once, so the round trip is the line's.</summary>
    public void Flush()
    {
        if (_disposed) return;
        if (ManualMode) StepTransport();
        else _net.TriggerUpdate();
    }

    void OnConnected(LiteNetPeer p)
    {
        // the library times its resends by the real clock: on a stepped one its wait of some real
        // milliseconds would be seconds, so it resends what is not acknowledged at every step instead
        if (ManualMode) p.ResendFixedDelay = p.ResendRttMultiplier = 0;
        if (IsHost || p != _peer) return;
        // the host lets us in; saying hello shows we are really here
        SendFrame(FrameKind.Hello, default, reliable: true);
    }

    void OnReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        var data = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        if (!LinkFrame.TryRead(data, out var f))
        {
            if (peer == _peer) NotTaken++;
            return;
        }
        if (IsHost && f.Kind == FrameKind.Hello && _peer == null && TakeCaller(peer))
        {
            Link(peer, NewToken());
            SendFrame(FrameKind.Welcome, default, reliable: true);
            return;
        }
        if (IsHost && FromWatcher(peer, f)) return;
        if (IsHost && f.Kind == FrameKind.Hello && _peer != null && !_answered && _nextCaller == null && _callers.Exists(c => c.Peer == peer))
        {
            // it takes the place if the one holding it never answers
            _nextCaller = peer;
            return;
        }
        if (peer != _peer) return;
        if (!IsHost && f.Kind == FrameKind.Welcome && State == LinkState.Connecting && f.Token != 0)
        {
            Link(peer, f.Token);
            return;
        }
        if (State != LinkState.Connected || f.Token != _token || f.Kind is FrameKind.Hello or FrameKind.Welcome)
        {
            NotTaken++;
            return;
        }
        if (method == DeliveryMethod.Unreliable)
        {
            // a copy or a late one: what it says is older than what we have
            if (f.Sequence <= _newestUnreliable) { NotTaken++; return; }
            _newestUnreliable = f.Sequence;
        }
        long now = Now;
        _heard = now;
        if (!_answered) RefuseNextCaller();
        _answered = true;
        if (f.Kind == FrameKind.KeepAlive) Heard(KeepAlive.Read(f.Payload), now);
        else Received?.Invoke(f.Payload);
    }

    void Heard(KeepAlive k, long now)
    {
        // when it reached the socket, not when this poll found it
        long arrived = _guard.TryArrival(k.Stamp, out var at) ? Math.Min(now, MsAt(at)) : now;
        _theirStamp = k.Stamp;
        _theirStampAt = arrived;
        if (k.Echo == 0 || k.Echo > arrived + 1) return;
        // the opponent held our last stamp this long when it sent: that long it has not heard us
        _theyHeardUsAt = Math.Max(_theyHeardUsAt, arrived - k.HeldMs);
        _roundTrip.Add((int)(arrived + 1 - k.Echo) - k.HeldMs);
    }

    void Link(LiteNetPeer peer, ulong token)
    {
        _peer = peer;
        _token = token;
        _heard = _linkedAt = Now;
        _answered = false;
        // until its keep-alives echo ours, the opponent is taken to have heard us when we linked
        _theyHeardUsAt = _heard;
        State = LinkState.Connected;
        Path = PathOf(peer);
        _log.Info($"network: connected to {peer.Address}:{peer.Port} ({Path.ToString().ToLowerInvariant()})");
    }

    void Lose(string reason, bool force)
    {
        var peer = _peer;
        _peer = null;
        State = LinkState.Closed;
        Reason = reason;
        if (peer == null) return;
        if (force) _net.DisconnectPeerForce(peer);
        else _net.DisconnectPeer(peer);
    }

    void OnDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (WatcherLeft(peer)) return;
        int caller = _callers.FindIndex(c => c.Peer == peer);
        if (caller >= 0)
        {
            _callers.RemoveAt(caller);
            if (peer == _nextCaller) _nextCaller = null;
            return;
        }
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
            Reason = Role == CallerRole.Watcher ? "The game watched has ended" : "Opponent left";
        }
        _log.Info($"network: {Reason} ({info.Reason})");
        _peer = null;
    }

    string RefusalText(DisconnectInfo info)
    {
        var extra = info.AdditionalData;
        var data = extra == null ? default : new ReadOnlySpan<byte>(extra.RawData, extra.Position, extra.AvailableBytes);
        if (!Handshake.TryReadRefusal(data, out var why, out var host)) return "The host refused to play";
        RefusedFor = why;
        return why switch
        {
            Refusal.Version => $"The host runs version {host}: this game is version {_version}",
            Refusal.Full => "That game already has two players",
            Refusal.NoRoomToWatch => "That game has all the watchers it takes",
            _ => "The host refused to play",
        };
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        LeaveLobby();
        // a game that closes tells its opponent at once instead of leaving it to time out
        _net.Stop(sendDisconnectMessages: true);
        LibraryLog.Drain(_log);
        if (State is LinkState.Waiting or LinkState.Connecting or LinkState.Connected) State = LinkState.Closed;
    }
}
