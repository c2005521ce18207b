/*
 * Drives both fighters of an arena through crouches, stand-ups and jumps, and checks the
 * animator's state against animstatus, which is 1 in the air, -1 crouched and 0 standing. Each
 * test opens its own arena, gives its orders through Jump and CrouchButton, and advances time with
 * Frames or StepUntil. An order shows in the animator's state first and in animstatus an update
 * later, so several asserts depend on an exact number of frames.
 */
using LaserDuel.Game.Duel;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>Stance of both robots through the real stance controller of the arena.</summary>
public sealed class StanceTests
{
    static DuelArena Fight() => DuelArena.Open().Calm().Release();

    static Fighter Side(DuelArena a, bool enemy) => enemy ? a.Enemy : a.Player;

    /// <summary>
    /// Each row gives the starting status, the state played, whether the game is paused, and the
    /// status one frame later. CrouchDown takes 0 to -1 but leaves 1 alone, and StandUp keeps -1
    /// until Stand or Jump is reached. The paused rows expect the starting status back.
    /// </summary>
    [Theory]
    [InlineData(0, "Stand", false, 0)]
    [InlineData(0, "Jump", false, 1)]
    [InlineData(0, "CrouchDown", false, -1)]
    [InlineData(0, "StandUp", false, 0)]
    [InlineData(1, "Jump", false, 1)]
    [InlineData(1, "Stand", false, 0)]
    [InlineData(1, "CrouchDown", false, 1)]
    [InlineData(-1, "CrouchDown", false, -1)]
    [InlineData(-1, "StandUp", false, -1)]
    [InlineData(-1, "Stand", false, 0)]
    [InlineData(-1, "Jump", false, 1)]
    [InlineData(0, "Jump", true, 0)]
    [InlineData(1, "Stand", true, 1)]
    [InlineData(-1, "Stand", true, -1)]
    public void StatusFollowsTheControllersState(int status, string state, bool paused, int expected)
    {
        foreach (bool enemy in new[] { false, true })
        {
            var a = Fight();
            var f = Side(a, enemy);
            f.animstatus = status;
            f.anim.Play(state);
            a.Gm.Paused = paused;
            a.Frames(1);
            Assert.Equal(expected, f.animstatus);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapOverOneUpdateStillDipsAndStandsUp(bool enemy)
    {
        var a = Fight();
        var f = Side(a, enemy);
        f.CrouchButton(true);
        a.Frames(1);
        Assert.True(f.anim.IsInState("CrouchDown"));
        Assert.Equal(0, f.animstatus); // released before the update that sees the crouch
        f.CrouchButton(false);

        // The probe records each pair before it tests for the end, so the last frame is in the set
        // too. The button went up while the status was still 0; the pair ("StandUp", -1) shows
        // that the crouch was counted all the same.
        var seen = new HashSet<(string, int)>();
        a.StepUntil(() =>
        {
            seen.Add((f.anim.CurrentStateName, f.animstatus));
            return f.anim.IsInState("Stand") && f.animstatus == 0;
        });
        Assert.Contains(("StandUp", -1), seen);
        Assert.False(f.crouching);
        Assert.False(f.crouchingup);
    }

    [Fact]
    public void ATapBetweenTwoUpdatesDoesNothing()
    {
        var a = Fight();
        a.Player.CrouchButton(true);
        a.Player.CrouchButton(false);
        for (int i = 0; i < 30; i++)
        {
            a.Frames(1);
            Assert.True(a.Player.anim.IsInState("Stand"));
            Assert.Equal(0, a.Player.animstatus);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HoldingCrouchStaysDownAndRefusesJumps(bool enemy)
    {
        var a = Fight();
        var f = Side(a, enemy);
        f.CrouchButton(true);
        a.StepUntil(() => f.animstatus == -1);
        // Jump is asked at i = 0, 20 and so on up to 580, and the flag is read before the frame
        // runs, so the refusal is seen in the call itself.
        for (int i = 0; i < 600; i++)
        {
            if (i % 20 == 0) f.Jump();
            Assert.False(f.jump);
            a.Frames(1);
            Assert.Equal(-1, f.animstatus);
            Assert.True(f.anim.IsInState("CrouchDown"));
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AJumpAskedDuringTheStandUpFollowsIt(bool enemy, bool jump)
    {
        var a = Fight();
        var f = Side(a, enemy);
        f.CrouchButton(true);
        a.StepUntil(() => f.animstatus == -1);
        a.Frames(10);
        f.CrouchButton(false);
        a.StepUntil(() => f.anim.IsInState("StandUp"));
        if (jump) f.Jump();
        Assert.Equal(jump, f.jump);

        a.StepUntil(() => !f.anim.IsInState("StandUp"));
        // Counts the frames from the end of StandUp to the start of Jump. With a jump waiting, one
        // pass makes it 1 and the next test sees Jump; without one, the loop runs out at 30.
        int standing = 0;
        for (int i = 0; i < 30 && !f.anim.IsInState("Jump"); i++)
        {
            standing++;
            a.Frames(1);
        }
        if (jump)
        {
            Assert.Equal(1, standing); // one frame in "Stand", then the jump
            a.Frames(1);
            Assert.Equal(1, f.animstatus);
        }
        else
        {
            Assert.Equal(30, standing);
            Assert.Equal(0, f.animstatus);
        }
    }

    [Fact]
    public void AJumpAskedWhileJumpingIsLost()
    {
        var a = Fight();
        var p = a.Player;
        p.Jump();
        a.StepUntil(() => p.animstatus == 1);
        p.Jump();
        Assert.False(p.jump);
        a.StepUntil(() => p.animstatus == 0);
        // A second of standing shows that the request made in the air was not queued for the
        // landing.
        for (int i = 0; i < 60; i++)
        {
            a.Frames(1);
            Assert.True(p.anim.IsInState("Stand"));
        }
    }

    [Fact]
    public void WhilePausedJumpsAreLostButTheCrouchButtonIsKept()
    {
        var a = Fight();
        var p = a.Player;
        a.Gm.Paused = true;
        p.Jump();
        Assert.False(p.jump);
        p.CrouchButton(true);
        a.Frames(60);
        Assert.True(p.anim.IsInState("Stand"));
        Assert.Equal(0, p.animstatus);

        a.Gm.Paused = false;
        // The first frame lets the held button start CrouchDown, the second lets the status see
        // that state.
        a.Frames(2);
        Assert.Equal(-1, p.animstatus);
    }

    [Fact]
    public void JumpStartLastsFromTheTriggerToTheFirstUpdateInTheAir()
    {
        var a = Fight();
        var p = a.Player;
        p.Jump();
        Assert.False(p.jumpstart);
        var seen = new List<(bool, int)>();
        for (int i = 0; i < 3; i++)
        {
            a.Frames(1);
            seen.Add((p.jumpstart, p.animstatus));
        }
        Assert.Equal([(true, 0), (true, 1), (false, 1)], seen);
    }

    [Fact]
    public void TheRobotNeverMarksAJumpStart()
    {
        var a = Fight();
        a.Enemy.Jump();
        // Without this flag the test would also pass if the enemy never left the ground.
        bool flew = false;
        for (int i = 0; i < 90; i++)
        {
            a.Frames(1);
            Assert.False(a.Enemy.jumpstart);
            flew |= a.Enemy.animstatus == 1;
        }
        Assert.True(flew);
    }

    [Fact]
    public void ACrouchHeldInTheAirStartsOnTheFirstStandingFrame()
    {
        var a = Fight();
        var p = a.Player;
        p.Jump();
        a.StepUntil(() => p.animstatus == 1);
        p.CrouchButton(true);
        // Stops on the first frame out of the air, where the crouch state has begun but the status
        // is still one update behind.
        a.StepUntil(() => p.animstatus != 1);
        Assert.Equal(0, p.animstatus);
        Assert.True(p.anim.IsInState("CrouchDown"));
        a.Frames(1);
        Assert.Equal(-1, p.animstatus);
    }
}
