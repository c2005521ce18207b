namespace LaserDuel.Engine.Audio;

/// <summary>Samples kept in memory: a song that had nowhere else to be kept (no cache to write it to).</summary>
public sealed class MemorySamples(byte[] pcm) : ISampleSource
{
    byte[] _pcm = pcm;
    readonly long _length = pcm.Length;

    public long Length => _length;

    public void Read(long offset, Span<byte> into)
    {
        var pcm = _pcm ?? [];
        int from = (int)Math.Clamp(offset, 0, pcm.Length);
        int n = Math.Min(into.Length, pcm.Length - from);
        pcm.AsSpan(from, n).CopyTo(into);
        into[n..].Clear();
    }

    public void Dispose() => _pcm = null;
}
