using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Game.Online;
using LaserDuel.Tests.Engine.Net;

namespace LaserDuel.Tests.Game.Online;

/// <summary>
/// Games of one test in this process on one <see cref="VirtualClock"/>: their links, their screens'
/// searches of the local network and the relays between them keep time by it, and it moves 1/60 s
/// with every frame the games are stepped, so a wait of ten seconds costs only the frames' work.
/// </summary>
sealed class SteppedGames : IDisposable
{
    const float Dt = 1f / 60f;
    readonly List<UdpRelay> _relays = new();
    long _frame;

    public VirtualClock Clock { get; } = new();
    /// <summary>The game's own link rules, on this clock.</summary>
    public LinkTimings Timings => LinkTimings.Default with { Clock = Clock };

    /// <summary>The game's link rules <paramref name="factor"/> times faster, on this clock.</summary>
    public LinkTimings Faster(int factor) => Timings.Faster(factor);

    /// <summary>A game whose online screen has not yet had its first frame, put on this clock.</summary>
    public SceneHost OnClock(SceneHost game, LinkTimings timings = null)
    {
        game.Current.FindComponent<OnlineLobby>().timings = timings ?? Timings;
        return game;
    }

    /// <summary>A relay whose schedule runs on this clock; it is pumped with every frame.</summary>
    public UdpRelay Relay(int hostPort, RelayFaults faults, int seed)
    {
        var relay = new UdpRelay(hostPort, faults, seed, Clock);
        _relays.Add(relay);
        return relay;
    }

    /// <summary>Steps the games together, 60 frames a second of the clock, until the condition holds; false after <paramref name="seconds"/>.</summary>
    public bool Run(Func<bool> until, double seconds, params SceneHost[] games)
    {
        for (long n = (long)Math.Ceiling(seconds * 60); n > 0; n--)
        {
            Clock.AdvanceToFrame(++_frame);
            Pump();
            foreach (var g in games) g.Step(Dt);
            Pump();
            if (until()) return true;
        }
        return false;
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
