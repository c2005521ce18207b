using LaserDuel.Engine.Net;

namespace LaserDuel.Game.Online;

/// <summary>
/// What a host sends its watchers of the match being played: its start, then both sides' inputs of
/// every frame once confirmed, in order, a few frames a message. A watcher that arrives in the
/// middle of a match gets the next one from its start.
/// </summary>
public sealed class WatcherFeed(NetLink link)
{
    readonly byte[] _buffer = new byte[NetProtocol.MaxMessageSize];
    readonly byte[] _pairs = new byte[NetProtocol.MaxFramesPerMessage * 2];
    ushort _match;
    int _next;

    public void Begin(ushort match, ulong seed)
    {
        _match = match;
        _next = 0;
        int n = NetProtocol.Write(_buffer, new StartMessage { Match = match, Seed = seed });
        link.SendToWatchers(_buffer.AsSpan(0, n));
    }

    /// <summary>Sends the frames the session has confirmed since the last call.</summary>
    public void Forward(RollbackSession session)
    {
        while (_next <= session.ConfirmedFrame)
        {
            int count = 0;
            while (count < NetProtocol.MaxFramesPerMessage && session.TryConfirmedInputs(_next + count, out byte a, out byte b))
            {
                _pairs[2 * count] = a;
                _pairs[2 * count + 1] = b;
                count++;
            }
            // a frame the session no longer holds cannot be sent: the watchers' match stops there
            if (count == 0) return;
            int n = NetProtocol.Write(_buffer, new FramesMessage { Match = _match, FirstFrame = _next, Pairs = _pairs.AsSpan(0, 2 * count) });
            link.SendToWatchers(_buffer.AsSpan(0, n));
            _next += count;
        }
    }
}
