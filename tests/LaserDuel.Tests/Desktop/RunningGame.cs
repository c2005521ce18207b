using System.Diagnostics;
using System.Text.RegularExpressions;

namespace LaserDuel.Tests.Desktop;

/// <summary>
/// The real program running beside a test: the lines it has logged so far, waits for a line,
/// its window (found and raised with xdotool) and keys and taps sent to it.
/// </summary>
public sealed class RunningGame : IDisposable
{
    /// <summary>A guard against a run that hangs, not a measure of speed.</summary>
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);
    readonly Process _process;
    readonly List<string> _lines = new();
    public string Window { get; private set; }

    public RunningGame(params string[] args) : this(null, args) { }

    /// <param name="environment">variables set for the game on top of the test's own (its data folder, say)</param>
    public RunningGame(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        _process = new Process { StartInfo = ProgramRun.StartInfo(args) };
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) _process.StartInfo.Environment[k] = v;
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_lines) { _lines.Add(e.Data); Monitor.PulseAll(_lines); } };
        _process.Start();
        _process.BeginErrorReadLine();
        _process.StandardOutput.ReadToEndAsync();
    }

    public string Log { get { lock (_lines) return string.Join("\n", _lines); } }
    public bool HasExited => _process.HasExited;

    /// <summary>The logged lines that match, as their first groups' values.</summary>
    public List<Match> Matches(string pattern)
    {
        lock (_lines) return _lines.Select(l => Regex.Match(l, pattern)).Where(m => m.Success).ToList();
    }

    /// <summary>Waits for the <paramref name="nth"/> logged line that matches, and returns it.</summary>
    public Match WaitFor(string pattern, int nth = 1, TimeSpan? guard = null)
    {
        var until = DateTime.UtcNow + (guard ?? Guard);
        lock (_lines)
            while (true)
            {
                var found = _lines.Select(l => Regex.Match(l, pattern)).Where(m => m.Success).ToList();
                if (found.Count >= nth) return found[nth - 1];
                Assert.True(!_process.HasExited, $"the game ended while waiting for \"{pattern}\":\n{string.Join("\n", _lines)}");
                Assert.True(DateTime.UtcNow < until, $"no \"{pattern}\" (#{nth}) in:\n{string.Join("\n", _lines)}");
                Monitor.Wait(_lines, 200);
            }
    }

    public void FindWindow()
    {
        Window = Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", _process.Id.ToString()).Split('\n')[0];
        Focus();
    }

    public void Focus()
    {
        Tool("xdotool", "windowraise", Window);
        Tool("xdotool", "windowfocus", Window);
    }

    /// <summary>A key held for a tenth of a second, as a finger does: a faster tap can fall between two frames.</summary>
    public void Press(string key)
    {
        Tool("xdotool", "keydown", key);
        Thread.Sleep(100);
        Tool("xdotool", "keyup", key);
    }

    /// <summary>A tap as a touchpad sends it: press and release at once, both between two frames.</summary>
    public void Tap(int x, int y)
    {
        Tool("xdotool", "mousemove", "--window", Window, x.ToString(), y.ToString());
        Tool("xdotool", "click", "1");
    }

    public int WaitForExit(TimeSpan? guard = null)
    {
        Assert.True(_process.WaitForExit(guard ?? Guard), "the game did not quit");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    /// <summary>Where the pictures are kept for people to look at: TestResults/screens beside the solution.</summary>
    public static string ScreensFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "LaserDuel.sln"))) dir = dir.Parent;
        return Directory.CreateDirectory(Path.Combine(dir?.FullName ?? Path.GetTempPath(), "TestResults", "screens")).FullName;
    }

    /// <summary>Runs a tool (xdotool, import) to its end; a failure fails the test.</summary>
    public static string Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        Process process;
        try { process = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception) { throw new Xunit.Sdk.XunitException($"{name} is needed (.ci/run installs it)"); }
        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Guard)) { process.Kill(); throw new TimeoutException($"{name} {string.Join(' ', args)} hung"); }
            Assert.True(process.ExitCode == 0, $"{name} {string.Join(' ', args)}: {stderr.Result}");
            return stdout.Result.Trim();
        }
    }
}
