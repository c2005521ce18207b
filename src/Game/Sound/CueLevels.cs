namespace LaserDuel.Game.Sound;

/// <summary>
/// The volumes the arena plays its cues at, on the effects level: the match's own cues (the countdown,
/// FIGHT!, a robot's moves) stand about as loud as a shot, so none drowns the fight and none is lost in it.
/// </summary>
public static class CueLevels
{
    /// <summary>A robot's shots (and so its moves' source).</summary>
    public const float Shot = 0.55f;
    public const float Countdown = 0.43f, Fight = 0.4f;
    /// <summary>A move's sound; the empty trigger's ticks are short, so they play fuller to be heard as well.</summary>
    public const float Jump = 0.66f, Crouch = 0.52f, DryFire = 1f, Reload = 0.89f;
}
