/*
 * Checks the replay file format from both sides: what ToBytes writes must parse back equal, and
 * bytes that are damaged, cut or random must come back from Parse as null with a reason. Sample
 * builds a known replay, and the layout offsets let a test change one chosen field of its bytes.
 * The check value at the end covers everything before it, so such a change must go through Reseal,
 * or the check value is what gets reported. FormatOne rewrites the same replay in the older
 * layout. The last test goes through Load and real files.
 */
using System.Buffers.Binary;
using CsCheck;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Replays;

namespace LaserDuel.Tests.Game.Replays;

/// <summary>A replay file is outside input: read back exactly, or refused with one line saying why, never a fault.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Twelve values of four bytes make the 48 bytes between Keys0 and Autopilot. The eighth, 1.5f,
    /// lies at Keys0 + 28, where a refusal case writes NaN.
    /// </summary>
    static readonly PlayerKeys Keys = new(4, 2, 1, 1, 10, 1, 3, 1.5f, 0.4f, 0.5f, 18f, 1);

    /// <summary>
    /// With the default 700 frames it carries 700 / 60 = 11 checkpoints, 88 bytes, and the refusal
    /// cases count on both numbers.
    /// </summary>
    static Replay Sample(int rules = MatchStart.ThisRules, int frames = 700)
    {
        var inputs = new List<FrameInput>();
        // The left input changes every 7 frames and the right every 14, going through the eight
        // combinations of three buttons. So 700 frames make 100 runs of equal inputs.
        for (int i = 0; i < frames; i++) inputs.Add(new FrameInput((SideInput)(i / 7 % 8), (SideInput)(i / 14 % 8)));
        var checkpoints = Enumerable.Range(1, frames / Replay.CheckpointEvery).Select(i => 0x9E3779B97F4A7C15UL * (ulong)i).ToList();
        return new Replay(new MatchStart(rules, MatchMode.Arena, 0xDEADBEEF12345678UL, 3, 2, Keys, LaserDuel.Game.Replays.Autopilot.None),
            inputs, MatchOutcome.Won, 0x0123456789ABCDEFUL, checkpoints);
    }

    // offsets in the layout
    const int Rules = 6, Mode = 8, Robot = Mode + 9, Keys0 = Robot + 2,
        Autopilot = Keys0 + 48, Outcome = Autopilot + 1, Frames = Outcome + 9, Runs = Frames + 4;

    /// <summary>The replay as the 13.x builds wrote it (format 1): the build's name where the rules are now, no checkpoints.</summary>
    internal static byte[] FormatOne(Replay replay, string build)
    {
        // Takes the current layout apart: cut is where the input runs end, found by stepping back
        // over the check value (4), the checkpoint count (4) and 8 bytes for each checkpoint.
        var now = replay.ToBytes();
        int cut = now.Length - 4 - 4 - 8 * replay.Checkpoints.Count;
        var name = System.Text.Encoding.ASCII.GetBytes(build);
        // The header is the mark, the format as two bytes, then the name's length and the name.
        // Everything from the mode to the end of the runs is carried over unchanged, and the four
        // zeros make room for the check value.
        byte[] b = [.. "LDRP"u8, 1, 0, (byte)name.Length, .. name, .. now.AsSpan(Mode, cut - Mode), 0, 0, 0, 0];
        return Reseal(b);
    }

    /// <summary>Writes a valid check value over a changed file, so the field checks behind it are reached.</summary>
    static byte[] Reseal(byte[] b)
    {
        // 32-bit FNV-1a over all but the last four bytes, which then receive the result in
        // little-endian order. The array is changed in place and returned, so a damage function
        // can end with this call.
        uint h = 2166136261;
        foreach (byte x in b.AsSpan(0, b.Length - 4)) h = (h ^ x) * 16777619;
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4), h);
        return b;
    }

    [Fact]
    public void AReplayReadsBackAsItWasWritten()
    {
        var original = Sample();
        var read = Replay.Parse(original.ToBytes(), out string error);
        Assert.Null(error);
        Assert.Equal(original.Start, read.Start);
        Assert.Equal(original.Inputs, read.Inputs);
        Assert.Equal((original.Outcome, original.Checksum), (read.Outcome, read.Checksum));
        Assert.Equal(original.Checkpoints, read.Checkpoints);
        // Index 10 is the eleventh checkpoint, at frame 11 * 60 = 660. Frame 661 is no multiple of
        // 60 and has none.
        Assert.Equal(original.Checkpoints[10], read.CheckpointAt(660));
        Assert.Null(read.CheckpointAt(661));
        // runs of equal inputs keep it small: 700 frames in under 600 bytes, eleven checkpoints included
        Assert.InRange(original.ToBytes().Length, 60, 600);
    }

    /// <summary>A file of the 13.x builds reads with the rules its build played by, so today's rules play it.</summary>
    [Theory]
    [InlineData("laserduel-13.4", 1)]
    [InlineData("laserduel-13.3", 0)]
    [InlineData("laserduel-0.9", 0)]
    [InlineData("", 0)]
    public void AFileOfTheBuildNamedFormatReadsWithItsBuildsRules(string build, int rules)
    {
        var original = Sample();
        var read = Replay.Parse(FormatOne(original, build), out string error);
        Assert.Null(error);
        // Only the rules number may differ from the original, as it comes from the build name; a
        // name other than laserduel-13.4, even an empty one, gives 0 here.
        Assert.Equal(original.Start with { Rules = rules }, read.Start);
        Assert.Equal(original.Inputs, read.Inputs);
        Assert.Equal((original.Outcome, original.Checksum), (read.Outcome, read.Checksum));
        Assert.Empty(read.Checkpoints);
        Assert.Equal(MatchStart.Unplayable(rules), read.Unplayable);
    }

    [Fact]
    public void AFileOfTheBuildNamedFormatWithAnUnprintableNameIsRefused()
    {
        var b = FormatOne(Sample(), "laserduel-13.4");
        // Byte 7 is the first character of the name, after the mark (4), the format (2) and the
        // length (1). The file is sealed again so that the name is what refuses it.
        b[7] = 0x07;
        Assert.Null(Replay.Parse(Reseal(b), out string error));
        Assert.Equal("truncated", error);
    }

    /// <summary>
    /// Each row is a label, a change to the bytes of Sample() and the exact reason expected. Rows
    /// that alter a field reseal the file; the flipped byte does not, to meet the check value
    /// itself, and the newer format is refused before that check. The count of checkpoints sits 4 +
    /// 88 + 4 bytes from the end. Raised to 12 it is too many for 700 frames when eight more bytes
    /// are there to hold it, and truncated when they are not.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refusals => new()
    {
        { "empty", _ => [], "not a replay file" },
        { "text", _ => "hello world, not a replay"u8.ToArray(), "not a replay file" },
        { "newer format", b => { b[4] = 3; return b; }, "replay format 3, this build reads formats 1 and 2" },
        { "match rules 0", b => { b[Rules] = 0; return Reseal(b); }, "damaged (match rules 0)" },
        { "more checkpoints than frames", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4 - 88 - 4), 12); return Reseal([.. b[..^4], .. new byte[8], 0, 0, 0, 0]); },
            "damaged (more checkpoints than frames)" },
        { "a checkpoint count the file cannot hold", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4 - 88 - 4), 12); return Reseal(b); }, "truncated" },
        { "cut short", b => b[..(b.Length / 2)], "truncated" },
        { "last byte gone", b => b[..^1], "truncated" },
        { "a byte flipped", b => { b[Frames + 8] ^= 0x10; return b; }, "damaged (its check value does not match)" },
        { "bytes after its end", b => [.. b, 0], "damaged (bytes after its end)" },
        { "unknown robot", b => { b[Robot] = 9; return Reseal(b); }, "damaged (unknown robot 9)" },
        { "unknown difficulty", b => { b[Robot + 1] = 4; return Reseal(b); }, "damaged (unknown difficulty 4)" },
        { "unknown mode", b => { b[Mode] = 7; return Reseal(b); }, "damaged (unknown mode 7)" },
        { "unknown outcome", b => { b[Outcome] = 9; return Reseal(b); }, "damaged (unknown outcome 9)" },
        { "a versus outcome in the arena", b => { b[Outcome] = (byte)MatchOutcome.LeftWon; return Reseal(b); }, "damaged (an outcome of the other mode)" },
        { "a key of no number", b => { BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(Keys0 + 28), float.NaN); return Reseal(b); }, "damaged (a statistic key out of range)" },
        { "an absurd key", b => { BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(Keys0), int.MaxValue); return Reseal(b); }, "damaged (a statistic key out of range)" },
        { "no frames", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(Frames), 0); return Reseal(b); }, "damaged (0 frames)" },
        { "frames that do not add up", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(Frames), 701); return Reseal(b); }, "damaged (its inputs do not add up to its frames)" },
        { "an unknown input", b => { b[Runs + 4] = 200; return Reseal(b); }, "damaged (an unknown input)" },
        { "a run count the file cannot hold", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(Runs), uint.MaxValue); return Reseal(b); }, "truncated" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ADamagedFileIsRefusedWithItsReason(string what, Func<byte[], byte[]> damage, string reason)
    {
        // Each case damages fresh bytes, so changes made in place do not reach another row.
        var replay = Replay.Parse(damage(Sample().ToBytes()), out string error);
        Assert.Null(replay);
        Assert.True(reason == error, $"{what}: {error}");
    }

    /// <summary>A replay of other rules is read (to be listed) and says why this version cannot play it.</summary>
    [Theory]
    [InlineData(-1, "an older")]
    [InlineData(0, null)]
    [InlineData(1, "a newer")]
    public void AReplayOfOtherRulesReadsAndSaysWhyItCannotBePlayed(int fromNow, string version)
    {
        int rules = MatchStart.ThisRules + fromNow;
        // Rules 0 cannot be tried here: in the current format that number is refused as damaged,
        // as the refusal cases show.
        if (rules == 0) return;
        var read = Replay.Parse(Sample(rules).ToBytes(), out string error);
        Assert.Null(error);
        Assert.Equal(rules, read.Start.Rules);
        Assert.Equal(version == null ? null
            : $"it is from {version} version of LaserDuel (match rules {rules}, this version plays rules {MatchStart.ThisRules})",
            read.Unplayable);
    }

    [Fact]
    public void EveryShorterFileAndEveryChangedByteIsRefused()
    {
        // 90 frames keep the file short, as each byte costs a parse in both loops, yet still carry
        // one checkpoint, at frame 60.
        var bytes = Sample(frames: 90).ToBytes();
        for (int n = 0; n < bytes.Length; n++) Assert.Null(Replay.Parse(bytes.AsSpan(0, n), out _));
        for (int i = 0; i < bytes.Length; i++)
        {
            // A fresh copy for each position, so exactly one byte is wrong at a time, the bytes of
            // the check value included.
            var b = (byte[])bytes.Clone();
            b[i] ^= 0x5A;
            Assert.Null(Replay.Parse(b, out string error));
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    [Fact]
    public void RandomBytesNeverFault()
    {
        // 40 frames are too few for a checkpoint, so this header ends with an empty checkpoint
        // list.
        var header = Sample(frames: 40).ToBytes();
        // noise, and noise behind a real header, so the later checks are reached too
        Gen.Byte.Array[0, 600].Sample(noise =>
        {
            // The results are ignored: returning at all is the pass, and an exception fails the
            // sample.
            Replay.Parse(noise, out _);
            // The length of the noise also decides how much of the real file stands before it, so
            // the noise begins at different fields.
            Replay.Parse([.. header.AsSpan(0, Math.Min(header.Length, noise.Length % header.Length)), .. noise], out _);
        }, iter: 5000);
    }

    [Fact]
    public void FilesThatCannotBeReadOrAreFarTooLargeAreRefusedUnread()
    {
        var dir = Directory.CreateTempSubdirectory("replay-files-");
        try
        {
            var big = Path.Combine(dir.FullName, "big.replay");
            // One byte over the limit and all zeros. Parsed, it would be no replay file, so the
            // message about size shows that the size is judged first.
            File.WriteAllBytes(big, new byte[Replay.MaxBytes + 1]);
            Assert.Null(Replay.Load(big, out string error));
            Assert.Equal($"replay refused: {big} is too large (over 1024 KiB; a replay is a few KiB)", error);

            var missing = Path.Combine(dir.FullName, "none.replay");
            Assert.Null(Replay.Load(missing, out error));
            Assert.StartsWith($"replay refused: cannot read {missing}: ", error);
            // A folder is given where a file is expected; it must give the same kind of message as
            // a missing file, not an exception.
            Assert.Null(Replay.Load(dir.FullName, out error));
            Assert.StartsWith($"replay refused: cannot read {dir.FullName}: ", error);

            var good = Path.Combine(dir.FullName, "good.replay");
            File.WriteAllBytes(good, Sample().ToBytes());
            // A good file in the same folder must load, which shows that the refusals above come
            // from the files and not from the place.
            Assert.NotNull(Replay.Load(good, out error));
            Assert.DoesNotContain('\n', error ?? "");
        }
        finally { dir.Delete(recursive: true); }
    }
}
