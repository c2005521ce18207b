using LaserDuel.Engine.Net;

namespace LaserDuel.Tests.Engine.Net;

/// <summary>
/// Links of one test on one <see cref="VirtualClock"/>, with the relays between them: polled every
/// <see cref="PollMs"/> ms of it, so a wait for a rule of seconds costs only the polls.
/// </summary>
sealed class SteppedLinks : IDisposable
{
    public const int PollMs = 5;
    readonly List<UdpRelay> _relays = new();

    public VirtualClock Clock { get; } = new();
    /// <summary>The game's own link rules, on this clock.</summary>
    public LinkTimings Timings => LinkTimings.Default with { Clock = Clock };
    /// <summary>The game's link rules five times faster, on this clock.</summary>
    public LinkTimings Quick => Timings.Faster(5);

    /// <summary>A relay whose schedule runs on this clock; it is pumped at every poll.</summary>
    public UdpRelay Relay(int hostPort, RelayFaults faults, int seed)
    {
        var relay = new UdpRelay(hostPort, faults, seed, Clock);
        _relays.Add(relay);
        return relay;
    }

    /// <summary>Polls the links every 5 ms of the clock until the condition holds; false after that many seconds of it.</summary>
    public bool Until(Func<bool> done, double seconds, params NetLink[] links)
    {
        for (long n = (long)Math.Ceiling(seconds * 1000 / PollMs); n > 0; n--)
        {
            Step(links);
            if (done()) return true;
        }
        return false;
    }

    /// <summary>5 ms of the clock: what is due reaches the links, they poll, and what they sent leaves.</summary>
    public void Step(params NetLink[] links) => Step(TimeSpan.FromMilliseconds(PollMs), links);

    /// <summary>A frame of the game, 1/60 s of the clock: what is due reaches the links, they poll, and what they sent leaves.</summary>
    public void Frame(params NetLink[] links) => Step(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60), links);

    void Step(TimeSpan by, NetLink[] links)
    {
        Clock.Advance(by);
        Pump();
        foreach (var l in links) l.Poll();
        Pump();
    }

    void Pump()
    {
        foreach (var r in _relays) r.Pump();
    }

    public void Dispose()
    {
        foreach (var r in _relays) r.Dispose();
    }
}
