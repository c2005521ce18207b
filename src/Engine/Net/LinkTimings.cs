namespace LaserDuel.Engine.Net;

/// <summary>
/// How the link paces itself, in milliseconds. The defaults are the game's; tests run the same
/// rules faster by shrinking them all together.
/// </summary>
public sealed record LinkTimings
{
    public static LinkTimings Default { get; } = new();

    /// <summary>Between two keep-alives of our own, matches or not: a quiet link is never taken for a lost one.</summary>
    public int KeepAliveMs { get; init; } = 100;
    /// <summary>Nothing heard for this long: the connection is interrupted (the match waits).</summary>
    public int InterruptedAfterMs { get; init; } = 1000;
    /// <summary>Nothing heard for this long: the opponent is gone for good.</summary>
    public int GiveUpAfterMs { get; init; } = 10_000;
    /// <summary>The link is up but the opponent's match has not moved this long: it is not responding.</summary>
    public int NotRespondingAfterMs { get; init; } = 5000;
    /// <summary>A caller that has not said hello this long after being let in is dropped, and the host goes on hosting.</summary>
    public int HelloWithinMs { get; init; } = 3000;
    /// <summary>The clock these times are kept by: the real one, or one a test steps.</summary>
    public LinkClock Clock { get; init; } = LinkClock.Real;

    /// <summary>The same pacing, <paramref name="factor"/> times faster.</summary>
    public LinkTimings Faster(int factor) => new()
    {
        KeepAliveMs = Math.Max(1, KeepAliveMs / factor),
        InterruptedAfterMs = Math.Max(1, InterruptedAfterMs / factor),
        GiveUpAfterMs = Math.Max(1, GiveUpAfterMs / factor),
        HelloWithinMs = Math.Max(1, HelloWithinMs / factor),
        NotRespondingAfterMs = Math.Max(1, NotRespondingAfterMs / factor),
        Clock = Clock,
    };
}
