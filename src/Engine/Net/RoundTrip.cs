namespace LaserDuel.Engine.Net;

/// <summary>
/// The link's round trip from our own keep-alives: the time from our stamp to its echo, less the
/// time the other side held it. Smoothed; a sample is ignored once the link is quiet again.
/// </summary>
public sealed class RoundTrip
{
    const int Window = 8;
    readonly int[] _samples = new int[Window];
    int _count, _next;

    /// <summary>The smallest of the last few samples, in ms (0 before the first): queueing only ever adds.</summary>
    public int Milliseconds { get; private set; }
    /// <summary>The spread of the last few samples, in ms.</summary>
    public int JitterMs { get; private set; }
    public bool Measured => _count > 0;

    public void Add(int ms)
    {
        if (ms < 0) return;
        _samples[_next] = ms;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
        int lo = int.MaxValue, hi = 0;
        for (int i = 0; i < _count; i++)
        {
            lo = Math.Min(lo, _samples[i]);
            hi = Math.Max(hi, _samples[i]);
        }
        Milliseconds = lo;
        JitterMs = hi - lo;
    }

    public void Clear() => _count = _next = Milliseconds = JitterMs = 0;
}
