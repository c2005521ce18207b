using System.Diagnostics;
using System.Runtime;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Desktop;

/// <summary>
/// The steps of a start, each logged (at debug level) with the time since the process began, so a
/// slow first start shows where its milliseconds went: the runtime, the window, the pictures, the fonts.
/// Below debug level it costs nothing: no clock read, no line made.
/// </summary>
public sealed class StartTimeline(Log log)
{
    static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime;

    /// <summary>Milliseconds from the process's start to <paramref name="at"/>.</summary>
    public static double Since(DateTime at) => (at - ProcessStart).TotalMilliseconds;

    /// <summary>Whether the steps are written: a caller whose line costs something to make asks first.</summary>
    public bool On => log.MinimumLevel <= LogLevel.Debug;

    public void Mark(string what)
    {
        if (On) log.Debug($"start: {what} at {Since(DateTime.Now):F0} ms");
    }

    /// <summary>What painting these sprites' pictures cost, the dearest named: read from the cache, or the time of one core.</summary>
    public string Costs(SpriteAtlas atlas, IEnumerable<Sprite> sprites)
    {
        var pictures = sprites.Select(atlas.OwnerOf).Distinct().Select(s => (s.Name, Cost: atlas.PaintCost(s).TotalMilliseconds)).ToList();
        var painted = pictures.Where(p => p.Cost > 0).OrderByDescending(p => p.Cost).ToList();
        string dearest = string.Join(", ", painted.Take(6).Select(p => $"{p.Name} {p.Cost:F0}"));
        return $"{pictures.Count - painted.Count} read, {painted.Count} painted in {painted.Sum(p => p.Cost):F0} ms of one core" +
               (painted.Count > 0 ? $": {dearest}" : "");
    }

    /// <summary>What the JIT has compiled so far, and the calling thread's share: the window's thread is what a start waits on.</summary>
    public static string Compiled() =>
        $"{JitInfo.GetCompiledMethodCount()} methods compiled in {JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, " +
        $"{JitInfo.GetCompiledMethodCount(currentThread: true)} in {JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F0} ms on this thread";

    /// <param name="shown">when the frame went on screen</param>
    public static void FirstFrame(Log log, string what, DateTime shown) =>
        log.Info($"first frame {what} after {Since(shown):F0} ms");
}
