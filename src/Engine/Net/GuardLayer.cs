using System.Collections.Concurrent;
using System.Net;
using LiteNetLib.Layers;

namespace LaserDuel.Engine.Net;

/// <summary>
/// The transport's CRC, and a guard in front of the library: no message of this game is ever split
/// into fragments, so a fragment is refused on arrival, before the library gathers anything, and its
/// sender is noted for the link to drop. It also notes when each keep-alive really arrived, so the
/// round trip is the line's and not the time it waited for the game to poll.
/// </summary>
public sealed class GuardLayer(LinkClock clock) : PacketLayerBase(LiteNetLib.Utils.CRC32C.ChecksumSize)
{
    readonly Crc32cLayer _crc = new();
    const byte Fragmented = 0x80;
    readonly ConcurrentQueue<IPEndPoint> _oversized = new();
    int _noted;
    readonly Lock _arrival = new();
    uint _arrivedStamp;
    TimeSpan _arrivedAt;
    const int MergedProperty = 13;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        _crc.ProcessInboundPacket(ref endPoint, ref data, ref length);
        if (length <= 0) return;
        if ((data[0] & Fragmented) == 0)
        {
            NoteArrivals(data, length);
            return;
        }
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

    // an unreliable packet of the library carries our frame after its one-byte header; merged ones are walked
    void NoteArrivals(byte[] data, int length)
    {
        int property = data[0] & 0x1F;
        if (property == 0) NoteKeepAlive(data, 1, length - 1);
        else if (property == MergedProperty)
            for (int at = 1; at + 2 <= length;)
            {
                int n = data[at] | data[at + 1] << 8;
                if (n == 0 || at + 2 + n > length) return;
                if ((data[at + 2] & 0x1F) == 0) NoteKeepAlive(data, at + 3, n - 1);
                at += 2 + n;
            }
    }

    void NoteKeepAlive(byte[] data, int at, int length)
    {
        if (length != LinkFrame.HeaderSize + LinkFrame.KeepAliveSize || data[at] != (byte)FrameKind.KeepAlive) return;
        uint stamp = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + LinkFrame.HeaderSize));
        lock (_arrival)
        {
            _arrivedStamp = stamp;
            _arrivedAt = clock.Now;
        }
    }

    /// <summary>When the keep-alive with this stamp arrived (on the link's clock), if it was the latest.</summary>
    public bool TryArrival(uint stamp, out TimeSpan at)
    {
        lock (_arrival)
        {
            at = _arrivedAt;
            return _arrivedStamp == stamp && stamp != 0;
        }
    }

    /// <summary>A sender of a fragment since the last call, on the game's thread.</summary>
    public bool TryTakeOversized(out IPEndPoint from)
    {
        if (!_oversized.TryDequeue(out from)) return false;
        Interlocked.Decrement(ref _noted);
        return true;
    }
}
