/*
 * Runs the game in child processes under different runtime settings, passed as environment
 * variables, and checks that the results agree. One test compares whole runs with each other,
 * frame by frame, taking the default mode as the baseline. The other compares a replay's final
 * printed line with what its file recorded. Both draw their modes from one table, whose order
 * matters to them.
 */
using LaserDuel.Game.Replays;
using LaserDuel.Tests.Desktop;
using LaserDuel.Tests.Game.Replays;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// A match computes the same bits however the runtime compiles it: with every vector instruction,
/// without AVX2 (no fused multiply-add), with no hardware intrinsics at all, and fully optimised
/// from the first call. Each mode is a child process of its own.
/// </summary>
public sealed class SameBitsEverywhereTests
{
    /// <summary>
    /// The first entry must stay the default: it sets no variable and is the baseline. Replays use
    /// only the first three, and by name alone, so those must mean "0".
    /// </summary>
    static readonly (string name, string value)[] Modes =
    [
        ("", ""), ("DOTNET_EnableAVX2", "0"), ("DOTNET_EnableHWIntrinsic", "0"), ("DOTNET_TieredCompilation", "0"),
    ];

    static string ModeName(string variable) => variable == "" ? "default" : variable + "=0";

    [Fact]
    public void ATiltedScaledMatchGivesTheSameChecksumEveryFrameInEveryMode()
    {
        var runs = Modes.Select(m => (mode: ModeName(m.name), lines: TiltedRun(m.name, m.value))).ToArray();
        var first = runs[0].lines;
        Assert.True(first.Length > 600, $"the match lasted {first.Length} frames");
        // The last line is a count, not a checksum: "slanted: 85" is cut to "85" and parsed.
        Assert.True(int.Parse(first[^1][TiltedMatch.SlantedLine.Length..]) > 60, "the shots did not fly on a slant: " + first[^1]);
        foreach (var (mode, lines) in runs[1..])
        {
            // Only the shared length is compared, hence the separate length check below. -1 means
            // no difference, since 0 is a real index.
            int differs = Enumerable.Range(0, Math.Min(lines.Length, first.Length)).FirstOrDefault(i => lines[i] != first[i], -1);
            Assert.True(differs < 0 && lines.Length == first.Length,
                $"{mode}: frame {differs + 1} differs from the default's ({lines.Length} lines against {first.Length})");
        }
    }

    static string[] TiltedRun(string variable, string value)
    {
        var start = TestEntry.ChildStart("tilted-match", "7200");
        if (variable != "") start.Environment[variable] = value;
        var run = ProgramRun.Run(start);
        Assert.True(run.ExitCode == 0, $"{ModeName(variable)}: exit {run.ExitCode}: {run.Stderr}");
        // Dropping empty entries removes the trailing newline's blank, so the slanted count stays
        // last.
        return run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static TheoryData<string, string> ReplaysAndModes()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in RecordedReplaysTests.Files())
            foreach (var (name, _) in Modes[..3])
                data.Add(file, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ReplaysAndModes))]
    public void EveryRecordedReplayPlaysAsRecordedInEveryMode(string replay, string variable)
    {
        string file = Path.Combine(RecordedReplaysTests.Folder, replay);
        Directory.CreateDirectory(ProgramRun.DataHome);
        // Each replay and mode gets its own preferences file, so cases share no saved state.
        var start = ProgramRun.StartInfo("--headless", "--replay", file, "--prefs", Path.Combine(ProgramRun.DataHome, $"modes-{replay}-{ModeName(variable)}.json"));
        if (variable != "") start.Environment[variable] = "0";
        var run = ProgramRun.Run(start);
        var recorded = Replay.Load(file, out string error);
        Assert.True(recorded != null, error);
        // Checked before the exit code, so a failure shows what the game printed.
        Assert.Equal($"replay: {recorded.Outcome} after {recorded.Frames} frames, checksum {recorded.Checksum:x16}, as recorded", run.Stdout.Trim());
        Assert.Equal(0, run.ExitCode);
    }
}
