/*
 * Tests the preference store and the progress file that keeps it on disk: round trips of hard
 * values, the backup and the damaged copies set aside, writes that fail or are cut short, and
 * where the file lives by default. A typical test opens a store in its own temporary folder, sets
 * values and saves, then opens the same path again and compares, so what is checked went through
 * the file. Warnings are read from the captured log. Two property tests feed random and mutated
 * bytes to the reader, one through real files and one in memory. The temporary folder type is
 * shared with the other storage tests.
 */
using System.Text;
using CsCheck;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;

namespace LaserDuel.Tests.Engine.Storage;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
sealed class TempDir : IDisposable
{
    /// <summary>
    /// Inside this class the names Path and File mean its own members, so the System.IO types have
    /// to be written out in full. The GUID gives each instance its own folder, so tests running
    /// side by side do not meet.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "laserduel-prefs-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            // A test may have left a folder without write permission, and its entries could then
            // not be deleted. Each folder gets rwxrwxr-x back first; the root is prepended because
            // the enumeration yields just the folders below it.
            if (!OperatingSystem.IsWindows())
                foreach (var d in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                    System.IO.File.SetUnixFileMode(d, (UnixFileMode)0b111_111_101);
            // A folder that still cannot be removed is left behind: the two catches keep a failed
            // cleanup from failing a test that passed.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly StringWriter _out = new();
    readonly Log _log;
    string PrefsPath => _dir.File("prefs.json");

    /// <summary>
    /// The log is built here and not in a field initializer because it needs _out, and an
    /// initializer may not refer to another instance field.
    /// </summary>
    public PreferenceStoreTests() => _log = new Log { Capture = true, Output = _out };

    public void Dispose() => _dir.Dispose();

    string[] Warnings() => _out.ToString().Split('\n').Where(l => l.StartsWith("warning: ")).ToArray();

    /// <summary>
    /// The remainder is 0 to 65534, so adding 1 gives 1 to 65535 and never a NUL. Index 7 gives
    /// 55433 + 1 = 0xD88A, a high surrogate, and index 8 gives 63353, which is no low one, so the
    /// text holds lone surrogates that plain UTF-8 cannot carry. This must stay above AwkwardTexts:
    /// static initializers run in textual order, and the array would otherwise take in null.
    /// </summary>
    static readonly string LongString = string.Concat(Enumerable.Range(0, 10_000).Select(i => (char)(i * 7919 % 0xFFFF + 1)));

    public static readonly string[] AwkwardTexts =
    [
        "", " ", "quo\"te\\back", "line\nbreak\r\ttab", "nul\0ctl\u0001\u001f\u007f", "ünï©ødé 漢字 😀 \u2028\u2029",
        "\uD800", "x\uDC00y", "\uDBFF\uDFFF", "\uDFFF\uDBFF", "</script>&<'>", "{\"json\":1}", LongString,
    ];

    /// <summary>
    /// Values that a careless text form would change: both zeros, the smallest and largest
    /// magnitudes, the infinities, and NaNs with particular bits. 16777217 is 2^24 + 1, which a
    /// float cannot hold, so the literal is already 16777216.
    /// </summary>
    static readonly float[] AwkwardFloats =
    [
        0.5f, 0f, -0f, 0.1f, 1f / 3f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue, 1e-38f, 16777217f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, BitConverter.Int32BitsToSingle(0x7FC00001),
        BitConverter.Int32BitsToSingle(unchecked((int)0xFF800123)),
    ];

    /// <summary>
    /// Saves through one store and reads through a second one opened on the same path, so nothing
    /// can pass merely because it was still in memory.
    /// </summary>
    [Fact]
    public void SaveAndLoad_KeepTypesAndAwkwardKeysAndValuesExactly()
    {
        var a = ProgressFile.Open(PrefsPath, _log);
        a.SetInt("int", 5);
        a.SetFloat("float", 0.5f);
        a.SetString("string", "0.5");
        a.SetFloat("wholeFloat", 2f);
        a.SetInt("min", int.MinValue);
        // Each text is the key for the next one, wrapping at the end: "" holds " ", and LongString
        // holds "". A mix-up of key and value, or of two entries, therefore shows.
        for (int i = 0; i < AwkwardTexts.Length; i++) Assert.True(a.SetString(AwkwardTexts[i], AwkwardTexts[(i + 1) % AwkwardTexts.Length]));
        for (int i = 0; i < AwkwardFloats.Length; i++) a.SetFloat("f" + i, AwkwardFloats[i]);
        a.Save();
        Assert.False(a.IsDirty);

        var b = ProgressFile.Open(PrefsPath, _log);
        Assert.Equal(a.Count, b.Count);
        Assert.Equal(5, b.GetInt("int"));
        Assert.Equal(0.5f, b.GetFloat("float"));
        Assert.Equal("0.5", b.GetString("string"));
        Assert.Equal(2f, b.GetFloat("wholeFloat"));
        Assert.Equal(int.MinValue, b.GetInt("min"));
        // Wrong-typed getters read the default, so the types really survived.
        Assert.Equal(-1, b.GetInt("float", -1));
        Assert.Equal(-1f, b.GetFloat("int", -1f));
        Assert.Equal(-1, b.GetInt("wholeFloat", -1));
        Assert.Equal("d", b.GetString("int", "d"));
        Assert.Equal(-1f, b.GetFloat("string", -1f));
        for (int i = 0; i < AwkwardTexts.Length; i++)
        {
            Assert.True(b.HasKey(AwkwardTexts[i]));
            Assert.Equal(AwkwardTexts[(i + 1) % AwkwardTexts.Length], b.GetString(AwkwardTexts[i], null));
        }
        // Bits are compared because -0 equals 0 as a number and NaNs differ only in their bits.
        // The default 42 is not among the values, so a lost key fails too.
        for (int i = 0; i < AwkwardFloats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(AwkwardFloats[i]), BitConverter.SingleToInt32Bits(b.GetFloat("f" + i, 42f)));
        Assert.Empty(_log.Lines);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void HandWrittenFile_InTheDocumentedFormat_Loads()
    {
        File.WriteAllText(PrefsPath, "\uFEFF" + """
            { "format": "laserduel-prefs", "version": 1, "values": [
              { "key": "Money", "int": 500 },
              { "key": "firetime", "float": 0.5 },
              { "key": "odd", "float": "NaN(0x7FC00001)" },
              { "key": "Slot0", "string": "mirror\u00e9" },
              { "keyUtf16": [55296], "stringUtf16": [56320, 65] }
            ] }
            """, new UTF8Encoding(false));
        var s = ProgressFile.Open(PrefsPath, _log);
        Assert.Equal(500, s.GetInt("Money"));
        Assert.Equal(0.5f, s.GetFloat("firetime"));
        Assert.Equal(0x7FC00001, BitConverter.SingleToInt32Bits(s.GetFloat("odd")));
        Assert.Equal("mirror\u00e9", s.GetString("Slot0"));
        Assert.Equal("\uDC00A", s.GetString("\uD800"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Deleting the file turns it into a probe: if it is back after a flush or save, a write took
    /// place. Setting an absent key to 0 counts as a change, even though a getter would have read 0
    /// before.
    /// </summary>
    [Fact]
    public void Writes_HappenOnlyWhenSomethingChanged()
    {
        var s = ProgressFile.Open(PrefsPath, _log);
        s.FlushIfDirty();
        s.Save();
        Assert.False(File.Exists(PrefsPath)); // nothing written: no file

        s.SetInt("a", 1);
        Assert.True(s.IsDirty);
        s.FlushIfDirty();
        Assert.True(File.Exists(PrefsPath));

        File.Delete(PrefsPath); // a write would bring it back
        s.SetInt("a", 1);       // same value
        s.SetFloat("missing", 0f); s.FlushIfDirty(); // a real change...
        Assert.True(File.Exists(PrefsPath));
        File.Delete(PrefsPath);
        s.SetFloat("missing", 0f); s.SetInt("a", 1); // ...then none
        Assert.False(s.IsDirty);
        s.FlushIfDirty(); s.Save();
        Assert.False(File.Exists(PrefsPath));
        s.SetFloat("missing", -0f); // -0 differs from 0 bit for bit
        Assert.True(s.IsDirty);
    }

    /// <summary>
    /// Counts bytes allocated by the current thread, so tests on other threads do not disturb the
    /// figure. The file store is measured for clean flushes and getters, the in-memory store for
    /// setters with changing values, where a file store would have to write.
    /// </summary>
    [Fact]
    public void FlushWithNothingDirty_AndGettersSetters_AllocateNothing()
    {
        var s = ProgressFile.Open(PrefsPath, _log);
        s.SetInt("i", 1); s.SetFloat("f", 1f); s.SetString("s", "x");
        s.Save();
        const string str = "y";
        void Round(int n)
        {
            s.FlushIfDirty();
            s.GetInt("i"); s.GetFloat("f"); s.GetString("s"); s.HasKey("s"); s.GetInt("absent");
            s.SetInt("i", n); s.SetFloat("f", n); s.SetString("s", str);
        }
        // Runs each call once before counting, so one-time costs of a first call stay outside the
        // measurement. The save after it leaves the store clean, so the flushes in the loop have
        // nothing to write.
        Round(2); // warm up
        s.Save();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 1000; n++) { s.FlushIfDirty(); s.GetInt("i"); s.GetFloat("f"); s.GetString("s"); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var mem = PreferenceStore.InMemory();
        // The keys are added before the count starts, so the loop replaces existing values and
        // does not grow the store.
        mem.SetInt("i", 0); mem.SetFloat("f", 0); mem.SetString("s", "");
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 1000; n++) { mem.SetInt("i", n); mem.SetFloat("f", n); mem.SetString("s", str); mem.GetInt("i"); mem.FlushIfDirty(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Follows the backup through three saves. The second save moves Money = 1 to the .bak, the
    /// main file with 2 is then cut in half, and the reopened store reads 1. The third save writes
    /// 3 but must not put the torn file over the good backup, which is why the .bak still reads 1
    /// at the end.
    /// </summary>
    [Fact]
    public void SavesKeepThePreviousFileAsBak_AndADamagedMainFileFallsBackToIt()
    {
        var s = ProgressFile.Open(PrefsPath, _log);
        s.SetInt("Money", 1); s.Save();
        s.SetInt("Money", 2); s.Save();
        Assert.Equal(1, ProgressFile.Open(PrefsPath + ".bak", new Log()).GetInt("Money"));

        var bytes = File.ReadAllBytes(PrefsPath);
        File.WriteAllBytes(PrefsPath, bytes[..(bytes.Length / 2)]); // a torn main file

        var t = ProgressFile.Open(PrefsPath, _log);
        Assert.Equal(1, t.GetInt("Money"));
        Assert.Single(Warnings());
        Assert.Contains(".bak", Warnings()[0]);

        t.SetInt("Money", 3); t.Save(); // repairs the main file; the good backup stays
        Assert.Equal(3, ProgressFile.Open(PrefsPath, new Log()).GetInt("Money"));
        Assert.Equal(1, ProgressFile.Open(PrefsPath + ".bak", new Log()).GetInt("Money"));
    }

    /// <summary>
    /// With neither file readable the store starts empty, but the bytes are renamed and not lost,
    /// so a player's file can still be examined. Both failures together give one warning.
    /// </summary>
    [Fact]
    public void BothFilesDamaged_StartsEmpty_KeepsThemAside_AndLogsOneWarning()
    {
        File.WriteAllText(PrefsPath, "{ not json");
        File.WriteAllBytes(PrefsPath + ".bak", [0xFF, 0x00, 0xFE]);

        var s = ProgressFile.Open(PrefsPath, _log);

        Assert.Equal(0, s.Count);
        Assert.Single(_log.Lines);
        Assert.Single(Warnings());
        Assert.False(File.Exists(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".bak"));
        // The two patterns do not overlap: the kept backup has ".bak" before ".corrupt-", so each
        // search must find exactly one file.
        var main = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
        var bak = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.bak.corrupt-*"));
        Assert.Equal("{ not json", File.ReadAllText(main));
        Assert.Equal([0xFF, 0x00, 0xFE], File.ReadAllBytes(bak));
        Assert.Matches(@"\.corrupt-\d{8}T\d{6}Z$", main);

        s.SetInt("a", 1); s.Save(); // and it goes on working
        Assert.Equal(1, ProgressFile.Open(PrefsPath, new Log()).GetInt("a"));
    }

    [Fact]
    public void WriteInterruptedBeforeTheRename_LeavesTheOldFileWhole()
    {
        var s = ProgressFile.Open(PrefsPath, _log);
        s.SetInt("Money", 100); s.SetString("Slot0", "x"); s.Save();

        // The crash: the next write got part of its temporary file out, never renamed.
        s.SetInt("Money", 999);
        // Produces the bytes a save would have written, without saving. A third of them goes under
        // a temporary name beside the real file, which still holds 100.
        var next = ProgressFile.Format.Write(s);
        string leftover = PrefsPath + ".tmp-0badf00d";
        File.WriteAllBytes(leftover, next[..(next.Length / 3)]);

        using var t = ProgressFile.OpenForRun(PrefsPath, _log);
        Assert.Equal(100, t.GetInt("Money"));
        Assert.Equal("x", t.GetString("Slot0"));
        Assert.Empty(_log.Lines);
        Assert.False(File.Exists(leftover)); // the game holding the save clears what its killed write left

        t.SetInt("Money", 7); t.Save();
        // This is the full listing: the save, the backup its last write made, and the lock, which
        // is there because t is still open. A leftover temporary file would show up here.
        Assert.Equal(["prefs.json", "prefs.json.bak", "prefs.json.lock"], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName).Order());
        Assert.Equal(7, ProgressFile.Open(PrefsPath, new Log()).GetInt("Money"));
    }

    /// <summary>
    /// A plain file stands where a folder is needed, so writing fails even for root, which
    /// permissions would not stop. The value must stay readable and dirty through the failures, and
    /// the log must hold one warning, not one per attempt.
    /// </summary>
    [Fact]
    public void FailedWrites_DoNotCrash_LogOnce_KeepValues_AndRetry()
    {
        string blocker = _dir.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        string path = Path.Combine(blocker, "laserduel", "prefs.json");
        var s = ProgressFile.Open(path, _log);

        s.SetInt("Money", 5);
        s.Save();
        // Flushes come far more often than a broken disk should be tried, so a failed store waits
        // FlushRetryInterval calls between attempts. Three intervals take in several retries, and
        // none of them may log again.
        for (int i = 0; i < 3 * PreferenceStore.FlushRetryInterval; i++) s.FlushIfDirty();
        s.SetInt("Money", 6);
        s.Save();

        Assert.Single(Warnings());
        Assert.Equal(6, s.GetInt("Money"));
        Assert.True(s.IsDirty);

        File.Delete(blocker); // the disk recovers: the next periodic retry writes
        // One interval of flushes must be enough to reach the next retry, with no new change and
        // no call to Save.
        for (int i = 0; i < PreferenceStore.FlushRetryInterval && s.IsDirty; i++) s.FlushIfDirty();
        Assert.False(s.IsDirty);
        Assert.Equal(6, ProgressFile.Open(path, new Log()).GetInt("Money"));
        Assert.Single(Warnings());
    }

    [Fact]
    public void ReadOnlyFolder_DoesNotCrash()
    {
        var s = ProgressFile.Open(PrefsPath, _log);
        s.SetInt("Money", 1); s.Save();
        if (OperatingSystem.IsWindows()) return;
        // Read and execute without write: files in the folder can be opened, but none can be
        // created or renamed, which a save needs. Windows has returned already, as this call is
        // not supported there.
        File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            s.SetInt("Money", 2);
            s.Save();
            for (int i = 0; i < 500; i++) s.FlushIfDirty();
            Assert.Equal(2, s.GetInt("Money"));
            Assert.True(Warnings().Length <= 1); // root may write anyway; otherwise exactly one line
            Assert.InRange(ProgressFile.Open(PrefsPath, new Log()).GetInt("Money"), 1, 2); // the old file, or the new one when root wrote anyway
        }
        finally
        {
            // Must run even when an assertion fails, and before the final save, which then writes
            // the 2 the store kept in memory.
            File.SetUnixFileMode(_dir.Path, (UnixFileMode)0b111_101_101);
        }
        s.Save();
        Assert.Equal(2, ProgressFile.Open(PrefsPath, new Log()).GetInt("Money"));
    }

    /// <summary>
    /// Emptying the store counts as a change, so the save must replace the old content with a file
    /// of no entries; otherwise the deleted values would come back at the next start.
    /// </summary>
    [Fact]
    public void DeleteAll_ThenSave_LeavesAnEmptyFile()
    {
        var s = ProgressFile.Open(PrefsPath, _log);
        s.SetInt("a", 1); s.SetString("b", "c"); s.Save();
        s.DeleteAll();
        Assert.False(s.HasKey("a"));
        s.Save();
        Assert.Equal(0, ProgressFile.Open(PrefsPath, new Log()).Count);
    }

    /// <summary>
    /// A null key or value is turned down at the setter, and a null key reads as absent, giving the
    /// caller's default. The final count shows that none of the refused calls left an entry behind.
    /// </summary>
    [Fact]
    public void NullKeysAndValues_AreRefusedWithoutThrowing()
    {
        var s = PreferenceStore.InMemory();
        Assert.False(s.SetString("k", null));
        Assert.False(s.SetString(null, "v"));
        s.SetInt(null, 1);
        s.SetFloat(null, 1);
        Assert.False(s.HasKey(null));
        Assert.Equal(3, s.GetInt(null, 3));
        Assert.Equal("d", s.GetString(null, "d"));
        Assert.Equal(0, s.Count);
    }

    /// <summary>A user database that answers what the test says, and records nothing else.</summary>
    sealed class Account(string home) : IFilePlatform
    {
        public bool FsyncDirectory(string dir) => false;
        public bool IsDeviceOrPipe(string path) => false;
        public IDisposable TryLockExclusive(string path) => null;
        public string AccountHome() => home;
    }

    /// <summary>
    /// A candidate that is null, empty or relative is passed over for the next one: "relative/dir"
    /// falls to HOME, and a relative HOME falls to the account. When none is left the result is
    /// null, not a path that would depend on the working directory.
    /// </summary>
    public static TheoryData<string, string, string, string> Places => new()
    {
        // XDG_DATA_HOME, HOME, the account's home in the user database -> the progress file
        { "/data", "/home/u", "/home/acct", "/data/laserduel/prefs.json" },
        { "", "/home/u", "/home/acct", "/home/u/.local/share/laserduel/prefs.json" },
        { null, "/home/u", "/home/acct", "/home/u/.local/share/laserduel/prefs.json" },
        { "relative/dir", "/home/u", "/home/acct", "/home/u/.local/share/laserduel/prefs.json" },
        { null, null, "/home/acct", "/home/acct/.local/share/laserduel/prefs.json" },
        { null, "", "/home/acct", "/home/acct/.local/share/laserduel/prefs.json" },
        { null, "relative", "/home/acct", "/home/acct/.local/share/laserduel/prefs.json" },
        { "", "", null, null },
        { null, null, "", null },
        { null, "", "relative", null },
        { "/data", null, null, "/data/laserduel/prefs.json" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void DefaultPath_FollowsXdgDataHome_ThenHome_ThenTheAccount_AndIsNeverRelative(string xdg, string home, string account, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The environment is passed in as a lookup, so the cases need not change the variables of
        // the test process, which other tests share.
        var folders = new UserFolders(name => env.GetValueOrDefault(name), new Account(account));
        Assert.Equal(expected, ProgressFile.DefaultPath(folders));
    }

    /// <summary>
    /// Compares the native lookup with what getent prints. A passwd line has seven fields split by
    /// colons and the home folder is the sixth, index 5. An account without an entry prints
    /// nothing, which splits into one empty field, and null is expected then.
    /// </summary>
    [Fact]
    public void TheAccountsHome_IsTheOneTheUserDatabaseGives()
    {
        if (!OperatingSystem.IsLinux()) return;
        var getent = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("getent", $"passwd {Environment.UserName}") { RedirectStandardOutput = true })!;
        // The output is read to its end before waiting for exit; waiting first could hang if the
        // child filled the pipe.
        string[] entry = getent.StandardOutput.ReadToEnd().Trim().Split(':');
        getent.WaitForExit();
        Assert.Equal(entry.Length > 5 ? entry[5] : null, CLibrary.Instance.AccountHome());
    }

    [Fact]
    public void FolderFsync_RunsOnLinux()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(CLibrary.Instance.FsyncDirectory(_dir.Path));
        Assert.False(CLibrary.Instance.FsyncDirectory(_dir.File("no-such-folder")));
    }

    /// <summary>
    /// Whatever bytes lie in the main file and the backup, opening must not throw, may log one line
    /// at most, and must leave a store that still works.
    /// </summary>
    [Fact]
    public void Property_AnyBytesAsPrefsFile_NeverThrow()
    {
        var good = PreferenceStore.InMemory();
        good.SetInt("Money", 5); good.SetFloat("f", float.NaN); good.SetString("s", "\uD800|x"); good.SetString("Slot1", "");
        byte[] valid = ProgressFile.Format.Write(good);
        // Changes one to six bytes; six replacements are drawn so that each position has one. When
        // the first position divides by 4, the copy is also cut there: 8 keeps eight bytes, and 0
        // leaves an empty file.
        var mutated = Gen.Select(Gen.Int[0, valid.Length - 1].Array[1, 6], Gen.Byte.Array[6], (at, b) =>
        {
            var copy = (byte[])valid.Clone();
            for (int i = 0; i < at.Length; i++) copy[at[i]] = b[i];
            return at[0] % 4 == 0 ? copy[..at[0]] : copy;
        });
        var random = Gen.Byte.Array[0, 300];
        Gen.Select(Gen.OneOf(mutated, random), Gen.OneOf(mutated, random, Gen.Const((byte[])null))).Sample((main, bak) =>
        {
            // Each sample gets its own folder because samples may run on several threads at once.
            using var dir = new TempDir();
            string path = dir.File("prefs.json");
            File.WriteAllBytes(path, main);
            if (bak != null) File.WriteAllBytes(path + ".bak", bak);
            var log = new Log { Capture = true, Output = null };
            var s = ProgressFile.Open(path, log);
            Assert.True(log.Lines.Count <= 1);
            // what the file loads is what the in-memory reader makes of its content
            var parsed = ProgressFile.Format.Read(main, out _) ?? (bak == null ? null : ProgressFile.Format.Read(bak, out _));
            // Comparing the written form covers keys, types and values in one step, including NaN
            // bits and lone surrogates.
            Assert.Equal(ProgressFile.Format.Write(parsed ?? PreferenceStore.InMemory()), ProgressFile.Format.Write(s));
            s.GetInt("Money"); s.GetFloat("f"); s.GetString("s");
            s.SetInt("after", 1);
            s.Save();
            // a save of a newer build is left as it is, and so is this one's change
            if (s.SavingOff == SavingOff.NewerVersion) Assert.Equal(main, File.ReadAllBytes(path));
            else Assert.Equal(1, ProgressFile.Open(path, log).GetInt("after"));
        }, iter: 400);
    }

    /// <summary>
    /// Random JSON close to the file's shape: the right or a wrong format, entries with any mix of
    /// key, value and unit-list fields holding any kind of JSON value, escapes good and bad.
    /// </summary>
    static string NearlyAFile(Random r)
    {
        string Pick(params string[] options) => options[r.Next(options.Length)];
        string Text() => "\"" + string.Concat(Enumerable.Range(0, r.Next(6)).Select(_ =>
            Pick("a", "Money", "|", "\\\"", "\\n", "\\u00e9", "\\uD800", "\\uDC00", "\\u12", "\\x", "\u0001", "é", "😀"))) + "\"";
        // Sits on the edges of the ranges: 2147483647 fits an int and 2147483648 does not, 65535
        // is the last UTF-16 unit, 3.5e38 is past the largest float and 1e-50 rounds to zero.
        // "01", "1.", ".5" and NaN are not JSON numbers.
        string Number() => Pick("0", "-0", "1", "-1", "2147483647", "2147483648", "-2147483649", "1e3", "1.5", "-0.0",
            "3.4028235E+38", "3.5e38", "1e-50", "65535", "65536", "01", "1.", ".5", "NaN");
        string Units() => "[" + string.Join(",", Enumerable.Range(0, r.Next(4)).Select(_ => r.Next(4) == 0 ? Any(1) : Number())) + "]";
        // Lists and objects are the last two of five choices, and past depth 2 just the first
        // three are drawn, so the recursion ends. From depth 1 there can be two containers inside
        // each other.
        string Any(int depth) => r.Next(depth > 2 ? 3 : 5) switch
        {
            0 => Number(),
            1 => Text(),
            2 => Pick("true", "false", "null", "\"Infinity\"", "\"-Infinity\"", "\"NaN\"", "\"NaN(0x7FC00001)\"", "\"NaN(0x00000001)\""),
            3 => "[" + string.Join(",", Enumerable.Range(0, r.Next(3)).Select(_ => Any(depth + 1))) + "]",
            _ => "{" + string.Join(",", Enumerable.Range(0, r.Next(3)).Select(_ => Text() + ":" + Any(depth + 1))) + "}",
        };
        // One time in five the value may be of any kind, otherwise it suits the field. The switch
        // binds tighter than +, so it applies to the last name alone.
        string Field(string name) => "\"" + name + "\":" + name switch
        {
            "key" or "string" => r.Next(5) == 0 ? Any(2) : Text(),
            "keyUtf16" or "stringUtf16" => r.Next(5) == 0 ? Any(2) : Units(),
            "int" => r.Next(5) == 0 ? Any(2) : Number(),
            "float" => r.Next(5) == 0 ? Any(2) : r.Next(2) == 0 ? Number() : Pick("\"Infinity\"", "\"NaN\"", "\"NaN(0x7FC00001)\"", "\"nan\""),
            _ => Any(2),
        };
        // Draws one to three fields independently, so an entry may lack a key, name it twice or
        // carry two values. "key" is listed twice to make usable entries more likely.
        string Entry() => r.Next(8) == 0 ? Any(1) : "{" + string.Join(",", Enumerable.Range(0, r.Next(1, 4)).Select(_ =>
            Field(Pick("key", "key", "keyUtf16", "int", "float", "string", "stringUtf16", "other")))) + "}";
        // Each top-level member is left out some of the time, and one time in four a stray one
        // goes in at a random place, so the reader cannot rely on presence or order.
        var parts = new List<string>();
        if (r.Next(6) != 0) parts.Add("\"format\":" + (r.Next(6) == 0 ? Any(2) : "\"laserduel-prefs\""));
        if (r.Next(3) != 0) parts.Add("\"version\":" + Number());
        if (r.Next(6) != 0) parts.Add("\"values\":" + (r.Next(8) == 0 ? Any(1) : "[" + string.Join(",", Enumerable.Range(0, r.Next(5)).Select(_ => Entry())) + "]"));
        if (r.Next(4) == 0) parts.Insert(r.Next(parts.Count + 1), Text() + ":" + Any(1));
        return (r.Next(10) == 0 ? "\uFEFF" : "") + "{" + string.Join(",", parts) + "}";
    }

    /// <summary>
    /// Fourteen characters that shape JSON. A random byte picks one by remainder: 20 % 14 = 6 gives
    /// the colon.
    /// </summary>
    const string Syntax = "{}[]\",:\\ 0-eE.";

    /// <summary>
    /// The reader must either return a store and no error, or no store and a reason. What it
    /// accepts must reach a fixed point: written, read and written again, the bytes stay the same.
    /// </summary>
    [Fact]
    public void Property_RandomAndMutatedFileContent_NeverThrows_AndWhatIsAcceptedSavesBackTheSame()
    {
        var good = PreferenceStore.InMemory();
        // Leaves out LongString, in whose 10,000 characters most mutations would otherwise land.
        foreach (var (t, i) in AwkwardTexts.Take(AwkwardTexts.Length - 1).Select((t, i) => (t, i))) good.SetString("s" + i + t, t);
        foreach (var (f, i) in AwkwardFloats.Select((f, i) => (f, i))) good.SetFloat("f" + i, f);
        good.SetInt("Money", int.MinValue); good.SetInt("MaxDifficulty", 20);
        byte[] valid = ProgressFile.Format.Write(good);
        var mutated = Gen.Select(Gen.Int[0, valid.Length - 1].Array[1, 8], Gen.Byte.Array[8], Gen.Int[0, 3], (at, b, how) =>
        {
            var copy = new List<byte>(valid);
            for (int i = 0; i < at.Length && copy.Count > 0; i++)
            {
                // Positions were drawn for the full length, but removals shorten the copy, so the
                // remainder brings them back into range. The loop's Count check keeps this from
                // dividing by zero.
                int p = at[i] % copy.Count;
                switch (how)
                {
                    case 0: copy[p] = b[i]; break;
                    case 1: copy.Insert(p, b[i]); break;
                    case 2: copy.RemoveAt(p); break;
                    default: copy[p] = (byte)Syntax[b[i] % Syntax.Length]; break;
                }
            }
            return copy.ToArray();
        });
        // The text depends on the seed alone, so the same seed builds the same content again.
        var shaped = Gen.Int.Select(seed => Encoding.UTF8.GetBytes(NearlyAFile(new Random(seed))));
        var random = Gen.Byte.Array[0, 200];
        int accepted = 0;
        Gen.Frequency((3, shaped), (2, mutated), (1, random)).Sample(content =>
        {
            var store = ProgressFile.Format.Read(content, out string error);
            if (store == null)
            {
                Assert.False(string.IsNullOrEmpty(error));
                return;
            }
            // Samples run on several threads, so a plain increment could lose counts.
            Interlocked.Increment(ref accepted);
            Assert.Null(error);
            byte[] saved = ProgressFile.Format.Write(store);
            var again = ProgressFile.Format.Read(saved, out error);
            Assert.True(again != null, error);
            // Compared with the first saved form and not with the content, which may have other
            // spacing or fields the writer does not produce.
            Assert.Equal(saved, ProgressFile.Format.Write(again));
            // Catches an entry the writer drops: both written forms would lack it and still be
            // equal.
            Assert.Equal(store.Count, again.Count);
        }, iter: 100_000);
        Assert.True(accepted > 0); // the shaped content reaches past the first refusal
    }
}
