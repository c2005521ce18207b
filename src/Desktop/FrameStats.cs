using System.Diagnostics;

namespace LaserDuel.Desktop;

/// <summary>
/// Cost of one measured part of a frame (the host step, or drawing): time and bytes allocated,
/// recorded without allocating so the figures are not disturbed by their own bookkeeping.
/// </summary>
public sealed class FrameStats(string name, int capacity)
{
    readonly long[] _ticks = new long[Math.Max(1, capacity)];
    long _count, _totalTicks, _bytes, _start, _startBytes;

    public string Name { get; } = name;
    public long Count => _count;

    public void Begin()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        long t = Stopwatch.GetTimestamp() - _start;
        _bytes += GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _ticks[_count % _ticks.Length] = t;
        _totalTicks += t;
        _count++;
    }

    /// <summary>Mean cost of a frame in microseconds, over every frame.</summary>
    public double MeanMicroseconds => _count == 0 ? 0 : _totalTicks * 1e6 / Stopwatch.Frequency / _count;

    /// <summary>The cost in microseconds that a fraction <paramref name="p"/> of the last frames kept stay under.</summary>
    public double PercentileMicroseconds(double p)
    {
        int n = (int)Math.Min(_count, _ticks.Length);
        if (n == 0) return 0;
        var sorted = _ticks[..n];
        Array.Sort(sorted);
        return sorted[Math.Max(0, (int)Math.Ceiling(n * p) - 1)] * 1e6 / Stopwatch.Frequency;
    }

    /// <summary>"update: mean 1.2 us, p50 1.1 us, p99 3.4 us, 0.0 B/frame"; the percentile is over the last frames kept.</summary>
    public string Summary()
    {
        if (_count == 0) return $"{Name}: no frames";
        return $"{Name}: mean {MeanMicroseconds:F2} us, p50 {PercentileMicroseconds(0.5):F2} us, p99 {PercentileMicroseconds(0.99):F2} us, "
            + $"{(double)_bytes / _count:F1} B/frame";
    }
}
