namespace LaserDuel.Engine.Net;

/// <summary>What a message between two connected peers carries; anything else is dropped.</summary>
public enum MessageKind : byte
{
    /// <summary>The sender's inputs from a frame on, its acknowledgement of ours and its clock.</summary>
    Inputs = 1,
    /// <summary>The sender's checksum of the match state at a frame both sides have confirmed.</summary>
    Checksum = 2,
    /// <summary>The host starts a match: its number and seed; the joining game answers with the same when it is ready.</summary>
    Start = 3,
    /// <summary>After a match, the sender asks for a rematch.</summary>
    Rematch = 4,
    /// <summary>From the host to a watcher: both sides' inputs of confirmed frames, in order.</summary>
    Frames = 5,
}

/// <summary>One side's inputs from <see cref="FirstFrame"/> on (at most <see cref="NetProtocol.MaxInputsPerMessage"/>).</summary>
public ref struct InputsMessage
{
    public ushort Match;
    /// <summary>The last frame of the receiver's inputs the sender holds without a gap; -1 for none.</summary>
    public int Ack;
    /// <summary>The sender's frame when it sent this.</summary>
    public int SenderFrame;
    /// <summary>How many frames the sender was ahead of the receiver's last message, as the sender saw it.</summary>
    public short SenderLead;
    public int FirstFrame;
    public ReadOnlySpan<byte> Inputs;
}

public struct ChecksumMessage
{
    public ushort Match;
    public int Frame;
    public ulong Sum;
}

public struct StartMessage
{
    public ushort Match;
    public ulong Seed;
    /// <summary>The round trip the sender has measured, in ms (0 for none yet): the other side may not have its own yet.</summary>
    public ushort RoundTripMs;
}

/// <summary>Both sides' inputs of the confirmed frames from <see cref="FirstFrame"/> on (at most <see cref="NetProtocol.MaxFramesPerMessage"/>), side 0 first in each pair.</summary>
public ref struct FramesMessage
{
    public ushort Match;
    public int FirstFrame;
    public ReadOnlySpan<byte> Pairs;
    public int Count => Pairs.Length / 2;
}

public struct RematchMessage
{
    /// <summary>The match just played.</summary>
    public ushort Match;
}

/// <summary>
/// The game's own protocol over the transport: a version, fixed little-endian layouts, exact sizes.
/// A reader returns false for a message that is short, long, out of range or of another kind, and
/// the caller drops it: nothing a peer sends reaches the match unchecked.
/// </summary>
public static class NetProtocol
{
    /// <summary>Raised whenever a message layout or the handshake changes.</summary>
    public const ushort Version = 3;
    public const int MaxInputsPerMessage = 64;
    /// <summary>Frames of both sides' inputs in one message to a watcher: it fits in the largest message.</summary>
    public const int MaxFramesPerMessage = 32;
    /// <summary>The largest message of the protocol, so a sender's buffer of this size always fits.</summary>
    public const int MaxMessageSize = 18 + MaxInputsPerMessage;
    public const int MaxFrame = 1 << 26;
    public const int MaxBuildLength = 32;

    public static MessageKind? KindOf(ReadOnlySpan<byte> data) =>
        data.Length > 0 && Enum.IsDefined((MessageKind)data[0]) ? (MessageKind)data[0] : null;

    public static int Write(Span<byte> buffer, in InputsMessage m)
    {
        var w = new WireWriter(buffer);
        w.U8((byte)MessageKind.Inputs);
        w.U16(m.Match);
        w.I32(m.Ack);
        w.I32(m.SenderFrame);
        w.I16(m.SenderLead);
        w.I32(m.FirstFrame);
        w.U8((byte)m.Inputs.Length);
        w.Bytes(m.Inputs);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out InputsMessage m)
    {
        var r = new WireReader(data);
        m = default;
        if (r.U8() != (byte)MessageKind.Inputs) return false;
        m.Match = r.U16();
        m.Ack = r.I32();
        m.SenderFrame = r.I32();
        m.SenderLead = r.I16();
        m.FirstFrame = r.I32();
        int count = r.U8();
        m.Inputs = r.Bytes(count);
        return r.Complete && count is >= 1 and <= MaxInputsPerMessage
            && m.Ack >= -1 && m.Ack < MaxFrame
            && m.SenderFrame >= 0 && m.SenderFrame < MaxFrame
            && m.FirstFrame >= 0 && m.FirstFrame + count <= MaxFrame;
    }

    public static int Write(Span<byte> buffer, in ChecksumMessage m)
    {
        var w = new WireWriter(buffer);
        w.U8((byte)MessageKind.Checksum);
        w.U16(m.Match);
        w.I32(m.Frame);
        w.U64(m.Sum);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out ChecksumMessage m)
    {
        var r = new WireReader(data);
        m = default;
        if (r.U8() != (byte)MessageKind.Checksum) return false;
        m.Match = r.U16();
        m.Frame = r.I32();
        m.Sum = r.U64();
        return r.Complete && m.Frame > 0 && m.Frame < MaxFrame;
    }

    public static int Write(Span<byte> buffer, in StartMessage m)
    {
        var w = new WireWriter(buffer);
        w.U8((byte)MessageKind.Start);
        w.U16(m.Match);
        w.U64(m.Seed);
        w.U16(m.RoundTripMs);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out StartMessage m)
    {
        var r = new WireReader(data);
        m = default;
        if (r.U8() != (byte)MessageKind.Start) return false;
        m.Match = r.U16();
        m.Seed = r.U64();
        m.RoundTripMs = r.U16();
        return r.Complete;
    }

    public static int Write(Span<byte> buffer, in FramesMessage m)
    {
        var w = new WireWriter(buffer);
        w.U8((byte)MessageKind.Frames);
        w.U16(m.Match);
        w.I32(m.FirstFrame);
        w.U8((byte)m.Count);
        w.Bytes(m.Pairs);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out FramesMessage m)
    {
        var r = new WireReader(data);
        m = default;
        if (r.U8() != (byte)MessageKind.Frames) return false;
        m.Match = r.U16();
        m.FirstFrame = r.I32();
        int count = r.U8();
        m.Pairs = r.Bytes(count * 2);
        return r.Complete && count is >= 1 and <= MaxFramesPerMessage
            && m.FirstFrame >= 0 && m.FirstFrame + count <= MaxFrame;
    }

    public static int Write(Span<byte> buffer, in RematchMessage m)
    {
        var w = new WireWriter(buffer);
        w.U8((byte)MessageKind.Rematch);
        w.U16(m.Match);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out RematchMessage m)
    {
        var r = new WireReader(data);
        m = default;
        if (r.U8() != (byte)MessageKind.Rematch) return false;
        m.Match = r.U16();
        return r.Complete;
    }
}
