using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using LaserDuel.Tests.Desktop;

namespace LaserDuel.Tests.Proof;

/// <summary>The desktop's tools the window tests drive the game with (xdotool, import), and where their pictures go.</summary>
static class Desk
{
    /// <summary>A guard against a run that hangs, not a measure of speed.</summary>
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    /// <summary>Where the pictures are kept for people to look at: TestResults/screens beside the solution.</summary>
    public static string ScreensFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "LaserDuel.sln"))) dir = dir.Parent;
        return Directory.CreateDirectory(Path.Combine(dir?.FullName ?? Path.GetTempPath(), "TestResults", "screens")).FullName;
    }

    public static string Tool(string name, params string[] args)
    {
        var (code, stdout, stderr) = TryTool(name, args);
        Assert.True(code == 0, $"{name} {string.Join(' ', args)}: {stderr}");
        return stdout;
    }

    public static (int Code, string Stdout, string Stderr) TryTool(string name, params string[] args)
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
            return (process.ExitCode, stdout.Result.Trim(), stderr.Result.Trim());
        }
    }

    /// <summary>
    /// Full screen, and a window that takes the size it is given, need a window manager on the display
    /// (.ci/run starts one): without it the window keeps its size while the game draws another.
    /// </summary>
    public static void NeedWindowManager()
    {
        var (code, _, _) = TryTool("wmctrl", "-m");
        Assert.True(code == 0, "no window manager runs on this display (.ci/run starts one)");
    }

    /// <summary>
    /// Asks until the answer is yes, or the guard has passed: for what the screen shows a frame or two
    /// after the game has logged its cause. The caller then checks what it needs, with its own message.
    /// </summary>
    public static void Until(Func<bool> done)
    {
        for (var until = DateTime.UtcNow + Guard; !done() && DateTime.UtcNow < until;) Thread.Sleep(50);
    }

    /// <summary>The display's size in pixels.</summary>
    public static (int W, int H) DisplaySize()
    {
        var parts = Tool("xdotool", "getdisplaygeometry").Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }
}

/// <summary>The real program in a window of its own, and the lines it has logged so far.</summary>
sealed class RunningGame : IDisposable
{
    readonly Process _process;
    readonly List<string> _lines = new();
    public string Window { get; private set; }

    public RunningGame(params string[] args) : this(null, args) { }

    /// <param name="environment">variables set for the game on top of the test's own (its data folder, say)</param>
    public RunningGame(IReadOnlyDictionary<string, string> environment, params string[] args) : this(environment, ProgramRun.StartInfo(args)) { }

    /// <param name="start">how to start it (the program under another, say)</param>
    public RunningGame(IReadOnlyDictionary<string, string> environment, ProcessStartInfo start)
    {
        _process = new Process { StartInfo = start };
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) _process.StartInfo.Environment[k] = v;
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_lines) { _lines.Add(e.Data); Monitor.PulseAll(_lines); } };
        _process.Start();
        _process.BeginErrorReadLine();
        _process.StandardOutput.ReadToEndAsync();
    }

    public string Log { get { lock (_lines) return string.Join("\n", _lines); } }
    public bool HasExited => _process.HasExited;

    /// <summary>The logged lines that match.</summary>
    public List<Match> Matches(string pattern)
    {
        lock (_lines) return _lines.Select(l => Regex.Match(l, pattern)).Where(m => m.Success).ToList();
    }

    /// <summary>Waits for the <paramref name="nth"/> logged line that matches, and returns it.</summary>
    public Match WaitFor(string pattern, int nth = 1, TimeSpan? guard = null)
    {
        var until = DateTime.UtcNow + (guard ?? Desk.Guard);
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
        Window = Desk.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", _process.Id.ToString()).Split('\n')[0];
        Focus();
    }

    /// <summary>Raises the window and gives it the keyboard (two windows share the display).</summary>
    public void Focus()
    {
        Desk.Tool("xdotool", "windowraise", Window);
        Desk.Tool("xdotool", "windowfocus", Window);
    }

    /// <summary>A key held for a tenth of a second, as a finger does: a faster tap can fall between two frames.</summary>
    public void Press(string key)
    {
        Desk.Tool("xdotool", "keydown", key);
        Thread.Sleep(100);
        Desk.Tool("xdotool", "keyup", key);
    }

    /// <summary>Keys held together (a modifier first), let go in the reverse order.</summary>
    public void Chord(params string[] keys)
    {
        foreach (var k in keys) { Desk.Tool("xdotool", "keydown", k); Thread.Sleep(50); }
        Thread.Sleep(100);
        foreach (var k in keys.Reverse()) Desk.Tool("xdotool", "keyup", k);
    }

    /// <summary>A tap as a touchpad sends it: press and release at once, both between two frames.</summary>
    public void Tap(int x, int y)
    {
        MoveTo(x, y);
        Desk.Tool("xdotool", "click", "1");
    }

    /// <summary>The pointer to a place in the window (pixels from its top left).</summary>
    public void MoveTo(int x, int y) => Desk.Tool("xdotool", "mousemove", "--window", Window, x.ToString(), y.ToString());

    /// <summary>The window's size as the window system has it.</summary>
    public (int W, int H) WindowSize()
    {
        var line = Desk.Tool("xdotool", "getwindowgeometry", Window).Split('\n').First(l => l.Contains("Geometry:"));
        var size = line.Split(':')[1].Trim().Split('x');
        return (int.Parse(size[0]), int.Parse(size[1]));
    }

    /// <summary>A picture of the window as it is on the screen now.</summary>
    public string Shot(string name)
    {
        string path = Path.Combine(Desk.ScreensFolder(), name + ".png");
        Desk.Tool("import", "-window", Window, "png24:" + path);
        return path;
    }

    /// <summary>The same, raised first: with two windows, the display keeps no picture of a covered one.</summary>
    public string ShotRaised(string name)
    {
        Focus();
        Thread.Sleep(300);
        return Shot(name);
    }

    /// <summary>Asks the game to quit as the desktop asks a program (SIGTERM): it ends its frame, saves and leaves.</summary>
    public void Stop() => Assert.True(kill(_process.Id, 15) == 0 || _process.HasExited, $"SIGTERM not sent: error {Marshal.GetLastPInvokeError()}");

    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int sig);

    public int WaitForExit(TimeSpan? guard = null)
    {
        Assert.True(_process.WaitForExit(guard ?? Desk.Guard), "the game did not quit");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
