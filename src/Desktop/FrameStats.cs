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

    /// <summary>"update: mean 1.2 us, p50 1.1 us, p99 3.4 us, 0.0 B/frame"; the percentile is over the last frames kept.</summary>
    public string Summary()
    {
        if (_count == 0) return $"{Name}: no frames";
        int n = (int)Math.Min(_count, _ticks.Length);
        var sorted = _ticks[..n];
        Array.Sort(sorted);
        double us = 1e6 / Stopwatch.Frequency;
        double mean = _totalTicks * us / _count;
        double Percentile(double p) => sorted[Math.Max(0, (int)Math.Ceiling(n * p) - 1)] * us;
        return $"{Name}: mean {mean:F2} us, p50 {Percentile(0.5):F2} us, p99 {Percentile(0.99):F2} us, {(double)_bytes / _count:F1} B/frame";
    }
}
