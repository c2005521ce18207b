using System.Net;
using System.Net.Sockets;

namespace LaserDuel.Engine.Net;

/// <summary>What a message between a game and the lobby is.</summary>
public enum LobbyKind : byte
{
    /// <summary>A host asks for a room, and keeps it by asking again.</summary>
    Register = 1,
    /// <summary>The lobby gives the host its room code.</summary>
    Room = 2,
    /// <summary>A game asks to join the room of a code.</summary>
    Join = 3,
    /// <summary>The lobby tells the joining game it is being introduced, with its relay ticket.</summary>
    Joined = 4,
    /// <summary>The lobby tells the host that a game is joining, with the host's relay ticket.</summary>
    Guest = 5,
    /// <summary>The lobby turns a request down (see <see cref="LobbyDenial"/>).</summary>
    Denied = 6,
    /// <summary>A game tells the relay where it is, naming its ticket.</summary>
    RelayHello = 7,
    /// <summary>A host gives its room up (it stopped hosting).</summary>
    Leave = 8,
}

/// <summary>Why the lobby turned a request down.</summary>
public enum LobbyDenial : byte
{
    /// <summary>No room has this code (it never had, or it expired).</summary>
    NoRoom = 1,
    /// <summary>The host of the room runs another version of the game.</summary>
    Version = 2,
    /// <summary>The room's host is already being joined by someone else.</summary>
    Full = 3,
    /// <summary>The lobby is at its limit of rooms.</summary>
    Busy = 4,
    /// <summary>The game speaks another version of the lobby's protocol.</summary>
    Outdated = 5,
}

public readonly record struct LobbyRoom(string Code, int RelayPort, int ExpiresSeconds);
public readonly record struct LobbyRegister(PeerVersion Version, IPEndPoint Internal);
public readonly record struct LobbyJoin(string Code, PeerVersion Version, IPEndPoint Internal);
public readonly record struct LobbyTicket(int RelayPort, ulong Ticket);

/// <summary>
/// The messages between a game and the lobby: our own magic and version, fixed little-endian
/// layouts, every field checked on reading. A request is padded to <see cref="RequestSize"/>, at
/// least the size of anything the lobby sends back for it, so nobody can use the lobby to amplify
/// traffic towards an address they forge.
/// </summary>
public static class LobbyProtocol
{
    public const byte Version = 1;
    public const int RequestSize = 72;
    public const int MaxSize = 80;
    public const int CodeLength = 6;
    /// <summary>Letters and digits nobody misreads for another (no 0/O, 1/I/L, 2/Z, 5/S, 8/B, U/V).</summary>
    public const string CodeAlphabet = "ACDEFGHJKMNPQRTWXY34679";
    static ReadOnlySpan<byte> Magic => "LDLB"u8;
    /// <summary>The size of a relay hello without the framing around it.</summary>
    public const int HelloSize = 14;

    /// <summary>The code as typed, in capitals; null unless it is a room code.</summary>
    public static string NormalizeCode(string typed)
    {
        if (typed == null) return null;
        string code = typed.Trim().ToUpperInvariant();
        if (code.Length != CodeLength) return null;
        foreach (char c in code)
            if (!CodeAlphabet.Contains(c)) return null;
        return code;
    }

    /// <summary>The kind of a lobby message, or null for anything that is not one of ours of this version.</summary>
    public static LobbyKind? KindOf(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        if (data.Length > MaxSize || !r.Expect(Magic)) return null;
        byte version = r.U8();
        byte kind = r.U8();
        if (!r.Ok || version != Version || kind is < 1 or > (byte)LobbyKind.Leave) return null;
        return (LobbyKind)kind;
    }

    /// <summary>True when <paramref name="data"/> starts like a lobby message of any version (so an old one can be told so).</summary>
    public static bool IsLobbyMessage(ReadOnlySpan<byte> data) => data.Length <= MaxSize && data.StartsWith(Magic);

    static WireWriter Head(Span<byte> buf, LobbyKind kind)
    {
        var w = new WireWriter(buf);
        w.Bytes(Magic);
        w.U8(Version);
        w.U8((byte)kind);
        return w;
    }

    static bool Head(ref WireReader r, LobbyKind kind) => r.Expect(Magic) && r.U8() == Version && r.U8() == (byte)kind;

    public static byte[] Register(PeerVersion v, IPEndPoint local)
    {
        var buf = new byte[RequestSize];
        var w = Head(buf, LobbyKind.Register);
        w.U16(v.Protocol);
        w.Text(v.Build, NetProtocol.MaxBuildLength);
        EndPoint(ref w, local);
        return buf;
    }

    /// <summary>Laid out as a registration, so it is as long as one and checked the same way.</summary>
    public static byte[] Leave(PeerVersion v, IPEndPoint local)
    {
        var buf = Register(v, local);
        buf[5] = (byte)LobbyKind.Leave;
        return buf;
    }

    /// <summary>A registration, or with <paramref name="kind"/> <see cref="LobbyKind.Leave"/> a host giving its room up.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out LobbyRegister m, LobbyKind kind = LobbyKind.Register)
    {
        var r = new WireReader(data);
        m = default;
        if (kind is not (LobbyKind.Register or LobbyKind.Leave) || data.Length != RequestSize || !Head(ref r, kind)) return false;
        var v = new PeerVersion(r.U16(), r.Text(NetProtocol.MaxBuildLength));
        var local = EndPoint(ref r);
        if (!r.Ok || !Padding(ref r)) return false;
        m = new LobbyRegister(v, local);
        return true;
    }

    public static byte[] Room(LobbyRoom room)
    {
        Span<byte> buf = stackalloc byte[MaxSize];
        var w = Head(buf, LobbyKind.Room);
        w.Text(room.Code, CodeLength);
        w.U16((ushort)room.RelayPort);
        w.U16((ushort)Math.Clamp(room.ExpiresSeconds, 0, ushort.MaxValue));
        return w.Written.ToArray();
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out LobbyRoom m)
    {
        var r = new WireReader(data);
        m = default;
        if (!Head(ref r, LobbyKind.Room)) return false;
        string code = NormalizeCode(r.Text(CodeLength));
        int relay = r.U16(), expires = r.U16();
        if (!r.Complete || code == null || relay == 0) return false;
        m = new LobbyRoom(code, relay, expires);
        return true;
    }

    public static byte[] Join(string code, PeerVersion v, IPEndPoint local)
    {
        var buf = new byte[RequestSize];
        var w = Head(buf, LobbyKind.Join);
        w.Text(code, CodeLength);
        w.U16(v.Protocol);
        w.Text(v.Build, NetProtocol.MaxBuildLength);
        EndPoint(ref w, local);
        return buf;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out LobbyJoin m)
    {
        var r = new WireReader(data);
        m = default;
        if (data.Length != RequestSize || !Head(ref r, LobbyKind.Join)) return false;
        string code = NormalizeCode(r.Text(CodeLength));
        var v = new PeerVersion(r.U16(), r.Text(NetProtocol.MaxBuildLength));
        var local = EndPoint(ref r);
        if (!r.Ok || code == null || !Padding(ref r)) return false;
        m = new LobbyJoin(code, v, local);
        return true;
    }

    /// <summary>Said to the joining game (<see cref="LobbyKind.Joined"/>) or to the host (<see cref="LobbyKind.Guest"/>).</summary>
    public static byte[] Ticket(LobbyKind kind, LobbyTicket m)
    {
        Span<byte> buf = stackalloc byte[MaxSize];
        var w = Head(buf, kind);
        w.U16((ushort)m.RelayPort);
        w.U64(m.Ticket);
        return w.Written.ToArray();
    }

    public static bool TryReadTicket(ReadOnlySpan<byte> data, LobbyKind kind, out LobbyTicket m)
    {
        var r = new WireReader(data);
        m = default;
        if (kind is not (LobbyKind.Joined or LobbyKind.Guest) || !Head(ref r, kind)) return false;
        int relay = r.U16();
        ulong ticket = r.U64();
        if (!r.Complete || relay == 0 || ticket == 0) return false;
        m = new LobbyTicket(relay, ticket);
        return true;
    }

    public static byte[] Denied(LobbyDenial why)
    {
        Span<byte> buf = stackalloc byte[MaxSize];
        var w = Head(buf, LobbyKind.Denied);
        w.U8((byte)why);
        return w.Written.ToArray();
    }

    /// <summary>A denial of any protocol version: an outdated game still learns why it was turned down.</summary>
    public static byte[] Outdated()
    {
        Span<byte> buf = stackalloc byte[MaxSize];
        var w = new WireWriter(buf);
        w.Bytes(Magic);
        w.U8(0);
        w.U8((byte)LobbyKind.Denied);
        w.U8((byte)LobbyDenial.Outdated);
        return w.Written.ToArray();
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out LobbyDenial why)
    {
        var r = new WireReader(data);
        why = default;
        if (!r.Expect(Magic)) return false;
        byte version = r.U8();
        bool denied = r.U8() == (byte)LobbyKind.Denied;
        byte reason = r.U8();
        if (!r.Complete || !denied || reason is < 1 or > (byte)LobbyDenial.Outdated) return false;
        if (version != Version && reason != (byte)LobbyDenial.Outdated) return false;
        why = (LobbyDenial)reason;
        return true;
    }

    public static byte[] RelayHello(ulong ticket)
    {
        Span<byte> buf = stackalloc byte[MaxSize];
        var w = Head(buf, LobbyKind.RelayHello);
        w.U64(ticket);
        return w.Written.ToArray();
    }

    /// <summary>
    /// The ticket of a relay hello found in a datagram as the transport framed it: the hello sits a
    /// few bytes in, and the datagram is no longer than the hello and that framing.
    /// </summary>
    public static bool TryReadRelayHello(ReadOnlySpan<byte> datagram, out ulong ticket)
    {
        ticket = 0;
        for (int at = 0; at <= MaxFraming && at + HelloSize <= datagram.Length; at++)
        {
            if (datagram.Length > at + HelloSize + MaxFraming) continue;
            var r = new WireReader(datagram.Slice(at, HelloSize));
            if (!Head(ref r, LobbyKind.RelayHello)) continue;
            ticket = r.U64();
            if (r.Complete && ticket != 0) return true;
        }
        ticket = 0;
        return false;
    }

    /// <summary>How many bytes the transport may put around a message (its header and check sum).</summary>
    const int MaxFraming = 8;

    static void EndPoint(ref WireWriter w, IPEndPoint ep)
    {
        uint ip = 0;
        Span<byte> bytes = stackalloc byte[4];
        if (ep != null && ep.AddressFamily == AddressFamily.InterNetwork && ep.Address.TryWriteBytes(bytes, out _))
            ip = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes);
        w.U32(ip);
        w.U16((ushort)(ep?.Port ?? 0));
    }

    static IPEndPoint EndPoint(ref WireReader r)
    {
        var ip = r.Bytes(4);
        int port = r.U16();
        if (!r.Ok || port == 0) return null;
        return new IPEndPoint(new IPAddress(ip), port);
    }

    // what is left of a request is zeros: anything else is not ours
    static bool Padding(ref WireReader r)
    {
        foreach (byte b in r.Bytes(r.Remaining))
            if (b != 0) return false;
        return r.Ok;
    }
}
