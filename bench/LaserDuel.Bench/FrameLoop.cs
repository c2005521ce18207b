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

    public static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
