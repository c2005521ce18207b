using System.Net;
using System.Security.Cryptography;
using LaserDuel.Engine.Net;

namespace LaserDuel.Lobby;

/// <summary>A host's room: its code, where the host is, and who is being introduced to it.</summary>
public sealed class Room
{
    public string Code;
    public IPEndPoint Host;
    /// <summary>The host's address on its own network, as it says; null when it gave none.</summary>
    public IPEndPoint HostInternal;
    public PeerVersion Version;
    public long SeenMs;
    /// <summary>The game being introduced, and until when nobody else may join.</summary>
    public IPEndPoint Guest;
    public long TakenUntilMs;
    public ulong HostTicket, GuestTicket;
}

/// <summary>
/// The rooms, by code and by host. A code is drawn from a cryptographic source so it cannot be
/// guessed from another; a room lives while its host keeps asking for it, and is forgotten
/// <see cref="IdleMs"/> after the last time. At most <see cref="Max"/> rooms, and a few per address.
/// </summary>
public sealed class RoomTable(int max, int perAddress, long idleMs)
{
    readonly Dictionary<string, Room> _byCode = new(StringComparer.Ordinal);
    readonly Dictionary<IPEndPoint, Room> _byHost = new();
    readonly Dictionary<IPAddress, int> _perAddress = new();

    public int Max { get; } = max;
    public long IdleMs { get; } = idleMs;
    public int Count => _byCode.Count;

    public Room ByCode(string code) => code != null && _byCode.TryGetValue(code, out var r) ? r : null;
    public Room ByHost(IPEndPoint host) => _byHost.TryGetValue(host, out var r) ? r : null;

    /// <summary>A new room for <paramref name="host"/>, or null when the lobby or the address is at its limit.</summary>
    public Room Open(IPEndPoint host, IPEndPoint hostInternal, PeerVersion version, long nowMs)
    {
        _perAddress.TryGetValue(host.Address, out int held);
        if (_byCode.Count >= Max || held >= perAddress) return null;
        string code;
        do code = NewCode(); while (_byCode.ContainsKey(code));
        var room = new Room { Code = code, Host = host, HostInternal = hostInternal, Version = version, SeenMs = nowMs };
        _byCode.Add(code, room);
        _byHost.Add(host, room);
        _perAddress[host.Address] = held + 1;
        return room;
    }

    /// <summary>Forgets the rooms whose host has not asked for them lately.</summary>
    public int Expire(long nowMs)
    {
        List<Room> gone = null;
        foreach (var room in _byCode.Values)
            if (nowMs - room.SeenMs > IdleMs) (gone ??= new()).Add(room);
        if (gone == null) return 0;
        foreach (var room in gone) Close(room);
        return gone.Count;
    }

    /// <summary>Forgets a room now (its host gave it up).</summary>
    public void Close(Room room)
    {
        _byCode.Remove(room.Code);
        _byHost.Remove(room.Host);
        if (_perAddress.TryGetValue(room.Host.Address, out int held) && held > 1) _perAddress[room.Host.Address] = held - 1;
        else _perAddress.Remove(room.Host.Address);
    }

    static string NewCode()
    {
        Span<char> code = stackalloc char[LobbyProtocol.CodeLength];
        for (int i = 0; i < code.Length; i++)
            code[i] = LobbyProtocol.CodeAlphabet[RandomNumberGenerator.GetInt32(LobbyProtocol.CodeAlphabet.Length)];
        return new string(code);
    }
}
