using LaserDuel.Desktop;
using LaserDuel.Engine.Core;
using LaserDuel.Game.Progress;

namespace LaserDuel.Tests.Desktop;

/// <summary>The real program in a real window (and without one): it starts, draws, saves a picture and quits.</summary>
/// <remarks>Its windows open on a desktop of its own: one opens full screen.</remarks>
public sealed class WindowTests(PrivateDesktop display) : IClassFixture<PrivateDesktop>, IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-window-");

    public void Dispose() => _dir.Delete(recursive: true);

    string InDir(string name) => Path.Combine(_dir.FullName, name);

    [NeedsDisplayFact]
    public void A_window_run_draws_the_scene_and_writes_its_screenshot()
    {
        string shot = InDir("shot.png");
        var run = display.Run("--frames", "30", "--screenshot", shot, "--prefs", InDir("prefs.json"));

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("first frame drawn after", run.Stderr);
        // the game's own lines only: no native library's complaints (a missing sound card among them)
        Assert.All(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.StartsWith("info: ", line));
        var (w, h, pixels) = PngReader.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        // world shapes, panels and anti-aliased letters: far from one flat colour
        Assert.True(pixels.Distinct().Count() > 50, $"{pixels.Distinct().Count()} colours");
        Assert.All(pixels, p => Assert.Equal(0xFFu, p >> 24));
    }

    [NeedsDisplayFact]
    public void Log_debug_shows_the_debug_lines_and_the_default_hides_them()
    {
        var quiet = display.Run("--frames", "5", "--prefs", InDir("prefs.json"));
        var chatty = display.Run("--frames", "5", "--prefs", InDir("prefs.json"), "--log", "debug");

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
        var alone = display.Run("--frames", "30", "--scene", "1", "--screenshot", InDir("alone.png"), "--prefs", prefs);
        Assert.True(alone.ExitCode == 0, alone.Stderr);
        Assert.DoesNotContain("saving is off", alone.Stderr);
        Assert.Equal(0, AmberRows(InDir("alone.png")));

        // another copy of the game holds the save
        using var first = ProgressFile.OpenForRun(prefs, new Log { Output = null });
        var second = display.Run("--frames", "30", "--scene", "1", "--screenshot", InDir("second.png"), "--prefs", prefs);
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.Single(second.Stderr.Split('\n'), l => l.StartsWith("warning: saving is off: another running copy holds "));
        Assert.InRange(AmberRows(InDir("second.png")), 1, 4);
    }

    public enum Unsavable { PathIsAFolder, FileWhereTheFolderGoes, NewerSave, LockIsAFolder }

    [NeedsDisplayTheory]
    [InlineData(Unsavable.PathIsAFolder, "preferences could not be saved")]
    [InlineData(Unsavable.FileWhereTheFolderGoes, "preferences could not be saved")]
    [InlineData(Unsavable.NewerSave, "saving is off: preferences file")]
    [InlineData(Unsavable.LockIsAFolder, "saving is off: the lock")]
    public void A_save_that_cannot_be_made_shows_the_band_from_the_start_and_says_why_once(Unsavable place, string line)
    {
        string prefs = place switch
        {
            Unsavable.PathIsAFolder => Directory.CreateDirectory(InDir("folder")).FullName,
            Unsavable.FileWhereTheFolderGoes => Path.Combine(InDir("blocker"), "prefs.json"),
            _ => InDir("prefs.json"),
        };
        if (place == Unsavable.FileWhereTheFolderGoes) File.WriteAllText(InDir("blocker"), "a file where the folder should be");
        if (place == Unsavable.NewerSave) File.WriteAllText(prefs, "{\"format\":\"laserduel-prefs\",\"version\":9,\"values\":[]}");
        if (place == Unsavable.LockIsAFolder) Directory.CreateDirectory(prefs + ".lock");
        // the menu writes nothing in its first frames: the band comes from what opening the save found
        var run = display.Run("--frames", "30", "--scene", "1", "--screenshot", InDir("shot.png"), "--prefs", prefs);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var warnings = run.Stderr.Split('\n').Where(l => l.StartsWith("warning: ")).ToList();
        Assert.True(warnings.Count <= 1, run.Stderr);
        if (warnings.Count == 1) Assert.StartsWith("warning: " + line, warnings[0]);
        Assert.InRange(AmberRows(InDir("shot.png")), 1, 4);
    }

    [Theory]
    [InlineData("missing/folder/shot.png", "its folder does not exist")]
    [InlineData("", "it is a folder")]
    [InlineData("pipe.png", "it is not a regular file")]           // opening it would wait for a reader
    [InlineData("/dev/full", "it is not a regular file")]          // every write would fail after the run
    [InlineData("/proc/version", "its folder does not take new files")]
    [InlineData("missing/fol\nder/shot.png", "its folder does not exist")] // the refusal stays one line
    public void A_screenshot_that_cannot_be_written_is_refused_before_the_run(string name, string why)
    {
        if (name == "pipe.png") LaserDuel.Tests.Engine.Storage.DeviceOrPipeTests.Make("pipe", InDir(name));
        var run = ProgramRun.Start("--frames", "2", "--screenshot", InDir(name), "--prefs", InDir("prefs.json"));

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith(why, line);
        Assert.DoesNotContain("loaded", run.Stderr);
    }

    [Theory]
    [InlineData("")]      // no display named at all
    [InlineData(":987")]  // a display that is not there
    public void Without_a_display_a_window_run_says_what_to_do_and_exits_1(string display)
    {
        var start = ProgramRun.StartInfo("--frames", "600", "--prefs", InDir("prefs.json"));
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        var run = ProgramRun.Run(start);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("DISPLAY", line);
        Assert.Contains("--headless", line);
    }

    [NeedsDisplayFact]
    public void A_display_that_dies_mid_run_ends_with_one_fatal_line()
    {
        // a display of the test's own, to end under the game
        using (var server = new XServer(windowManager: false))
        {
            var start = server.StartInfo("--prefs", InDir("prefs.json"));
            using var seat = server.Seat();
            var lines = new List<string>();
            using var drawn = new ManualResetEventSlim();
            using var game = new System.Diagnostics.Process { StartInfo = start };
            game.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data.Contains("first frame drawn")) drawn.Set();
            };
            game.Start();
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            // guards against a hung window, not measures of speed
            Assert.True(drawn.Wait(TimeSpan.FromMinutes(1)), "no first frame");
            server.Dispose();
            if (!game.WaitForExit(TimeSpan.FromMinutes(1))) game.Kill(entireProcessTree: true);
            game.WaitForExit();

            Assert.Equal(1, game.ExitCode);
            Assert.Equal(["fatal: the display closed"], lines.Where(l => !l.StartsWith("info: ")));
        }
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
        var run = display.Run("--frames", "40", "--scene", "5", "--screenshot", InDir("a.png"), "--prefs", InDir("prefs.json"), "--settings", settings);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var (aw, ah, _) = PngReader.Read(InDir("a.png"));
        Assert.Equal((1000, 640), (aw, ah));

        File.WriteAllText(settings, "{\"format\":\"laserduel-settings\",\"fullScreen\":true}");
        run = display.Run("--frames", "40", "--scene", "5", "--screenshot", InDir("b.png"), "--prefs", InDir("prefs.json"), "--settings", settings);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var (w, h, _) = PngReader.Read(InDir("b.png"));
        Assert.True(w > 1280 && h > 720, $"{w}x{h}");
    }

    /// <summary>
    /// The cache changes nothing on screen: a first start, a later one, one whose cache (pictures, sounds
    /// and the start's list of compiled methods) was damaged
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
            // one seed for all: without one every run draws its own
            var run = display.Run(ProgramRun.StartInfoWithCache(cacheHome, "--frames", "40", "--fixed-dt", "0.0166667", "--seed", "1", "--screenshot", shot,
                "--prefs", InDir(name + ".json")));
            Assert.True(run.ExitCode == 0, run.Stderr);
            Assert.DoesNotContain("warning", run.Stderr);
            return PngReader.Read(shot).Pixels;
        }

        var first = Shot("first", home);
        var items = Directory.GetFiles(Path.Combine(home, "laserduel"), "*", SearchOption.AllDirectories);
        Assert.Contains(items, f => Path.GetFileName(f) == "intro.0");
        // and the list of what its start compiled, which the damaged run below reads damaged
        Assert.Contains(items, f => Path.GetFileName(f) == StartProfile.FileName);
        Assert.Equal(first, Shot("later", home));

        foreach (var (item, i) in items.Select((f, i) => (f, i)))
        {
            var bytes = File.ReadAllBytes(item);
            // an item the first start left empty (its run ended while it was being written) is damaged as it is
            if (bytes.Length == 0) continue;
            if (i % 2 == 0) bytes[bytes.Length / 2] ^= 0x5A;
            else bytes = bytes[..(bytes.Length / 2)];
            File.WriteAllBytes(item, bytes);
        }
        Assert.Equal(first, Shot("damaged", home));

        File.WriteAllText(InDir("a-file"), "");
        Assert.Equal(first, Shot("unwritable", InDir("a-file")));
    }
}
