using System.Text;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;

namespace LaserDuel.Tests.Engine.Storage;

/// <summary>
/// Save folders set up to lose a player's progress: planted links, damaged and huge files, folders
/// where files go. Whatever stands there, the game loads the best progress it can, keeps every byte it
/// cannot use, saves, and touches nothing outside its own files.
/// </summary>
public sealed class HostileFilesTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly Log _log = new() { Capture = true, Output = null };
    string PrefsPath => _dir.File("save/prefs.json");
    string Victim => _dir.File("elsewhere/precious.txt");

    public HostileFilesTests()
    {
        Directory.CreateDirectory(_dir.File("save"));
        Directory.CreateDirectory(_dir.File("elsewhere"));
        Directory.CreateDirectory(_dir.File("synced"));
        File.WriteAllText(Victim, "a file of the player's that no save may touch");
    }

    public void Dispose() => _dir.Dispose();

    static byte[] Progress(int money, string extra = null)
    {
        var s = PreferenceStore.InMemory();
        s.SetInt(PrefKeys.Money, money);
        s.SetInt(PrefKeys.MaxDifficulty, 7);
        if (extra != null) s.SetString("Slot0", extra);
        return ProgressFile.Format.Write(s);
    }

    public enum Hostile
    {
        /// <summary>The old fixed temporary name is a link to another file.</summary>
        TemporaryNameIsALink,
        /// <summary>The main file holds newer progress and one damaged entry; the backup is good but older.</summary>
        DamagedMainBesideAGoodBackup,
        /// <summary>The save is a link into a synced folder.</summary>
        SaveIsALink,
        /// <summary>The save is a link into a synced folder that has not come yet: nothing to load, and the first save makes it.</summary>
        SaveIsALinkToNothingYet,
        /// <summary>A main file far beyond any real save (one huge string), beside a good backup.</summary>
        HugeMainBesideAGoodBackup,
        /// <summary>A folder stands where the backup goes.</summary>
        BackupIsAFolder,
        /// <summary>A folder stands at the old fixed temporary name.</summary>
        TemporaryNameIsAFolder,
    }

    [Theory]
    [InlineData(Hostile.TemporaryNameIsALink, 100, 0)]
    [InlineData(Hostile.DamagedMainBesideAGoodBackup, 40, 1)] // the line that the backup was loaded
    [InlineData(Hostile.SaveIsALink, 100, 0)]
    [InlineData(Hostile.SaveIsALinkToNothingYet, 0, 1)]      // the line that the link points at nothing yet
    [InlineData(Hostile.HugeMainBesideAGoodBackup, 40, 1)]
    [InlineData(Hostile.BackupIsAFolder, 100, 1)]             // the line that no backup is kept
    [InlineData(Hostile.TemporaryNameIsAFolder, 100, 0)]
    public void Whatever_stands_in_the_save_folder_no_progress_is_lost_and_nothing_else_is_touched(Hostile hostile, int loaded, int warnings)
    {
        string synced = _dir.File("synced/prefs.json");
        byte[] damaged = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Progress(900, "newer")).Replace("\"int\": 900", "\"int\": 9e99"));
        byte[] huge = hostile == Hostile.HugeMainBesideAGoodBackup ? Progress(900, new string('x', PreferenceStore.MaxFileBytes + 1)) : null;
        switch (hostile)
        {
            case Hostile.TemporaryNameIsALink:
                File.WriteAllBytes(PrefsPath, Progress(100));
                File.CreateSymbolicLink(PrefsPath + ".tmp", Victim);
                File.CreateSymbolicLink(PrefsPath + ".tmp-deadbeef", Victim); // named as ours, but a link: not ours
                break;
            case Hostile.DamagedMainBesideAGoodBackup:
                File.WriteAllBytes(PrefsPath, damaged);
                File.WriteAllBytes(PrefsPath + ".bak", Progress(40));
                break;
            case Hostile.SaveIsALink:
                File.WriteAllBytes(synced, Progress(100));
                File.CreateSymbolicLink(PrefsPath, "../synced/prefs.json");
                break;
            case Hostile.SaveIsALinkToNothingYet:
                File.CreateSymbolicLink(PrefsPath, "../synced/prefs.json");
                break;
            case Hostile.HugeMainBesideAGoodBackup:
                File.WriteAllBytes(PrefsPath, huge);
                File.WriteAllBytes(PrefsPath + ".bak", Progress(40));
                break;
            case Hostile.BackupIsAFolder:
                File.WriteAllBytes(PrefsPath, Progress(100));
                Directory.CreateDirectory(PrefsPath + ".bak");
                break;
            case Hostile.TemporaryNameIsAFolder:
                File.WriteAllBytes(PrefsPath, Progress(100));
                Directory.CreateDirectory(PrefsPath + ".tmp");
                break;
        }

        using (var store = ProgressFile.OpenForRun(PrefsPath, _log))
        {
            Assert.Equal(loaded, store.GetInt(PrefKeys.Money));
            for (int money = 501; money <= 503; money++)
            {
                store.SetInt(PrefKeys.Money, money);
                store.Save();
                Assert.False(store.IsDirty, string.Join(" | ", _log.Lines));
            }
        }
        Assert.Equal(503, ProgressFile.Open(PrefsPath, new Log()).GetInt(PrefKeys.Money));
        Assert.Equal(warnings, _log.Lines.Count);
        Assert.Equal("a file of the player's that no save may touch", File.ReadAllText(Victim));

        switch (hostile)
        {
            case Hostile.TemporaryNameIsALink:
                Assert.Equal(Victim, new FileInfo(PrefsPath + ".tmp").LinkTarget); // not ours to remove
                Assert.Equal(Victim, new FileInfo(PrefsPath + ".tmp-deadbeef").LinkTarget);
                break;
            case Hostile.DamagedMainBesideAGoodBackup:
            case Hostile.HugeMainBesideAGoodBackup:
                // the damaged file is kept byte for byte, whatever the saves did after
                string kept = Assert.Single(Directory.GetFiles(_dir.File("save"), "prefs.json.corrupt-*"));
                Assert.Equal(huge ?? damaged, File.ReadAllBytes(kept));
                Assert.Contains(kept, Assert.Single(_log.Lines));
                break;
            case Hostile.SaveIsALink:
            case Hostile.SaveIsALinkToNothingYet:
                if (hostile == Hostile.SaveIsALinkToNothingYet) Assert.Contains("which is not there", Assert.Single(_log.Lines));
                Assert.Equal("../synced/prefs.json", new FileInfo(PrefsPath).LinkTarget);
                Assert.Equal(503, ProgressFile.Open(synced, new Log()).GetInt(PrefKeys.Money));
                Assert.Equal(502, ProgressFile.Open(synced + ".bak", new Log()).GetInt(PrefKeys.Money));
                // everything of the save's own lives where the link points; the link's folder holds only the link
                Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(_dir.File("save")).Select(Path.GetFileName));
                Assert.Equal(["prefs.json", "prefs.json.bak", "prefs.json.lock"], Directory.GetFileSystemEntries(_dir.File("synced")).Select(Path.GetFileName).Order());
                break;
            case Hostile.BackupIsAFolder:
                Assert.Contains("no backup", Assert.Single(_log.Lines));
                Assert.Empty(Directory.GetFileSystemEntries(PrefsPath + ".bak"));
                break;
            case Hostile.TemporaryNameIsAFolder:
                Assert.True(Directory.Exists(PrefsPath + ".tmp"));
                Assert.Equal(502, ProgressFile.Open(PrefsPath + ".bak", new Log()).GetInt(PrefKeys.Money));
                break;
        }
        // no temporary file of the game's is left behind
        Assert.DoesNotContain(Directory.GetFiles(_dir.File("save"), "prefs.json.tmp-*"), f => new FileInfo(f).LinkTarget == null);
    }

    [Fact]
    public void Values_that_would_save_over_the_limit_are_refused_and_the_last_good_file_stays()
    {
        using var store = ProgressFile.OpenForRun(PrefsPath, _log);
        store.SetInt(PrefKeys.Money, 5);
        store.Save();
        store.SetString("Slot0", new string('x', PreferenceStore.MaxFileBytes));
        store.Save();
        Assert.True(store.IsDirty);
        Assert.Contains("over the limit", Assert.Single(_log.Lines));
        Assert.Equal(5, ProgressFile.Open(PrefsPath, new Log()).GetInt(PrefKeys.Money));
        store.SetString("Slot0", "fits again");
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal("fits again", ProgressFile.Open(PrefsPath, new Log()).GetString("Slot0"));
    }

    [Fact]
    public void A_file_just_under_the_limit_whose_values_would_save_back_larger_counts_as_damaged()
    {
        // "<" is one byte in the file and six once written back ("\u003C"): loading it would make a
        // save that the next start refuses
        string text = new('<', PreferenceStore.MaxFileBytes / 2);
        string json = "{\"format\":\"laserduel-prefs\",\"version\":1,\"values\":[{\"key\":\"Slot0\",\"string\":\"" + text + "\"}]}";
        File.WriteAllText(PrefsPath, json);
        using var store = ProgressFile.OpenForRun(PrefsPath, _log);
        Assert.Equal(0, store.Count);
        Assert.Single(Directory.GetFiles(_dir.File("save"), "prefs.json.corrupt-*"));
        Assert.Contains("would not fit", Assert.Single(_log.Lines));
    }
}
