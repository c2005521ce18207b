using System.Diagnostics;

namespace LaserDuel.Engine.Net;

/// <summary>
/// The time the link keeps its rules by (keep-alives, silences, the round trip, the lobby's
/// retries). The game's is the real one, and its transport runs on a thread of its own; any other
/// clock is stepped by whoever owns it, and the link steps its transport on it in each
/// <see cref="NetLink.Poll"/>, so a test can run a whole evening of online play in seconds.
/// </summary>
public abstract class LinkClock
{
    public static LinkClock Real { get; } = new RealClock();

    /// <summary>Time since some fixed moment of this clock (only differences mean anything).</summary>
    public abstract TimeSpan Now { get; }

    /// <summary>True when time passes by itself: the transport then keeps its own pace.</summary>
    public abstract bool PassesByItself { get; }

    sealed class RealClock : LinkClock
    {
        public override TimeSpan Now => Stopwatch.GetElapsedTime(0);
        public override bool PassesByItself => true;
    }
}
