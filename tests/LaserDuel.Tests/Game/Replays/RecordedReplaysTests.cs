using System.Runtime.CompilerServices;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Tests.Desktop;

namespace LaserDuel.Tests.Game.Replays;

/// <summary>
/// Recorded matches are the determinism test: played again, headless and in the window, each ends
/// with the outcome and the checksum it was recorded with. When the build name changes on purpose
/// (a change to how matches play), re-record them:
/// <c>LASERDUEL_RECORD_REPLAYS=1 dotnet test --filter RecordedReplaysTests.Record</c>.
/// </summary>
public sealed class RecordedReplaysTests
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, "Game", "Replays", "Recorded");

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*" + ReplayLibrary.Extension).Order()) data.Add(Path.GetFileName(f));
        return data;
    }

    static Replay Read(string name)
    {
        var replay = Replay.Load(Path.Combine(Folder, name), out string error);
        Assert.True(replay != null, error);
        return replay;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void PlayedHeadlessEachEndsAsRecorded(string name)
    {
        var replay = Read(name);
        var rig = new MatchRig(replay.Start.Mode, replay: replay);
        while (rig.Replays.Played == null && rig.Match.Frame < replay.Frames) rig.Step();
        var played = rig.Replays.Played;
        Assert.True(played is { AsRecorded: true }, played?.ToString() ?? "the replay did not reach its last frame");
        Assert.Equal(replay.Frames, played.Value.Frames);
    }

    [Fact]
    public void TheProgramPlaysOneWithoutAWindow()
    {
        var file = Path.Combine(Folder, "versus-hands.replay");
        var run = ProgramRun.Start("--headless", "--replay", file, "--prefs", Path.Combine(ProgramRun.DataHome, "replay-prefs.json"));
        var replay = Read("versus-hands.replay");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal($"replay: {replay.Outcome} after {replay.Frames} frames, checksum {replay.Checksum:x16}, as recorded", run.Stdout.Trim());
    }

    [Fact]
    public void TheProgramRefusesADamagedOneWithOneLine()
    {
        Directory.CreateDirectory(ProgramRun.DataHome);
        var file = Path.Combine(ProgramRun.DataHome, "cut.replay");
        var bytes = File.ReadAllBytes(Path.Combine(Folder, "versus-hands.replay"));
        File.WriteAllBytes(file, bytes[..^9]);
        var run = ProgramRun.Start("--headless", "--replay", file);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"replay refused: {file}: truncated", run.Stderr.Trim());
    }

    [NeedsDisplayFact]
    public void PlayedInTheWindowOneEndsAsRecorded()
    {
        var replay = Read("arena-autopilot.replay");
        var shot = Path.Combine(ProgramRun.DataHome, "replay-window.png");
        Directory.CreateDirectory(ProgramRun.DataHome);
        var run = ProgramRun.Start("--replay", Path.Combine(Folder, "arena-autopilot.replay"), "--prefs", Path.Combine(ProgramRun.DataHome, "replay-window.json"),
            "--frames", (replay.Frames + 5).ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"replay: {replay.Outcome} after {replay.Frames} frames, checksum {replay.Checksum:x16}, as recorded", run.Stdout);
        Assert.True(File.Exists(shot));
    }

    static string SourceFolder([CallerFilePath] string here = "") => Path.GetDirectoryName(here);

    // ---- recording ----

    /// <summary>Presses as hands make them: each side holds a few buttons for a few frames, then others.</summary>
    static FrameInput[] Hands(int seed, bool bothSides, int frames = 60 * 200)
    {
        var r = new Random(seed);
        var list = new List<FrameInput>(frames);
        while (list.Count < frames)
        {
            SideInput Side() => (r.Next(3) == 0 ? SideInput.Shoot : 0) | (r.Next(4) == 0 ? SideInput.Jump : 0) | (r.Next(5) == 0 ? SideInput.Crouch : 0);
            var input = new FrameInput(Side(), bothSides ? Side() : SideInput.None);
            for (int n = r.Next(4, 30); n > 0; n--) list.Add(input);
            for (int n = r.Next(1, 10); n > 0; n--) list.Add(default);
        }
        return [.. list];
    }

    static readonly (string name, Func<MatchRig> make, FrameInput[] script)[] Matches =
    [
        ("arena-hands", () => new MatchRig(MatchMode.Arena, seed: 11, robot: 2, diff: 1, prefs: p =>
        {
            p.SetInt(PrefKeys.Hp, 4); p.SetInt(PrefKeys.Ex, 2); p.SetInt(PrefKeys.ExDmg, 1); p.SetInt(PrefKeys.Sh, 1);
            p.SetInt(PrefKeys.ShRenew, 8); p.SetInt(PrefKeys.Regen, 1); p.SetInt(PrefKeys.Mirror, 1); p.SetFloat(PrefKeys.FireTime, 0.4f);
        }), Hands(1, bothSides: false)),
        ("arena-autopilot", () => new MatchRig(MatchMode.Arena, seed: 12, robot: 4, diff: 3, autoplay: true), []),
        ("versus-hands", () => new MatchRig(MatchMode.Versus, seed: 13), Hands(2, bothSides: true)),
        ("versus-autopilot", () => new MatchRig(MatchMode.Versus, seed: 14, autoplay: true), []),
    ];

    [Fact]
    public void Record()
    {
        if (Environment.GetEnvironmentVariable("LASERDUEL_RECORD_REPLAYS") != "1") return;
        var folder = Path.Combine(SourceFolder(), "Recorded");
        foreach (var (name, make, script) in Matches)
        {
            var rig = make();
            rig.Script = script;
            rig.RunToEnd();
            Assert.NotNull(rig.Replays.Last);
            File.WriteAllBytes(Path.Combine(folder, name + ReplayLibrary.Extension), rig.Replays.Last.ToBytes());
        }
    }
}
