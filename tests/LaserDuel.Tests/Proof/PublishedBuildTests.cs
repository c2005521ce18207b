/*
 * Publishes the desktop project into a temporary folder, then starts the resulting program with an
 * almost empty environment and checks its exit code, its log and a screenshot of the menu. Both
 * the publish and the game go through the same guarded runner, which returns the exit code with
 * the combined output, so a failed step can show its log. The temporary folder also serves as the
 * game's home and is deleted after the test.
 */
using System.Diagnostics;
using LaserDuel.Tests.Desktop;

namespace LaserDuel.Tests.Proof;

/// <summary>The Linux build people install: published with its profile, it runs from its folder on a machine without .NET.</summary>
public sealed class PublishedBuildTests(PrivateDisplay display) : IClassFixture<PrivateDisplay>, IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-publish-");

    public void Dispose() => _dir.Delete(recursive: true);

    static string SolutionFolder()
    {
        // Climbs from the test binaries towards the root; past the root, Parent is null, which
        // ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "LaserDuel.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no LaserDuel.sln above the tests");
    }

    static (int Code, string Output) Run(ProcessStartInfo start, TimeSpan guard)
    {
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs; if one filled up unread, the child would
        // block on writing and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(guard))
        {
            // The whole tree goes, because a publish can start build processes that would outlive
            // their parent.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not finish");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [NeedsDisplayFact]
    public void The_linux_build_runs_from_its_folder_with_no_dotnet_on_the_path()
    {
        if (!OperatingSystem.IsLinux()) return;
        string folder = Path.Combine(_dir.FullName, "linux-x64");
        var publish = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = SolutionFolder(),
        };
        foreach (var a in new[] { "publish", "src/Desktop", "-p:PublishProfile=linux-x64", $"-p:PublishDir={folder}/" }) publish.ArgumentList.Add(a);
        // a guard against a hung build, not a measure of speed (a clean machine fetches the runtime first)
        var (built, log) = Run(publish, TimeSpan.FromMinutes(10));
        Assert.True(built == 0, log);
        Assert.True(File.Exists(Path.Combine(folder, "LaserDuel")), log);
        // Loose assemblies or symbols here would mean the program was not bundled into a single
        // file.
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".dll") || f.EndsWith(".pdb"));

        // nothing of the machine's own .NET can be found: no dotnet on the path, no runtime folder named
        string shot = Path.Combine(_dir.FullName, "shot.png");
        var game = new ProcessStartInfo(Path.Combine(folder, "LaserDuel")) { WorkingDirectory = _dir.FullName };
        // Clearing must come before the display and the variables below are set, or it would wipe
        // them too.
        game.Environment.Clear();
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { } software) game.Environment["LIBGL_ALWAYS_SOFTWARE"] = software;
        display.On(game);
        game.Environment["PATH"] = "/nonexistent";
        game.Environment["HOME"] = _dir.FullName;
        foreach (var a in new[] { "--scene", "1", "--frames", "30", "--prefs", Path.Combine(_dir.FullName, "prefs.json"), "--screenshot", shot })
            game.ArgumentList.Add(a);
        int code;
        string output;
        // The seat is held only while the game runs, and is given back even if the guard throws.
        using (display.Seat()) (code, output) = Run(game, TimeSpan.FromMinutes(2));

        Assert.True(code == 0, output);
        Assert.Contains("scene 1 \"Main Menu\" loaded", output);
        var (w, h, pixels) = PngReader.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        // A blank window would have one colour, far below this threshold.
        Assert.True(pixels.Distinct().Count() > 1000, "the menu, drawn");
    }
}
