namespace LaserDuel.Engine.Input;

/// <summary>
/// Keeps the presses a window heard between two frames. A key polled once a frame is never seen
/// when it went down and up again in between (a quick tap, or any press on a slow frame); heard
/// here, each change is shown for a frame of its own, so a tap is down for one frame and up in the
/// next, and a release and press again shows the release first. The polled state stays the truth:
/// where the two disagree the window missed a change, which is added last, so the key ends where
/// it is polled and a press heard without its release still counts.
/// </summary>
sealed class BetweenFrames(int count)
{
    // a burst of more changes than this is cut back to its last press and release, so a held key
    // can never trail behind for more than a few frames
    const int MaxWaiting = 4;
    readonly bool[] _heard = new bool[count];
    readonly byte[] _waiting = new byte[count];

    /// <summary>The window reported the button going down or up. Repeats of a held key change nothing.</summary>
    public void Heard(int button, bool down)
    {
        if (_heard[button] == down) return;
        _heard[button] = down;
        if (++_waiting[button] > MaxWaiting) _waiting[button] -= 2;
    }

    /// <summary>What this frame shows, given what the last frame showed and the button's polled state.</summary>
    public bool Show(int button, bool shown, bool polled)
    {
        _heard[button] = polled;
        int waiting = _waiting[button];
        // every change flips the state once, so the heard changes must end where the poll is
        bool endsAtPoll = (shown ^ (waiting % 2 == 1)) == polled;
        if (!endsAtPoll) waiting++;
        if (waiting == 0) return polled;
        _waiting[button] = (byte)(waiting - 1);
        return !shown;
    }
}
