namespace LaserDuel.Tests.Desktop;

/// <summary>
/// A window's first frame finds what it shows on the card: its pictures go there in the wait before
/// it, whichever scene comes first and whether the cache held them or they were just painted.
/// </summary>
public sealed class FirstFrameTests(PrivateDisplay display) : IClassFixture<PrivateDisplay>, IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-first-frame-");

    public void Dispose() => _dir.Delete(recursive: true);

    [NeedsDisplayTheory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(0, true)]
    public void The_first_frame_makes_no_texture_of_its_own(int scene, bool firstStart)
    {
        string cache = firstStart ? Path.Combine(_dir.FullName, "cache") : ProgramRun.CacheHome;
        var run = display.Run(ProgramRun.StartInfoWithCache(cache, "--scene", $"{scene}", "--frames", "3", "--seed", "1",
            "--prefs", Path.Combine(_dir.FullName, "prefs.json"), "--log", "debug"));
        Assert.True(run.ExitCode == 0, run.Stderr);

        var lines = run.Stderr.Split('\n');
        int ready = Array.FindIndex(lines, l => l.StartsWith("debug: start: first frame's pictures and glyphs on the card"));
        int drawing = Array.FindIndex(lines, l => l.StartsWith("debug: start: first frame drawing"));
        int drawn = Array.FindIndex(lines, l => l.StartsWith("info: first frame drawn"));
        Assert.True(ready >= 0 && ready < drawing && drawing < drawn, run.Stderr);
        // the pages the frame shows were made, and all before it
        Assert.Contains(lines[..drawing], l => l.Contains("texture of page"));
        Assert.DoesNotContain(lines[drawing..drawn], l => l.Contains("texture of page"));
    }
}
