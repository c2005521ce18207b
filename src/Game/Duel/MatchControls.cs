using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Duel;

/// <summary>
/// Hands each match frame's input to the robots: a press of jump, a change of crouch, a press of
/// shoot, left side first, in the order the on-screen buttons of a side were always handled. It keeps
/// the levels of the last frame (a press is a rising level), and hands every frame's input to the
/// recorder, so a replay holds exactly what was played.
/// </summary>
public sealed class MatchControls : Behaviour, IMatchInput, IMatchState
{
    public Fighter left, right;
    [MatchConstant] public IInputSource source;
    /// <summary>Receives every frame's input; outside the match (a restore does not take it back).</summary>
    [MatchConstant] public Action<long, FrameInput> recorder;
    SideInput _left, _right;

    protected override void OnCreate() => Scene.Match.Input = this;

    public void ApplyFrame(long frame)
    {
        var input = source?.InputFor(frame) ?? default;
        recorder?.Invoke(frame, input);
        Apply(left, ref _left, input.Left);
        Apply(right, ref _right, input.Right);
    }

    static void Apply(Fighter f, ref SideInput last, SideInput now)
    {
        var pressed = now & ~last;
        var changed = now ^ last;
        last = now;
        if (f == null || f.GameObject.IsDestroyed) return;
        if ((pressed & SideInput.Jump) != 0) f.Jump();
        if ((changed & SideInput.Crouch) != 0) f.CrouchButton((now & SideInput.Crouch) != 0);
        if ((pressed & SideInput.Shoot) != 0) f.Shoot();
    }

    public void SyncState(MatchSnapshot s)
    {
        s.SyncEnum(ref _left);
        s.SyncEnum(ref _right);
    }
}
