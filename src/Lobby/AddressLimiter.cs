using System.Net;

namespace LaserDuel.Lobby;

/// <summary>
/// How many messages each address may send: a bucket per address that fills at
/// <see cref="PerSecond"/> up to <see cref="Burst"/>. The table is bounded: when it is full, a new
/// address waits until the stale ones are swept out.
/// </summary>
public sealed class AddressLimiter(double perSecond, double burst, int maxAddresses)
{
    struct Bucket
    {
        public double Tokens;
        public long At;
    }

    readonly Dictionary<IPAddress, Bucket> _buckets = new();
    public double PerSecond { get; } = perSecond;
    public double Burst { get; } = burst;
    public int Count => _buckets.Count;

    /// <summary>True when <paramref name="from"/> may send one more message at <paramref name="nowMs"/>.</summary>
    public bool Allow(IPAddress from, long nowMs)
    {
        if (!_buckets.TryGetValue(from, out var b))
        {
            if (_buckets.Count >= maxAddresses) return false;
            b = new Bucket { Tokens = Burst, At = nowMs };
        }
        b.Tokens = Math.Min(Burst, b.Tokens + (nowMs - b.At) * PerSecond / 1000.0);
        b.At = nowMs;
        bool allowed = b.Tokens >= 1.0;
        if (allowed) b.Tokens -= 1.0;
        _buckets[from] = b;
        return allowed;
    }

    /// <summary>Forgets the addresses whose bucket has been full for a while: they are as good as new.</summary>
    public void Sweep(long nowMs)
    {
        long full = (long)(Burst / PerSecond * 1000.0) + 1000;
        List<IPAddress> stale = null;
        foreach (var (address, b) in _buckets)
            if (nowMs - b.At > full) (stale ??= new()).Add(address);
        if (stale != null)
            foreach (var a in stale) _buckets.Remove(a);
    }
}
