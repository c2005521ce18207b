/*
 * Drives the beam frame by frame and checks its position, state and blink. Most tests open an
 * arena through DuelArena, then write direction, countdown and nextpos straight into the blocker,
 * so a run starts from a known state and not from whatever the beam chose itself. Direction is the
 * sign of travel and 0 means resting, with countdown holding what is left of the rest. The
 * expected numbers rest on the frame time passed to each step, so changing a dt means recomputing
 * them.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Versus;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>The beam between the robots: its heights, speed, rests, pause and blink.</summary>
public sealed class LaserBlockerTests
{
    static readonly float[] Heights = ArenaScene.BlockerHeights;

    static float Y(LaserBlocker b) => b.Transform.Position.Y;

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.5f)]
    [InlineData(2, 1.75f)]
    [InlineData(3, 2f)]
    public void TheBlockerIsFasterOnHarderDifficulties(int diff, float speed) =>
        Assert.Equal(speed, DuelArena.Open(diff: diff).Blocker.speed);

    [Theory]
    [InlineData(false, -1, 0f)]
    [InlineData(false, 4, 0f)]
    [InlineData(true, -1, 1.5f)]
    [InlineData(true, 3, 1.5f)]
    public void OutsideTheLadderTheSpeedIsTheVersusOneOrNone(bool versus, int diff, float speed)
    {
        // CurValues is static and shared between tests, so it is cleared before curdiff is set.
        CurValues.ResetForTests();
        CurValues.curdiff = diff;
        // The scene's build callback fills this in, so it can be read only after the scene has
        // loaded.
        LaserBlocker blocker = null;
        var art = DuelArena.Content.Art;
        var host = new SceneHost([new SceneDefinition("Beam", s =>
            blocker = ArenaScene.BuildBlocker(s, art, DuelArena.Content.Sounds, null, versus ? new VersusGameManager() : null))],
            PreferenceStore.InMemory(), new Log { Output = null });
        host.LoadSceneNow(0);
        Assert.Equal(speed, blocker.speed);
    }

    [Theory]
    [InlineData(1, 0f, 0, true)]
    [InlineData(-1, 0f, 2, true)]
    [InlineData(0, 0.5f, 1, true)]
    [InlineData(0, 0f, 1, true)]
    [InlineData(1, 0f, 0, false)]
    [InlineData(0, 0f, 2, false)]
    public void WhilePausedTheBlockerHoldsStill(int direction, float countdown, int nextpos, bool startCountdown)
    {
        var a = DuelArena.Open(diff: 3);
        // A fresh arena is still paused by its opening countdown; the other rows release the match
        // first and pause it by hand, which covers both kinds of pause.
        if (!startCountdown)
        {
            a.Release();
            a.Gm.Paused = true;
        }
        var b = a.Blocker;
        (b.direction, b.countdown, b.nextpos) = (direction, countdown, nextpos);
        float y = Y(b);
        a.Frames(90);
        Assert.Equal((y, direction, countdown, nextpos), (Y(b), b.direction, b.countdown, b.nextpos));
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    [InlineData(1, 2)]
    public void AtSpeedTwoAMoveStepsAndOvershootsByAtMostOneFrame(int from, int to)
    {
        var a = DuelArena.Open(diff: 3).Release();
        var b = a.Blocker;
        b.Transform.Position = new Vector3(0f, Heights[from], 0f);
        // The sign comes from the heights and not from the indexes, so the test does not depend on
        // the order of the table.
        int sign = Heights[to] >= Heights[from] ? 1 : -1;
        (b.direction, b.nextpos, b.countdown) = (sign, to, 0f);

        var steps = new List<float>();
        // The blocker ends the move itself by setting direction to 0.
        while (b.direction != 0)
        {
            float y = Y(b);
            a.Frames(1, 0.02f);
            steps.Add(Y(b) - y);
        }
        Assert.Equal(0f, steps[^1]); // the frame that finds it there does not move it
        // Speed 2 times 0.02 s gives 0.04 per frame.
        Assert.All(steps.SkipLast(1), s => Assert.Equal(sign * 0.04f, s, 1e-4f));
        // Multiplying by the sign makes an overshoot positive for upward and downward moves alike.
        float past = (Y(b) - Heights[to]) * sign;
        Assert.InRange(past, 0f, 0.04f + 1e-4f);
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(3, 25)]
    public void ARestLastsOneOverTheSpeed(int diff, int frames)
    {
        var a = DuelArena.Open(diff: diff).Release();
        var b = a.Blocker;
        (b.direction, b.countdown) = (0, 1f);
        int rested = a.StepUntil(() => b.countdown <= 0f, dt: 0.02f);
        // The countdown falls by speed times dt: 0.02 a frame at speed 1 takes 50 frames, 0.04 at
        // speed 2 takes 25. The spare frame absorbs float rounding.
        Assert.InRange(rested, frames, frames + 1);
        // The next choice is not made in the frame that uses up the rest.
        Assert.Equal(0, b.direction);
    }

    [Fact]
    public void EveryChoiceIsAHeightOrARest()
    {
        var a = DuelArena.Open(diff: 3).Release();
        var b = a.Blocker;
        var seen = new HashSet<int>();
        // Every round starts at rest with the countdown used up, which forces a new choice in the
        // next frame.
        for (int i = 0; i < 400; i++)
        {
            (b.direction, b.countdown) = (0, 0f);
            float y = Y(b);
            a.Frames(1);
            if (b.direction == 0)
            {
                Assert.Equal(1f, b.countdown);
                // Heights use 0 to 2, so 3 stands for a rest in this set.
                seen.Add(3);
                continue;
            }
            Assert.Equal(Heights[b.nextpos] >= y ? 1 : -1, b.direction);
            seen.Add(b.nextpos);
            // Moving the beam on lets later choices start from different heights, including the
            // chosen one, where the direction counts as up.
            b.Transform.Position = new Vector3(0f, Heights[i % 3], 0f);
        }
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }

    [Fact]
    public void OverlappingBlinksEndOnOpaqueWhiteAtTheirOwnTimes()
    {
        var a = DuelArena.Open().Calm().Release();
        var b = a.Blocker;
        var r = b.GetComponent<SpriteRenderer>();
        // Taken before the first hit, so that only the blinks are counted below.
        int routines = a.Scene.Routines.Count;
        const float dt = 0.01f;
        var alpha = new List<float>();
        var running = new List<int>();
        b.GetHit();
        for (int frame = 1; frame <= 20; frame++)
        {
            if (frame == 6) b.GetHit(); // 0.05 s after the first
            a.Frames(1, dt);
            alpha.Add(r.Color.A);
            running.Add(a.Scene.Routines.Count - routines);
        }
        // transparent from the first hit until 0.1 s after it; the second blink ends 0.05 s later
        Assert.Equal(Enumerable.Repeat(0f, 9).Concat(Enumerable.Repeat(1f, 11)), alpha);
        // The blinks overlap in frames 6 to 9. The first to end, in frame 10, already restores the
        // alpha, and the second runs on to frame 14 without hiding the beam again.
        Assert.Equal([1, 1, 1, 1, 1, 2, 2, 2, 2, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0], running);
        Assert.Equal(Color.White, r.Color);
    }
}
