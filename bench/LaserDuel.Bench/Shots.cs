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
        if (args.Length > 2 || (args.Length >= 1 && !long.TryParse(args[0], out frames))
            || (args.Length == 2 && !int.TryParse(args[1], out rounds)))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var log = new Log { Output = null };
        var p50 = new List<double>[Counts.Length];
        var mean = new List<double>[Counts.Length];
        for (int c = 0; c < Counts.Length; c++) { p50[c] = new(); mean[c] = new(); }
        // rounds interleave the counts, so a busy spell of the machine spreads over all of them
        for (int r = 0; r < rounds; r++)
            for (int c = 0; c < Counts.Length; c++)
            {
                var stats = Measure(log, Counts[c], frames).Update;
                p50[c].Add(stats.PercentileMicroseconds(0.5));
                mean[c].Add(stats.MeanMicroseconds);
            }
        Console.WriteLine($"shots in flight: host step, medians of {rounds} rounds of {frames} frames; load average {File.ReadAllText("/proc/loadavg")[..14]}");
        Console.WriteLine("shots | p50 us | mean us | p50 / 100 shots");
        double at100 = FrameLoop.Median(p50[1]);
        for (int c = 0; c < Counts.Length; c++)
            Console.WriteLine($"{Counts[c],5} | {FrameLoop.Median(p50[c]),6:F2} | {FrameLoop.Median(mean[c]),7:F2} | {FrameLoop.Median(p50[c]) / at100:F2}x");
        Console.WriteLine($"400 / 100 shots: p50 {FrameLoop.Median(p50[3]) / at100:F2}x, mean {FrameLoop.Median(mean[3]) / FrameLoop.Median(mean[1]):F2}x (target <= 4.5x)");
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
