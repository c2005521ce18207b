using System.Net;
using LiteNetLib;

namespace LaserDuel.Engine.Net;

/// <summary>
/// A host's watchers: a few games that asked to watch rather than play. Each is let in, says hello
/// and gets a token of its own, like the opponent; the host then sends it what its owner forwards,
/// reliably and in order. Nothing a watcher sends reaches the match: its keep-alives only show it
/// is there, and one that sends more than a keep-alive's share, stops listening or lets its queue
/// grow past <see cref="WatcherBacklog"/> is dropped, so a watcher never costs the players anything.
/// </summary>
public sealed partial class NetLink
{
    /// <summary>Watchers a host takes at once.</summary>
    public const int MaxWatchers = 4;
    /// <summary>Messages waiting for one watcher beyond which it is taken to be unable to keep up (some four seconds of a match).</summary>
    public const int WatcherBacklog = 240;
    /// <summary>Datagrams a second a watcher may send: its keep-alives (ten a second) many times over, far below a flood.</summary>
    const int WatcherDatagramsPerSecond = 100;

    sealed class Watcher(LiteNetPeer peer, long since)
    {
        public readonly LiteNetPeer Peer = peer;
        public readonly long Since = since;
        public ulong Token;
        public uint Sent;
        public long Heard, KeptAlive = long.MinValue / 2;
        public uint TheirStamp;
        public long TheirStampAt;
        public long Second = -1;
        public int InSecond;
        public bool Linked => Token != 0;
    }

    readonly List<Watcher> _watchers = new();

    /// <summary>Watchers linked now.</summary>
    public int WatcherCount
    {
        get
        {
            int n = 0;
            foreach (var w in _watchers) if (w.Linked) n++;
            return n;
        }
    }

    /// <summary>Watchers this host has dropped, for what they sent or could not take.</summary>
    public int WatchersDropped { get; private set; }

    void AdmitWatcher(LiteConnectionRequest request)
    {
        if (_watchers.Count >= MaxWatchers)
        {
            Refused++;
            LastRefusal = "Refused a watcher: this game has all the watchers it takes";
            _log.Info($"network: refused a watcher from {request.RemoteEndPoint}: {MaxWatchers} already");
            request.Reject(Handshake.Refuse(Refusal.NoRoomToWatch, _version));
            return;
        }
        _watchers.Add(new Watcher(request.Accept(), Now));
    }

    /// <summary>Sends a message of the match protocol to every linked watcher, reliably and in order.</summary>
    public void SendToWatchers(ReadOnlySpan<byte> message)
    {
        if (message.Length > NetProtocol.MaxMessageSize) throw new ArgumentException("longer than any message of the protocol", nameof(message));
        for (int i = _watchers.Count - 1; i >= 0; i--)
        {
            var w = _watchers[i];
            if (!w.Linked) continue;
            SendToWatcher(w, FrameKind.Game, message, DeliveryMethod.ReliableOrdered);
            if (w.Peer.GetPacketsCountInReliableQueue(ordered: true) > WatcherBacklog) DropWatcher(i, "cannot keep up");
        }
    }

    void SendToWatcher(Watcher w, FrameKind kind, ReadOnlySpan<byte> payload, DeliveryMethod method)
    {
        int n = LinkFrame.Write(_buffer, kind, w.Token, ++w.Sent, payload);
        w.Peer.Send(_buffer.AsSpan(0, n), method);
    }

    // true when the datagram was a watcher's, taken or not
    bool FromWatcher(LiteNetPeer peer, in LinkFrame f)
    {
        int i = _watchers.FindIndex(w => w.Peer == peer);
        if (i < 0) return false;
        var w = _watchers[i];
        long now = Now;
        if (now / 1000 != w.Second)
        {
            w.Second = now / 1000;
            w.InSecond = 0;
        }
        if (++w.InSecond > WatcherDatagramsPerSecond)
        {
            DropWatcher(i, $"sent over {WatcherDatagramsPerSecond} datagrams in a second");
            return true;
        }
        if (!w.Linked)
        {
            if (f.Kind != FrameKind.Hello) return true;
            w.Token = NewToken();
            w.Heard = now;
            SendToWatcher(w, FrameKind.Welcome, default, DeliveryMethod.ReliableOrdered);
            _log.Info($"network: a watcher from {peer.Address}:{peer.Port} is watching ({WatcherCount} now)");
            return true;
        }
        // a watcher's inputs, or anything else it sends, are never taken: only that it is there
        if (f.Token != w.Token || f.Kind != FrameKind.KeepAlive) return true;
        w.Heard = now;
        w.TheirStamp = KeepAlive.Read(f.Payload).Stamp;
        w.TheirStampAt = now;
        return true;
    }

    void PollWatchers(long now)
    {
        Span<byte> payload = stackalloc byte[LinkFrame.KeepAliveSize];
        for (int i = _watchers.Count - 1; i >= 0; i--)
        {
            var w = _watchers[i];
            if (!w.Linked)
            {
                if (now - w.Since > _timings.HelloWithinMs) DropWatcher(i, "never said hello");
                continue;
            }
            if (now - w.Heard > _timings.GiveUpAfterMs)
            {
                DropWatcher(i, $"not heard for {now - w.Heard} ms");
                continue;
            }
            if (now - w.KeptAlive < _timings.KeepAliveMs) continue;
            w.KeptAlive = now;
            long held = w.TheirStamp == 0 ? 0 : Math.Min(now - w.TheirStampAt, ushort.MaxValue);
            new KeepAlive((uint)(now + 1), w.TheirStamp, (ushort)held).Write(payload);
            SendToWatcher(w, FrameKind.KeepAlive, payload, DeliveryMethod.Unreliable);
        }
    }

    void DropWatcher(int i, string why)
    {
        var w = _watchers[i];
        _watchers.RemoveAt(i);
        WatchersDropped++;
        _log.Info($"network: dropped a watcher from {w.Peer.Address}:{w.Peer.Port}: it {why}");
        // a linked watcher is told at once; a caller that never spoke gets nothing more
        if (w.Linked) _net.DisconnectPeer(w.Peer);
        else _net.DisconnectPeerForce(w.Peer);
    }

    bool DropWatcherAt(IPEndPoint from, string why)
    {
        int i = _watchers.FindIndex(w => w.Peer.Address.Equals(from.Address) && w.Peer.Port == from.Port);
        if (i >= 0) DropWatcher(i, why);
        return i >= 0;
    }

    bool WatcherLeft(LiteNetPeer peer)
    {
        int i = _watchers.FindIndex(w => w.Peer == peer);
        if (i < 0) return false;
        if (_watchers[i].Linked) _log.Info($"network: a watcher from {peer.Address}:{peer.Port} left");
        _watchers.RemoveAt(i);
        return true;
    }
}
