using LaserDuel.Game.Duel;
using LaserDuel.Game.Versus;

namespace LaserDuel.Game.Online;

/// <summary>Gathers the local player's presses between two frames (buttons, keys, pad, or the autopilot) into one input.</summary>
public sealed class OnlineHands
{
    bool _shoot, _jump, _crouch;

    public void Shoot() => _shoot = true;
    public void Jump() => _jump = true;
    public void Crouch(bool held) => _crouch = held;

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

    /// <summary>This frame's input; the presses are used up, the held crouch stays.</summary>
    public byte Take()
    {
        var input = (_shoot ? VersusInput.Shoot : 0) | (_jump ? VersusInput.Jump : 0) | (_crouch ? VersusInput.Crouch : 0);
        _shoot = _jump = false;
        return (byte)input;
    }

    /// <summary>Presses a robot's controls as the input says, as its buttons would. Bits the game does not know are ignored.</summary>
    public static void Apply(VersusPlayer robot, byte input)
    {
        var i = (VersusInput)input & VersusInput.All;
        bool crouch = (i & VersusInput.Crouch) != 0;
        if (crouch != robot.crouchpressed) robot.CrouchButton(crouch);
        if ((i & VersusInput.Jump) != 0) robot.Jump();
        if ((i & VersusInput.Shoot) != 0) robot.Shoot();
    }
}
