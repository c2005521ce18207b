namespace LaserDuel.Engine.Core;

/// <summary>
/// Frame time as behaviours see it. The host caps a real frame at <see cref="MaxDeltaTime"/>
/// so a stall cannot tunnel shots through the blocker.
/// </summary>
public sealed class FrameClock
{
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>0 freezes the game (the pause menu); UI keeps running on unscaled time.</summary>
    public float TimeScale { get; set; } = 1f;
    public double TimeSinceStart { get; internal set; }
    public long FrameCount { get; internal set; }
    public int TargetFrameRate { get; set; } = 60;
    public float MaxDeltaTime { get; set; } = 1f / 3f;
}
