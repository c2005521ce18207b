using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LaserDuel.Tests.Engine.Storage;

/// <summary>
/// Runs a piece of a test as another account would meet the file system: on a thread of its own
/// whose file-system user is <see cref="Uid"/> (Linux's per-thread fsuid, which also drops the
/// owner's powers over files), so permissions bite even when the tests run as root.
/// </summary>
static class Stranger
{
    public const int Uid = 54321;

    [DllImport("libc", SetLastError = true)] static extern int setfsuid(int uid);
    [DllImport("libc", SetLastError = true)] static extern int setfsgid(int gid);
    [DllImport("libc")] static extern uint geteuid();

    /// <summary>Only root can become a stranger (and only root needs to: anyone else already is one).</summary>
    [System.Runtime.Versioning.SupportedOSPlatformGuard("linux")]
    public static bool Possible => OperatingSystem.IsLinux() && geteuid() == 0;

    public static T Run<T>(Func<T> work)
    {
        T result = default;
        Exception fault = null;
        var thread = new Thread(() =>
        {
            setfsgid(Uid);
            setfsuid(Uid);
            try { result = work(); }
            catch (Exception e) { fault = e; }
            finally { setfsuid(0); setfsgid(0); }
        });
        thread.Start();
        thread.Join();
        if (fault != null) throw new UnreachableException("as a stranger: " + fault.Message, fault);
        return result;
    }

    public static void Run(Action work) => Run(() => { work(); return 0; });

    /// <summary>Gives a file or folder to the stranger (so it may write it).</summary>
    public static void Own(string path) => Tool("chown", $"{Uid}:{Uid}", path);

    /// <summary>Runs a system tool that must succeed.</summary>
    public static void Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{name} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }
}
