using System.Diagnostics;

namespace LaserDuel.Desktop;

/// <summary>
/// The time from one frame on screen to the next, as a player sees it: everything a frame costs
/// (input, the step, sound, uploads, drawing, the swap, the wait) is in it. The first second,
/// while the window settles, is left out.
/// </summary>
public sealed class FrameIntervals(int capacity)
{
    const double SettleSeconds = 1.0;
    readonly float[] _ms = new float[Math.Max(1, capacity)];
    readonly long _start = Stopwatch.GetTimestamp();
    long _last, _count;
    float _worst;
    double _worstAt;

    /// <summary>Called once a frame is presented.</summary>
    public void Presented()
    {
        long now = Stopwatch.GetTimestamp();
        long last = _last;
        _last = now;
        if (last == 0 || Stopwatch.GetElapsedTime(_start, last).TotalSeconds < SettleSeconds) return;
        float ms = (float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        _ms[_count % _ms.Length] = ms;
        _count++;
        if (ms <= _worst) return;
        _worst = ms;
        _worstAt = Stopwatch.GetElapsedTime(_start, now).TotalSeconds;
    }

    /// <summary>"intervals: 3000 frames, p50 16.7 ms, p99 17.9 ms, max 21.3 ms at 4.2 s, 0 over 33 ms"; null before any.</summary>
    public string Summary()
    {
        int n = (int)Math.Min(_count, _ms.Length);
        if (n == 0) return null;
        var sorted = _ms[..n];
        Array.Sort(sorted);
        float Percentile(double p) => sorted[Math.Max(0, (int)Math.Ceiling(n * p) - 1)];
        int over = sorted.Count(ms => ms > 33f);
        return $"intervals: {_count} frames, p50 {Percentile(0.5):F1} ms, p99 {Percentile(0.99):F1} ms, max {_worst:F1} ms at {_worstAt:F1} s, {over} over 33 ms";
    }
}
