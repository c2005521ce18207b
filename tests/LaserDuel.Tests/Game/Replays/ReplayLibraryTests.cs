/*
 * Checks how a ReplayLibrary writes, prunes, lists, renames and deletes replay files, each test in
 * a temporary directory of its own. Match builds small replays told apart by their number of
 * frames, while Own and Owns build file names in the library's pattern for files that are there
 * beforehand. The tests call Keep and then read the directory back, because pruning happens as
 * part of keeping. Age is judged against the Started moment handed to the library, so tests can
 * place files on either side of it.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Replays;

namespace LaserDuel.Tests.Game.Replays;

/// <summary>
/// The replays folder: the last 20 of the game's own files kept besides favourites, whatever the
/// clock says, nothing else in the folder touched; a folder that cannot be written costs the file
/// and not the match.
/// </summary>
public sealed class ReplayLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets an empty directory, and
    /// Dispose removes it with all it holds.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("replays-");
    /// <summary>
    /// Captures its lines so a test can look for the message of a failed write.
    /// </summary>
    readonly Log _log = new() { Capture = true, Output = null };

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The number of frames serves as the replay's identity when it is read back. These matches are
    /// never played here, so the inputs and the checksum 9 need not agree.
    /// </summary>
    static Replay Match(int frames) =>
        new(new MatchStart(MatchStart.ThisRules, MatchMode.Versus, 1, 0, 0, PlayerKeys.Defaults, Autopilot.None),
            Enumerable.Repeat(new FrameInput(SideInput.Shoot, SideInput.None), frames).ToList(), MatchOutcome.LeftWon, 9);

    [Fact]
    public void TheLastTwentyAreKeptAndTheOldestGo()
    {
        // The folder does not exist yet; the first Keep has to create it.
        var folder = Path.Combine(_dir.FullName, "replays");
        var library = new ReplayLibrary(folder);
        var paths = new List<string>();
        for (int i = 1; i <= 23; i++)
        {
            library.Keep(Match(i), _log);
            paths.Add(library.LastPath);
        }
        // Ordinal order of the names must equal the order of writing, as the list is compared with
        // the paths in sequence. Of 23 files the first three go, so the oldest left is the match
        // of 4 frames and the newest that of 23.
        var left = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(paths.Skip(3), left);
        // each one reads back as the match it holds
        Assert.Equal(23, Replay.Load(left[^1], out _).Frames);
        Assert.Equal(4, Replay.Load(left[0], out _).Frames);
    }

    [Fact]
    public void AFolderThatCannotBeMadeCostsTheFileNotTheMatch()
    {
        // A plain file under the folder's name makes creating the folder fail on any system,
        // without touching permissions.
        var blocked = Path.Combine(_dir.FullName, "taken");
        File.WriteAllText(blocked, "a file where the folder should be");
        var library = new ReplayLibrary(blocked);
        library.Keep(Match(5), _log);
        // The replay stays in memory and can still be watched; only the path is null, as no file
        // was written.
        Assert.Equal(5, library.Last.Frames);
        Assert.Null(library.LastPath);
        Assert.Contains(_log.Lines, l => l.Contains("replay not written to " + blocked));
    }

    [Fact]
    public void APipeIsRefusedWithoutBeingOpened()
    {
        // mkfifo is needed to make the pipe, so on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(_dir.FullName, "pipe.replay");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // reading a pipe nobody writes to would wait for ever
        Assert.Null(Replay.Load(fifo, out string error));
        Assert.Equal($"replay refused: {fifo} is not a regular file", error);
    }

    /// <summary>
    /// Plays the part of the process start. Files marked old are dated an hour before it and the
    /// others two minutes after it, while whatever the library writes during a test is dated later
    /// than it by the real clock.
    /// </summary>
    static readonly DateTime Started = DateTime.UtcNow.AddMinutes(-1);

    /// <summary>
    /// Own("20270101", 1) gives 20270101-120000-000-01-arena.replay, and as a favourite the name
    /// ends in -arena-favourite.replay. The number is padded to two digits, which keeps the names
    /// in order when sorted as text.
    /// </summary>
    static string Own(string day, int n, string mode = "arena", bool favourite = false) =>
        $"{day}-120000-000-{n:D2}-{mode}{(favourite ? "-favourite" : "")}.replay";

    static (string, bool)[] Owns(string day, int from, int count, string mode = "arena", bool favourite = false) =>
        Enumerable.Range(from, count).Select(n => (Own(day, n, mode, favourite), true)).ToArray();

    /// <summary>Files in the folder before (name, older than the process), replays then kept, which of those files go, and how many of ours that may go are left.</summary>
    public static TheoryData<string, (string name, bool old)[], int, string[], int> Folders => new()
    {
        { "the oldest of ours beyond twenty go, oldest first", Owns("20270101", 1, 20), 3, [Own("20270101", 1), Own("20270101", 2), Own("20270101", 3)], 20 },
        { "files dated in the future: the ones just written stay, the earliest written go",
            Owns("20990101", 1, 20, "versus"), 2, [Own("20990101", 1, "versus"), Own("20990101", 2, "versus")], 20 },
        { "files not of our naming are never pruned",
            [.. Owns("20270101", 1, 20), ("match.replay", true), ("20270101-120000-000-01-duel.replay", true), ("20270101-120000-000-1-arena.replay", true),
             ("copy of 20270101-120000-000-01-arena.replay", true), ("20270101-120000-000-02-arena.replay.bak", true), ("notes.txt", true)],
            1, [Own("20270101", 1)], 20 },
        { "favourites stay out of the pruning and its count",
            [.. Owns("20260101", 1, 3, favourite: true), .. Owns("20270101", 4, 20)], 1, [Own("20270101", 4)], 20 },
        { "temporary files a kill left: only ours, only older than the process",
            [(Own("20270101", 5) + ".tmp-0badf00d", true), (Own("20270101", 6) + ".tmp-12345678", false), ("prefs.json.tmp-0badf00d", true),
             (Own("20270101", 7) + ".tmp-zz", true), ("notes.replay.tmp-0badf00d", true)],
            1, [Own("20270101", 5) + ".tmp-0badf00d"], 1 },
    };

    /// <summary>
    /// In the first case 20 files are there and 3 are kept, which makes 23, so the three lowest
    /// names go and 20 stay. In the last case only one file counts as a replay at the end, since
    /// the leftovers carry a temporary suffix.
    /// </summary>
    [Theory]
    [MemberData(nameof(Folders))]
    public void PruningRemovesOnlyTheOldestOfOurOwnFiles(string what, (string name, bool old)[] before, int keeps, string[] gone, int ownLeft)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir.FullName, "replays")).FullName;
        foreach (var (name, old) in before)
        {
            var path = Path.Combine(folder, name);
            // Every file gets the bytes of a valid replay, even notes.txt, so only its name and
            // age can decide whether it goes.
            File.WriteAllBytes(path, Match(3).ToBytes());
            File.SetLastWriteTimeUtc(path, old ? Started.AddHours(-1) : Started.AddMinutes(2));
        }
        var library = new ReplayLibrary(folder, Started);
        var written = new List<string>();
        for (int i = 0; i < keeps; i++)
        {
            library.Keep(Match(60 + i), _log);
            // Checked after each Keep, because names dated 2099 sort behind the new one, and
            // pruning by name alone would take the file just written.
            Assert.True(File.Exists(library.LastPath), $"{what}: the replay just written is gone");
            written.Add(library.LastPath);
        }
        // A file must exist exactly when it is not in the gone list, so one comparison catches
        // both a file wrongly removed and one wrongly left.
        foreach (var (name, _) in before)
            Assert.True(File.Exists(Path.Combine(folder, name)) != gone.Contains(name), $"{what}: {name} {(gone.Contains(name) ? "stays" : "is gone")}");
        foreach (var path in written.TakeLast(Math.Min(keeps, ownLeft))) Assert.True(File.Exists(path), $"{what}: {path} is gone");
        // Counts by the library's own name parser and leaves favourites out, so foreign names and
        // temporary files do not enter the figure.
        int left = Directory.GetFiles(folder).Count(f => ReplayFiles.TryParseName(Path.GetFileName(f), out _, out _, out bool fav) && !fav);
        Assert.True(ownLeft == left, $"{what}: {left} of ours left");
    }

    [Fact]
    public void ALinkAtALeftoverNameIsNeitherFollowedNorRemoved()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir.FullName, "replays")).FullName;
        var outside = Path.Combine(_dir.FullName, "precious.txt");
        File.WriteAllText(outside, "mine");
        // The target is made older than Started, so a check of the age that looked through the
        // link would find it old enough to remove.
        File.SetLastWriteTimeUtc(outside, Started.AddHours(-1));
        var link = Path.Combine(folder, Own("20270101", 1) + ".tmp-0badf00d");
        File.CreateSymbolicLink(link, outside);
        new ReplayLibrary(folder, Started).Keep(Match(5), _log);
        // LinkTarget is null for a missing file as well as for an ordinary one, so this shows that
        // the link is still there and still a link.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal("mine", File.ReadAllText(outside));
    }

    [Fact]
    public void AFavouriteIsARenameBackAndForthAndTheListShowsEveryFileNewestFirst()
    {
        var folder = Path.Combine(_dir.FullName, "replays");
        var library = new ReplayLibrary(folder, Started);
        for (int i = 1; i <= 3; i++) library.Keep(Match(i * 10), _log);
        File.WriteAllBytes(Path.Combine(folder, "damaged.replay"), [1, 2, 3]);
        var other = Match(7);
        // A replay for rules one version ahead can be read, so its 7 frames are known, but it is
        // listed with a problem and cannot be watched.
        File.WriteAllBytes(Path.Combine(folder, "newer.replay"),
            new Replay(other.Start with { Rules = MatchStart.ThisRules + 1 }, other.Inputs, other.Outcome, other.Checksum).ToBytes());

        var list = library.List(_log);
        Assert.Equal([30, 20, 10], list.Take(3).Select(e => e.Replay.Frames));
        Assert.All(list.Take(3), e => Assert.True(e.Watchable));
        var damaged = list.Single(e => e.Path.EndsWith("damaged.replay"));
        Assert.Null(damaged.Replay);
        Assert.Contains("not a replay file", damaged.Problem);
        var newer = list.Single(e => e.Path.EndsWith("newer.replay"));
        Assert.Equal((7, MatchStart.Unplayable(MatchStart.ThisRules + 1)), (newer.Replay.Frames, newer.Problem));
        Assert.False(newer.Watchable);

        // Marks the middle replay, the one of 20 frames. The rename leaves the path in the old
        // list pointing at nothing, so the list is read again before the next step.
        var kept = library.Files.SetFavourite(list[1], true, _log);
        Assert.EndsWith("-favourite.replay", kept);
        Assert.False(File.Exists(list[1].Path));
        var again = library.List(_log);
        Assert.Equal([false, true, false], again.Take(3).Select(e => e.Favourite));
        // Taking the mark away must give back the very path the file had before, so its place in
        // the order is not lost.
        Assert.Equal(list[1].Path, library.Files.SetFavourite(again[1], false, _log));
        // Removes the newest, of 30 frames, whose entry is still valid because only the second
        // file was renamed.
        Assert.True(ReplayFiles.Delete(again[0], _log));
        Assert.Equal([20, 10], library.List(_log).Take(2).Select(e => e.Replay.Frames));
    }
}
