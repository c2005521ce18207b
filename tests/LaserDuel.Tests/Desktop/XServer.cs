using System.Diagnostics;

namespace LaserDuel.Tests.Desktop;

/// <summary>A private virtual X display for a test that must be able to end it; none where Xvfb is not installed.</summary>
public sealed class XServer : IDisposable
{
    readonly Process _process;
    public string Display { get; }

    XServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public static bool TryStart(out XServer server)
    {
        server = null;
        string xvfb = Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null) return false;
        for (int n = 150 + Environment.ProcessId % 200; n < 600; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            // a guard against a server that never comes up, not a measure of speed
            for (int i = 0; i < 100 && !process.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) { server = new XServer(process, ":" + n); return true; }
                Thread.Sleep(50);
            }
            if (!process.HasExited) process.Kill();
        }
        return false;
    }

    public void Dispose()
    {
        if (_process.HasExited) return;
        _process.Kill();
        _process.WaitForExit();
    }
}
