using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Duel;

/// <summary>
/// The on-screen buttons (and their keys and pads) as a match's input. A press between two match
/// frames counts for the next one even when let go at once (a tap); a press while the match is
/// paused is spent until that button is let go, as the frozen robots could not act on it. A frame
/// asked for again (stepped again after a restore) gets the input it was given the first time.
/// </summary>
public sealed class ButtonInput(FrameClock clock) : IInputSource
{
    readonly SideInput[] _held = new SideInput[2], _pressed = new SideInput[2], _spent = new SideInput[2];
    // what each frame was given, from the first on (a few bytes a frame)
    readonly List<FrameInput> _given = new();

    /// <summary>A button of a side (0 left, 1 right) went down or up.</summary>
    public void Hold(int side, SideInput button, bool held)
    {
        if (held)
        {
            _held[side] |= button;
            if (clock.TimeScale == 0f) _spent[side] |= button;
            else _pressed[side] |= button;
        }
        else
        {
            _held[side] &= ~button;
            _spent[side] &= ~button;
        }
    }

    public FrameInput InputFor(long frame)
    {
        if (frame >= 1 && frame <= _given.Count) return _given[(int)(frame - 1)];
        var input = new FrameInput(Side(0), Side(1));
        _pressed[0] = _pressed[1] = SideInput.None;
        // frames come one after another; a frame out of that order is answered but not kept
        if (frame == _given.Count + 1) _given.Add(input);
        return input;
    }

    SideInput Side(int i) => (_held[i] | _pressed[i]) & ~_spent[i];
}
