using LaserDuel.Engine.Net;

namespace LaserDuel.Game.Online;

public enum OnlineRole { Host, Join }

/// <summary>A network match asked for on the command line: host on a port, or join an address or a room code, to play or to watch.</summary>
public sealed record OnlineStart(OnlineRole Role, string Address, int Port, string Code = null, bool Watch = false)
{
    public const int MaxAddressLength = 253;

    /// <summary>Reads "ADDRESS:PORT": a host name or IPv4 address and a port from 1 to 65535; null if it is not one.</summary>
    public static OnlineStart ParseJoin(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon > MaxAddressLength) return null;
        string address = text[..colon];
        foreach (char c in address)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-')) return null;
        if (!int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port)
            || port is < 1 or > 65535) return null;
        return new OnlineStart(OnlineRole.Join, address, port);
    }

    /// <summary>"ADDRESS:PORT", or a room code (joined through the lobby); null if it is neither.</summary>
    public static OnlineStart ParseJoinOrCode(string text) =>
        ParseJoin(text) ?? (LobbyProtocol.NormalizeCode(text) is { } code ? new OnlineStart(OnlineRole.Join, null, 0, code) : null);
}
