using System.Diagnostics;

namespace LaserDuel.Tests.Desktop;

/// <summary>Starts the real program (the LaserDuel.dll built beside the tests) and collects what it printed.</summary>
public sealed record ProgramRun(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>
    /// Where the program under test keeps its cache of made pictures and sounds: beside the tests,
    /// not in the user's cache, and shared by the runs of the tests so later ones start warm.
    /// </summary>
    public static string CacheHome { get; } = Path.Combine(AppContext.BaseDirectory, "cache-home");

    /// <summary>How to start the program with these options, its output redirected (for runs the test ends itself).</summary>
    public static ProcessStartInfo StartInfo(params string[] args) => StartInfoWithCache(CacheHome, args);

    /// <summary>The same, with its cache under <paramref name="cacheHome"/>.</summary>
    public static ProcessStartInfo StartInfoWithCache(string cacheHome, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            Environment = { ["XDG_CACHE_HOME"] = cacheHome },
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LaserDuel.dll"));
        // the replays of finished matches go to a folder of the test run, not the user's
        start.Environment["XDG_DATA_HOME"] = DataHome;
        // the player's own settings are never read or written by a test, and no run inherits the
        // window another one left (a full screen, a size) through them
        start.Environment["XDG_CONFIG_HOME"] = Directory.CreateTempSubdirectory("laserduel-config-").FullName;
        // no window opens on the display the tests were started from: a window test names its own (XServer)
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>The data folder the program's runs see (its replays land under laserduel/replays).</summary>
    public static readonly string DataHome = Path.Combine(Path.GetTempPath(), $"laserduel-tests-{Environment.ProcessId}");

    public static ProgramRun Start(params string[] args) => Run(StartInfo(args));

    public static ProgramRun StartWithCache(string cacheHome, params string[] args) => Run(StartInfoWithCache(cacheHome, args));

    /// <param name="guard">how long it may take before it counts as hung (two minutes unless said)</param>
    public static ProgramRun Run(ProcessStartInfo start, TimeSpan? guard = null)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // a guard against a hung window, not a measure of speed
        if (!process.WaitForExit(guard ?? TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"LaserDuel {string.Join(' ', start.ArgumentList)} did not finish");
        }
        return new ProgramRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>
/// A test that opens windows, on its class's own display (<see cref="XServer"/>); skipped, and saying
/// why, where Xvfb is not installed.
/// </summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (!XServer.Installed) Skip = NoXvfb;
    }

    internal const string NoXvfb = "Xvfb is not installed: the window tests start displays of their own with it (.ci/run installs it)";
}

/// <summary>A table of cases that open windows; skipped, and saying why, where Xvfb is not installed.</summary>
public sealed class NeedsDisplayTheoryAttribute : TheoryAttribute
{
    public NeedsDisplayTheoryAttribute()
    {
        if (!XServer.Installed) Skip = NeedsDisplayFactAttribute.NoXvfb;
    }
}
