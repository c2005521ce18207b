using LaserDuel.Engine.Core;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Replays;

namespace LaserDuel.Tests.Game.Replays;

/// <summary>The replays folder: the last 20 kept, a folder that cannot be written costs the file and not the match.</summary>
public sealed class ReplayLibraryTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("replays-");
    readonly Log _log = new() { Capture = true, Output = null };

    public void Dispose() => _dir.Delete(recursive: true);

    static Replay Match(int frames) =>
        new(new MatchStart(MatchStart.ThisRules, MatchMode.Versus, 1, 0, 0, PlayerKeys.Defaults, Autopilot.None),
            Enumerable.Repeat(new FrameInput(SideInput.Shoot, SideInput.None), frames).ToList(), MatchOutcome.LeftWon, 9);

    [Fact]
    public void TheLastTwentyAreKeptAndTheOldestGo()
    {
        var folder = Path.Combine(_dir.FullName, "replays");
        var library = new ReplayLibrary(folder);
        var paths = new List<string>();
        for (int i = 1; i <= 23; i++)
        {
            library.Keep(Match(i), _log);
            paths.Add(library.LastPath);
        }
        var left = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(paths.Skip(3), left);
        // each one reads back as the match it holds
        Assert.Equal(23, Replay.Load(left[^1], out _).Frames);
        Assert.Equal(4, Replay.Load(left[0], out _).Frames);
    }

    [Fact]
    public void AFolderThatCannotBeMadeCostsTheFileNotTheMatch()
    {
        var blocked = Path.Combine(_dir.FullName, "taken");
        File.WriteAllText(blocked, "a file where the folder should be");
        var library = new ReplayLibrary(blocked);
        library.Keep(Match(5), _log);
        Assert.Equal(5, library.Last.Frames);
        Assert.Null(library.LastPath);
        Assert.Contains(_log.Lines, l => l.Contains("replay not written to " + blocked));
    }

    [Fact]
    public void APipeIsRefusedWithoutBeingOpened()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(_dir.FullName, "pipe.replay");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // reading a pipe nobody writes to would wait for ever
        Assert.Null(Replay.Load(fifo, out string error));
        Assert.Equal($"replay refused: {fifo} is not a regular file", error);
    }
}
