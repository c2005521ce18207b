using LaserDuel.Engine.Core;
using LaserDuel.Game.Progress;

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

    /// <summary>The rows near the top of a screenshot drawn in the notice's amber rule across a fifth of the width or more.</summary>
    static int AmberRows(string shot)
    {
        var (w, _, pixels) = PngReader.Read(shot);
        static bool Amber(uint p) => Math.Abs((int)(p & 0xFF) - 255) < 24 && Math.Abs((int)(p >> 8 & 0xFF) - 170) < 24 && (p >> 16 & 0xFF) < 70;
        return Enumerable.Range(0, 60).Count(y => Enumerable.Range(0, w).Count(x => Amber(pixels[y * w + x])) > w / 5);
    }

    [NeedsDisplayFact]
    public void A_copy_that_cannot_save_says_so_across_the_top_of_its_window_and_once_on_standard_error()
    {
        string prefs = InDir("prefs.json");
        var alone = ProgramRun.Start("--frames", "30", "--scene", "1", "--screenshot", InDir("alone.png"), "--prefs", prefs);
        Assert.True(alone.ExitCode == 0, alone.Stderr);
        Assert.DoesNotContain("saving is off", alone.Stderr);
        Assert.Equal(0, AmberRows(InDir("alone.png")));

        // another copy of the game holds the save
        using var first = ProgressFile.OpenForRun(prefs, new Log { Output = null });
        var second = ProgramRun.Start("--frames", "30", "--scene", "1", "--screenshot", InDir("second.png"), "--prefs", prefs);
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.Single(second.Stderr.Split('\n'), l => l.StartsWith("warning: saving is off: another running copy holds "));
        Assert.InRange(AmberRows(InDir("second.png")), 1, 4);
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
