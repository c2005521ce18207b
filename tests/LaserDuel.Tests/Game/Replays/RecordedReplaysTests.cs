/*
 * Plays replay files through a MatchRig and through the program, and compares what the playback
 * reports with what the file holds. Read loads a file, With makes an altered copy of it, and Play
 * steps a rig until its ReplayLibrary reports a result; the program tests look at the exit code
 * and the printed line instead. Record goes the other way: on request it runs the entries of
 * Matches to their ends and writes the replays the rigs kept into the source folder.
 */
using System.Runtime.CompilerServices;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Tests.Desktop;

namespace LaserDuel.Tests.Game.Replays;

/// <summary>
/// Recorded matches are the determinism test: played again, headless and in the window (<see cref="RecordedReplayWindowTests"/>), each ends
/// with the outcome and the checksum it was recorded with, passing every checkpoint. When the match
/// rules change on purpose (<see cref="MatchStart.ThisRules"/>), re-record them:
/// <c>LASERDUEL_RECORD_REPLAYS=1 dotnet test --filter RecordedReplaysTests.Record</c>.
/// </summary>
public sealed class RecordedReplaysTests
{
    /// <summary>
    /// The folder under the test binaries. Record writes beside this source file instead, so a new
    /// recording is not read here until it reaches the build output.
    /// </summary>
    internal static string Folder => Path.Combine(AppContext.BaseDirectory, "Game", "Replays", "Recorded");

    /// <summary>
    /// Gives bare file names, sorted so the cases keep a stable order; Read joins them to Folder
    /// again. A replay added to the folder becomes a case without a change here.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*" + ReplayLibrary.Extension).Order()) data.Add(Path.GetFileName(f));
        return data;
    }

    /// <summary>
    /// Loads from Folder unless another folder is given, and fails the test with the loader's own
    /// message when the file is refused.
    /// </summary>
    internal static Replay Read(string name, string folder = null)
    {
        var replay = Replay.Load(Path.Combine(folder ?? Folder, name), out string error);
        Assert.True(replay != null, error);
        return replay;
    }

    /// <summary>
    /// Steps until the playback reports or the frame limit is reached, so a playback that never
    /// reports fails instead of looping for ever. The extra frames raise that limit past the
    /// replay's own length.
    /// </summary>
    static PlaybackResult Play(Replay replay, int extra = 0)
    {
        var rig = new MatchRig(replay.Start.Mode, replay: replay);
        while (rig.Replays.Played == null && rig.Match.Frame < replay.Frames + extra) rig.Step();
        Assert.True(rig.Replays.Played != null, "the playback said nothing");
        return rig.Replays.Played.Value;
    }

    /// <summary>
    /// Keeps the recorded outcome and checksum while the inputs or checkpoints are swapped, so the
    /// altered replay claims an end that its playback may not reach.
    /// </summary>
    static Replay With(Replay r, IReadOnlyList<FrameInput> inputs = null, IReadOnlyList<ulong> checkpoints = null) =>
        new(r.Start, inputs ?? r.Inputs, r.Outcome, r.Checksum, checkpoints ?? r.Checkpoints);

    /// <summary>
    /// Writes the bytes to a file under the data home and returns its path, for a later ProgramRun;
    /// nothing is started here.
    /// </summary>
    static string Run(string name, byte[] bytes)
    {
        Directory.CreateDirectory(ProgramRun.DataHome);
        var file = Path.Combine(ProgramRun.DataHome, name);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void PlayedHeadlessEachEndsAsRecorded(string name)
    {
        var replay = Read(name);
        var rig = new MatchRig(replay.Start.Mode, replay: replay);
        while (rig.Replays.Played == null && rig.Match.Frame < replay.Frames) rig.Step();
        var played = rig.Replays.Played;
        // A null result fails the pattern too, and the message then says that the last frame was
        // not reached.
        Assert.True(played is { AsRecorded: true }, played?.ToString() ?? "the replay did not reach its last frame");
        Assert.Equal(replay.Frames, played.Value.Frames);
        // Integer division: checkpoints come every 60 frames, so 700 frames would carry 11 and the
        // last 40 frames none.
        Assert.Equal(replay.Frames / Replay.CheckpointEvery, replay.Checkpoints.Count);
    }

    /// <summary>A file the 13.4 build wrote (format 1) names the rules of that build; while they are today's it plays as recorded.</summary>
    [Fact]
    public void AFileOfTheLastBuildNamedFormatPlaysWhileItsRulesAreTodays()
    {
        var replay = Read("arena-hands.replay", Path.Combine(AppContext.BaseDirectory, "Game", "Replays", "BuildNamed"));
        Assert.Equal(1, replay.Start.Rules);
        Assert.Empty(replay.Checkpoints);
        // Once ThisRules moves past 1 this file can no longer be played, so the test then checks
        // the refusal text and stops.
        if (replay.Unplayable != null)
        {
            Assert.StartsWith("it is from an older version of LaserDuel", replay.Unplayable);
            return;
        }
        var played = Play(replay);
        Assert.True(played.AsRecorded, played.ToString());
    }

    /// <summary>A playback that goes another way says from which checkpoint, whether the replay or the game is at fault.</summary>
    [Fact]
    public void APlaybackThatPartsFromTheRecordingSaysFromWhichFrame()
    {
        var replay = Read("versus-hands.replay");
        // a wrong checkpoint: found exactly there, though the end still matches
        var checkpoints = replay.Checkpoints.ToArray();
        // Index 4 is the fifth checkpoint, frame 5 * 60 = 300. One flipped bit in the copied array
        // is enough, and the final checksum still matches because the inputs are untouched.
        checkpoints[4] ^= 1;
        var wrong = Play(With(replay, checkpoints: checkpoints));
        Assert.False(wrong.AsRecorded);
        Assert.Equal((300L, replay.Checksum), (wrong.DiffersFrom, wrong.Checksum));
        Assert.EndsWith("it differs from frame 300", wrong.ToString());

        // other presses from frame 601: found by the first checkpoint after them
        var inputs = replay.Inputs.ToArray();
        // Index i holds the input of frame i + 1, so this changes frames 601 to 660. The
        // checkpoint at 600 comes before the change, which leaves 660 or 720 as the first that can
        // differ.
        for (int i = 600; i < 660; i++) inputs[i] = new FrameInput(SideInput.Jump | SideInput.Shoot, SideInput.Crouch);
        var other = Play(With(replay, inputs));
        Assert.False(other.AsRecorded);
        // A playback that names no frame becomes 0, which falls outside the range and fails.
        Assert.InRange(other.DiffersFrom ?? 0, 660, 720);
    }

    /// <summary>A match that ends before its recorded frames says where, and stops there instead of playing on.</summary>
    [Fact]
    public void AMatchThatEndsBeforeItsRecordedFramesSaysSo()
    {
        var replay = Read("arena-autopilot.replay");
        // Adds 600 frames with nothing pressed. The earlier inputs are the same, so the match
        // still ends at the old last frame, 600 short of the count the replay now claims.
        var longer = With(replay, [.. replay.Inputs, .. new FrameInput[600]]);
        var played = Play(longer, extra: 1);
        Assert.True(played.EndedEarly);
        Assert.False(played.AsRecorded);
        Assert.Equal($"replay: {replay.Outcome}, ended at frame {replay.Frames} of {replay.Frames + 600}: it differs", played.ToString());
    }

    /// <summary>Without a window the program says how a replay went and exits 1 when it differs, 2 when it cannot play it.</summary>
    [Fact]
    public void TheProgramExitsOneWhenAReplayDiffersAndTwoForOtherRules()
    {
        var replay = Read("arena-autopilot.replay");
        var longer = Run("longer.replay", With(replay, [.. replay.Inputs, .. new FrameInput[600]]).ToBytes());
        // The program gets its own preferences file under the data home.
        var run = ProgramRun.Start("--headless", "--replay", longer, "--prefs", Path.Combine(ProgramRun.DataHome, "replay-longer.json"));
        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"replay: {replay.Outcome}, ended at frame {replay.Frames} of {replay.Frames + 600}: it differs", run.Stdout.Trim());

        // Only the rules number is raised and the file is otherwise well formed, so it is refused
        // for its rules and not as damaged. The refusal goes to stderr with exit code 2, while the
        // result of a playback goes to stdout.
        var newer = Run("newer.replay", new Replay(replay.Start with { Rules = MatchStart.ThisRules + 1 }, replay.Inputs, replay.Outcome, replay.Checksum).ToBytes());
        run = ProgramRun.Start("--headless", "--replay", newer);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"replay refused: {newer}: {MatchStart.Unplayable(MatchStart.ThisRules + 1)}", run.Stderr.Trim());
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
        // Drops the four bytes of the check value and five more of the last checkpoint, so the
        // file stops in the middle of a field.
        File.WriteAllBytes(file, bytes[..^9]);
        var run = ProgramRun.Start("--headless", "--replay", file);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"replay refused: {file}: truncated", run.Stderr.Trim());
    }

    /// <summary>
    /// The compiler fills in the path of this source file at the call, which lets Record find the
    /// source tree from wherever the tests run.
    /// </summary>
    static string SourceFolder([CallerFilePath] string here = "") => Path.GetDirectoryName(here);

    // ---- recording ----

    /// <summary>Presses as hands make them: each side holds a few buttons for a few frames, then others.</summary>
    static FrameInput[] Hands(int seed, bool bothSides, int frames = 60 * 200)
    {
        // The fixed seed gives the same script on each run. The order of the draws is part of it:
        // adding or moving a Next call changes the presses that follow.
        var r = new Random(seed);
        var list = new List<FrameInput>(frames);
        while (list.Count < frames)
        {
            // Each button is drawn on its own: shoot one time in 3, jump one in 4, crouch one in
            // 5, so a side may hold several or none.
            SideInput Side() => (r.Next(3) == 0 ? SideInput.Shoot : 0) | (r.Next(4) == 0 ? SideInput.Jump : 0) | (r.Next(5) == 0 ? SideInput.Crouch : 0);
            var input = new FrameInput(Side(), bothSides ? Side() : SideInput.None);
            // A press lasts 4 to 29 frames and the pause after it 1 to 9, since the upper bound of
            // Next is exclusive. The length is checked only between rounds, so the list can run up
            // to 37 frames over.
            for (int n = r.Next(4, 30); n > 0; n--) list.Add(input);
            for (int n = r.Next(1, 10); n > 0; n--) list.Add(default);
        }
        return [.. list];
    }

    /// <summary>
    /// The names become the file names that other tests ask for. Rigs are made by functions because
    /// building one resets the static CurValues; made up front, the last would overwrite the
    /// settings of the others. An empty script leaves the playing to the autopilot.
    /// </summary>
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

    /// <summary>
    /// Passes without doing anything unless the variable is exactly 1, so a normal test run leaves
    /// the recordings alone.
    /// </summary>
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
            // Checked before the write, so a run that kept no replay fails without overwriting the
            // old file.
            Assert.NotNull(rig.Replays.Last);
            File.WriteAllBytes(Path.Combine(folder, name + ReplayLibrary.Extension), rig.Replays.Last.ToBytes());
        }
    }
}
