namespace LaserDuel.Engine.Audio;

/// <summary>
/// Where a streamed clip's samples come from while it plays (a file, or the one copy in memory):
/// any piece at any offset, from several voices at once. A piece it cannot give (a file cut short or
/// gone bad under it) reads as silence, so a song never stops the game.
/// </summary>
public interface ISampleSource : IDisposable
{
    /// <summary>The samples' size in bytes, interleaved 16-bit little-endian PCM.</summary>
    long Length { get; }

    /// <summary>Fills <paramref name="into"/> with the bytes from <paramref name="offset"/> on, silence where there are none.</summary>
    void Read(long offset, Span<byte> into);
}
