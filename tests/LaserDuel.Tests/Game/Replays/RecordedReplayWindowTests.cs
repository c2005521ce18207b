/*
 * Starts the program itself on a recorded replay, on the private display, and checks its exit
 * code, the line it prints and the screenshot file.
 */
using LaserDuel.Tests.Desktop;

namespace LaserDuel.Tests.Game.Replays;

/// <summary>A recorded match played in the real window.</summary>
public sealed class RecordedReplayWindowTests(PrivateDisplay display) : IClassFixture<PrivateDisplay>
{
    [NeedsDisplayFact]
    public void PlayedInTheWindowOneEndsAsRecorded()
    {
        // Read here as well, so the expected outcome, frame count and checksum come from the file
        // itself.
        var replay = RecordedReplaysTests.Read("arena-autopilot.replay");
        var shot = Path.Combine(ProgramRun.DataHome, "replay-window.png");
        Directory.CreateDirectory(ProgramRun.DataHome);
        // --frames is five above the replay's own count, leaving frames after the recorded end.
        var run = display.Run("--replay", Path.Combine(RecordedReplaysTests.Folder, "arena-autopilot.replay"), "--prefs", Path.Combine(ProgramRun.DataHome, "replay-window.json"),
            "--frames", (replay.Frames + 5).ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"replay: {replay.Outcome} after {replay.Frames} frames, checksum {replay.Checksum:x16}, as recorded", run.Stdout);
        Assert.True(File.Exists(shot));
    }
}
