using System.Buffers.Binary;
using System.Text;

namespace LaserDuel.Engine.Net;

/// <summary>
/// Reads a datagram from a peer field by field. Every read is checked against what is left, so a
/// short or garbled datagram fails the read instead of throwing: the caller drops the message.
/// </summary>
public ref struct WireReader(ReadOnlySpan<byte> data)
{
    readonly ReadOnlySpan<byte> _data = data;
    int _at;

    public int Remaining => _data.Length - _at;
    /// <summary>True when every field read so far was there.</summary>
    public bool Ok { get; private set; } = true;
    /// <summary>True when every read succeeded and nothing is left over.</summary>
    public bool Complete => Ok && _at == _data.Length;

    bool Take(int n, out ReadOnlySpan<byte> bytes)
    {
        if (!Ok || n < 0 || Remaining < n) { Ok = false; bytes = default; return false; }
        bytes = _data.Slice(_at, n);
        _at += n;
        return true;
    }

    public byte U8() => Take(1, out var b) ? b[0] : (byte)0;
    public ushort U16() => Take(2, out var b) ? BinaryPrimitives.ReadUInt16LittleEndian(b) : (ushort)0;
    public short I16() => Take(2, out var b) ? BinaryPrimitives.ReadInt16LittleEndian(b) : (short)0;
    public int I32() => Take(4, out var b) ? BinaryPrimitives.ReadInt32LittleEndian(b) : 0;
    public uint U32() => Take(4, out var b) ? BinaryPrimitives.ReadUInt32LittleEndian(b) : 0u;
    public ulong U64() => Take(8, out var b) ? BinaryPrimitives.ReadUInt64LittleEndian(b) : 0ul;
    public ReadOnlySpan<byte> Bytes(int n) => Take(n, out var b) ? b : default;

    /// <summary>A short text of printable ASCII, at most <paramref name="max"/> characters.</summary>
    public string Text(int max)
    {
        int n = U8();
        if (n > max) { Ok = false; return ""; }
        var bytes = Bytes(n);
        foreach (byte c in bytes)
            if (c < 0x20 || c > 0x7E) { Ok = false; return ""; }
        return Ok ? Encoding.ASCII.GetString(bytes) : "";
    }

    /// <summary>True when the next bytes are <paramref name="magic"/>; they are consumed.</summary>
    public bool Expect(ReadOnlySpan<byte> magic) => Take(magic.Length, out var b) && b.SequenceEqual(magic);
}

/// <summary>Writes a message into a fixed buffer owned by the sender (no allocation per message).</summary>
public ref struct WireWriter(Span<byte> buffer)
{
    readonly Span<byte> _buffer = buffer;
    int _at;

    public int Length => _at;
    public ReadOnlySpan<byte> Written => _buffer[.._at];

    Span<byte> Next(int n)
    {
        var s = _buffer.Slice(_at, n);
        _at += n;
        return s;
    }

    public void U8(byte v) => Next(1)[0] = v;
    public void U16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Next(2), v);
    public void I16(short v) => BinaryPrimitives.WriteInt16LittleEndian(Next(2), v);
    public void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Next(4), v);
    public void U32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Next(4), v);
    public void U64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Next(8), v);
    public void Bytes(ReadOnlySpan<byte> v) => v.CopyTo(Next(v.Length));

    public void Text(string s, int max)
    {
        int n = Math.Min(s.Length, max);
        U8((byte)n);
        for (int i = 0; i < n; i++) U8(s[i] is >= ' ' and <= '~' ? (byte)s[i] : (byte)'?');
    }
}
