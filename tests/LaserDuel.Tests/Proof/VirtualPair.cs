using System.Text.RegularExpressions;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Online;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Tests.Engine.Net;
using LaserDuel.Tests.Game.Shell;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// Two real games in this process, headless and playing themselves, as <see cref="OnlinePair"/>
/// starts them from the command line: one hosts on a free port, the other joins it through a
/// <see cref="UdpRelay"/>. Both games, their links and the relay's schedule run on one
/// <see cref="VirtualClock"/>, stepped 60 frames a virtual second, so a pair plays as fast as the
/// machine can step it and plays the same way again from the same seed. The host plays for a number
/// of frames and closes; the joining game then sees its opponent leave and quits too. Each game
/// keeps its progress in a file of its own and its replays in memory (the static progress record of
/// the pair's thread points at the last one made, so a write by either game shows in one file).
/// </summary>
sealed class VirtualPair : IDisposable
{
    const int Rate = 60;
    const float Dt = 1f / Rate;
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-virtual-");
    readonly long _hostFrames;
    readonly byte[][] _before;
    readonly PreferenceStore[] _prefs = new PreferenceStore[2];
    long _frame;

    public VirtualClock Clock { get; } = new();
    public SceneHost Host { get; }
    public SceneHost Join { get; private set; }
    public UdpRelay Relay { get; }
    public Log HostLog { get; } = Quiet();
    public Log JoinLog { get; } = Quiet();
    public bool HostClosed { get; private set; }
    public bool JoinClosed { get; private set; }
    /// <summary>Called once every frame, after the relay and before the games step (the fuzz storm).</summary>
    public Action<long> EachFrame { get; set; }
    string Prefs(int side) => Path.Combine(_dir.FullName, side == 0 ? "host.json" : "join.json");

    public VirtualPair(int seed, long hostFrames, RelayFaults faults)
    {
        _hostFrames = hostFrames;
        // the progress of the pair's games is its own, whatever else runs on this machine
        CurValues.ResetForTests();
        _before = [Progress(Prefs(0)), Progress(Prefs(1))];
        Host = Game(0, seed, HostLog, new OnlineStart(OnlineRole.Host, null, 0));
        Step(Host);
        int port = OnlinePlay.Of(Host.Current)?.Link.Port ?? throw new InvalidOperationException("the host is not hosting: " + string.Join(" | ", HostLog.Lines));
        Relay = new UdpRelay(port, faults, seed, Clock);
        Join = Game(1, seed + 1000, JoinLog, new OnlineStart(OnlineRole.Join, "127.0.0.1", Relay.Port));
        Step(Join);
    }

    static Log Quiet() => new() { Capture = true, Output = null };

    /// <summary>Some progress in the file, so a versus match that touched it would show.</summary>
    static byte[] Progress(string path)
    {
        using var prefs = ProgressFile.Open(path, Quiet());
        prefs.SetInt(PrefKeys.Money, 1234);
        prefs.SetInt(PrefKeys.MaxDifficulty, 3);
        prefs.Save();
        return File.ReadAllBytes(path);
    }

    SceneHost Game(int side, int seed, Log log, OnlineStart start)
    {
        _prefs[side] = ProgressFile.Open(Prefs(side), log);
        var options = new GameOptions { Autoplay = true, Online = start };
        var game = SceneList.CreateHost(ShellHost.Content, options, _prefs[side], log, seed, new ReplayLibrary());
        game.LoadSceneNow(SceneList.OnlineIndex);
        // before the screen's first frame, which hosts or joins as the command line asked
        game.Current.FindComponent<OnlineLobby>().timings = LinkTimings.Default with { Clock = Clock };
        return game;
    }

    static void Step(SceneHost game) => game.Step(Dt);

    /// <summary>Steps both games frame after frame until both have quit, within <paramref name="guardFrames"/>.</summary>
    public void Run(long guardFrames)
    {
        for (long n = 0; !(HostClosed && JoinClosed); n++)
        {
            if (n > guardFrames) throw new TimeoutException($"the pair was still playing after {guardFrames} frames: host {Host.Current?.Name}, joiner {Join.Current?.Name}");
            Frame();
        }
    }

    /// <summary>Steps both games until the condition holds; false after <paramref name="guardFrames"/>.</summary>
    public bool RunUntil(Func<bool> done, long guardFrames)
    {
        for (long n = 0; n < guardFrames; n++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    void Frame()
    {
        Clock.AdvanceToFrame(++_frame, Rate);
        // what is due by now reaches the games before they poll
        Relay.Pump();
        EachFrame?.Invoke(_frame);
        if (!HostClosed)
        {
            Step(Host);
            if (_frame >= _hostFrames || Host.QuitRequested) HostClosed = Close(Host, 0);
        }
        if (!JoinClosed)
        {
            Step(Join);
            if (Join.QuitRequested) JoinClosed = Close(Join, 1);
        }
        // what they sent in this frame leaves at this frame's time
        Relay.Pump();
    }

    // as the program ends: the link tells its opponent, the progress is saved
    bool Close(SceneHost game, int side)
    {
        game.Close();
        _prefs[side].Save();
        _prefs[side].Dispose();
        return true;
    }

    /// <summary>True when neither game changed its progress file.</summary>
    public bool ProgressUntouched => File.ReadAllBytes(Prefs(0)).SequenceEqual(_before[0]) && File.ReadAllBytes(Prefs(1)).SequenceEqual(_before[1]);

    public string Log => string.Join("\n", HostLog.Lines) + "\n" + string.Join("\n", JoinLog.Lines);

    public static IEnumerable<MatchReport> Reports(Log log) =>
        log.Lines.Select(l => Regex.Match(l, MatchReport.Pattern)).Where(m => m.Success).Select(MatchReport.From);

    /// <summary>The matches both games finished, by number: (host's report, joiner's report).</summary>
    public List<(MatchReport Host, MatchReport Join)> BothFinished()
    {
        var joined = Reports(JoinLog).ToDictionary(r => r.Match);
        return Reports(HostLog).Where(h => joined.ContainsKey(h.Match)).Select(h => (h, joined[h.Match])).ToList();
    }

    public void Dispose()
    {
        if (!HostClosed) Close(Host, 0);
        if (Join != null && !JoinClosed) Close(Join, 1);
        Relay?.Dispose();
        _dir.Delete(recursive: true);
    }
}
