using System.Diagnostics;

namespace LaserDuel.Tests.Proof;

/// <summary>How a home router maps its players' ports onto its own address.</summary>
public enum RouterPorts
{
    /// <summary>A player's port stays the same outside when it can (most home routers): punching through works.</summary>
    Keep,
    /// <summary>Every destination gets a new random port outside: no punch can guess it, only a relay helps.</summary>
    Randomise,
}

/// <summary>
/// A small internet in network namespaces, all of them made and removed here: an "internet" with
/// the lobby's address (192.0.2.1), and two homes (10.1.0.2 and 10.2.0.2), each behind a router
/// that masquerades and, like a home router, turns away whatever comes from outside unasked. The
/// internet routes between the routers, so a packet sent with a short life (the punch module's
/// opener) dies on the way, as it would out there. Nothing leaves the namespaces.
/// </summary>
sealed class RoutedNetwork : IDisposable
{
    public const string LobbyAddress = "192.0.2.1";
    readonly List<string> _made = new();
    public string Internet { get; }
    public string HomeA { get; }
    public string HomeB { get; }

    /// <summary>Why these tests cannot run here; null when they can.</summary>
    public static string Missing { get; } = Probe();

    static string Probe()
    {
        if (!OperatingSystem.IsLinux()) return "network namespaces are Linux's";
        if (!Environment.IsPrivilegedProcess) return "making network namespaces needs root";
        foreach (var tool in new[] { "ip", "nft" })
            if (TryRun(tool, "-V").Code != 0) return $"{tool} is not installed (apt-get install -y iproute2 nftables)";
        string probe = $"{Prefix}probe-{Environment.ProcessId}";
        var made = TryRun("ip", "netns", "add", probe);
        TryRun("ip", "netns", "del", probe);
        return made.Code == 0 ? null : "cannot make a network namespace here: " + made.Output.Trim();
    }

    /// <summary>
    /// What every namespace's name starts with: the test process's id and the router kind follow, so
    /// runs side by side on one machine, and the two kinds in one run, never meet. People sharing a
    /// machine can give their own in LASERDUEL_NETNS_PREFIX.
    /// </summary>
    static string Prefix => Environment.GetEnvironmentVariable("LASERDUEL_NETNS_PREFIX") is { Length: > 0 } own ? own : "lobby-";

    public RoutedNetwork(RouterPorts ports)
    {
        string p = $"{Prefix}{Environment.ProcessId}{(ports == RouterPorts.Keep ? "k" : "r")}";
        Internet = p + "-inet";
        HomeA = p + "-ha";
        HomeB = p + "-hb";
        try { Build(p, ports); }
        catch
        {
            Dispose();
            throw;
        }
    }

    void Build(string p, RouterPorts ports)
    {
        Space(Internet);
        Ip(Internet, "addr", "add", LobbyAddress + "/32", "dev", "lo");
        Sysctl(Internet);
        int i = 0;
        foreach (var (router, home) in new[] { (p + "-ra", HomeA), (p + "-rb", HomeB) })
        {
            i++;
            Space(router);
            Space(home);
            string outside = $"to{i}";
            Ip(router, "link", "add", "wan", "type", "veth", "peer", "name", outside, "netns", Internet);
            Ip(Internet, "addr", "add", $"198.51.100.{4 * i - 3}/30", "dev", outside);
            Ip(Internet, "link", "set", outside, "up");
            Ip(router, "addr", "add", $"198.51.100.{4 * i - 2}/30", "dev", "wan");
            Ip(router, "link", "set", "wan", "up");
            Ip(router, "route", "add", "default", "via", $"198.51.100.{4 * i - 3}");
            Ip(router, "link", "add", "lan", "type", "veth", "peer", "name", "eth0", "netns", home);
            Ip(router, "addr", "add", $"10.{i}.0.1/24", "dev", "lan");
            Ip(router, "link", "set", "lan", "up");
            Ip(home, "addr", "add", $"10.{i}.0.2/24", "dev", "eth0");
            Ip(home, "link", "set", "eth0", "up");
            Ip(home, "route", "add", "default", "via", $"10.{i}.0.1");
            Sysctl(router);
            string masquerade = ports == RouterPorts.Keep ? "masquerade" : "masquerade random";
            // a packet from outside that opens nothing is dropped before it is tracked, as a home router does
            string rules = Path.GetTempFileName();
            File.WriteAllText(rules, $$"""
                table ip nat {
                    chain outward { type nat hook postrouting priority 100; oifname "wan" {{masquerade}}; }
                }
                table ip filter {
                    chain through { type filter hook forward priority 0; policy drop; ct state established,related accept; iifname "lan" accept; }
                    chain mine { type filter hook input priority 0; policy accept; iifname "wan" ct state new drop; }
                }
                """);
            try { Run("ip", "netns", "exec", router, "nft", "-f", rules); }
            finally { File.Delete(rules); }
        }
    }

    void Space(string name)
    {
        // one left by a run that was killed before it could clean up
        TryRun("ip", "netns", "del", name);
        Run("ip", "netns", "add", name);
        _made.Add(name);
        Ip(name, "link", "set", "lo", "up");
    }

    static void Ip(string ns, params string[] args) => Run(["ip", "-n", ns, .. args]);
    static void Sysctl(string ns) => Run("ip", "netns", "exec", ns, "sysctl", "-qw", "net.ipv4.ip_forward=1");

    /// <summary>How to start a program inside namespace <paramref name="ns"/>, from how it would start here.</summary>
    public static ProcessStartInfo Inside(string ns, ProcessStartInfo start)
    {
        var inside = new ProcessStartInfo("ip")
        {
            RedirectStandardOutput = start.RedirectStandardOutput, RedirectStandardError = start.RedirectStandardError, UseShellExecute = false,
        };
        foreach (var (k, v) in start.Environment) inside.Environment[k] = v;
        foreach (var a in new[] { "netns", "exec", ns, start.FileName }) inside.ArgumentList.Add(a);
        foreach (var a in start.ArgumentList) inside.ArgumentList.Add(a);
        return inside;
    }

    static void Run(params string[] args)
    {
        var (code, output) = TryRun(args[0], args[1..]);
        if (code != 0) throw new InvalidOperationException($"{string.Join(' ', args)}: {output.Trim()}");
    }

    static (int Code, string Output) TryRun(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output + err.Result);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
    }

    /// <summary>Removes every namespace made, whatever happened (its links and rules go with it).</summary>
    public void Dispose()
    {
        foreach (var ns in Enumerable.Reverse(_made)) TryRun("ip", "netns", "del", ns);
        _made.Clear();
    }
}

/// <summary>A test that makes network namespaces; skipped, saying why, where that cannot be done.</summary>
public sealed class NeedsNamespacesFactAttribute : FactAttribute
{
    public NeedsNamespacesFactAttribute()
    {
        if (RoutedNetwork.Missing is { } why) Skip = why;
    }
}
