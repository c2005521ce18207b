using LaserDuel.Engine.Core;
using Figures = LaserDuel.Desktop.Bench;

namespace LaserDuel.Bench;

/// <summary>
/// Steps a host back to back, running <c>before</c> ahead of each step (what the window or the test
/// does between frames, unmeasured), first unmeasured to warm the JIT, then measured; <c>after</c>
/// runs behind each step inside the measurement (what the window's drawing adds to a frame).
/// </summary>
public static class FrameLoop
{
    public const float Dt = 0.0166667f;

    public static Figures Measure(SceneHost host, long warmUp, long frames, Action<long> before, Action after = null)
    {
        long f = 0;
        for (long i = 0; i < warmUp; i++) { before(f++); host.Step(Dt); after?.Invoke(); }
        var bench = new Figures(frames);
        for (long i = 0; i < frames; i++)
        {
            before(f++);
            bench.Update.Begin();
            host.Step(Dt);
            after?.Invoke();
            bench.Update.End();
        }
        return bench;
    }

    /// <summary>"[FRAMES [ROUNDS]]"; false (the usage printed) when they do not read as numbers.</summary>
    public static bool ReadArgs(string[] args, string usage, ref long frames, ref int rounds)
    {
        if (args.Length <= 2 && (args.Length < 1 || long.TryParse(args[0], out frames))
            && (args.Length < 2 || int.TryParse(args[1], out rounds))) return true;
        Console.Error.WriteLine(usage);
        return false;
    }

    /// <summary>
    /// Every case measured once a round, the rounds interleaving the cases so a busy spell of the machine
    /// spreads over all of them; the median p50 and mean of the step per case, in microseconds.
    /// </summary>
    public static (double p50, double mean)[] Rounds(int cases, int rounds, Func<int, Figures> measure)
    {
        var p50 = new List<double>[cases];
        var mean = new List<double>[cases];
        for (int c = 0; c < cases; c++) { p50[c] = new(); mean[c] = new(); }
        for (int r = 0; r < rounds; r++)
            for (int c = 0; c < cases; c++)
            {
                var stats = measure(c).Update;
                p50[c].Add(stats.PercentileMicroseconds(0.5));
                mean[c].Add(stats.MeanMicroseconds);
            }
        var result = new (double, double)[cases];
        for (int c = 0; c < cases; c++) result[c] = (Median(p50[c]), Median(mean[c]));
        return result;
    }

    public static string LoadAverage => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]) : "n/a";

    static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
