/*
 * Puts a save file in place, makes the lock or the save path unusable in some way, then opens the
 * store for a run and checks whether it may still save. Each case asserts the reason in SavingOff,
 * the single log line, and that the files around it are unchanged. Cases that need another account
 * or a device node return early when the process cannot set them up.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Engine.Storage;

/// <summary>
/// The lock that keeps two copies from saving over each other, in the states a machine leaves it:
/// taken whenever it can be (read-only when another account owns it), and when it cannot, saving is
/// off and the store says why; never taken through a link, never made beside a folder or a device.
/// </summary>
public sealed class SaveLockTests(ITestOutputHelper output) : IDisposable
{
    readonly TempDir _dir = new();
    readonly Log _log = new() { Capture = true, Output = null };
    string Folder => _dir.File("save");
    string PrefsPath => _dir.File("save/prefs.json");
    string LockPath => PrefsPath + ".lock";
    /// <summary>
    /// Lies outside the save folder as the target of a link, so a write through the link would show
    /// in its text.
    /// </summary>
    string Victim => _dir.File("victim.txt");

    public void Dispose() => _dir.Dispose();

    public enum LockState { LeftByRootReadable, LeftByRootPrivate, Folder, LinkToAFile, DanglingLink, Pipe }

    [Theory]
    [InlineData(LockState.LeftByRootReadable, SavingOff.No)]        // taken read-only: it still keeps a second copy out
    [InlineData(LockState.LeftByRootPrivate, SavingOff.LockUnusable)]
    [InlineData(LockState.Folder, SavingOff.LockUnusable)]
    [InlineData(LockState.LinkToAFile, SavingOff.LockUnusable)]
    [InlineData(LockState.DanglingLink, SavingOff.LockUnusable)]
    [InlineData(LockState.Pipe, SavingOff.LockUnusable)]
    public async Task A_lock_that_cannot_keep_two_copies_apart_turns_saving_off_and_says_why(LockState state, SavingOff expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        bool asStranger = state is LockState.LeftByRootReadable or LockState.LeftByRootPrivate;
        if (asStranger && !Stranger.Possible)
        {
            output.WriteLine("not root: a lock left by another account is not tried");
            return;
        }
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Victim, "not a lock");
        // Saves through the plain Open before the lock is put in place, so there is progress to
        // load and a known set of bytes to compare with afterwards.
        var progress = ProgressFile.Open(PrefsPath, new Log { Output = null });
        progress.SetInt(PrefKeys.Money, 40);
        progress.Save();
        byte[] before = File.ReadAllBytes(PrefsPath);
        switch (state)
        {
            case LockState.LeftByRootReadable:
            case LockState.LeftByRootPrivate:
                File.WriteAllText(LockPath, "");
                // The lock stays root's while the folder and the save are handed to the stranger.
                // Mode 0644 lets the stranger open it for reading only, and 0600 not at all.
                File.SetUnixFileMode(LockPath, state == LockState.LeftByRootReadable ? (UnixFileMode)0b110_100_100 : (UnixFileMode)0b110_000_000);
                Stranger.Own(Folder);
                Stranger.Own(PrefsPath);
                break;
            case LockState.Folder: Directory.CreateDirectory(LockPath); break;
            case LockState.LinkToAFile: File.CreateSymbolicLink(LockPath, Victim); break;
            case LockState.DanglingLink: File.CreateSymbolicLink(LockPath, _dir.File("nothing")); break;
            case LockState.Pipe: DeviceOrPipeTests.Make("pipe", LockPath); break;
        }
        T Do<T>(Func<T> work) => asStranger ? Stranger.Run(work) : work();

        // a guard against an open that blocks on the pipe, not a measure of speed
        var opening = Task.Run(() => Do(() => ProgressFile.OpenForRun(PrefsPath, _log)));
        // Opening a pipe can wait for its other end, so the open runs as a task and the test fails
        // after 30 seconds instead of hanging.
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(30))) == opening, "opening the store blocked");
        using var first = await opening;
        // The progress loads in each of these states; the lock decides only about saving.
        Assert.Equal(40, first.GetInt(PrefKeys.Money));
        Assert.Equal(expected, first.SavingOff);
        // The change and the save run under the same account as the open, since file permissions
        // are checked when writing too.
        Do(() =>
        {
            first.SetInt(PrefKeys.Money, 41);
            first.Save();
            return 0;
        });
        if (expected == SavingOff.No)
        {
            Assert.Empty(_log.Lines);
            Assert.Equal(41, ProgressFile.Open(PrefsPath, new Log()).GetInt(PrefKeys.Money));
            // The first store is still open here, so a read-only hold on the lock must be enough
            // to turn the second one away.
            using var second = Do(() => ProgressFile.OpenForRun(PrefsPath, new Log { Output = null }));
            Assert.Equal(SavingOff.InUse, second.SavingOff);
            return;
        }
        Assert.Contains("saving is off: the lock", Assert.Single(_log.Lines));
        Assert.Equal(before, File.ReadAllBytes(PrefsPath)); // nothing written
        Assert.Equal("not a lock", File.ReadAllText(Victim));
        // Creating a file through a dangling link makes its target, so a file named "nothing"
        // would prove the link was followed.
        Assert.False(File.Exists(_dir.File("nothing")), "a lock was made through the dangling link");
    }

    public enum SavePath { Folder, Device }

    [Theory]
    [InlineData(SavePath.Folder)]
    [InlineData(SavePath.Device)]
    public void A_folder_or_a_device_as_the_save_path_is_refused_and_nothing_is_made_beside_it(SavePath kind)
    {
        if (!OperatingSystem.IsLinux() || kind == SavePath.Device && !Stranger.Possible) return;
        Directory.CreateDirectory(Folder);
        string path = Path.Combine(Folder, "place");
        if (kind == SavePath.Folder) Directory.CreateDirectory(path);
        else DeviceOrPipeTests.Make("device", path);

        // The store is closed before the folder is listed, so anything left behind on closing is
        // seen as well.
        using (var store = ProgressFile.OpenForRun(path, _log))
        {
            Assert.Equal(SavingOff.NotAFile, store.SavingOff);
            store.SetInt(PrefKeys.Money, 5);
            store.Save();
            Assert.Equal(SavingOff.NotAFile, store.SavingOff);
            // The change was never written, so it must still count as unsaved.
            Assert.True(store.IsDirty);
        }
        // The listing must hold just the path itself: no lock, temporary file or backup. The next
        // check shows that the folder is still empty, or that the device has not been replaced by
        // a regular file.
        Assert.Equal(["place"], Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName));
        if (kind == SavePath.Folder) Assert.Empty(Directory.GetFileSystemEntries(path));
        else Assert.True(CLibrary.Instance.IsDeviceOrPipe(path));
        // A complaint about reading may also be logged, so such lines are filtered out; exactly
        // one other must remain, despite the repeated refusal to save.
        Assert.Contains("could not be saved", Assert.Single(_log.Lines, l => !l.Contains("could not be read")));
    }
}
