using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Online;

/// <summary>
/// The local player's controls between two frames of an online match, as the levels that travel:
/// the on-screen buttons (keys and pad) of this side, and with autoplay the autopilot's moves. A
/// move is a press: its level is up for one frame, and down for at least one before the next. A
/// press waits until the match really takes a frame: a host frame the session stalls or leaves out
/// for time sync loses nothing, not even a tap shorter than a frame.
/// </summary>
public sealed class OnlineHands
{
    const SideInput Presses = SideInput.Shoot | SideInput.Jump;
    bool _shoot, _jump, _crouch;
    // presses seen on host frames the match did not take
    SideInput _waiting;
    SideInput _last, _offered;

    public void Move(AiMove move)
    {
        switch (move)
        {
            case AiMove.Shoot: _shoot = true; break;
            case AiMove.Jump: _jump = true; break;
            case AiMove.Crouch: _crouch = true; break;
            case AiMove.StandUp: _crouch = false; break;
        }
    }

    /// <summary>The levels for the next match frame: what the buttons hold, and every press since the last frame taken.</summary>
    public SideInput Offer(SideInput buttons)
    {
        _waiting |= buttons & Presses;
        var now = buttons | _waiting | (_crouch ? SideInput.Crouch : SideInput.None);
        // a press waits a frame when its level is still up from the last one
        if (_shoot && (_last & SideInput.Shoot) == 0) now |= SideInput.Shoot;
        if (_jump && (_last & SideInput.Jump) == 0) now |= SideInput.Jump;
        _offered = now;
        return now;
    }

    /// <summary>The match took a frame with what was last offered: its presses are spent.</summary>
    public void Taken()
    {
        if ((_offered & SideInput.Shoot) != 0) _shoot = false;
        if ((_offered & SideInput.Jump) != 0) _jump = false;
        _waiting = SideInput.None;
        _last = _offered;
    }
}
