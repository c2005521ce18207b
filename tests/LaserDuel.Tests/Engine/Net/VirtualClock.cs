using LaserDuel.Engine.Net;

namespace LaserDuel.Tests.Engine.Net;

/// <summary>
/// Time that passes only when the test says so: links and relays on it keep their rules by it,
/// so a minute of a lossy link takes as long as the machine needs to step it, and no longer.
/// </summary>
public sealed class VirtualClock : LinkClock
{
    long _ticks;

    public override TimeSpan Now => TimeSpan.FromTicks(Interlocked.Read(ref _ticks));
    public override bool PassesByItself => false;

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), "time does not go back");
        Interlocked.Add(ref _ticks, by.Ticks);
    }

    /// <summary>The moment of frame <paramref name="frame"/> at <paramref name="rate"/> frames a second, exactly (no drift over an evening).</summary>
    public void AdvanceToFrame(long frame, int rate = 60)
    {
        long at = frame * TimeSpan.TicksPerSecond / rate;
        if (at > Interlocked.Read(ref _ticks)) Interlocked.Exchange(ref _ticks, at);
    }
}
