using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Game.Duel;

namespace LaserDuel.Bench;

/// <summary>
/// The host's step in an endless arena match with 0, 100, 200 and 400 extra shots in flight, kept at
/// that count: a shot that expires is replaced between frames (unmeasured), so each frame pays for
/// the shots' flight, sweeps and removal. The 0 row is the floor: the same match without them.
/// </summary>
public static class Shots
{
    public const string Usage = "usage: LaserDuel.Bench shots [FRAMES [ROUNDS]]";
    static readonly int[] Counts = [0, 100, 200, 400];

    public static int Run(string[] args)
    {
        long frames = 20_000;
        int rounds = 3;
        if (!FrameLoop.ReadArgs(args, Usage, ref frames, ref rounds)) return 2;
        var log = new Log { Output = null };
        var figures = FrameLoop.Rounds(Counts.Length, rounds, c => Measure(log, Counts[c], frames));
        Console.WriteLine($"shots in flight: host step, medians of {rounds} rounds of {frames} frames; load average {FrameLoop.LoadAverage}");
        Console.WriteLine("shots | p50 us | mean us | p50 / 100 shots");
        for (int c = 0; c < Counts.Length; c++)
            Console.WriteLine($"{Counts[c],5} | {figures[c].p50,6:F2} | {figures[c].mean,7:F2} | {figures[c].p50 / figures[1].p50:F2}x");
        Console.WriteLine($"400 / 100 shots: p50 {figures[3].p50 / figures[1].p50:F2}x, mean {figures[3].mean / figures[1].mean:F2}x (target <= 4.5x)");
        return 0;
    }

    static LaserDuel.Desktop.Bench Measure(Log log, int count, long frames)
    {
        var host = EndlessArena.Create(log, 3, autoplay: false);
        var scene = host.Current;
        var bullet = scene.FindComponent<Player>().BulletPrefab;
        var flying = new List<Bullet>(count);
        var rng = new Random(7);
        void TopUp(long frame)
        {
            flying.RemoveAll(static b => b.GameObject.IsDestroyed);
            while (flying.Count < count)
            {
                // high over the arena, both ways, so they fly their whole two seconds
                bool left = rng.Next(2) == 0;
                var at = new Vector3(-9f + 18f * rng.NextSingle(), 6f + 3f * rng.NextSingle(), 0f);
                var shot = scene.Instantiate(bullet, at, new Vector3(0f, left ? 180f : 0f, 0f)).GetComponent<Bullet>();
                // the first fill is spread over a lifetime, so shots expire a few at a time
                if (frame == 0) shot.timer = 2f * rng.NextSingle();
                flying.Add(shot);
            }
        }
        return FrameLoop.Measure(host, 3000, frames, TopUp);
    }
}
