using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Storage;

/// <summary>
/// One thread that does a program's disk writes (progress, settings, replays) in the order they
/// are handed over, so the frame that asks for a write never waits for the disk.
/// </summary>
/// <remarks>
/// A job handed over under a slot replaces a job of the same slot that has not started yet: only
/// the newest content of a file matters, and a disk slower than the frames does not pile up
/// writes. Each job makes its own file durable as before (see <see cref="SafeFile"/>), so a kill
/// at any moment leaves whole files; <see cref="WaitIdle"/> (the end of a run, an explicit save)
/// returns once everything handed over before is on disk. <see cref="Inline"/> runs each job at
/// once on the caller's thread (tests, tools).
/// </remarks>
public sealed class DiskWriter : IDisposable
{
    readonly object _gate = new();
    readonly List<(object slot, Action job)> _queue = new();
    readonly Thread _thread;
    readonly Log _log;
    bool _busy, _stopping;

    /// <summary>Runs every job at once, on the thread that hands it over.</summary>
    public static DiskWriter Inline { get; } = new();

    DiskWriter() { }

    /// <param name="log">where a job's unexpected fault is told (jobs report their own failed writes)</param>
    public DiskWriter(Log log)
    {
        _log = log ?? new Log();
        _thread = new Thread(Loop) { IsBackground = true, Name = "disk writer" };
        _thread.Start();
    }

    /// <summary>Whether jobs run on a thread of their own.</summary>
    public bool IsBackground => _thread != null;

    /// <summary>Hands over a job; with a <paramref name="slot"/>, it replaces that slot's job still waiting.</summary>
    public void Submit(object slot, Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (_gate)
        {
            if (_thread != null && !_stopping)
            {
                int waiting = slot == null ? -1 : _queue.FindIndex(q => ReferenceEquals(q.slot, slot));
                if (waiting >= 0) _queue[waiting] = (slot, job);
                else _queue.Add((slot, job));
                Monitor.PulseAll(_gate);
                return;
            }
        }
        // inline, or after the end: a write handed over late is still made
        job();
    }

    /// <summary>
    /// Makes <paramref name="content"/> the content of a file of its own (no backup): at once when
    /// inline, where a failure throws as <see cref="SafeFile.Replace"/> does; on the writer's thread
    /// otherwise, where a failure costs the file and one warning line naming <paramref name="what"/>.
    /// </summary>
    public void Replace(SafeFile file, byte[] content, Log log, string what)
    {
        if (_thread == null)
        {
            file.Replace(content, keepBackup: false);
            return;
        }
        Submit(file, () =>
        {
            try { file.Replace(content, keepBackup: false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"{what} not written to {file.Path}: {e.Message}");
            }
        });
    }

    /// <summary>Blocks until every job handed over before this call has run.</summary>
    public void WaitIdle()
    {
        if (_thread == null || Thread.CurrentThread == _thread) return;
        lock (_gate)
            while (_queue.Count > 0 || _busy) Monitor.Wait(_gate);
    }

    /// <summary>Runs what is waiting, then stops the thread; later jobs run inline.</summary>
    public void Dispose()
    {
        if (_thread == null) return;
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }

    void Loop()
    {
        while (true)
        {
            Action job;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                job = _queue[0].job;
                _queue.RemoveAt(0);
                _busy = true;
            }
            try { job(); }
            catch (Exception e) { _log.Error($"disk writer: {e.GetType().Name}: {e.Message}"); }
            lock (_gate)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
