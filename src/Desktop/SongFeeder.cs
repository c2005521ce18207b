namespace LaserDuel.Desktop;

/// <summary>
/// One thread of its own that reads the playing songs' next pieces, so a read that waits on the
/// disk never holds up a frame, and a thread pool busy painting never holds up a song.
/// </summary>
sealed class SongFeeder : IDisposable
{
    readonly List<SongStream> _streams = new();
    readonly AutoResetEvent _wake = new(false);
    readonly Lock _gate = new();
    Thread _thread;
    SongStream[] _snapshot = [];
    volatile bool _stopping;

    public void Add(SongStream stream)
    {
        lock (_gate)
        {
            _streams.Add(stream);
            _snapshot = [.. _streams];
            _thread ??= StartThread();
        }
    }

    public void Remove(SongStream stream)
    {
        lock (_gate)
        {
            _streams.Remove(stream);
            _snapshot = [.. _streams];
        }
    }

    public void Wake() => _wake.Set();

    Thread StartThread()
    {
        var t = new Thread(Run) { IsBackground = true, Name = "song reader" };
        t.Start();
        return t;
    }

    void Run()
    {
        while (!_stopping)
        {
            _wake.WaitOne();
            SongStream[] streams;
            lock (_gate) streams = _snapshot;
            foreach (var s in streams) s.ReadAhead();
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread?.Join(1000);
    }
}
