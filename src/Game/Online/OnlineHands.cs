using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Online;

/// <summary>
/// The local player's controls between two frames of an online match, as the levels that travel:
/// the on-screen buttons (keys and pad) of this side, and with autoplay the autopilot's moves. A
/// move is a press: its level is up for one frame, and down for at least one before the next.
/// </summary>
public sealed class OnlineHands
{
    bool _shoot, _jump, _crouch;
    SideInput _last;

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

    /// <summary>This frame's levels: what the buttons hold, and the moves made since the last frame.</summary>
    public SideInput Take(SideInput buttons)
    {
        var now = buttons | (_crouch ? SideInput.Crouch : SideInput.None);
        // a press waits a frame when its level is still up from the last one
        if (_shoot && (_last & SideInput.Shoot) == 0) { now |= SideInput.Shoot; _shoot = false; }
        if (_jump && (_last & SideInput.Jump) == 0) { now |= SideInput.Jump; _jump = false; }
        _last = now;
        return now;
    }
}
