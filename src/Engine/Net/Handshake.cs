namespace LaserDuel.Engine.Net;

/// <summary>Why a host turned a player away.</summary>
public enum Refusal : byte
{
    None = 0,
    /// <summary>The two games are of different versions.</summary>
    Version = 1,
    /// <summary>The host already has its opponent.</summary>
    Full = 2,
    /// <summary>The host already has as many watchers as it takes.</summary>
    NoRoomToWatch = 3,
}

/// <summary>What a caller asks to be: the host's opponent, or one who only watches its matches.</summary>
public enum CallerRole : byte
{
    Player = 0,
    Watcher = 1,
}

/// <summary>Who a peer says it is: the protocol version and the game's build version.</summary>
public readonly record struct PeerVersion(ushort Protocol, string Build)
{
    public bool Matches(PeerVersion other) => Protocol == other.Protocol && Build == other.Build;
    public override string ToString() => $"{Build} (protocol {Protocol})";
}

/// <summary>A game hosting on the local network, as its reply to a broadcast describes it.</summary>
public readonly record struct LanGame(string Address, int Port, PeerVersion Version, bool Full);

/// <summary>
/// The payloads of connecting, refusing and finding games on the local network. Each starts with
/// its own magic, carries the version, and is read with every field checked.
/// </summary>
public static class Handshake
{
    static ReadOnlySpan<byte> ConnectMagic => "LDUEL"u8;
    static ReadOnlySpan<byte> RefuseMagic => "LDNO"u8;
    static ReadOnlySpan<byte> FindMagic => "LD?"u8;
    static ReadOnlySpan<byte> HereMagic => "LD!"u8;
    public const int MaxSize = 64;

    public static byte[] Connect(PeerVersion v, CallerRole role = CallerRole.Player)
    {
        Span<byte> buf = stackalloc byte[MaxSize];
        var w = new WireWriter(buf);
        w.Bytes(ConnectMagic);
        w.U16(v.Protocol);
        w.Text(v.Build, NetProtocol.MaxBuildLength);
        w.U8((byte)role);
        return w.Written.ToArray();
    }

    /// <summary>Reads a connection request. One of another protocol version may end anywhere after its
    /// version and build: it is read that far, so it can be told which version this game is.</summary>
    public static bool TryReadConnect(ReadOnlySpan<byte> data, out PeerVersion v, out CallerRole role)
    {
        var r = new WireReader(data);
        v = default;
        role = CallerRole.Player;
        if (!r.Expect(ConnectMagic)) return false;
        v = new PeerVersion(r.U16(), r.Text(NetProtocol.MaxBuildLength));
        if (!r.Ok) return false;
        if (v.Protocol != NetProtocol.Version) return true;
        byte asked = r.U8();
        if (!r.Complete || asked > (byte)CallerRole.Watcher) return false;
        role = (CallerRole)asked;
        return true;
    }

    public static byte[] Refuse(Refusal why, PeerVersion host)
    {
        Span<byte> buf = stackalloc byte[MaxSize];
        var w = new WireWriter(buf);
        w.Bytes(RefuseMagic);
        w.U8((byte)why);
        w.U16(host.Protocol);
        w.Text(host.Build, NetProtocol.MaxBuildLength);
        return w.Written.ToArray();
    }

    public static bool TryReadRefusal(ReadOnlySpan<byte> data, out Refusal why, out PeerVersion host)
    {
        var r = new WireReader(data);
        why = Refusal.None;
        host = default;
        if (!r.Expect(RefuseMagic)) return false;
        byte reason = r.U8();
        host = new PeerVersion(r.U16(), r.Text(NetProtocol.MaxBuildLength));
        if (!r.Complete || reason is < 1 or > 3) return false;
        why = (Refusal)reason;
        return true;
    }

    /// <summary>A question is padded to the size of the longest answer, so nobody can use a host to amplify traffic.</summary>
    public const int FindSize = 48;

    public static byte[] Find(ushort protocol)
    {
        var buf = new byte[FindSize];
        var w = new WireWriter(buf);
        w.Bytes(FindMagic);
        w.U16(protocol);
        return buf;
    }

    public static bool TryReadFind(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        return data.Length == FindSize && r.Expect(FindMagic);
    }

    public static byte[] Here(PeerVersion v, int port, bool full)
    {
        Span<byte> buf = stackalloc byte[MaxSize];
        var w = new WireWriter(buf);
        w.Bytes(HereMagic);
        w.U16(v.Protocol);
        w.Text(v.Build, NetProtocol.MaxBuildLength);
        w.U16((ushort)port);
        w.U8(full ? (byte)1 : (byte)0);
        return w.Written.ToArray();
    }

    public static bool TryReadHere(ReadOnlySpan<byte> data, string address, out LanGame game)
    {
        var r = new WireReader(data);
        game = default;
        if (!r.Expect(HereMagic)) return false;
        var v = new PeerVersion(r.U16(), r.Text(NetProtocol.MaxBuildLength));
        int port = r.U16();
        byte full = r.U8();
        if (!r.Complete || port == 0 || full > 1) return false;
        game = new LanGame(address, port, v, full == 1);
        return true;
    }
}
