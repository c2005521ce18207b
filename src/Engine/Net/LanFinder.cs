using System.Net;
using LaserDuel.Engine.Core;
using LiteNetLib;

namespace LaserDuel.Engine.Net;

/// <summary>
/// Finds games hosting on the local network: asks by broadcast once a second and keeps the answers
/// heard in the last few seconds (at most <see cref="MaxGames"/>, checked like every message).
/// </summary>
public sealed class LanFinder : IDisposable
{
    public const int MaxGames = 8;
    static readonly TimeSpan AskEvery = TimeSpan.FromSeconds(1), ForgetAfter = TimeSpan.FromSeconds(3.5);

    readonly LiteNetManager _net;
    readonly EventBasedLiteNetListener _events = new();
    readonly int _port;
    readonly Log _log;
    readonly byte[] _question = Handshake.Find(NetProtocol.Version);
    readonly LinkClock _clock;
    readonly List<(LanGame Game, TimeSpan Heard)> _games = new();
    TimeSpan? _asked;

    /// <param name="log">Where what the network library says goes (a machine without a network says it every second).</param>
    /// <param name="clock">The time it asks and forgets by, as the links' (<see cref="LinkTimings.Clock"/>).</param>
    public LanFinder(int port = NetLink.DefaultPort, Log log = null, LinkClock clock = null)
    {
        LibraryLog.Install();
        _port = port;
        _log = log;
        _clock = clock ?? LinkClock.Real;
        _net = new LiteNetManager(_events, new LiteNetLib.Layers.Crc32cLayer()) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
        _events.NetworkReceiveUnconnectedEvent += OnAnswer;
        // nothing of its own to step on a stepped clock: what it sends goes at once, what comes is read in Poll
        _net.Start(IPAddress.Any, IPAddress.IPv6Any, 0, manualMode: !_clock.PassesByItself);
    }

    /// <summary>The games heard lately, in the order first heard.</summary>
    public IReadOnlyList<LanGame> Games
    {
        get
        {
            var list = new List<LanGame>(_games.Count);
            foreach (var (g, _) in _games) list.Add(g);
            return list;
        }
    }

    public void Poll()
    {
        var now = _clock.Now;
        if (_asked is not { } asked || now - asked >= AskEvery)
        {
            _asked = now;
            _net.SendBroadcast(_question, _port);
        }
        _net.PollEvents();
        LibraryLog.Drain(_log);
        _games.RemoveAll(g => now - g.Heard > ForgetAfter);
    }

    void OnAnswer(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        var data = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        if (!Handshake.TryReadHere(data, from.Address.ToString(), out var game)) return;
        var now = _clock.Now;
        for (int i = 0; i < _games.Count; i++)
            if (_games[i].Game.Address == game.Address && _games[i].Game.Port == game.Port)
            {
                _games[i] = (game, now);
                return;
            }
        if (_games.Count < MaxGames) _games.Add((game, now));
    }

    // stopping waits out the library's receive thread (about 50 ms): that is three frames of the
    // screen being left, so it stops on a pool thread; nothing reads it after this
    public void Dispose() => Task.Run(() => _net.Stop());
}
