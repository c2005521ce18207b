using LaserDuel.Engine.Audio;
using Microsoft.Win32.SafeHandles;

namespace LaserDuel.Engine.Storage;

/// <summary>
/// A cache item open for reading in pieces (a song as it plays), from any thread. It was whole when
/// opened; if the file is cut short or fails under it later, what cannot be read is silence (zeros).
/// </summary>
public sealed class CachedItem : ISampleSource
{
    readonly FileStream _file;
    readonly SafeFileHandle _handle;
    readonly long _start;

    internal CachedItem(FileStream file, long start, long length)
    {
        _file = file;
        _handle = file.SafeFileHandle;
        _start = start;
        Length = length;
    }

    public long Length { get; }

    public void Read(long offset, Span<byte> into)
    {
        int filled = 0;
        try
        {
            if (offset >= 0 && offset < Length)
            {
                var wanted = into[..(int)Math.Min(into.Length, Length - offset)];
                while (filled < wanted.Length)
                {
                    int n = RandomAccess.Read(_handle, wanted[filled..], _start + offset + filled);
                    if (n <= 0) break;
                    filled += n;
                }
            }
        }
        catch (Exception) { /* closed, or the disk failed: the rest is silence */ }
        into[filled..].Clear();
    }

    public void Dispose() => _file.Dispose();
}
