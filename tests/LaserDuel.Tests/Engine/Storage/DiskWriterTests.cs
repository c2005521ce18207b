using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;

namespace LaserDuel.Tests.Engine.Storage;

/// <summary>
/// The writer thread that takes the disk off the frames: a frame hands its save over and goes on,
/// the newest content of a file wins, and waiting for it leaves everything handed over on disk.
/// </summary>
public sealed class DiskWriterTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly Log _log = new() { Capture = true, Output = null };
    string PrefsPath => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    /// <summary>A job that holds the writer's thread until let go, as a disk that stalls would.</summary>
    static ManualResetEventSlim Stall(DiskWriter writer)
    {
        var go = new ManualResetEventSlim();
        var started = new ManualResetEventSlim();
        writer.Submit(null, () => { started.Set(); go.Wait(); });
        started.Wait();
        return go;
    }

    [Fact]
    public void A_frame_hands_its_save_over_without_waiting_and_only_the_newest_content_is_written()
    {
        using var writer = new DiskWriter(_log);
        using var store = ProgressFile.OpenForRun(PrefsPath, _log, writer: writer);
        var stalled = Stall(writer);

        // the disk is stuck, and the frames go on saving: none of them waits
        for (int money = 1; money <= 50; money++)
        {
            store.SetInt(PrefKeys.Money, money);
            store.FlushIfDirty();
        }
        Assert.False(File.Exists(PrefsPath));
        Assert.False(store.IsDirty); // handed over
        stalled.Set();
        store.Save();

        Assert.Equal(50, ProgressFile.Open(PrefsPath, new Log()).GetInt(PrefKeys.Money));
        Assert.False(File.Exists(PrefsPath + ".bak"), "the content handed over while the disk stalled was written more than once");
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Jobs_run_in_order_a_waiting_one_is_replaced_by_its_slot_and_the_end_runs_what_is_left()
    {
        var order = new List<string>();
        var slot = new object();
        var writer = new DiskWriter(_log);
        var stalled = Stall(writer);
        writer.Submit(null, () => order.Add("a"));
        writer.Submit(slot, () => order.Add("old"));
        writer.Submit(null, () => order.Add("b"));
        writer.Submit(slot, () => order.Add("new"));
        writer.Submit(null, () => throw new IOException("a job's own fault"));
        writer.Submit(null, () => order.Add("c"));
        stalled.Set();
        writer.Dispose();

        Assert.Equal(["a", "new", "b", "c"], order);
        Assert.Contains("a job's own fault", Assert.Single(_log.Lines));
        writer.Submit(null, () => order.Add("late")); // after the end: made at once
        Assert.Equal("late", order[^1]);
    }

    [Fact]
    public void A_failed_write_on_the_writer_thread_turns_saving_off_and_the_next_success_on()
    {
        string blocker = _dir.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        string path = Path.Combine(blocker, "prefs.json");
        using var writer = new DiskWriter(_log);
        using var store = ProgressFile.OpenForRun(path, _log, writer: writer);
        store.SetInt(PrefKeys.Money, 5);
        store.FlushIfDirty();
        writer.WaitIdle();
        Assert.Equal(SavingOff.NotAFile, store.SavingOff);
        Assert.True(store.IsDirty);

        File.Delete(blocker);
        for (int i = 0; i < PreferenceStore.FlushRetryInterval; i++) store.FlushIfDirty();
        writer.WaitIdle();
        Assert.Equal(SavingOff.No, store.SavingOff);
        Assert.False(store.IsDirty);
        Assert.Equal(5, ProgressFile.Open(path, new Log()).GetInt(PrefKeys.Money));
    }
}
