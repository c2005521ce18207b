using System.Diagnostics;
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
    const double AskEvery = 1.0, ForgetAfter = 3.5;

    readonly LiteNetManager _net;
    readonly EventBasedLiteNetListener _events = new();
    readonly int _port;
    readonly Log _log;
    readonly byte[] _question = Handshake.Find(NetProtocol.Version);
    readonly List<(LanGame Game, long Heard)> _games = new();
    long _asked;

    /// <param name="log">Where what the network library says goes (a machine without a network says it every second).</param>
    public LanFinder(int port = NetLink.DefaultPort, Log log = null)
    {
        LibraryLog.Install();
        _port = port;
        _log = log;
        _net = new LiteNetManager(_events, new LiteNetLib.Layers.Crc32cLayer()) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
        _events.NetworkReceiveUnconnectedEvent += OnAnswer;
        _net.Start();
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
        long now = Stopwatch.GetTimestamp();
        if (_asked == 0 || Stopwatch.GetElapsedTime(_asked, now).TotalSeconds >= AskEvery)
        {
            _asked = now;
            _net.SendBroadcast(_question, _port);
        }
        _net.PollEvents();
        LibraryLog.Drain(_log);
        _games.RemoveAll(g => Stopwatch.GetElapsedTime(g.Heard, now).TotalSeconds > ForgetAfter);
    }

    void OnAnswer(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        var data = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        if (!Handshake.TryReadHere(data, from.Address.ToString(), out var game)) return;
        long now = Stopwatch.GetTimestamp();
        for (int i = 0; i < _games.Count; i++)
            if (_games[i].Game.Address == game.Address && _games[i].Game.Port == game.Port)
            {
                _games[i] = (game, now);
                return;
            }
        if (_games.Count < MaxGames) _games.Add((game, now));
    }

    public void Dispose() => _net.Stop();
}
