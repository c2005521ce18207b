using LaserDuel.Engine.Audio;
using Xunit;

namespace LaserDuel.Tests.Engine.Audio;

public class ClipReaderTests
{
    // a clip of 10 stereo frames: each frame's four bytes hold its index
    static readonly byte[] Clip = Enumerable.Range(0, 10).SelectMany(f => Enumerable.Repeat((byte)(f + 1), 4)).ToArray();

    /// <summary>
    /// Pieces read in turn give the clip's frames in order: a looping voice wraps inside a piece and
    /// never stops, one that does not ends on its last frame; a piece of part of a frame is trimmed.
    /// </summary>
    [Theory]
    [InlineData(true, 16, 4, "1234 5678 9(10)12 3456")]
    [InlineData(true, 44, 2, "123456789(10)1 23456789(10)12")]
    [InlineData(true, 13, 4, "123 456 789 (10)12")]
    [InlineData(false, 16, 4, "1234 5678 9(10) -")]
    [InlineData(false, 40, 2, "123456789(10) -")]
    [InlineData(false, 48, 1, "123456789(10)")]
    public void PiecesFollowTheClipAndWrapWhereItLoops(bool loop, int pieceBytes, int pieces, string expected)
    {
        var reader = new ClipReader(new MemorySamples(Clip), 4, loop);
        var got = new List<string>();
        for (int i = 0; i < pieces; i++)
        {
            var piece = new byte[pieceBytes];
            int n = reader.Fill(piece);
            got.Add(n == 0 ? "-" : Frames(piece.AsSpan(0, n)));
            Assert.All(piece[n..], b => Assert.Equal(0, b));
        }
        Assert.Equal(expected, string.Join(" ", got));
        Assert.Equal(!loop, reader.Ended);
    }

    static string Frames(ReadOnlySpan<byte> bytes)
    {
        Assert.Equal(0, bytes.Length % 4);
        var s = "";
        for (int i = 0; i < bytes.Length; i += 4)
        {
            Assert.True(bytes.Slice(i, 4).IndexOfAnyExcept(bytes[i]) < 0);
            s += bytes[i] < 10 ? bytes[i].ToString() : $"({bytes[i]})";
        }
        return s;
    }

    /// <summary>A voice started again reads from the start; two voices of one clip keep their own places.</summary>
    [Fact]
    public void EachReaderKeepsItsOwnPlaceFromTheStart()
    {
        var samples = new MemorySamples(Clip);
        var first = new ClipReader(samples, 4, true);
        var piece = new byte[12];
        first.Fill(piece);
        first.Fill(piece);
        Assert.Equal("456", Frames(piece));
        var again = new ClipReader(samples, 4, true);
        again.Fill(piece);
        Assert.Equal("123", Frames(piece));
        first.Fill(piece);
        Assert.Equal("789", Frames(piece));
    }

    /// <summary>A source with nothing in it (a song let go under a voice) ends its reader at once instead of spinning.</summary>
    [Fact]
    public void AnEmptySourceEndsAtOnceEvenWhenLooping()
    {
        var reader = new ClipReader(new MemorySamples([]), 4, true);
        Assert.Equal(0, reader.Fill(new byte[16]));
        Assert.True(reader.Ended);
    }
}
