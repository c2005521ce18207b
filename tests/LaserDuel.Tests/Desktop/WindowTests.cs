namespace LaserDuel.Tests.Desktop;

/// <summary>The real program in a real window (and without one): it starts, draws, saves a picture and quits.</summary>
public sealed class WindowTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-window-");

    public void Dispose() => _dir.Delete(recursive: true);

    string InDir(string name) => Path.Combine(_dir.FullName, name);

    [NeedsDisplayFact]
    public void A_window_run_draws_the_scene_and_writes_its_screenshot()
    {
        string shot = InDir("shot.png");
        var run = ProgramRun.Start("--frames", "30", "--screenshot", shot, "--prefs", InDir("prefs.json"));

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("first frame drawn after", run.Stderr);
        var (w, h, pixels) = PngReader.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        // world shapes, panels and anti-aliased letters: far from one flat colour
        Assert.True(pixels.Distinct().Count() > 50, $"{pixels.Distinct().Count()} colours");
        Assert.All(pixels, p => Assert.Equal(0xFFu, p >> 24));
    }

    [NeedsDisplayFact]
    public void A_fault_while_running_prints_one_fatal_line_and_exits_1()
    {
        var run = ProgramRun.Start("--frames", "2", "--screenshot", InDir("missing/folder/shot.png"));

        Assert.Equal(1, run.ExitCode);
        Assert.Single(run.Stderr.Split('\n'), line => line.StartsWith("fatal: DirectoryNotFoundException: "));
    }

    [Fact]
    public void A_headless_run_steps_its_frames_and_reports_the_bench()
    {
        var run = ProgramRun.Start("--headless", "--frames", "100", "--fixed-dt", "0.0166667", "--bench");

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Matches("scene 0 \".+\" loaded", run.Stderr);
        Assert.Contains("bench: 100 frames", run.Stdout);
        Assert.Matches(@"update: mean [\d.]+ us, p50 [\d.]+ us, p99 [\d.]+ us, [\d.]+ B/frame", run.Stdout);
        Assert.Matches(@"gc: gen0 \d+, gen1 \d+, gen2 \d+", run.Stdout);
    }

    [Fact]
    public void A_bad_option_prints_one_usage_line_and_exits_2()
    {
        var run = ProgramRun.Start("--frames", "ten");

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--frames", line);
        Assert.Contains("usage: LaserDuel", line);
        Assert.Equal("", run.Stdout);
    }

    /// <summary>
    /// The cache changes nothing on screen: a first start, a later one, one whose cache was damaged
    /// and one whose cache cannot be written draw the same frame (the clock is fixed, and waits for
    /// pictures that are not ready); the first start leaves the cache filled.
    /// </summary>
    [NeedsDisplayFact]
    public void The_same_frame_is_drawn_whatever_the_cache()
    {
        string home = InDir("cache");
        uint[] Shot(string name, string cacheHome)
        {
            string shot = InDir(name + ".png");
            var run = ProgramRun.StartWithCache(cacheHome, "--frames", "40", "--fixed-dt", "0.0166667", "--screenshot", shot,
                "--prefs", InDir(name + ".json"));
            Assert.True(run.ExitCode == 0, run.Stderr);
            Assert.DoesNotContain("warning", run.Stderr);
            return PngReader.Read(shot).Pixels;
        }

        var first = Shot("first", home);
        var items = Directory.GetFiles(Path.Combine(home, "laserduel"), "*", SearchOption.AllDirectories);
        Assert.Contains(items, f => Path.GetFileName(f) == "intro.0");
        Assert.Equal(first, Shot("later", home));

        foreach (var (item, i) in items.Select((f, i) => (f, i)))
        {
            var bytes = File.ReadAllBytes(item);
            if (i % 2 == 0) bytes[bytes.Length / 2] ^= 0x5A;
            else bytes = bytes[..(bytes.Length / 2)];
            File.WriteAllBytes(item, bytes);
        }
        Assert.Equal(first, Shot("damaged", home));

        File.WriteAllText(InDir("a-file"), "");
        Assert.Equal(first, Shot("unwritable", InDir("a-file")));
    }
}
