using System.Globalization;
using System.Text.RegularExpressions;
using LaserDuel.Desktop;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;

namespace LaserDuel.Tests.Desktop;

/// <summary>
/// <c>--synctest N</c> over whole runs of the program: the ladder and versus played by the computer,
/// every match frame rolled back 8 frames and stepped again, every checksum as the first time.
/// </summary>
public sealed partial class SyncTestRunTests
{
    [GeneratedRegex(@"^synctest: (\d+) frames of (\d+) match(?:es)? stepped again from 8 frames back, each as the first time$", RegexOptions.Multiline)]
    private static partial Regex Summary();

    [Theory]
    [InlineData(4, "the ladder")]
    [InlineData(13, "versus")]
    public void EveryMatchFrameStepsAgainTheSame(int scene, string what)
    {
        Directory.CreateDirectory(ProgramRun.DataHome);
        var run = ProgramRun.Start("--headless", "--autoplay", "--scene", scene.ToString(CultureInfo.InvariantCulture), "--seed", "5",
            "--fixed-dt", "0.016666668", "--frames", "4000", "--synctest", "8", "--prefs", Path.Combine(ProgramRun.DataHome, $"synctest-{scene}.json"));
        Assert.True(run.ExitCode == 0, $"{what}: exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        var summary = Summary().Match(run.Stdout);
        Assert.True(summary.Success, $"{what}: {run.Stdout}");
        // a match or more, nearly all of its frames checked 8 times over
        Assert.True(long.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture) > 8 * 1500, summary.Value);
        Assert.True(int.Parse(summary.Groups[2].Value, CultureInfo.InvariantCulture) >= 1, summary.Value);
    }

    [Theory]
    [InlineData(1, "from 1 frame back")]
    [InlineData(2, "from 2 frames back")]
    [InlineData(60, "from 60 frames back")]
    public void TheSummaryCountsTheDepthInFrames(int depth, string says)
    {
        var host = new SceneHost([new SceneDefinition("Empty", _ => { })], PreferenceStore.InMemory(), new Log { Output = null });
        Assert.Equal($"synctest: 0 frames of 0 matches stepped again {says}, each as the first time", new SyncTestRun(host, depth).Summary);
    }
}
