using System.Net;

namespace LaserDuel.Engine.Net;

/// <summary>
/// Connection requests let through per address and second: a game calling back a few times is let
/// in, a flood is turned away without an answer, and said in the log at most once a second.
/// </summary>
public sealed class RequestGate(int perSecond = RequestGate.DefaultPerSecond)
{
    public const int DefaultPerSecond = 4;
    const int MaxAddresses = 4096;
    readonly Dictionary<IPAddress, int> _seen = new();
    long _window = long.MinValue / 2;
    long _lastSaid = long.MinValue / 2;
    int _turnedAway;

    /// <summary>All requests turned away so far.</summary>
    public long TurnedAway { get; private set; }

    /// <summary>True when a request from <paramref name="from"/> at <paramref name="nowMs"/> may be looked at.</summary>
    public bool Admit(IPAddress from, long nowMs)
    {
        long second = nowMs / 1000;
        if (second != _window || _seen.Count >= MaxAddresses)
        {
            _window = second;
            _seen.Clear();
        }
        _seen.TryGetValue(from, out int n);
        _seen[from] = ++n;
        if (n <= perSecond) return true;
        _turnedAway++;
        TurnedAway++;
        return false;
    }

    /// <summary>What to log about the flood, at most once a second; null when there is nothing to say.</summary>
    public string Report(long nowMs)
    {
        if (_turnedAway == 0 || nowMs - _lastSaid < 1000) return null;
        _lastSaid = nowMs;
        string line = $"turned away {_turnedAway} connection request{(_turnedAway == 1 ? "" : "s")} as a flood (over {perSecond} a second from one address)";
        _turnedAway = 0;
        return line;
    }
}
