namespace LaserDuel.Tests.Proof;

/// <summary>
/// Two real games online, playing themselves: the first match played to its end on both, then the
/// host asked to quit, as a player closes the game; the joiner sees it leave and quits too.
/// </summary>
static class FirstMatch
{
    /// <summary>A guard against a match that never ends, far above an autopilots' match in real time on a busy machine.</summary>
    static readonly TimeSpan Guard = TimeSpan.FromMinutes(4);

    /// <summary>Each game's report of its first match; both have quit cleanly.</summary>
    public static (MatchReport Host, MatchReport Join) PlayedOut(RunningGame host, RunningGame join)
    {
        var h = MatchReport.From(host.WaitFor(MatchReport.Pattern, guard: Guard));
        var j = MatchReport.From(join.WaitFor(MatchReport.Pattern, guard: Guard));
        host.Stop();
        Assert.Equal(0, host.WaitForExit());
        Assert.Equal(0, join.WaitForExit(TimeSpan.FromSeconds(30)));
        return (h, j);
    }
}
