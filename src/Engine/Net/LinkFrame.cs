namespace LaserDuel.Engine.Net;

/// <summary>What a datagram between two linked games is, at the link's own level.</summary>
public enum FrameKind : byte
{
    /// <summary>A caller that was let in says it is really there (the host links only then).</summary>
    Hello = 1,
    /// <summary>The host's answer: the session token every later datagram carries.</summary>
    Welcome = 2,
    /// <summary>Sent whenever linked, with a clock stamp and the echo of the other's, for the round trip.</summary>
    KeepAlive = 3,
    /// <summary>A message of the match protocol.</summary>
    Game = 4,
}

/// <summary>
/// The link's header on every datagram: kind, session token and a sequence number. A datagram whose
/// token is not this session's is not taken, and an unreliable one not newer than the last is a copy.
/// </summary>
public ref struct LinkFrame
{
    public const int HeaderSize = 13;
    public const int KeepAliveSize = 10;
    public const int MaxSize = HeaderSize + NetProtocol.MaxMessageSize;

    public FrameKind Kind;
    public ulong Token;
    public uint Sequence;
    public ReadOnlySpan<byte> Payload;

    public static int Write(Span<byte> buffer, FrameKind kind, ulong token, uint sequence, ReadOnlySpan<byte> payload)
    {
        var w = new WireWriter(buffer);
        w.U8((byte)kind);
        w.U64(token);
        w.U32(sequence);
        w.Bytes(payload);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out LinkFrame f)
    {
        var r = new WireReader(data);
        f = default;
        byte kind = r.U8();
        f.Token = r.U64();
        f.Sequence = r.U32();
        if (!r.Ok || kind is < (byte)FrameKind.Hello or > (byte)FrameKind.Game) return false;
        f.Kind = (FrameKind)kind;
        f.Payload = r.Bytes(r.Remaining);
        return f.Kind switch
        {
            FrameKind.Hello or FrameKind.Welcome => f.Payload.IsEmpty,
            FrameKind.KeepAlive => f.Payload.Length == KeepAliveSize,
            _ => f.Payload.Length is > 0 and <= NetProtocol.MaxMessageSize,
        };
    }
}

/// <summary>A keep-alive's clock: the sender's stamp, the last stamp it heard from us and how long it held it.</summary>
public readonly record struct KeepAlive(uint Stamp, uint Echo, ushort HeldMs)
{
    public void Write(Span<byte> into)
    {
        var w = new WireWriter(into);
        w.U32(Stamp);
        w.U32(Echo);
        w.U16(HeldMs);
    }

    public static KeepAlive Read(ReadOnlySpan<byte> from)
    {
        var r = new WireReader(from);
        return new KeepAlive(r.U32(), r.U32(), r.U16());
    }
}
