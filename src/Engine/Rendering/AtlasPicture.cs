using LaserDuel.Engine.Storage;

namespace LaserDuel.Engine.Rendering;

/// <summary>
/// How a picture is painted: in <paramref name="Parts"/> independent parts (bands of a large picture),
/// each filling its own pixels of the whole width × height array, so several threads can share one picture.
/// </summary>
public readonly record struct PaintJob(int Parts, Action<uint[], int> PaintPart)
{
    /// <summary>A picture painted in one go.</summary>
    public static PaintJob Whole(Action<uint[]> paint) => new(1, (px, _) => paint(px));
}

/// <summary>
/// One picture of the atlas and the making of its pixels: read from the cache when it holds them,
/// else painted, where any thread may take a part and the last one done publishes it. Once a backend
/// has its copy the pixels are released, and made again only if asked for again.
/// </summary>
sealed class AtlasPicture(Sprite sprite, PaintJob job, ContentCache cache)
{
    /// <summary>One making of the pixels; a release starts the next one afresh.</summary>
    sealed class Making(int parts)
    {
        public uint[] Pixels;
        public uint[] White;
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Taken, Left = parts, Hurried;
        public volatile bool Looked;
    }

    volatile Making _making;
    long _paintTicks;

    /// <summary>The time its parts took to paint, summed over the threads that painted them (none when read from the cache).</summary>
    public TimeSpan PaintCost => System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _paintTicks));

    public Sprite Sprite { get; } = sprite;
    public int Parts { get; } = Math.Max(1, job.Parts);
    public bool IsPainted => _making is { } m && m.Done.Task.IsCompleted;
    /// <summary>Whether the pixels were made once (painted, or found in the cache): painting every picture need not do it again.</summary>
    public bool Made { get; private set; }
    /// <summary>Whether the cache holds the pixels, so nothing needs painting.</summary>
    public bool IsCached => cache.Has<uint>(Sprite.Name, Sprite.Width * Sprite.Height);

    Making Current => _making ?? Interlocked.CompareExchange(ref _making, new Making(Parts), null) ?? _making;

    /// <summary>Makes the next part nobody has taken; true if this call finished the picture.</summary>
    public bool PaintPart()
    {
        var m = Current;
        if (!m.Looked && LookInCache(m)) return true;
        int part = Interlocked.Increment(ref m.Taken) - 1;
        if (part >= Parts) return false;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try { job.PaintPart(m.Pixels, part); }
        catch (Exception e)
        {
            m.Done.TrySetException(e);
            return true;
        }
        Interlocked.Add(ref _paintTicks, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
        if (Interlocked.Decrement(ref m.Left) > 0) return false;
        Finish(m);
        cache.Write<uint>(Sprite.Name, m.Pixels);
        return true;
    }

    /// <summary>Takes the pixels from the cache if it holds them, painting nothing; true if this call made the picture so.</summary>
    public bool LoadCached()
    {
        var m = Current;
        return !m.Looked && LookInCache(m);
    }

    // once a making, before any part is painted: pixels the cache holds need no painting at all
    bool LookInCache(Making m)
    {
        lock (m)
        {
            if (m.Looked) return false;
            m.Pixels = new uint[Sprite.Width * Sprite.Height];
            // parts are taken only once this is done, so a hit leaves none to take
            if (cache.TryRead<uint>(Sprite.Name, m.Pixels))
            {
                m.Taken = Parts;
                m.Left = 0;
                Finish(m);
            }
            else Array.Clear(m.Pixels);
            m.Looked = true;
            return m.Done.Task.IsCompleted;
        }
    }

    // the silhouette is made here too, on the worker, so the thread that copies only copies
    void Finish(Making m)
    {
        if (Sprite.Silhouette != null) m.White = Whiten(m.Pixels);
        m.Done.TrySetResult();
        Made = true;
    }

    static uint[] Whiten(uint[] pixels)
    {
        var white = new uint[pixels.Length];
        SpriteAtlas.Whiten(pixels, white);
        return white;
    }

    /// <summary>Whether this is the first time this making is hurried.</summary>
    public bool FirstHurry() => Interlocked.Exchange(ref Current.Hurried, 1) == 0;

    /// <summary>The pixels: parts nobody has taken are made here, then those others hold are waited for.</summary>
    public uint[] Pixels()
    {
        var m = Current;
        while (m.Taken < Parts) PaintPart();
        m.Done.Task.GetAwaiter().GetResult();
        return m.Pixels;
    }

    /// <summary>The same shape in plain white: the picture's alpha in every channel.</summary>
    public uint[] White()
    {
        var m = Current;
        return LazyInitializer.EnsureInitialized(ref m.White, () => Whiten(Pixels()));
    }

    /// <summary>Lets the pixels go (a backend has them); a making still under way is left to finish.</summary>
    public void Release()
    {
        var m = _making;
        if (m != null && m.Done.Task.IsCompleted) Interlocked.CompareExchange(ref _making, null, m);
    }
}
