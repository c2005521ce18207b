/*
 * Runs one scenario over several places where a preferences file cannot be written. Each case
 * prepares the place and leaves behind an action that mends it; the test then saves, checks the
 * reason given, retries, mends, and retries until the save lands. Store calls go through a local
 * helper that can run them as another user, because root would not be refused by folder
 * permissions. Mounts and immutable flags outlive a failed test, so Dispose undoes them before the
 * temporary folder goes.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Engine.Storage;

/// <summary>
/// Places where saves fail for a while: the store tells why (the band the window draws from it)
/// from the first failure for as long as writes fail, and goes back to saving, and to no band, once
/// the place is mended.
/// </summary>
public sealed class FailedSavesTests(ITestOutputHelper output) : IDisposable
{
    readonly TempDir _dir = new();
    readonly Log _log = new() { Capture = true, Output = null };
    /// <summary>
    /// Lies one level below the temporary folder, so it can be mounted over or given another owner
    /// without touching the folder that holds it.
    /// </summary>
    string Folder => _dir.File("save");
    string PrefsPath => _dir.File("save/prefs.json");

    public void Dispose()
    {
        // The order matters: an immutable file cannot be deleted, and neither can a folder that is
        // still a mount point, so both are undone before the temporary folder is removed.
        if (File.Exists(PrefsPath) && Stranger.Possible) Stranger.Tool("chattr", "-i", PrefsPath);
        if (_mounted) Stranger.Tool("umount", "-l", Folder);
        _dir.Dispose();
    }

    /// <summary>
    /// Set once the mount call has returned, so Dispose unmounts just what was mounted.
    /// </summary>
    bool _mounted;

    public enum Place { ReadOnlyFolder, FullDisk, ImmutableFile, FolderWhereTheFileGoes, PipeWhereTheFileGoes, DeviceWhereTheFileGoes }

    [Theory]
    [InlineData(Place.ReadOnlyFolder, SavingOff.Refused)]
    [InlineData(Place.FullDisk, SavingOff.DiskFull)]
    [InlineData(Place.ImmutableFile, SavingOff.Refused)]
    [InlineData(Place.FolderWhereTheFileGoes, SavingOff.NotAFile)]
    [InlineData(Place.PipeWhereTheFileGoes, SavingOff.NotAFile)]
    [InlineData(Place.DeviceWhereTheFileGoes, SavingOff.NotAFile)]
    public void While_writes_fail_the_store_says_why_and_once_mended_it_saves_and_says_nothing(Place place, SavingOff why)
    {
        // every place but a folder needs root: to mount, to mark a file immutable, to make a device, to be a stranger
        if (!Stranger.Possible && place != Place.FolderWhereTheFileGoes)
        {
            // The case then counts as passed, and this line is the one sign that nothing was
            // checked.
            output.WriteLine("not root on Linux: this place is not tried");
            return;
        }
        Directory.CreateDirectory(Folder);
        Action mend = null;
        bool asStranger = false;
        switch (place)
        {
            case Place.ReadOnlyFolder:
                asStranger = true; // root writes anywhere
                // The folder was made by this process and belongs to root; giving it to the
                // stranger lets the same store write there.
                mend = () => Stranger.Own(Folder);
                break;
            case Place.FullDisk:
                Stranger.Tool("mount", "-t", "tmpfs", "-o", "size=8k", "tmpfs", Folder);
                _mounted = true;
                // Saved before the disk is filled, so there is an older file that the failing
                // saves must leave whole.
                SaveMoney(7);
                FillUp(Path.Combine(Folder, "filler"));
                mend = () => File.Delete(Path.Combine(Folder, "filler"));
                break;
            case Place.ImmutableFile:
                SaveMoney(7);
                // The flag stops even root from changing, renaming or replacing the file, so the
                // save fails without a change of user.
                Stranger.Tool("chattr", "+i", PrefsPath);
                mend = () => Stranger.Tool("chattr", "-i", PrefsPath);
                break;
            case Place.FolderWhereTheFileGoes:
                Directory.CreateDirectory(PrefsPath);
                mend = () => Directory.Delete(PrefsPath);
                break;
            case Place.PipeWhereTheFileGoes:
                DeviceOrPipeTests.Make("pipe", PrefsPath);
                mend = () => File.Delete(PrefsPath);
                break;
            case Place.DeviceWhereTheFileGoes:
                DeviceOrPipeTests.Make("device", PrefsPath);
                mend = () => File.Delete(PrefsPath);
                break;
        }
        // Opening, saving, flushing and disposing all pass through here; a call made directly
        // would run as root and succeed in the read-only folder.
        T Do<T>(Func<T> work) => asStranger ? Stranger.Run(work) : work();

        var store = Do(() => ProgressFile.OpenForRun(PrefsPath, _log));
        try
        {
            Do(() =>
            {
                store.SetInt(PrefKeys.Money, 500);
                store.Save();
                return 0;
            });
            Assert.Equal(why, store.SavingOff);
            // The value that could not be written stays pending, which is what lets a later flush
            // save it.
            Assert.True(store.IsDirty);
            // Two full retry intervals make sure writes are tried again and fail again, while the
            // log must still hold a single line about it.
            for (int i = 0; i < 2 * PreferenceStore.FlushRetryInterval; i++) Do(() => { store.FlushIfDirty(); return 0; });
            Assert.Equal(why, store.SavingOff); // still failing: still said
            Assert.Single(_log.Lines, l => l.StartsWith("preferences could not be saved"));
            if (place is Place.PipeWhereTheFileGoes or Place.DeviceWhereTheFileGoes)
                Assert.True(CLibrary.Instance.IsDeviceOrPipe(PrefsPath)); // left as it was
            if (place == Place.FolderWhereTheFileGoes) Assert.Empty(Directory.GetFileSystemEntries(PrefsPath));
            // A fresh store reads the file from disk: the 7 saved beforehand must still be there,
            // not a part of the failed 500.
            if (place is Place.FullDisk or Place.ImmutableFile) Assert.Equal(7, ProgressFile.Open(PrefsPath, new Log()).GetInt(PrefKeys.Money));

            mend();
            // Flushes are counted, not timed, so one interval of calls must be enough to reach the
            // next try. The loop ends early once the save lands.
            for (int i = 0; i < PreferenceStore.FlushRetryInterval && store.IsDirty; i++) Do(() => { store.FlushIfDirty(); return 0; });
            Assert.Equal(SavingOff.No, store.SavingOff);
            Assert.False(store.IsDirty);
            Assert.Contains(_log.Lines, l => l.Contains("saved to") && l.EndsWith("again"));
            // the lock was taken once the place allowed it: a second copy now saves nothing
            using var second = ProgressFile.OpenForRun(PrefsPath, new Log { Output = null });
            Assert.Equal(SavingOff.InUse, second.SavingOff);
        }
        finally { Do(() => { store.Dispose(); return 0; }); }
        output.WriteLine(string.Join("\n", _log.Lines));
        // Read after the store is disposed, so the 500 set while writes were failing is shown to
        // have reached the disk.
        Assert.Equal(500, ProgressFile.Open(PrefsPath, new Log()).GetInt(PrefKeys.Money));
    }

    void SaveMoney(int money)
    {
        var store = ProgressFile.Open(PrefsPath, new Log { Output = null });
        store.SetInt(PrefKeys.Money, money);
        store.Save();
        // Makes sure the older file is really there; without it the later check for 7 would prove
        // nothing.
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// Leaves the filler in place when it returns, since deleting it is how the place is mended.
    /// Call it just on a small mount, as it writes until the disk refuses.
    /// </summary>
    static void FillUp(string filler)
    {
        try
        {
            using var file = File.Create(filler);
            // Each 1024-byte page is flushed, as it would otherwise wait in the stream's buffer.
            // The loop has no other end than the exception.
            for (var page = new byte[1024]; ; ) { file.Write(page); file.Flush(); }
        }
        catch (IOException) { }
    }
}
