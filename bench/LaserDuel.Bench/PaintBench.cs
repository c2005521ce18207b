using System.Diagnostics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;

namespace LaserDuel.Bench;

/// <summary>
/// "paint NAME [ROUNDS] [OUT]": one picture of the atlas painted on one thread, ROUNDS times; prints
/// the median and the fastest, and writes its pixels to OUT (raw 0xAABBGGRR), so two builds' pictures
/// can be compared bit for bit. "paint all OUT_FOLDER" paints every picture once, on one thread, and
/// writes each to the folder.
/// </summary>
static class PaintBench
{
    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("paint NAME [ROUNDS] [OUT]"); return 2; }
        var atlas = new SpriteAtlas();
        _ = new GameArt(atlas);
        if (args[0] == "all") return All(atlas, args.Length > 1 ? args[1] : null);
        int rounds = args.Length > 1 ? int.Parse(args[1]) : 9;
        var sprite = atlas.Sprites.FirstOrDefault(s => s.Name == args[0]);
        if (sprite == null) { Console.Error.WriteLine($"no picture {args[0]}"); return 2; }
        var times = new List<double>();
        uint[] pixels = null;
        for (int i = 0; i < rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            pixels = atlas.PixelsOf(sprite);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (i < rounds - 1) atlas.Release(sprite);
        }
        double first = times[0];
        times.Sort();
        Console.WriteLine($"paint {sprite.Name} {sprite.Width}x{sprite.Height}: first (code cold) {first:F1} ms, median {times[times.Count / 2]:F1} ms, fastest {times[0]:F1} ms, {times.Count} rounds, one thread");
        if (args.Length > 2) File.WriteAllBytes(args[2], System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray());
        return 0;
    }

    static int All(SpriteAtlas atlas, string folder)
    {
        if (folder != null) Directory.CreateDirectory(folder);
        long t0 = Stopwatch.GetTimestamp();
        int count = 0;
        foreach (var s in atlas.Sprites.Where(s => !s.IsSilhouette))
        {
            var pixels = atlas.PixelsOf(s);
            count++;
            if (folder != null) File.WriteAllBytes(Path.Combine(folder, s.Name), System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray());
            atlas.Release(s);
        }
        Console.WriteLine($"paint all: {count} pictures in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms, one thread, code cold (the writing included)");
        return 0;
    }
}
