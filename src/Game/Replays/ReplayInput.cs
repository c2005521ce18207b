using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Replays;

/// <summary>A replay's recorded inputs as a match's input; past its end nothing is pressed.</summary>
public sealed class ReplayInput(Replay replay) : IInputSource
{
    public FrameInput InputFor(long frame) => frame >= 1 && frame <= replay.Frames ? replay.Inputs[(int)(frame - 1)] : default;
}
