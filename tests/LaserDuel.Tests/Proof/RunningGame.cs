using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using LaserDuel.Tests.Desktop;

namespace LaserDuel.Tests.Proof;

/// <summary>What the window tests share: their guard, their waits, and where their pictures go.</summary>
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

    /// <summary>
    /// Asks until the answer is yes, or the guard has passed: for what the screen shows a frame or two
    /// after the game has logged its cause. The caller then checks what it needs, with its own message.
    /// </summary>
    public static void Until(Func<bool> done)
    {
        for (var until = DateTime.UtcNow + Guard; !done() && DateTime.UtcNow < until;) Thread.Sleep(50);
    }
}

/// <summary>
/// The real program, and the lines it has logged so far: headless, or in a window of its own on a
/// test's own display, which every tool that drives or photographs the window is given too.
/// </summary>
sealed class RunningGame : IDisposable
{
    readonly Process _process;
    readonly List<string> _lines = new();
    readonly XServer _display;
    readonly IDisposable _seat;
    public string Window { get; private set; }

    public RunningGame(params string[] args) : this((IReadOnlyDictionary<string, string>)null, args) { }

    /// <param name="environment">variables set for the game on top of the test's own (its data folder, say)</param>
    public RunningGame(IReadOnlyDictionary<string, string> environment, params string[] args) : this(environment, ProgramRun.StartInfo(args)) { }

    /// <param name="start">how to start it (the program under another, say)</param>
    public RunningGame(IReadOnlyDictionary<string, string> environment, ProcessStartInfo start) : this(null, environment, start) { }

    /// <summary>The game in a window on <paramref name="display"/>.</summary>
    public RunningGame(XServer display, params string[] args) : this(display, null, args) { }

    public RunningGame(XServer display, IReadOnlyDictionary<string, string> environment, params string[] args)
        : this(display, environment, ProgramRun.StartInfo(args)) { }

    /// <param name="display">the display its window opens on (a seat at the window gate is held while it runs), or none for a headless game</param>
    public RunningGame(XServer display, IReadOnlyDictionary<string, string> environment, ProcessStartInfo start)
    {
        _display = display;
        _process = new Process { StartInfo = display?.On(start) ?? start, EnableRaisingEvents = display != null };
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) _process.StartInfo.Environment[k] = v;
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_lines) { _lines.Add(e.Data); Monitor.PulseAll(_lines); } };
        if (display != null)
        {
            _seat = display.Seat();
            _process.Exited += (_, _) => _seat.Dispose();
        }
        _process.Start();
        _process.BeginErrorReadLine();
        _process.StandardOutput.ReadToEndAsync();
    }

    XServer Display => _display ?? throw new InvalidOperationException("a headless game has no window");

    string Xdotool(params string[] args) => Display.Tool("xdotool", args);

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
        Window = Xdotool("search", "--sync", "--onlyvisible", "--pid", _process.Id.ToString()).Split('\n')[0];
        Focus();
    }

    /// <summary>Raises the window and gives it the keyboard (two windows share the display).</summary>
    public void Focus()
    {
        Xdotool("windowraise", Window);
        Xdotool("windowfocus", Window);
    }

    /// <summary>
    /// How long a finger holds a key, and leaves it up before the next: longer than a frame of a window
    /// drawing beside others on a busy machine, or a press (or the gap between two) falls between two
    /// frames and the game never sees it.
    /// </summary>
    public static readonly TimeSpan KeyHold = TimeSpan.FromMilliseconds(150);

    /// <summary>A key held as a finger does it (<see cref="KeyHold"/>).</summary>
    public void Press(string key)
    {
        Xdotool("keydown", key);
        Thread.Sleep(KeyHold);
        Xdotool("keyup", key);
    }

    /// <summary>Keys held together (a modifier first), let go in the reverse order.</summary>
    public void Chord(params string[] keys)
    {
        foreach (var k in keys) { Xdotool("keydown", k); Thread.Sleep(50); }
        Thread.Sleep(KeyHold);
        foreach (var k in keys.Reverse()) Xdotool("keyup", k);
    }

    /// <summary>A tap as a touchpad sends it: press and release at once, both between two frames.</summary>
    public void Tap(int x, int y)
    {
        MoveTo(x, y);
        Xdotool("click", "1");
    }

    /// <summary>The pointer to a place in the window (pixels from its top left).</summary>
    public void MoveTo(int x, int y) => Xdotool("mousemove", "--window", Window, x.ToString(), y.ToString());

    /// <summary>The window's size as the window system has it.</summary>
    public (int W, int H) WindowSize()
    {
        var line = Xdotool("getwindowgeometry", Window).Split('\n').First(l => l.Contains("Geometry:"));
        var size = line.Split(':')[1].Trim().Split('x');
        return (int.Parse(size[0]), int.Parse(size[1]));
    }

    /// <summary>A picture of the window as it is on the screen now.</summary>
    public string Shot(string name)
    {
        string path = Path.Combine(Desk.ScreensFolder(), name + ".png");
        Display.Tool("import", "-window", Window, "png24:" + path);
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
        _process.WaitForExit();
        _seat?.Dispose();
        _process.Dispose();
    }
}
