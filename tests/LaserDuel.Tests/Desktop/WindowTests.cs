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
    public void Log_debug_shows_the_debug_lines_and_the_default_hides_them()
    {
        var quiet = ProgramRun.Start("--frames", "5", "--prefs", InDir("prefs.json"));
        var chatty = ProgramRun.Start("--frames", "5", "--prefs", InDir("prefs.json"), "--log", "debug");

        Assert.True(quiet.ExitCode == 0 && chatty.ExitCode == 0, quiet.Stderr + chatty.Stderr);
        Assert.DoesNotContain("debug: ", quiet.Stderr);
        Assert.Contains("debug: window 1280x720", chatty.Stderr);
        Assert.Contains("info: scene 0 \"Intro\" loaded", chatty.Stderr);
    }

    [Fact]
    public void Log_warning_leaves_the_info_lines_out()
    {
        var run = ProgramRun.Start("--headless", "--frames", "5", "--prefs", InDir("prefs.json"), "--log", "warning");

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.DoesNotContain("info: ", run.Stderr);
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
}
