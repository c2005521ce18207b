/*
 * Checks that two rollback sessions joined by faulty links play the same match as a run with both
 * sides' inputs known from the start. SessionPair supplies the sessions, the seeded links and key
 * presses, and the record of accepted inputs. Tests advance a pair by Frame or Run, then read
 * states, frames and counters; the silent opponent test drives its sessions by hand. Time is
 * counted in host frames, with no real clock or socket.
 */
using LaserDuel.Engine.Net;

namespace LaserDuel.Tests.Engine.Net;

public class RollbackSessionTests
{
    public static TheoryData<int, int, int, double, double, double> Links => new()
    {
        // delay, jitter (host frames), input delay, drop, duplicate, reorder
        { 0, 0, 2, 0, 0, 0 },
        { 3, 1, 2, 0.05, 0, 0 },
        { 3, 1, 0, 0.05, 0.05, 0.05 },
        { 6, 2, 2, 0.10, 0.05, 0.10 },
        { 9, 3, 1, 0.20, 0.10, 0.20 },
        { 1, 0, 5, 0.30, 0.30, 0.30 },
    };

    [Theory, MemberData(nameof(Links))]
    public void Both_sides_end_on_the_straight_run_of_the_inputs_they_pressed(int delay, int jitter, int inputDelay, double drop, double dup, double reorder)
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            var options = new SessionOptions { InputDelay = inputDelay };
            // The seed feeds key presses and link faults alike, so the seed named in a failure
            // replays the same schedule. Health keeps its default of 400 here, so the end frame is
            // taken from the straight run, not assumed.
            var pair = new SessionPair(new LinkFaults(delay, jitter, drop, dup, reorder), seed, options, options).Run();
            var (sum, frame) = pair.Straight;
            foreach (var s in pair.Sessions)
            {
                Assert.True(SessionState.Finished == s.State, $"seed {seed}: {s.State} frame {s.Frame} confirmed {s.ConfirmedFrame} sims {pair.Sims[0].Frame}/{pair.Sims[0].Finished} {pair.Sims[1].Frame}/{pair.Sims[1].Finished} host {pair.HostFrames} {s.Stats}");
                Assert.Equal(sum, s.FinalChecksum);
                Assert.True(s.Stats.LongestRollback <= 8, s.Stats.ToString());
            }
            Assert.Equal(frame, pair.Sims[0].Frame);
            Assert.Equal(frame, pair.Sims[1].Frame);
            // the link's delay beyond the input delay is covered by prediction, and corrected
            if (delay > inputDelay) Assert.True(pair.Sessions[0].Stats.Rollbacks > 0);
        }
    }

    [Fact]
    public void Own_inputs_take_effect_after_exactly_the_input_delay_whatever_the_link()
    {
        var options = new SessionOptions { InputDelay = 3 };
        var pair = new SessionPair(new LinkFaults(Delay: 5), 1, options, options);
        for (int i = 0; i < 40; i++) pair.Frame();
        // each side stepped every host frame: no waiting for the other side's inputs
        Assert.Equal(40, pair.Sessions[0].Frame);
        // Pressed starts with three zeros for the delay and gains one input per accepted tick: 3 +
        // 40 = 43, less the 40 frames stepped, leaves 3.
        Assert.Equal(3, pair.Pressed[0].Count - pair.Sessions[0].Frame);
    }

    [Fact]
    public void A_silent_opponent_stops_the_match_at_the_window_and_it_goes_on_when_inputs_arrive()
    {
        var sim = new ToySimulation();
        var sent = new LossyLink(new LinkFaults(), 1);
        var session = new RollbackSession(sim, sent, 0, 1);
        for (int i = 0; i < 30; i++) session.Tick(1);
        // With nothing received, the session steps 8 frames on predicted inputs and then stands
        // still, so 30 ticks give 8 steps and 30 - 8 = 22 stalls.
        Assert.Equal(8, session.Frame);
        Assert.Equal(22, session.Stats.Stalls);

        var toLocal = new LossyLink(new LinkFaults(), 3);
        var remote = new RollbackSession(new ToySimulation(), toLocal, 1, 1);
        for (int i = 0; i < 5; i++) remote.Tick(2);
        // A link without delay has everything due at once, so one Deliver brings what five remote
        // ticks sent. The next tick corrects the predictions in a single rollback and can step
        // past frame 8.
        toLocal.Deliver(m => session.Receive(m));
        session.Tick(1);
        Assert.Equal(1, session.Stats.Rollbacks);
        Assert.True(session.Frame > 8);
    }

    [Fact]
    public void The_faster_machine_slows_down_until_the_two_are_even()
    {
        var pair = new SessionPair(new LinkFaults(Delay: 3, Jitter: 1), 5, length: 5000, health: 1 << 30);
        // Side 1 sits out 300 of the 3000 host frames, so side 0 must skip about as many to stay
        // within 3 frames of it. The length of 5000 keeps the match from ending first.
        pair.SlowEvery[1] = 10;
        for (int i = 0; i < 3000; i++) pair.Frame();
        int gap = pair.Sessions[0].Frame - pair.Sessions[1].Frame;
        Assert.InRange(gap, -3, 3);
        Assert.True(pair.Sessions[0].Stats.SyncSkips > 200, pair.Sessions[0].Stats.ToString());
        // the slow side is never asked to wait for the fast one beyond its window
        Assert.True(pair.Sessions[1].Stats.SyncSkips < 10, pair.Sessions[1].Stats.ToString());
    }

    [Fact]
    public void A_checksum_mismatch_ends_the_match_on_both_sides_at_the_same_frame()
    {
        var pair = new SessionPair(new LinkFaults(Delay: 3, Drop: 0.05), 3, length: 100000, divergeAt: 200, health: 1 << 30).Run(3000);
        foreach (var s in pair.Sessions) Assert.Equal(SessionState.Desynced, s.State);
        // Only side 1 diverges, at frame 200, and the mismatch shows at the first checksum frame
        // after it, 240 with the default options.
        Assert.Equal(240, pair.Sessions[0].Mismatch.Frame);
        Assert.Equal(pair.Sessions[0].Mismatch.Frame, pair.Sessions[1].Mismatch.Frame);
        Assert.Equal(pair.Sessions[0].Mismatch.Mine, pair.Sessions[1].Mismatch.Theirs);
    }

    /// <summary>Checksums closer together than the link's lag all wait for their inputs: the first that differs is the one found.</summary>
    [Theory]
    [InlineData(1, 201)]
    [InlineData(2, 202)]
    [InlineData(5, 205)]
    public void Checksums_more_often_than_the_lag_each_wait_for_confirmation(int interval, int firstDiffering)
    {
        // The expected frame is the first multiple of the interval past 200: 201, 202 or 205, as
        // frame 200 itself still agrees.
        var options = new SessionOptions { ChecksumInterval = interval, InputDelay = 1 };
        var pair = new SessionPair(new LinkFaults(Delay: 6, Jitter: 1), 4, options, options, length: 100000, divergeAt: 200, health: 1 << 30).Run(3000);
        foreach (var s in pair.Sessions) Assert.Equal(SessionState.Desynced, s.State);
        Assert.Equal(firstDiffering, pair.Sessions[0].Mismatch.Frame);
        Assert.Equal(firstDiffering, pair.Sessions[1].Mismatch.Frame);
    }

    [Fact]
    public void Frames_stepped_again_are_marked_and_each_frame_is_fresh_once()
    {
        var pair = new SessionPair(new LinkFaults(Delay: 6, Jitter: 2, Drop: 0.1), 2).Run();
        foreach (var (sim, s) in pair.Sims.Zip(pair.Sessions))
        {
            // A frame is fresh only the first time it is stepped, so fresh steps equal the frame
            // reached, however often rollbacks repeat it.
            Assert.Equal(sim.Frame, sim.FreshSteps);
            Assert.Equal(s.Stats.FramesStepAgain, sim.StepsAgain);
            Assert.True(sim.StepsAgain > 0);
        }
    }
}
