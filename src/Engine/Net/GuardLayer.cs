using System.Collections.Concurrent;
using System.Net;
using LiteNetLib.Layers;

namespace LaserDuel.Engine.Net;

/// <summary>
/// The transport's CRC, and a guard in front of the library: no message of this game is ever split
/// into fragments, so a fragment is refused on arrival, before the library gathers anything, and its
/// sender is noted for the link to drop.
/// </summary>
public sealed class GuardLayer() : PacketLayerBase(LiteNetLib.Utils.CRC32C.ChecksumSize)
{
    readonly Crc32cLayer _crc = new();
    const byte Fragmented = 0x80;
    readonly ConcurrentQueue<IPEndPoint> _oversized = new();
    int _noted;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        _crc.ProcessInboundPacket(ref endPoint, ref data, ref length);
        if (length <= 0 || (data[0] & Fragmented) == 0) return;
        length = 0;
        // one note a sender is plenty: the queue stays small under a flood
        if (Volatile.Read(ref _noted) < 16)
        {
            Interlocked.Increment(ref _noted);
            _oversized.Enqueue(new IPEndPoint(endPoint.Address, endPoint.Port));
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) =>
        _crc.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);

    /// <summary>A sender of a fragment since the last call, on the game's thread.</summary>
    public bool TryTakeOversized(out IPEndPoint from)
    {
        if (!_oversized.TryDequeue(out from)) return false;
        Interlocked.Decrement(ref _noted);
        return true;
    }
}
