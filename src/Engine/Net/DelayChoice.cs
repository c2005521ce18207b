namespace LaserDuel.Engine.Net;

/// <summary>
/// The input delay a player asks for: a fixed number of frames, or chosen from the measured round
/// trip at the start of each match, never above <see cref="Frames"/>.
/// </summary>
public readonly record struct DelayChoice(bool Automatic, int Frames)
{
    /// <summary>Chosen from the link, up to the most the session allows.</summary>
    public static DelayChoice Auto { get; } = new(true, SessionOptions.MaxInputDelay);
    /// <summary>What a match starts with while the link has not been measured yet.</summary>
    public const int Unmeasured = 2;
    const float FrameMs = 1000f / 60f;

    public static DelayChoice Fixed(int frames) => new(false, Math.Clamp(frames, 0, SessionOptions.MaxInputDelay));

    /// <summary>
    /// The delay for a match on this link. Rollback hides half its window of the one-way trip without
    /// stalling; the delay covers the rest (and the jitter), so a slow link plays at full speed with a
    /// little more delay instead of in slow motion.
    /// </summary>
    public int For(RoundTrip link, int window = 8) =>
        link.Measured ? For(link.Milliseconds, link.JitterMs, window) : For(0, 0, window, measured: false);

    /// <summary>The same from a round trip and jitter in ms (measured by the other side, when ours is not in yet).</summary>
    public int For(int roundTripMs, int jitterMs, int window = 8, bool measured = true)
    {
        if (!Automatic) return Frames;
        if (!measured) return Math.Min(Unmeasured, Frames);
        float oneWay = (roundTripMs + jitterMs) / 2f;
        int needed = (int)MathF.Ceiling(oneWay / FrameMs) - window / 2;
        return Math.Clamp(needed, Math.Min(Unmeasured, Frames), Frames);
    }

    public override string ToString() => Automatic ? $"auto (at most {Frames})" : $"{Frames}";
}
