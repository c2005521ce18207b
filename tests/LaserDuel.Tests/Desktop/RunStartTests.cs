using System.Text.RegularExpressions;
using LaserDuel.Game.Replays;

namespace LaserDuel.Tests.Desktop;

/// <summary>How a run starts: its seed (fresh unless given, and said) and a frame time of a match's 1/60 s when asked for nearly that.</summary>
public sealed partial class RunStartTests
{
    [GeneratedRegex(@"^info: fresh seed (-?\d+) \(--seed \1 starts this run again\)$", RegexOptions.Multiline)]
    private static partial Regex FreshSeed();

    /// <summary>A versus match played by the computer to its end, at a step given as 0.0166667; the replay it keeps, and what it logged.</summary>
    static (Replay replay, string log) Versus(params string[] more)
    {
        var data = Directory.CreateTempSubdirectory("laserduel-runstart-").FullName;
        string[] args = ["--headless", "--autoplay", "--scene", "13", "--fixed-dt", "0.0166667", "--frames", "8000", "--prefs", Path.Combine(data, "prefs.json"), .. more];
        var start = ProgramRun.StartInfo(args);
        start.Environment["XDG_DATA_HOME"] = data;
        try
        {
            var run = ProgramRun.Run(start);
            Assert.True(run.ExitCode == 0, run.Stderr);
            var folder = Path.Combine(data, "laserduel", "replays");
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + ReplayLibrary.Extension).Order().ToArray() : [];
            Assert.True(files.Length > 0, "no replay kept:\n" + run.Stderr);
            var replay = Replay.Load(files[0], out string error);
            Assert.True(replay != null, error);
            return (replay, run.Stderr);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void AStepOfNearlyASixtiethIsOneAndKeepsTheMatchsReplay()
    {
        var (replay, log) = Versus("--seed", "3");
        Assert.DoesNotContain("no replay of this match", log);
        Assert.True(replay.Outcome != MatchOutcome.Unfinished && replay.Frames > 60, $"{replay.Outcome} after {replay.Frames} frames");
    }

    [Fact]
    public void WithoutASeedEveryRunPlaysAnotherMatchAndSaysHowToPlayItAgain()
    {
        var (a, logA) = Versus();
        var (b, logB) = Versus();
        var seedA = FreshSeed().Match(logA);
        Assert.True(seedA.Success, logA);
        Assert.NotEqual(seedA.Groups[1].Value, FreshSeed().Match(logB).Groups[1].Value);
        Assert.NotEqual(a.Start.Seed, b.Start.Seed);

        // the seed it said plays the same match again, and a given seed is not fresh
        var (again, logAgain) = Versus("--seed", seedA.Groups[1].Value);
        Assert.Equal(a.Start, again.Start);
        Assert.Equal((a.Outcome, a.Frames, a.Checksum), (again.Outcome, again.Frames, again.Checksum));
        Assert.DoesNotMatch(FreshSeed(), logAgain);
    }
}
