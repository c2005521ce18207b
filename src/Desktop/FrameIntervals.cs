using System.Diagnostics;

namespace LaserDuel.Desktop;

/// <summary>
/// The time from one frame on screen to the next, as a player sees it: everything a frame costs
/// (input, the step, sound, uploads, drawing, the swap, the wait) is in it. Counted from the first
/// frame on screen: the opening seconds apart, and the rest after the first second, while the
/// window settles.
/// </summary>
public sealed class FrameIntervals(int capacity)
{
    const double SettleSeconds = 1.0, OpeningSeconds = 3.0;
    const float Slow = 33f;
    readonly float[] _ms = new float[Math.Max(1, capacity)];
    long _first, _last, _count;
    int _openingFrames, _openingSlow;
    float _openingWorst, _worst;
    double _worstAt;

    /// <summary>Called once a frame is presented.</summary>
    public void Presented()
    {
        long now = Stopwatch.GetTimestamp();
        long last = _last;
        _last = now;
        if (last == 0)
        {
            _first = now;
            return;
        }
        float ms = (float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        double at = Stopwatch.GetElapsedTime(_first, now).TotalSeconds;
        if (at <= OpeningSeconds)
        {
            _openingFrames++;
            _openingWorst = Math.Max(_openingWorst, ms);
            if (ms > Slow) _openingSlow++;
        }
        if (at - ms / 1000.0 < SettleSeconds) return;
        _ms[_count % _ms.Length] = ms;
        _count++;
        if (ms <= _worst) return;
        _worst = ms;
        _worstAt = at;
    }

    /// <summary>
    /// "intervals: 3000 frames, p50 16.7 ms, p99 17.9 ms, max 21.3 ms at 4.2 s, 0 over 33 ms" and
    /// "opening: 178 frames in 3 s, max 20.1 ms, 0 over 33 ms"; nothing before a second has passed.
    /// </summary>
    public IEnumerable<string> Summary()
    {
        if (_openingFrames > 0)
            yield return $"opening: {_openingFrames} frames in {OpeningSeconds:F0} s, max {_openingWorst:F1} ms, {_openingSlow} over {Slow:F0} ms";
        int n = (int)Math.Min(_count, _ms.Length);
        if (n == 0) yield break;
        var sorted = _ms[..n];
        Array.Sort(sorted);
        float Percentile(double p) => sorted[Math.Max(0, (int)Math.Ceiling(n * p) - 1)];
        int over = sorted.Count(ms => ms > Slow);
        yield return $"intervals: {_count} frames, p50 {Percentile(0.5):F1} ms, p99 {Percentile(0.99):F1} ms, max {_worst:F1} ms at {_worstAt:F1} s, {over} over {Slow:F0} ms";
    }
}
