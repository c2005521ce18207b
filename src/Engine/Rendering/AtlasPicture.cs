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

/// <summary>One picture of the atlas and its painting: any thread may take a part, the last one done publishes it.</summary>
sealed class AtlasPicture(Sprite sprite, PaintJob job)
{
    readonly Lazy<uint[]> _pixels = new(() => new uint[sprite.Width * sprite.Height]);
    readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    uint[] _white;
    int _taken, _left = Math.Max(1, job.Parts), _hurried;

    public Sprite Sprite { get; } = sprite;
    public int Parts { get; } = Math.Max(1, job.Parts);
    public bool IsPainted => _done.Task.IsCompleted;

    /// <summary>Paints the next part nobody has taken; true if this call finished the picture.</summary>
    public bool PaintPart()
    {
        int part = Interlocked.Increment(ref _taken) - 1;
        if (part >= Parts) return false;
        try { job.PaintPart(_pixels.Value, part); }
        catch (Exception e)
        {
            _done.TrySetException(e);
            return true;
        }
        if (Interlocked.Decrement(ref _left) > 0) return false;
        _done.TrySetResult();
        return true;
    }

    /// <summary>Whether this is the first time the picture is hurried.</summary>
    public bool FirstHurry() => Interlocked.Exchange(ref _hurried, 1) == 0;

    /// <summary>The pixels: parts nobody has taken are painted here, then those others hold are waited for.</summary>
    public uint[] Pixels()
    {
        while (_taken < Parts) PaintPart();
        _done.Task.GetAwaiter().GetResult();
        return _pixels.Value;
    }

    /// <summary>The same shape in plain white: the picture's alpha in every channel.</summary>
    public uint[] White() => LazyInitializer.EnsureInitialized(ref _white,
        () => Array.ConvertAll(Pixels(), p => { uint a = p >> 24; return (a << 24) | (a << 16) | (a << 8) | a; }));
}
