/*
 * Checks a cache that keeps binary items as files in a folder: what Write stores must come back
 * through TryRead, TryReadInStretches or TryOpen, or else read as absent. The steps share a
 * temporary folder rather than a cache object, so an item read back has passed through the disk.
 * The damage tests change the item's file between the write and the reads, relying on a 16-byte
 * header that stands before the content. Later tests cover a place that cannot be written, item
 * names that look like paths, the removal of other versions' folders, and the choice of the cache
 * folder.
 */
using LaserDuel.Engine.Storage;

namespace LaserDuel.Tests.Engine.Storage;

public sealed class ContentCacheTests : IDisposable
{
    readonly TempDir _dir = new();
    /// <summary>
    /// The product is worked out as a long and cut to its low 32 bits, so item 2 is 5308871522 -
    /// 4294967296 = 1013904226. The odd multiplier makes the 1000 words distinct, so a word read
    /// from the wrong place shows.
    /// </summary>
    readonly uint[] _item = Enumerable.Range(0, 1000).Select(i => (uint)(i * 2654435761u)).ToArray();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Makes a new object at each call, so a test cannot pass on something the writing object still
    /// held.
    /// </summary>
    ContentCache Cache() => new(_dir.File("v-1"));
    string ItemFile => System.IO.Path.Combine(_dir.File("v-1"), "picture.a");

    [Fact]
    public void AnItemWrittenIsReadBackWhole()
    {
        Cache().Write<uint>("picture.a", _item);
        var back = new uint[_item.Length];
        Assert.True(Cache().Has<uint>("picture.a", _item.Length));
        Assert.True(Cache().TryRead<uint>("picture.a", back));
        Assert.Equal(_item, back);
    }

    /// <summary>An item read a stretch at a time is the same item, its checksum taken across the stretches.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(998)]
    [InlineData(1000)]
    [InlineData(4096)]
    public void AnItemReadInStretchesIsTheWholeItem(int stretch)
    {
        Cache().Write<uint>("picture.a", _item);
        var buffer = new uint[stretch];
        var back = new List<uint>();
        // The last stretch may be short: with 998 the callback gets 998 words and then 2, and with
        // 4096 it gets all 1000 at once.
        Assert.True(Cache().TryReadInStretches("picture.a", _item.Length, buffer, stretch, (at, n) =>
        {
            // The position counts words, not bytes, and must equal what has arrived so far, so a
            // gap, a repeat or a change of order fails here.
            Assert.Equal(back.Count, at);
            back.AddRange(buffer.AsSpan(0, n).ToArray());
        }));
        Assert.Equal(_item, back);
        // a stretch that is no whole number of words, or larger than its buffer, reads nothing
        Assert.False(Cache().TryReadInStretches("picture.a", _item.Length, buffer, 1, (_, _) => { }));
        Assert.False(Cache().TryReadInStretches("picture.a", _item.Length, buffer, stretch + 2, (_, _) => { }));
        // A stretch of 2 is valid and fits the buffer in all four cases, so the refusal here comes
        // from the size: 998 words are asked for and 1000 are stored.
        Assert.False(Cache().TryReadInStretches("picture.a", _item.Length - 2, buffer, 2, (_, _) => { }));
    }

    [Fact]
    public void A_link_planted_where_a_temporary_file_could_go_is_never_written_through()
    {
        string victim = _dir.File("victim.txt");
        File.WriteAllText(victim, "outside the cache");
        Directory.CreateDirectory(_dir.File("v-1"));
        // the names a writer of this process and thread once used, and one of the fresh names' shape
        foreach (int thread in new[] { Environment.CurrentManagedThreadId, 1 })
            File.CreateSymbolicLink($"{ItemFile}.{Environment.ProcessId}.{thread}.tmp", victim);
        // The link has the ending of a fresh temporary name, so a writer that opened such a name
        // without care for links would write into the victim.
        File.CreateSymbolicLink(ItemFile + ".tmp-00000000", victim);

        Cache().Write<uint>("picture.a", _item);

        Assert.Equal("outside the cache", File.ReadAllText(victim));
        var back = new uint[_item.Length];
        Assert.True(Cache().TryRead<uint>("picture.a", back));
        Assert.Equal(_item, back);
        // GetFiles lists the planted links too. They are told apart by their LinkTarget, so what
        // fails here is a real temporary file left after the write.
        Assert.DoesNotContain(Directory.GetFiles(_dir.File("v-1")), f => f.Contains(".tmp") && new FileInfo(f).LinkTarget == null);
    }

    /// <summary>A cache file is outside input: whatever is found there reads as absent unless it is the whole item of the size asked for.</summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("one byte of the content changed")]
    [InlineData("one byte of the checksum changed")]
    [InlineData("cut short")]
    [InlineData("one byte longer")]
    [InlineData("empty")]
    [InlineData("the header says another length")]
    [InlineData("a pipe in its place")]
    [InlineData("a folder in its place")]
    public void ADamagedItemReadsAsAbsentAndIsWrittenAgain(string damage)
    {
        Cache().Write<uint>("picture.a", _item);
        // Damage may return null, which a using declaration accepts and does not dispose.
        using var pipe = Damage(damage);

        var back = new uint[_item.Length];
        Assert.False(Cache().TryRead<uint>("picture.a", back));
        // TryOpen takes its length in bytes, so the 1000 words are asked for as 4000.
        Assert.Null(Cache().TryOpen("picture.a", _item.Length * 4L));
        Assert.False(Cache().TryReadInStretches("picture.a", _item.Length, back, 250, (_, _) => { }));
        // The rewrite is checked just for damage that leaves an ordinary file or none; a pipe or a
        // folder at that name ends the test here.
        if (damage is "a pipe in its place" or "a folder in its place") return;
        // the maker makes it again and writes it over the damaged one
        Cache().Write<uint>("picture.a", _item);
        Assert.True(Cache().TryRead<uint>("picture.a", back));
        Assert.Equal(_item, back);
        using var opened = Cache().TryOpen("picture.a", _item.Length * 4L);
        Assert.NotNull(opened);
    }

    /// <summary>An item read in pieces (a song as it plays) reads as the whole did, its checksum taken across pieces; past its end is silence.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(64 * 1024 + 3)]
    [InlineData(200_003)]
    public void AnItemOpenedIsReadInPiecesAsItWasWritten(int length)
    {
        // The first term repeats after 256 bytes; the shift adds one more every 512, so byte 0 is
        // 0 and byte 512 is 1. A piece taken from a wrong block is then seen.
        var item = Enumerable.Range(0, length).Select(i => (byte)(i * 131 + (i >> 9))).ToArray();
        Cache().Write<byte>("sound.song", item);
        Assert.Null(Cache().TryOpen("sound.song", length + 1L));
        using var opened = Cache().TryOpen("sound.song", length);
        Assert.NotNull(opened);
        Assert.Equal(length, opened.Length);
        var back = new byte[length];
        // Pieces of 4093 bytes start at uneven positions and cross block borders: 200,003 bytes
        // take 49 reads, the last of 3539. With length 0 no read is made.
        for (int at = 0; at < length; at += 4093) opened.Read(at, back.AsSpan(at, Math.Min(4093, length - at)));
        Assert.Equal(item, back);
        var beyond = new byte[16];
        // Filled with a value other than zero, so the silence checked below must have been written
        // by Read and not left from the new array.
        beyond.AsSpan().Fill(0xAA);
        // Starts three bytes before the end: for length 5 that is position 2, giving 3 bytes of
        // the item and 13 zeros. For length 0 the position is -3, and all 16 bytes must be zero.
        opened.Read(length - 3, beyond);
        Assert.Equal([.. item.TakeLast(Math.Min(3, length)), .. new byte[16 - Math.Min(3, length)]], beyond);
    }

    /// <summary>A file cut short or closed while it is read gives silence where its samples were gone, never a fault.</summary>
    [Fact]
    public void AnItemCutShortUnderItsReaderReadsAsSilence()
    {
        // Setting the lowest bit makes each byte odd, so a zero read back can only be silence and
        // not content.
        var item = Enumerable.Range(0, 10_000).Select(i => (byte)(i | 1)).ToArray();
        Cache().Write<byte>("sound.song", item);
        // Opened before the file is cut, as an item of the wrong size would not open at all.
        var opened = Cache().TryOpen("sound.song", item.Length);
        using (var file = new FileStream(System.IO.Path.Combine(_dir.File("v-1"), "sound.song"), FileMode.Open, FileAccess.Write))
            file.SetLength(16 + 6_000);
        var piece = new byte[8_000];
        // Asks for bytes 2,000 to 10,000 while the content now ends at 6,000, so the first 4,000
        // are real and the other 4,000 silent.
        opened.Read(2_000, piece);
        Assert.Equal(item[2_000..6_000], piece[..4_000]);
        Assert.All(piece[4_000..], b => Assert.Equal(0, b));
        opened.Dispose();
        // The buffer still holds 4,000 odd bytes from the read before, so a read after Dispose has
        // to clear it, not just return.
        opened.Read(0, piece);
        Assert.All(piece, b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Works on the file of an item already written, and fails if there is none. Returns what must
    /// stay alive while the damage is tested, or null.
    /// </summary>
    IDisposable Damage(string damage)
    {
        byte[] bytes = File.ReadAllBytes(ItemFile);
        switch (damage)
        {
            case "missing": File.Delete(ItemFile); break;
            // The seventh byte from the end lies well inside the 4000 bytes of content, and the
            // file keeps its size, so only the checksum can tell.
            case "one byte of the content changed": bytes[^7] ^= 0x10; File.WriteAllBytes(ItemFile, bytes); break;
            case "one byte of the checksum changed": bytes[9] ^= 0x01; File.WriteAllBytes(ItemFile, bytes); break;
            case "cut short": File.WriteAllBytes(ItemFile, bytes[..^4]); break;
            case "one byte longer": File.WriteAllBytes(ItemFile, [.. bytes, 0]); break;
            case "empty": File.WriteAllBytes(ItemFile, []); break;
            case "the header says another length":
                // a file of another item's size, whole and with a right checksum, under this name
                new ContentCache(_dir.File("v-1")).Write<uint>("picture.a", _item[..999]);
                // The shorter item has 3996 bytes of content, and four zeros bring the file to the
                // size of the full one. The size on disk then looks right, and the length in the
                // header is what disagrees.
                File.WriteAllBytes(ItemFile, [.. File.ReadAllBytes(ItemFile), 0, 0, 0, 0]);
                break;
            case "a pipe in its place": File.Delete(ItemFile); return DeviceOrPipeTests.Make("pipe", ItemFile);
            case "a folder in its place": File.Delete(ItemFile); Directory.CreateDirectory(ItemFile); break;
        }
        return null;
    }

    [Fact]
    public void ACacheThatCannotBeWrittenOnlyHoldsNothing()
    {
        File.WriteAllText(_dir.File("not-a-folder"), "");
        // The parent is an ordinary file, so the cache folder cannot be made. Both writes must
        // return without throwing.
        var cache = new ContentCache(System.IO.Path.Combine(_dir.File("not-a-folder"), "v-1"));
        cache.Write<uint>("picture.a", _item);
        cache.Write<uint>("picture.b", _item);
        Assert.False(cache.Has<uint>("picture.a", _item.Length));
        Assert.False(cache.TryRead<uint>("picture.a", new uint[_item.Length]));
        Assert.False(ContentCache.None.TryRead<uint>("picture.a", new uint[_item.Length]));
    }

    [Fact]
    public void ANameNeverLeavesTheFolder()
    {
        Cache().Write<uint>("../../escape", _item);
        Cache().Write<uint>("/etc/escape", _item);
        // A slash becomes an underscore, and so does a dot at the start: "../../escape" turns into
        // "_._.._escape", a single file name inside the folder.
        Assert.Equal(["_._.._escape", "_etc_escape"], Directory.GetFiles(_dir.File("v-1")).Select(System.IO.Path.GetFileName).Order());
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void TheCacheOfOneVersionRemovesThoseOfOthers()
    {
        string root = _dir.File("laserduel");
        Directory.CreateDirectory(System.IO.Path.Combine(root, "v-old"));
        // Has no "v-" at its start, so it stands for a folder the clean-up must leave.
        Directory.CreateDirectory(System.IO.Path.Combine(root, "kept"));
        var cache = ContentCache.InFolder(root, "new");
        Assert.Equal(System.IO.Path.Combine(root, "v-new"), cache.Folder);
        Assert.False(Directory.Exists(System.IO.Path.Combine(root, "v-old")));
        Assert.True(Directory.Exists(System.IO.Path.Combine(root, "kept")));
    }

    [Theory]
    [InlineData("/x/cache", "/home/u", "/x/cache/laserduel")]
    [InlineData("", "/home/u", "/home/u/.cache/laserduel")]
    [InlineData("relative", "/home/u", "/home/u/.cache/laserduel")]
    public void TheCacheLivesWhereTheSystemKeepsCaches(string xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // The variables come from this dictionary and not from the process, so the tests leave the
        // real environment alone. An empty or relative XDG_CACHE_HOME must give way to .cache
        // under HOME.
        var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, new UserFolders(name => env.GetValueOrDefault(name), CLibrary.Instance).Cache("laserduel"));
    }
}
