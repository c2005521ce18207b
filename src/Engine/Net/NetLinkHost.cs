using System.Net;
using System.Security.Cryptography;
using LiteNetLib;

namespace LaserDuel.Engine.Net;

/// <summary>
/// The host's side of the link: who is let in, who is linked, and what strangers are told. A request
/// passes the flood gate and the version check; a caller let in is linked only when it says hello,
/// and one that never does, or that sends more than any message of ours, is dropped without a word.
/// </summary>
public sealed partial class NetLink
{
    void OnRequest(LiteConnectionRequest request)
    {
        if (!_gate.Admit(request.RemoteEndPoint.Address, Now))
        {
            request.RejectForce();
            return;
        }
        var data = request.Data;
        var payload = new ReadOnlySpan<byte>(data.RawData, data.Position, data.AvailableBytes);
        if (!Handshake.TryReadConnect(payload, out var theirs, out var role))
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
        if (role == CallerRole.Watcher)
        {
            AdmitWatcher(request);
            return;
        }
        // an opponent that has not answered our welcome for a while may be a copy of another's hello: callers come in again
        bool open = State == LinkState.Waiting || State == LinkState.Connected && !_answered && Now - _linkedAt > _timings.HelloWithinMs;
        if (!open || _callers.Count >= MaxCallers)
        {
            Refused++;
            LastRefusal = "Refused a third player: this game already has two";
            _log.Info($"network: refused a third player from {request.RemoteEndPoint}");
            request.Reject(Handshake.Refuse(Refusal.Full, _version));
            return;
        }
        // let in, not linked: nothing is sent to it but the library's answer until it says hello
        _callers.Add((request.Accept(), Now));
    }

    static ulong NewToken()
    {
        Span<byte> bytes = stackalloc byte[8];
        ulong token;
        do
        {
            RandomNumberGenerator.Fill(bytes);
            token = BitConverter.ToUInt64(bytes);
        } while (token == 0);
        return token;
    }

    bool TakeCaller(LiteNetPeer peer)
    {
        int i = _callers.FindIndex(c => c.Peer == peer);
        if (i < 0) return false;
        _callers.RemoveAt(i);
        // the others had their chance: only one plays
        foreach (var (other, _) in _callers) _net.DisconnectPeerForce(other);
        _callers.Clear();
        return true;
    }

    /// <summary>The opponent answered: a caller waiting for its place gets none.</summary>
    void RefuseNextCaller()
    {
        foreach (var (other, _) in _callers) _net.DisconnectPeerForce(other);
        _callers.Clear();
        _nextCaller = null;
    }

    void DropSilentCallers(long now)
    {
        for (int i = _callers.Count - 1; i >= 0; i--)
        {
            if (_callers[i].Peer == _nextCaller || now - _callers[i].Since <= _timings.HelloWithinMs) continue;
            _log.Info($"network: a caller from {_callers[i].Peer.Address}:{_callers[i].Peer.Port} never said hello; still hosting");
            // no farewell: a caller that never spoke gets nothing more from us
            var silent = _callers[i].Peer;
            _callers.RemoveAt(i);
            _net.DisconnectPeerForce(silent);
        }
    }

    void DropOversized()
    {
        while (_guard.TryTakeOversized(out var from))
        {
            if (_peer != null && _peer.Address.Equals(from.Address) && _peer.Port == from.Port)
            {
                _log.Warning($"network: {from} sent a message larger than any this game sends: dropped");
                Lose("The opponent sent data this game does not send", force: true);
                continue;
            }
            if (DropWatcherAt(from, "sent a message larger than any this game sends")) continue;
            int i = _callers.FindIndex(c => c.Peer.Address.Equals(from.Address) && c.Peer.Port == from.Port);
            if (i < 0) continue;
            _log.Warning($"network: a caller from {from} sent a message larger than any this game sends: dropped");
            _net.DisconnectPeerForce(_callers[i].Peer);
            _callers.RemoveAt(i);
        }
    }

    void OnUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (type != UnconnectedMessageType.Broadcast) return;
        if (!Handshake.TryReadFind(new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes))) return;
        _net.SendUnconnectedMessage(Handshake.Here(_version, Port, _peer != null), from);
    }
}
