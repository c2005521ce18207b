using System.Globalization;
using LaserDuel.Tests.Desktop;
using LaserDuel.Tests.Engine.Net;

namespace LaserDuel.Tests.Proof;

/// <summary>What one game logged at the end of one online match.</summary>
public readonly record struct MatchReport(int Match, string Outcome, int Frame, string Checksum, int Rollbacks, int Longest)
{
    public const string Pattern = @"online match (\d+) over: (.+), frame (\d+), checksum ([0-9a-f]{16}), rollbacks (\d+), longest (\d+)";

    public static MatchReport From(System.Text.RegularExpressions.Match m) => new(
        int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value, int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
        m.Groups[4].Value, int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture));
}

/// <summary>
/// Two real games on this machine, headless and playing themselves: one hosts on a free port, the
/// other joins it through a <see cref="UdpRelay"/>. They play until the host is asked to quit; the
/// joining game then sees its opponent leave and quits too.
/// </summary>
sealed class OnlinePair : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-online-");
    public RunningGame Host { get; }
    public RunningGame Join { get; }
    public UdpRelay Relay { get; }
    public string HostPrefs => Path.Combine(_dir.FullName, "host.json");
    public string JoinPrefs => Path.Combine(_dir.FullName, "join.json");

    public OnlinePair(int seed, RelayFaults faults, params string[] extra)
    {
        Progress(HostPrefs);
        Progress(JoinPrefs);
        // replays and anything else a game keeps go to this pair's own folder
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = _dir.FullName, ["XDG_CONFIG_HOME"] = _dir.FullName };
        Host = new RunningGame(env, [.. Args(HostPrefs, seed), "--host", "0", .. extra]);
        try
        {
            int port = int.Parse(Host.WaitFor(@"network: hosting on port (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
            Relay = new UdpRelay(port, faults, seed);
            Join = new RunningGame(env, [.. Args(JoinPrefs, seed + 1000), "--join", $"127.0.0.1:{Relay.Port}", .. extra]);
        }
        catch
        {
            Dispose();
            throw;
        }
        _before = (File.ReadAllBytes(HostPrefs), File.ReadAllBytes(JoinPrefs));
    }

    readonly (byte[] Host, byte[] Join) _before;

    /// <summary>Some progress in the file, so a versus match that touched it would show.</summary>
    static void Progress(string path)
    {
        var prefs = LaserDuel.Game.Progress.ProgressFile.Open(path, new LaserDuel.Engine.Core.Log { Output = null });
        prefs.SetInt(LaserDuel.Game.Progress.PrefKeys.Money, 1234);
        prefs.SetInt(LaserDuel.Game.Progress.PrefKeys.MaxDifficulty, 3);
        prefs.Save();
    }

    /// <summary>True when neither game changed its progress file.</summary>
    public bool ProgressUntouched =>
        File.ReadAllBytes(HostPrefs).SequenceEqual(_before.Host) && File.ReadAllBytes(JoinPrefs).SequenceEqual(_before.Join);

    static string[] Args(string prefs, int seed) => ["--headless", "--autoplay", "--prefs", prefs, "--seed", seed.ToString(CultureInfo.InvariantCulture)];

    /// <summary>The matches both games finished, by number: (host's report, joiner's report).</summary>
    public List<(MatchReport Host, MatchReport Join)> BothFinished()
    {
        var joined = Join.Matches(MatchReport.Pattern).Select(MatchReport.From).ToDictionary(r => r.Match);
        return Host.Matches(MatchReport.Pattern).Select(MatchReport.From)
            .Where(h => joined.ContainsKey(h.Match)).Select(h => (h, joined[h.Match])).ToList();
    }

    public void Dispose()
    {
        Host?.Dispose();
        Join?.Dispose();
        Relay?.Dispose();
        _dir.Delete(recursive: true);
    }
}
