namespace LaserDuel.Desktop;

/// <summary>The --bench figures: host step and drawing cost, and the collections the run caused.</summary>
public sealed class Bench
{
    readonly int _gen0, _gen1, _gen2;
    long _drawnFrames, _sprites, _drawCalls;

    public Bench(long frames)
    {
        int keep = (int)Math.Clamp(frames, 1, 1 << 20);
        if (frames <= 0) keep = 1 << 16;
        Update = new FrameStats("update", keep);
        Draw = new FrameStats("draw", keep);
        Intervals = new FrameIntervals(keep);
        // counted from here, so the figures' own buffers are not in them
        (_gen0, _gen1, _gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
    }

    public FrameStats Update { get; }
    public FrameStats Draw { get; }
    /// <summary>Of a window: from one frame on screen to the next.</summary>
    public FrameIntervals Intervals { get; }

    /// <summary>What one drawn frame sent to the graphics card: sprites (text glyphs too) and draw calls.</summary>
    public void Drawn(long sprites, long drawCalls)
    {
        _drawnFrames++;
        _sprites += sprites;
        _drawCalls += drawCalls;
    }

    public void Print(TextWriter to)
    {
        // read before the summaries, which allocate
        string gc = $"gc: gen0 {GC.CollectionCount(0) - _gen0}, gen1 {GC.CollectionCount(1) - _gen1}, gen2 {GC.CollectionCount(2) - _gen2}";
        to.WriteLine($"bench: {Update.Count} frames");
        to.WriteLine(Update.Summary());
        if (Draw.Count > 0) to.WriteLine(Draw.Summary());
        if (_drawnFrames > 0)
            to.WriteLine($"drawn: {(double)_sprites / _drawnFrames:F1} sprites, {(double)_drawCalls / _drawnFrames:F1} draw calls per frame");
        foreach (var line in Intervals.Summary()) to.WriteLine(line);
        to.WriteLine(gc);
    }
}
