using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Duel;

/// <summary>
/// Drives a robot in place of buttons: samples both stances, both fire countdowns and the
/// blocker's height every frame, fires from a jump whenever that can hit, and takes one decision
/// from a fixed table at its rate per second. The enemy carries one; with autoplay the player's
/// robot gets one too, facing the robot tagged <see cref="opponentTag"/> unless the scene sets <see cref="PlayerBot"/>.
/// </summary>
[ExecutionOrder(90)]
public sealed class Ai : Behaviour, IMatchState
{
    public Fighter Robot;
    public Fighter PlayerBot;
    public GameObject Blocker;
    public int BlockerState, PlayerBotState, RobotState;
    public bool RobotCanShoot, PlayerBotCanShoot;
    public float TimeSinceLastAiAction;
    public float AiActPerSecond = 10f;
    public bool firstact = true;
    /// <summary>Whom this decision maker fights: "Player" for the enemy, "Enemy" for an autopilot.</summary>
    [MatchConstant] public string opponentTag = "Player";
    /// <summary>Online, the decisions become this side's input for a later frame instead of pressing the robot's controls.</summary>
    [MatchConstant] public Action<AiMove> Decided;
    /// <summary>Online, the autopilot draws from a random source of its own: the match's belongs to both machines.</summary>
    [MatchConstant] public RandomSource Dice;

    protected override void OnCreate()
    {
        // an autopilot outside the match (network play) is given its robot
        Robot ??= GetComponent<Fighter>();
        // a scene may name the opponent itself (versus: both robots are tagged "Player")
        PlayerBot ??= Scene.FindWithTag(opponentTag)?.GetComponent<Fighter>();
        Blocker = Scene.FindWithTag("Blocker");
    }

    protected override void OnFrame() => Think();

    /// <summary>One frame's look at the match and, at the decision rate, one move.</summary>
    public void Think()
    {
        // an autopilot's opponent is created after it
        PlayerBot ??= Scene.FindWithTag(opponentTag)?.GetComponent<Fighter>();
        if (PlayerBot == null) return;
        UpdateStates();
        if (Robot.MatchPaused) return;
        if (firstact)
        {
            firstact = false;
            Crouch();
            TimeSinceLastAiAction = 1f / AiActPerSecond;
        }
        if (RobotState == 1 && RobotCanShoot && PlayerBotState != -1 && BlockerState != 3) Shoot();
        if (TimeSinceLastAiAction <= 0f)
        {
            UpdateAi();
            TimeSinceLastAiAction = 1f / AiActPerSecond;
        }
        else TimeSinceLastAiAction -= DeltaTime;
    }

    public void UpdateStates()
    {
        double y = Blocker.Transform.Position.Y;
        BlockerState = y >= -0.2 ? 3 : y >= -1.5 ? 2 : 1;
        PlayerBotState = PlayerBot.jump || PlayerBot.jumpstart ? 1 : PlayerBot.animstatus;
        RobotState = Robot.animstatus;
        RobotCanShoot = Robot.cooldown <= 0f;
        PlayerBotCanShoot = PlayerBot.cooldown <= 0f;
    }

    public void UpdateAi()
    {
        switch (RobotState, PlayerBotState)
        {
            case (1, _):
                if (RobotCanShoot && PlayerBotState != -1 && BlockerState != 3) Shoot();
                break;
            case (0, 1):
                if (PlayerBotCanShoot) { if (PlayerBot.anim.NormalizedTime >= 0.7f) Jump(); else Crouch(); }
                else if (BlockerState == 3) Shoot();
                else Jump();
                break;
            case (0, 0):
                if (BlockerState == 2)
                {
                    if ((Dice ?? Random).Value >= 0.25f) Jump();
                    else if (!PlayerBotCanShoot) Crouch();
                }
                else if (RobotCanShoot) Shoot();
                else Jump();
                break;
            case (0, -1):
                if (!RobotCanShoot || BlockerState == 2) Jump();
                else Shoot();
                break;
            case (-1, 1):
                break;
            case (-1, 0):
                if (PlayerBotCanShoot || !RobotCanShoot || BlockerState == 1) StandUp();
                else Shoot();
                break;
            case (-1, -1):
                if (!RobotCanShoot) StandUp();
                else if (BlockerState == 2) Shoot();
                else StandUp();
                break;
        }
    }

    public void SyncState(MatchSnapshot s)
    {
        s.SyncRef(ref PlayerBot);
        s.Sync(ref BlockerState); s.Sync(ref PlayerBotState); s.Sync(ref RobotState);
        s.Sync(ref RobotCanShoot); s.Sync(ref PlayerBotCanShoot);
        s.Sync(ref TimeSinceLastAiAction); s.Sync(ref AiActPerSecond); s.Sync(ref firstact);
    }

    void Shoot()
    {
        if (Decided != null) Decided(AiMove.Shoot);
        else Robot.Shoot();
    }

    void Jump()
    {
        if (Decided != null) Decided(AiMove.Jump);
        else Robot.Jump();
    }

    void Crouch()
    {
        if (Decided != null) Decided(AiMove.Crouch);
        else Robot.crouchpressed = true;
    }

    void StandUp()
    {
        if (Decided != null) Decided(AiMove.StandUp);
        else Robot.crouchpressed = false;
    }
}
