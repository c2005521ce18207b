/*
 * Checks the robot's decision maker in two halves: UpdateStates, which samples both robots and the
 * blocker, and UpdateAi, which turns a sample into an action. The table test writes the sample by
 * hand, makes one UpdateAi call and reads the outcome back from ammo, jump and crouchpressed. The
 * sampling tests set the fields of a fresh arena and call UpdateStates alone. The timing tests
 * build their arena with Deciding, then step whole frames and watch when decisions and shots come.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Game.Duel;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>The robot's decision maker against the real robots of the arena.</summary>
public sealed class AiTests
{
    /// <summary>Seeds whose first uniform number lies just above and just below the 0.25 of the jump row.</summary>
    static readonly int HighSeed = FirstSeed(v => v >= 0.25f && v < 0.26f), LowSeed = FirstSeed(v => v >= 0.24f && v < 0.25f);

    /// <summary>
    /// Tries seeds 0, 1, 2 and so on until the first number drawn from a new source satisfies the
    /// predicate. There is no upper limit, so a range that no seed hits would hang the static
    /// initialiser and with it the tests of this class.
    /// </summary>
    static int FirstSeed(Func<float, bool> wanted)
    {
        for (int seed = 0; ; seed++)
            if (wanted(new RandomSource(seed).Value)) return seed;
    }

    // Normalized time of the player's current state, when it matters: "0.75" (a late jump) or 0.
    [Theory]
    // the robot in the air
    [InlineData(1, 0, true, true, 2, 0, 0f, "shoot")]
    [InlineData(1, 1, true, false, 1, 0, 0f, "shoot")]
    [InlineData(1, -1, true, true, 2, 0, 0f, "nothing")]
    [InlineData(1, 0, true, true, 3, 0, 0f, "nothing")]
    [InlineData(1, 0, false, true, 2, 0, 0f, "nothing")]
    // standing, the player jumping
    [InlineData(0, 1, true, true, 2, 0, 0.75f, "jump")]
    [InlineData(0, 1, true, true, 2, 0, 0f, "crouch")]
    [InlineData(0, 1, true, true, 3, 0, 0f, "crouch")]
    [InlineData(0, 1, true, false, 3, 0, 0.75f, "shoot")]
    [InlineData(0, 1, true, false, 2, 0, 0f, "jump")]
    [InlineData(0, 1, false, false, 1, 0, 0f, "jump")]
    // standing, the player standing
    [InlineData(0, 0, true, true, 2, 1, 0f, "jump")]
    [InlineData(0, 0, false, false, 2, 1, 0f, "jump")]
    [InlineData(0, 0, true, true, 2, -1, 0f, "nothing")]
    [InlineData(0, 0, true, false, 2, -1, 0f, "crouch")]
    [InlineData(0, 0, true, true, 1, 0, 0f, "shoot")]
    [InlineData(0, 0, true, false, 3, 0, 0f, "shoot")]
    [InlineData(0, 0, false, true, 1, 0, 0f, "jump")]
    [InlineData(0, 0, false, false, 3, 0, 0f, "jump")]
    // standing, the player crouched
    [InlineData(0, -1, false, true, 3, 0, 0f, "jump")]
    [InlineData(0, -1, true, true, 2, 0, 0f, "jump")]
    [InlineData(0, -1, true, false, 1, 0, 0f, "shoot")]
    [InlineData(0, -1, true, true, 3, 0, 0f, "shoot")]
    // crouched
    [InlineData(-1, 1, true, false, 2, 0, 0f, "nothing")]
    [InlineData(-1, 1, false, true, 1, 0, 0f, "nothing")]
    [InlineData(-1, 0, true, true, 2, 0, 0f, "stand")]
    [InlineData(-1, 0, false, false, 2, 0, 0f, "stand")]
    [InlineData(-1, 0, true, false, 1, 0, 0f, "stand")]
    [InlineData(-1, 0, true, false, 2, 0, 0f, "shoot")]
    [InlineData(-1, 0, true, false, 3, 0, 0f, "shoot")]
    [InlineData(-1, -1, false, false, 2, 0, 0f, "stand")]
    [InlineData(-1, -1, true, true, 2, 0, 0f, "shoot")]
    [InlineData(-1, -1, true, false, 1, 0, 0f, "stand")]
    [InlineData(-1, -1, true, true, 3, 0, 0f, "stand")]
    // values outside the table
    [InlineData(2, 0, true, true, 1, 0, 0f, "nothing")]
    [InlineData(0, 2, true, true, 1, 0, 0f, "nothing")]
    public void OneDecisionTakesTheFirstMatchingRow(int robotState, int playerState, bool robotCanShoot, bool playerCanShoot,
        int blocker, int random, float normalized, string expected)
    {
        var a = DuelArena.Open().Calm().Release();
        var (e, ai) = (a.Enemy, a.Enemy.ai);
        var playerAnim = a.Player.anim;
        playerAnim.Play("Stand");
        if (normalized > 0f) a.Frames((int)MathF.Round(normalized * playerAnim.CurrentState.Length * 60f));
        Assert.InRange(playerAnim.NormalizedTime, normalized - 0.01f, normalized + 0.01f);

        // the robot really is as the sampled picture says, so its own checks let the action through
        e.crouchpressed = robotState == -1;
        // Cleared so that a jump seen after the call can only come from the decision.
        e.jump = false;
        e.cooldown = robotCanShoot ? 0f : 0.3f;
        (ai.RobotState, ai.PlayerBotState, ai.RobotCanShoot, ai.PlayerBotCanShoot, ai.BlockerState) =
            (robotState, playerState, robotCanShoot, playerCanShoot, blocker);
        // A row's random of -1 gives a first number in 0.24 to 0.25, while 0 and 1 give one in
        // 0.25 to 0.26. With two standing robots and blocker 2 that flips the outcome: 1 expects a
        // jump, -1 does not.
        int seed = random < 0 ? LowSeed : HighSeed;
        a.Host.Random.Reseed(seed);
        bool crouched = e.crouchpressed;

        ai.UpdateAi();

        // The magazine starts at 6, so 5 means one shot. The crouch is compared with its earlier
        // value because rows with robotState -1 begin crouched: true turning false there reads as
        // "stand".
        bool shot = e.ammo == 5, crouchChanged = e.crouchpressed != crouched;
        Assert.True((shot ? 1 : 0) + (e.jump ? 1 : 0) + (crouchChanged ? 1 : 0) <= 1);
        string action = shot ? "shoot" : e.jump ? "jump" : crouchChanged ? e.crouchpressed ? "crouch" : "stand" : "nothing";
        Assert.Equal(expected, action);

        // the random number is drawn only in the middle-blocker rows of two standing robots; a shot's pitch
        // is the looks' draw, never the match's
        int draws = robotState == 0 && playerState == 0 && blocker == 2 ? 1 : 0;
        // A second source with the same seed is advanced by the expected number of draws. The next
        // values agree only if the decision used up just as many: after one draw, both must yield
        // the seed's second number.
        var reference = new RandomSource(seed);
        for (int i = 0; i < draws; i++) _ = reference.Value;
        Assert.Equal(reference.Value, a.Host.Random.Value);
    }

    /// <summary>
    /// Band 2 includes its lower edge: -1.5 is still 2 and -1.5001 is already 1.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 3)]
    [InlineData(-0.19f, 3)]
    [InlineData(-0.2f, 2)] // just below -0.2 in single precision
    [InlineData(-1.0f, 2)]
    [InlineData(-1.5f, 2)]
    [InlineData(-1.5001f, 1)]
    [InlineData(-2.0f, 1)]
    [InlineData(0.75f, 3)]
    [InlineData(-0.45f, 2)]
    [InlineData(-1.6f, 1)]
    public void TheBlockersHeightFallsInABand(float y, int band)
    {
        var a = DuelArena.Open();
        a.HoldBlocker(y);
        a.Enemy.ai.UpdateStates();
        Assert.Equal(band, a.Enemy.ai.BlockerState);
    }

    /// <summary>
    /// Without either flag the status passes through unchanged; either flag overrides it, so even a
    /// crouched -1 is sampled as 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 0)]
    [InlineData(-1, false, false, -1)]
    [InlineData(1, false, false, 1)]
    [InlineData(0, true, false, 1)]
    [InlineData(-1, true, false, 1)]
    [InlineData(0, false, true, 1)]
    [InlineData(-1, false, true, 1)]
    public void APendingJumpCountsAsJumping(int status, bool jump, bool jumpstart, int expected)
    {
        var a = DuelArena.Open();
        (a.Player.animstatus, a.Player.jump, a.Player.jumpstart) = (status, jump, jumpstart);
        a.Enemy.ai.UpdateStates();
        Assert.Equal(expected, a.Enemy.ai.PlayerBotState);
    }

    /// <summary>
    /// A cooldown of exactly 0 or below allows a shot, and 0.0001 already forbids it. RobotState
    /// must follow the enemy's animstatus, set to -1 here.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, true, false)]
    [InlineData(0.3f, 0f, false, true)]
    [InlineData(-0.02f, 0.0001f, true, false)]
    public void TheSampleTellsWhoCanShoot(float robotCooldown, float playerCooldown, bool robotCan, bool playerCan)
    {
        var a = DuelArena.Open();
        (a.Enemy.cooldown, a.Player.cooldown, a.Enemy.animstatus) = (robotCooldown, playerCooldown, -1);
        a.Enemy.ai.UpdateStates();
        Assert.Equal((robotCan, playerCan, -1), (a.Enemy.ai.RobotCanShoot, a.Enemy.ai.PlayerBotCanShoot, a.Enemy.ai.RobotState));
    }

    /// <summary>An arena whose player cannot lose, with the robot deciding at a rate of its own.</summary>
    static DuelArena Deciding(float rate, float blocker = -0.45f)
    {
        var a = DuelArena.Open();
        // Set before the callers release the arena, so the first countdown already uses this rate:
        // 4 gives a period of 0.25 s, 0 an infinite one.
        a.Enemy.ai.AiActPerSecond = rate;
        a.Player.maxhp = a.Player.hp = 100000;
        a.HoldBlocker(blocker);
        return a;
    }

    [Fact]
    public void FourDecisionsASecondComeAQuarterSecondAndOneFrameApart()
    {
        var a = Deciding(4f).Release();
        var ai = a.Enemy.ai;
        Assert.True(a.Enemy.crouchpressed); // the opening crouch
        var decisions = new List<int>();
        for (int frame = 1; frame <= 600; frame++)
        {
            a.Frames(1);
            // The field counts down, so it equals the full period only in the frame a decision
            // reset it. The exact comparison works because 0.25 has an exact float value.
            if (ai.TimeSinceLastAiAction == 0.25f) decisions.Add(frame);
        }
        // Decisions at frames 16, 32 and 48 would give gaps 16 and 16, which Distinct folds into
        // one. A single entry therefore proves an even rhythm, and fewer than two decisions would
        // leave the list empty and fail.
        var gaps = decisions.Zip(decisions.Skip(1), (x, y) => y - x).Distinct().ToList();
        Assert.Single(gaps);
        Assert.InRange(gaps[0], 16, 17); // 15 frames of 1/60 s make the quarter, one more finds it run out
        Assert.InRange(decisions[0], 15, 16); // the first comes one period after the opening crouch
    }

    [Fact]
    public void ARateOfZeroDecidesNothingAfterTheOpeningCrouch()
    {
        var a = Deciding(0f).Release();
        var e = a.Enemy;
        for (int i = 0; i < 600; i++)
        {
            a.Frames(1);
            Assert.True(e.crouchpressed);
        }
        Assert.Equal((6, -1, 100000), (e.ammo, e.animstatus, a.Player.hp));
        // Taking frame times off an infinite countdown leaves it infinite, so it never runs out.
        Assert.True(float.IsPositiveInfinity(e.ai.TimeSinceLastAiAction));
    }

    [Fact]
    public void NothingButTheSampleHappensBeforeTheRelease()
    {
        // Left unreleased on purpose; at 50 decisions a second, many would fall due within the 60
        // frames if the robot were acting.
        var a = Deciding(50f);
        var e = a.Enemy;
        // Moves the blocker from Deciding's -0.45, band 2, to band 1, so the BlockerState of 1
        // below shows that sampling does go on.
        a.HoldBlocker(-2f);
        a.Frames(60);
        Assert.Equal((1, false, true), (e.ai.BlockerState, e.crouchpressed, e.ai.firstact));
        Assert.Equal(6, e.ammo);
    }

    /// <summary>
    /// The robot fires over a standing player's blocker in band 1 or 2, but not in band 3 or at a
    /// crouched player.
    /// </summary>
    [Theory]
    [InlineData(false, -1.0f, true)]
    [InlineData(false, -2.0f, true)]
    [InlineData(true, -1.0f, false)]
    [InlineData(false, 0.5f, false)]
    public void AJumpingRobotFiresWheneverItsCountdownAllows(bool playerCrouched, float blocker, bool fires)
    {
        // Rate 0 rules out timed decisions after the opening crouch, so shots in the air must come
        // independently of that timer.
        var a = Deciding(0f, blocker).Release();
        var (e, p) = (a.Enemy, a.Player);
        if (playerCrouched)
        {
            p.CrouchButton(true);
            a.StepUntil(() => p.animstatus == -1);
        }
        // Ends the opening crouch; the wait below lets status and animation both settle before the
        // jump.
        e.crouchpressed = false;
        a.StepUntil(() => e.animstatus == 0 && e.anim.IsInState("Stand"));
        // Short enough for several shots within one jump, which the last check requires.
        e.firetime = 0.05f;
        e.Jump();
        a.StepUntil(() => e.animstatus == 1);

        int shots = 0;
        while (e.animstatus == 1)
        {
            // Read before the frame is stepped, since firing changes the cooldown and the
            // animation moves on.
            bool canFire = e.cooldown <= 0f && e.anim.NormalizedTime > 0.5f;
            int ammo = e.ammo;
            a.Frames(1);
            bool fired = e.ammo < ammo;
            if (fired) shots++;
            // Checked both ways in each frame: a shot that comes early fails, and so does one that
            // is missed when allowed.
            Assert.Equal(canFire && fires, fired);
        }
        Assert.Equal(fires, shots > 1);
    }
}
