using LaserDuel.Engine.Net;

namespace LaserDuel.Tests.Engine.Net;

public class DelayChoiceTests
{
    static RoundTrip Measured(params int[] samples)
    {
        var rt = new RoundTrip();
        foreach (int s in samples) rt.Add(s);
        return rt;
    }

    public static TheoryData<string, bool, int, int[], int> Choices => new()
    {
        // what, automatic, frames (fixed, or the ceiling), round trip samples (ms), chosen delay
        { "a fixed delay whatever the link", false, 3, [400, 410], 3 },
        { "nothing measured yet", true, 10, [], 2 },
        { "a quick link", true, 10, [100, 104, 98], 2 },
        { "a 300 ms link", true, 10, [300, 300, 300], 5 },
        { "a 300 ms link with a little jitter", true, 10, [300, 304, 299], 6 },
        { "a 300 ms link under a lower ceiling", true, 4, [300, 300], 4 },
        { "a 500 ms link", true, 10, [500, 505], 10 },
        { "a ceiling below the usual start", true, 1, [], 1 },
        // the quickest sample is the link, the spread its jitter: a spike asks for some delay, not all of it
        { "one slow sample among quick ones", true, 10, [100, 100, 100, 100, 100, 100, 100, 300], 5 },
    };

    [Theory, MemberData(nameof(Choices))]
    public void The_delay_follows_the_measured_round_trip_up_to_the_ceiling(string what, bool automatic, int frames, int[] samples, int chosen)
    {
        var choice = automatic ? DelayChoice.Auto with { Frames = frames } : DelayChoice.Fixed(frames);
        Assert.True(chosen == choice.For(Measured(samples)), $"{what}: {choice.For(Measured(samples))}");
    }

    [Fact]
    public void At_a_300_ms_round_trip_the_chosen_delay_plays_at_full_speed()
    {
        // 150 ms each way is 9 frames; the measured round trip picks the delay, as at a match's start
        int delay = DelayChoice.Auto.For(Measured(300, 310, 305));
        var options = new SessionOptions { InputDelay = delay };
        var pair = new SessionPair(new LinkFaults(Delay: 9, Jitter: 1, Drop: 0.05), 3, options, options, length: 1800, health: 1 << 30).Run();
        foreach (var s in pair.Sessions) Assert.Equal(SessionState.Finished, s.State);
        // host frames per match frame: above 1 is slow motion (the run's 60 closing frames are not play)
        double ratio = (pair.HostFrames - 60) / (double)pair.Sims[0].Frame;
        Assert.True(ratio < 1.02, $"delay {delay}: {ratio:F3}x, {pair.Sessions[0].Stats}");
    }
}
