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

    /// <summary>The window opens as the last run left it: its size, or full screen.</summary>
    [NeedsDisplayFact]
    public void A_window_opens_at_the_size_and_in_the_mode_the_settings_file_keeps()
    {
        string settings = InDir("settings.json");
        File.WriteAllText(settings, "{\"format\":\"laserduel-settings\",\"window\":{\"x\":10,\"y\":10,\"width\":1000,\"height\":640}}");
        var run = ProgramRun.Start("--frames", "40", "--scene", "5", "--screenshot", InDir("a.png"), "--prefs", InDir("prefs.json"), "--settings", settings);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var (aw, ah, _) = PngReader.Read(InDir("a.png"));
        Assert.Equal((1000, 640), (aw, ah));

        File.WriteAllText(settings, "{\"format\":\"laserduel-settings\",\"fullScreen\":true}");
        run = ProgramRun.Start("--frames", "40", "--scene", "5", "--screenshot", InDir("b.png"), "--prefs", InDir("prefs.json"), "--settings", settings);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var (w, h, _) = PngReader.Read(InDir("b.png"));
        Assert.True(w > 1280 && h > 720, $"{w}x{h}");
    }
}
