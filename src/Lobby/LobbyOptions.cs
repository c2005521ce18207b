using System.Globalization;
using System.Net;

namespace LaserDuel.Lobby;

/// <summary>How the lobby was asked to run.</summary>
public sealed record LobbyOptions
{
    public const int DefaultPort = 47291;
    public const string Usage =
        "usage: LaserDuel.Lobby [--port N] [--relay-port N] [--bind ADDRESS] [--max-rooms N] [--relay-bytes N] [--relay-minutes N] [--relay-threads N] [--rate N] [--log debug|info|warning|error]";

    public IPAddress Bind { get; init; } = IPAddress.Any;
    /// <summary>Where games talk to the lobby (0 picks a free port).</summary>
    public int Port { get; init; } = DefaultPort;
    /// <summary>Where the relay listens; null is the port after <see cref="Port"/> (or a free one when that is 0).</summary>
    public int? RelayPort { get; init; }
    public int MaxRooms { get; init; } = 100_000;
    public int RoomsPerAddress { get; init; } = 16;
    /// <summary>A room with no word from its host for this long is forgotten, and its code with it.</summary>
    public TimeSpan RoomIdle { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>How long a room is held for the game being introduced to it.</summary>
    public TimeSpan IntroductionHold { get; init; } = TimeSpan.FromSeconds(10);
    public RelayLimits Relay { get; init; } = RelayLimits.Default;
    /// <summary>Messages a second from one address, and how many it may send at once.</summary>
    public double Rate { get; init; } = 10;
    public double Burst { get; init; } = 20;
    public int MaxAddresses { get; init; } = 200_000;
    public Engine.Core.LogLevel Log { get; init; } = Engine.Core.LogLevel.Info;

    /// <summary>The options, or null with <paramref name="error"/> set when one is wrong.</summary>
    public static LobbyOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new LobbyOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--port" when Int(Value(), 0, 65535, out int port): o = o with { Port = port }; break;
                case "--relay-port" when Int(Value(), 0, 65535, out int relay): o = o with { RelayPort = relay }; break;
                case "--bind" when IPAddress.TryParse(Value() ?? "", out var bind): o = o with { Bind = bind }; break;
                case "--max-rooms" when Int(Value(), 1, 10_000_000, out int rooms): o = o with { MaxRooms = rooms }; break;
                case "--relay-bytes" when Int(Value(), 1000, 100_000_000, out int bytes): o = o with { Relay = o.Relay with { BytesPerSecond = bytes } }; break;
                case "--relay-minutes" when Int(Value(), 1, 7 * 24 * 60, out int minutes): o = o with { Relay = o.Relay with { Lifetime = TimeSpan.FromMinutes(minutes) } }; break;
                case "--relay-threads" when Int(Value(), 1, 256, out int threads): o = o with { Relay = o.Relay with { Threads = threads } }; break;
                case "--rate" when Int(Value(), 1, 1_000_000, out int rate): o = o with { Rate = rate, Burst = 2 * rate }; break;
                case "--log" when Level(Value(), out var level): o = o with { Log = level }; break;
                default:
                    error = $"{a}: unknown option or bad value";
                    return null;
            }
        }
        return o;
    }

    // by name only, as the game's own option
    static bool Level(string s, out Engine.Core.LogLevel v)
    {
        v = Engine.Core.LogLevel.Info;
        foreach (var level in Enum.GetValues<Engine.Core.LogLevel>())
            if (string.Equals(s, level.ToString(), StringComparison.OrdinalIgnoreCase)) { v = level; return true; }
        return false;
    }

    static bool Int(string s, int min, int max, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;
}
