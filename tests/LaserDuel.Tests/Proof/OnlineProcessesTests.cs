using LaserDuel.Tests.Engine.Net;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// The real wiring, on the real clock: two game processes started from the command line, hosting
/// and joining through the slow, lossy relay in real time, play their first match to the end.
/// </summary>
public sealed class OnlineProcessesTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_game_processes_over_a_lossy_link_finish_their_first_match_with_the_same_outcome_and_checksum()
    {
        var faults = new RelayFaults(DelayMs: 50, JitterMs: 10, Drop: 0.05, Duplicate: 0.01, Reorder: 0.01);
        using var pair = new OnlinePair(100, faults);
        FirstMatch.PlayedOut(pair.Host, pair.Join);

        var matches = pair.BothFinished();
        output.WriteLine($"{matches.Count} matches through {faults}: relay forwarded {pair.Relay.Forwarded}, dropped {pair.Relay.Dropped}, duplicated {pair.Relay.Duplicated}");
        Assert.Contains(matches, m => m.Host.Match == 1);
        foreach (var (host, join) in matches) Assert.Equal((host.Outcome, host.Frame, host.Checksum), (join.Outcome, join.Frame, join.Checksum));
        Assert.DoesNotContain("desync", pair.Host.Log + pair.Join.Log);
        Assert.DoesNotContain("fatal:", pair.Host.Log + pair.Join.Log);
        Assert.True(pair.ProgressUntouched, "a versus match changed the saved progress");
        Assert.True(pair.Relay.Dropped > 0);
    }
}
