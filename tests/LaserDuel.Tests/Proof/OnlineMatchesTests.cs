using LaserDuel.Tests.Engine.Net;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// Two real games, hosting and joining, playing themselves through a slow, lossy link: 100 ms round
/// trip with 20 ms of jitter and 5 % loss each way. Fourteen pairs play side by side, match after
/// match, each pair on a clock of its own (the games, their links and the relay's schedule).
/// </summary>
public sealed class OnlineMatchesTests(ITestOutputHelper output)
{
    const int Pairs = 14, MatchesWanted = 50;
    /// <summary>About six matches of the autopilots a pair (a match and the screen after it take some 1500 frames).</summary>
    const long HostFrames = 9500;

    [Fact]
    public void Fifty_matches_over_a_slow_lossy_link_end_with_the_same_outcome_and_checksum_on_both_sides()
    {
        var faults = new RelayFaults(DelayMs: 50, JitterMs: 10, Drop: 0.05, Duplicate: 0.01, Reorder: 0.01);
        var pairs = new VirtualPair[Pairs];
        try
        {
            // the joining game follows its opponent out within its own give-up time
            Parallel.For(0, Pairs, i =>
            {
                pairs[i] = new VirtualPair(100 + i, HostFrames, faults);
                pairs[i].Run(HostFrames + 60 * 30);
            });

            var matches = pairs.SelectMany(p => p.BothFinished()).ToList();
            foreach (var p in pairs)
            {
                Assert.DoesNotContain("desync", p.Log);
                Assert.DoesNotContain("fatal:", p.Log);
                Assert.True(p.ProgressUntouched, "a versus match changed the saved progress");
            }
            foreach (var (host, join) in matches)
            {
                Assert.Equal((host.Outcome, host.Frame, host.Checksum), (join.Outcome, join.Frame, join.Checksum));
            }
            int rollbacks = matches.Sum(m => m.Host.Rollbacks + m.Join.Rollbacks);
            int longest = matches.Max(m => Math.Max(m.Host.Longest, m.Join.Longest));
            output.WriteLine($"{matches.Count} matches through {faults}: {rollbacks} rollbacks, the longest {longest} frames; "
                + $"relays forwarded {pairs.Sum(p => p.Relay.Forwarded)}, dropped {pairs.Sum(p => p.Relay.Dropped)}, duplicated {pairs.Sum(p => p.Relay.Duplicated)}");
            Assert.True(matches.Count >= MatchesWanted, $"only {matches.Count} matches finished on both sides");
            Assert.True(rollbacks > 0);
            Assert.InRange(longest, 1, 8);
        }
        finally
        {
            foreach (var p in pairs) p?.Dispose();
        }
    }
}
