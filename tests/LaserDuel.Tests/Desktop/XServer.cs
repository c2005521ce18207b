using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LaserDuel.Tests.Desktop;

/// <summary>
/// A private virtual X display (Xvfb, the size CI's display has), with a window manager on it when
/// asked: a test's windows on it take no keys from, and cover no window of, any test beside it.
/// Everything a test runs on it (the game, xdotool, import, wmctrl, xprop) is given this display by
/// name, never the one the test process inherited. The server starts when first used, so a class
/// whose window tests are all filtered out or skipped starts none.
/// </summary>
public class XServer : IDisposable
{
    /// <summary>The screen every private display has: CI's size, so full screen and big windows fit.</summary>
    public const int Width = 1920, Height = 1080;

    /// <summary>A guard against a server or window manager that never comes up, not a measure of speed.</summary>
    static readonly TimeSpan StartGuard = TimeSpan.FromSeconds(30);

    /// <summary>A guard against a tool that hangs (xdotool waiting for a window that never shows), not a measure of speed.</summary>
    static readonly TimeSpan ToolGuard = TimeSpan.FromSeconds(60);

    /// <summary>The next display number this process tries; the servers of other processes are told apart by their lock files.</summary>
    static int _nextNumber = FirstNumber();

    readonly bool _windowManager;
    readonly Lazy<(Process Server, Process Manager, string Name)> _started;
    readonly object _windowsLock = new();
    int _windows;
    bool _disposed;

    /// <param name="windowManager">whether openbox runs on it: full screen and a window given a new size or place need one</param>
    public XServer(bool windowManager)
    {
        _windowManager = windowManager;
        _started = new Lazy<(Process, Process, string)>(Launch);
    }

    /// <summary>Whether Xvfb can be started here (.ci/run installs it).</summary>
    public static bool Installed => XvfbPath() != null;

    /// <summary>The display's name, as DISPLAY takes it (":1042"); starts the server on first use.</summary>
    public string Display => _started.Value.Name;

    /// <summary>Sets this display for a program started from <paramref name="start"/>, whatever the test process has.</summary>
    public ProcessStartInfo On(ProcessStartInfo start)
    {
        start.Environment["DISPLAY"] = Display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    /// <summary>The real program on this display, with these options (see <see cref="ProgramRun.StartInfo"/>).</summary>
    public ProcessStartInfo StartInfo(params string[] args) => On(ProgramRun.StartInfo(args));

    /// <summary>Runs the program on this display to its end and collects what it printed.</summary>
    public ProgramRun Run(params string[] args) => Run(StartInfo(args));

    /// <summary>Runs a window on this display to its end, its seat at the <see cref="WindowGate"/> held meanwhile.</summary>
    public ProgramRun Run(ProcessStartInfo start)
    {
        using var seat = Seat();
        return ProgramRun.Run(On(start));
    }

    /// <summary>
    /// A seat at the gate for one window while it draws. The first window on a display waits for a
    /// free seat; a second one on the same display (a host and its joiner) takes one at once, so a
    /// test never waits on a seat its own first window holds.
    /// </summary>
    public IDisposable Seat()
    {
        lock (_windowsLock)
        {
            WindowGate.Shared.Take(wait: _windows == 0);
            _windows++;
        }
        return new Release(this);
    }

    sealed class Release(XServer server) : IDisposable
    {
        int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 1) return;
            lock (server._windowsLock) server._windows--;
            WindowGate.Shared.Give();
        }
    }

    /// <summary>Runs a desktop tool (xdotool, import, wmctrl, xprop) on this display and returns what it printed; fails the test on an error.</summary>
    public string Tool(string name, params string[] args)
    {
        var (code, stdout, stderr) = TryTool(name, args);
        Assert.True(code == 0, $"{name} {string.Join(' ', args)} on {Display}: {stderr}");
        return stdout;
    }

    /// <summary>The same, with its exit code, for a question whose answer may be no.</summary>
    public (int Code, string Stdout, string Stderr) TryTool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        On(start);
        Process process;
        try { process = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception) { throw new Xunit.Sdk.XunitException($"{name} is needed (.ci/run installs it)"); }
        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ToolGuard)) { process.Kill(); throw new TimeoutException($"{name} {string.Join(' ', args)} hung"); }
            return (process.ExitCode, stdout.Result.Trim(), stderr.Result.Trim());
        }
    }

    /// <summary>The display's size in pixels, as its clients see it.</summary>
    public (int W, int H) Size()
    {
        var parts = Tool("xdotool", "getdisplaygeometry").Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    static string XvfbPath() =>
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>Where this process starts looking for free display numbers: LASERDUEL_DISPLAYS_FROM, or high above the ones people start by hand.</summary>
    static int FirstNumber() =>
        int.TryParse(Environment.GetEnvironmentVariable("LASERDUEL_DISPLAYS_FROM"), out int n) && n > 0 ? n : 1000 + Environment.ProcessId % 1000;

    /// <summary>A display number whose lock file names no running server (Xvfb takes over a stale lock itself).</summary>
    static bool Free(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return true;
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || !Alive(pid);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    static bool Alive(int pid)
    {
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
    }

    (Process, Process, string) Launch()
    {
        string xvfb = XvfbPath() ?? throw new Xunit.Sdk.XunitException("Xvfb is needed for the window tests (.ci/run installs it)");
        for (int tries = 0; tries < 200; tries++)
        {
            int n = Interlocked.Increment(ref _nextNumber) - 1;
            if (!Free(n)) continue;
            // the server runs under a shell that ends it once its input closes: when this process
            // closes it, or dies without a word (a killed test run leaves no server behind)
            var start = new ProcessStartInfo("sh")
            {
                UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            foreach (var a in new[] { "-c", "\"$0\" \"$@\" <&- & x=$!; read -r _; kill $x 2>/dev/null; wait $x", xvfb }) start.ArgumentList.Add(a);
            // -displayfd: the server writes its number on standard output once it takes clients
            foreach (var a in new[] { ":" + n, "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-displayfd", "1" }) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            server.StandardError.ReadToEndAsync();
            var ready = server.StandardOutput.ReadLineAsync();
            if (!ready.Wait(StartGuard)) { Stop(server); continue; }
            // another process's server took the number first: its line never comes
            if (ready.Result?.Trim() != n.ToString()) { Stop(server); continue; }
            string name = ":" + n;
            var manager = _windowManager ? StartWindowManager(name) : null;
            return (server, manager, name);
        }
        throw new Xunit.Sdk.XunitException("no free X display number found");
    }

    Process StartWindowManager(string name)
    {
        var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = name;
        Process manager;
        try { manager = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception) { throw new Xunit.Sdk.XunitException("openbox is needed for the window tests (.ci/run installs it)"); }
        manager.StandardOutput.ReadToEndAsync();
        manager.StandardError.ReadToEndAsync();
        // it runs once it has named itself on the root window, which is what wmctrl -m reads
        var until = DateTime.UtcNow + StartGuard;
        while (TryToolOn(name, "wmctrl", "-m") != 0)
        {
            Assert.True(!manager.HasExited && DateTime.UtcNow < until, $"openbox did not come up on {name}");
            Thread.Sleep(20);
        }
        return manager;
    }

    static int TryToolOn(string display, string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        try
        {
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { throw new Xunit.Sdk.XunitException($"{name} is needed for the window tests (.ci/run installs it)"); }
    }

    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);

    /// <summary>
    /// Ends a server or window manager as a desktop does (SIGTERM: a server's shell sends it when its
    /// input closes), so Xvfb takes its lock file and socket with it.
    /// </summary>
    static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            const int SigTerm = 15;
            if (process.StartInfo.RedirectStandardInput) process.StandardInput.Close();
            else kill(process.Id, SigTerm);
            if (!process.WaitForExit(StartGuard)) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        process.Dispose();
    }

    /// <summary>Ends the display (a test may do it mid-run, to see a game lose its display); its windows lose it at once.</summary>
    public void Dispose()
    {
        lock (_windowsLock)
        {
            if (_disposed) return;
            _disposed = true;
        }
        if (!_started.IsValueCreated) return;
        var (server, manager, _) = _started.Value;
        if (manager != null) Stop(manager);
        Stop(server);
        GC.SuppressFinalize(this);
    }
}

/// <summary>A class's own display, no window manager on it: for windows that keep the size and place they open at.</summary>
public sealed class PrivateDisplay() : XServer(windowManager: false);

/// <summary>A class's own display with a window manager, as a desktop has: for full screen, resizing and moving windows.</summary>
public sealed class PrivateDesktop() : XServer(windowManager: true);
