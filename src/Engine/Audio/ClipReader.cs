namespace LaserDuel.Engine.Audio;

/// <summary>
/// One voice's way through a streamed clip: the next piece each time, wrapping to the start inside a
/// piece when the voice loops, so the loop point is as seamless as the samples are. Pieces are whole
/// frames. A new voice takes a new reader, which starts at the clip's start.
/// </summary>
public sealed class ClipReader(ISampleSource samples, int frameBytes, bool loop)
{
    readonly long _length = samples.Length - samples.Length % frameBytes;
    long _offset;

    /// <summary>True once a clip that does not loop has been read to its end.</summary>
    public bool Ended => !loop && _offset >= _length || _length == 0;

    /// <summary>
    /// Fills as much of <paramref name="piece"/> as the clip has (whole frames), returns the bytes filled:
    /// all of it while looping, less at the end of a clip that does not, 0 once it <see cref="Ended"/>.
    /// </summary>
    public int Fill(Span<byte> piece)
    {
        piece = piece[..(piece.Length - piece.Length % frameBytes)];
        int filled = 0;
        while (filled < piece.Length && !Ended)
        {
            if (_offset >= _length) _offset = 0;
            int n = (int)Math.Min(piece.Length - filled, _length - _offset);
            samples.Read(_offset, piece.Slice(filled, n));
            _offset += n;
            filled += n;
        }
        return filled;
    }
}
