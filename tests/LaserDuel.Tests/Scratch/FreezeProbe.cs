/*
 * Plays 3000 randomised headless matches, with Escape pressed around jump and fire-style key holds
 * and again near the end, and counts those that never leave scene 4 afterwards. Each trial opens
 * its own arena, plays until the game ends or a budget runs out, then steps on and checks the
 * scene index. The result is the printed tally, with a state dump for each stuck trial.
 */
using LaserDuel.Engine.Input;
using LaserDuel.Game.Duel;
using LaserDuel.Tests.Game.Duel;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Scratch;

[Collection("CurValues")]
public sealed class FreezeProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        int stuck = 0;
        // One fixed-seed generator feeds all trials in turn, so adding or removing a draw changes
        // every later trial.
        var rnd = new Random(5);
        for (int trial = 0; trial < 3000; trial++)
        {
            var a = DuelArena.Open(robot: trial % 5, diff: 1, seed: trial).Release();
            var inp = a.Host.Input;
            var menu = a.Scene.FindComponent<PauseMenu>();
            // About one frame in four lasts a random time below 0.1 s; the rest last 1/60 s.
            float Dt() => rnd.Next(4) == 0 ? (float)(rnd.NextDouble() * 0.1) : 1f / 60f;
            void Step(int n) { for (int i = 0; i < n; i++) a.Host.Step(Dt()); }
            // The extra step after release gives the game a frame with the key up.
            void Hold(Key k, int frames) { inp.SetKey(k, true); Step(frames); inp.SetKey(k, false); Step(1); }
            Step(rnd.Next(100));
            Hold(Key.Escape, rnd.Next(1, 8));
            Step(rnd.Next(30));
            inp.SetKey(Key.Space, true); Step(rnd.Next(1, 6));
            inp.SetKey(Key.W, true); Step(rnd.Next(1, 6));
            if (rnd.Next(2) == 0) inp.SetKey(Key.Space, false);
            if (rnd.Next(2) == 0) inp.SetKey(Key.W, false);
            Hold(Key.Escape, rnd.Next(1, 8));
            inp.SetKey(Key.Space, false); inp.SetKey(Key.W, false);
            int f = 0;
            // Drawn from -5 to 4, so about half the trials allow Escape at low health.
            int escAt = rnd.Next(-5, 5);
            // stand still mostly, jump in bursts, until the player falls
            while (!a.Gm.GameEnd && f < 60 * 120)
            {
                // f is a rough budget, not a frame count: a hold adds 5 whatever its length.
                if (rnd.Next(3) == 0) { Hold(Key.W, rnd.Next(1, 10)); f += 5; }
                else { Step(rnd.Next(1, 20)); f += 10; }
                if (a.Player.hp <= 3 && escAt < 0 && rnd.Next(4) == 0) { inp.SetKey(Key.Escape, true); Step(1); inp.SetKey(Key.Escape, false); }
            }
            if (rnd.Next(3) == 0) { for (int i = 0; i < rnd.Next(6); i++) { inp.SetKey(Key.Escape, i % 2 == 0); Step(1); } inp.SetKey(Key.Escape, false); }
            int after = 0;
            // Allows 1200 even steps, 20 seconds of game time, to leave the arena.
            while (a.Scene.Index == 4 && after < 60 * 20) { a.Host.Step(1f / 60f); after++; }
            bool ok = a.Scene.Index != 4;
            if (!ok)
            {
                stuck++;
                output.WriteLine($"trial {trial}: STUCK GameEnd {a.Gm.GameEnd} won {a.Gm.GameWon} ts {a.Host.Clock.TimeScale} paused {menu.IsPaused} end {a.Gm.endcountdown} sw {a.Gm.SceneSwitching} fade {a.Changer.fading} no {a.Changer.SceneChangeNo}");
            }
        }
        output.WriteLine($"stuck {stuck}");
    }
}
