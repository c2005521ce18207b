using System.Diagnostics;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Desktop;

/// <summary>The real program run by an account with no home at all: no HOME, and none in the user database.</summary>
public sealed class NoHomeTests(ITestOutputHelper output) : IDisposable
{
    const string Stranger = "54321"; // a user id with no entry in the user database
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-nohome-");

    public void Dispose() => _dir.Delete(recursive: true);

    static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH")
        ?? Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(d => Path.Combine(d, "dotnet")).First(File.Exists);

    [Fact]
    public async Task With_no_home_anywhere_it_plays_with_saving_off_says_so_once_and_writes_nothing_beside_it()
    {
        // only root can run as a stranger; elsewhere the user database table covers the rule
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv"))
        {
            output.WriteLine("not root, or no setpriv: the run as a stranger is not tried");
            return;
        }
        File.SetUnixFileMode(_dir.FullName, (UnixFileMode)0b111_111_111);
        var start = new ProcessStartInfo("/usr/bin/setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _dir.FullName,
        };
        // a seed of its own: without one every run draws a fresh match, and this one must win to want a save
        foreach (var a in new[] { $"--reuid={Stranger}", $"--regid={Stranger}", "--clear-groups", Dotnet(),
                     Path.Combine(AppContext.BaseDirectory, "LaserDuel.dll"),
                     "--headless", "--autoplay", "--scene", "3", "--fixed-dt", "0.0166667", "--frames", "3000", "--seed", "0" })
            start.ArgumentList.Add(a);
        start.Environment.Remove("HOME");
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment["DOTNET_CLI_HOME"] = _dir.FullName;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        string stderr = await process.StandardError.ReadToEndAsync();
        // a guard against a hung run, not a measure of speed
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), stderr);
        await stdout;

        Assert.True(process.ExitCode == 0, stderr);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("info: "));
        Assert.StartsWith("warning: saving is off: no home folder", line);
        Assert.Contains("scene 8 ", stderr); // it played and won, and wanted to save
        Assert.Empty(_dir.GetFileSystemInfos()); // never a save relative to where it was started
        output.WriteLine($"ran as user {Stranger}: {line}");
    }
}
