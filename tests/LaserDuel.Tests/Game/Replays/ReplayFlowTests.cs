/*
 * Plays matches through a MatchRig, one Step per frame, and checks what a replay does to scenes,
 * keys, clocks, money and sound. Until steps to a condition and Tap presses a key, so most tests
 * read as a player's path: match, end, key, next scene. A finished or cut match leaves its replay
 * in rig.Replays.Last, and a watched one leaves its verdict in rig.Replays.Played, which stays
 * null until the playback ends. The rig's scene is replaced on every load, so objects are looked
 * up again after each scene change.
 */
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Versus;

namespace LaserDuel.Tests.Game.Replays;

/// <summary>Watching a replay from the result screens and the versus end, its keys, and what a restore does to sound.</summary>
public sealed class ReplayFlowTests
{
    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame, and once
    /// more after the loop, so it must be free of side effects. The cap of 60 * 120 = 7200 frames
    /// turns a match that never gets there into a failure instead of a hang.
    /// </summary>
    static void Until(MatchRig rig, Func<bool> done, int cap = 60 * 120)
    {
        for (int i = 0; i < cap && !done(); i++) rig.Step();
        Assert.True(done(), "not reached within the frames allowed");
    }

    /// <summary>
    /// Holds the key down for one frame and up for the next, so that a second tap of the same key
    /// counts as a new press. Each tap therefore costs two host frames, which the tests that count
    /// frames must leave outside their measurement.
    /// </summary>
    static void Tap(MatchRig rig, Key key)
    {
        rig.Host.Input.SetKey(key, true);
        rig.Step();
        rig.Host.Input.SetKey(key, false);
        rig.Step();
    }

    [Fact]
    public void WatchReplayOnTheResultScreenPlaysTheMatchAgainAndComesBackPayingNothing()
    {
        var rig = new MatchRig(MatchMode.Arena, seed: 12, robot: 4, diff: 3, autoplay: true);
        Until(rig, () => rig.Scene.Index == 7);
        var kept = rig.Replays.Last;
        Assert.NotNull(kept);
        // Read after the match has paid out and before it is watched, so the comparison at the end
        // sees only what the playback added.
        var money = rig.Host.Prefs.GetInt(PrefKeys.Money);
        var unlocked = rig.Host.Prefs.GetInt(PrefKeys.MaxDifficulty);

        Tap(rig, Key.V);
        Until(rig, () => rig.Scene.Index == SceneList.ArenaIndex);
        // The arena scene alone would also fit a fresh match; the input source and the viewer
        // object show that it is a playback.
        Assert.IsType<ReplayInput>(rig.Scene.FindComponent<MatchControls>().source);
        Assert.NotNull(rig.Scene.Find("Replay Viewer"));
        Until(rig, () => rig.Scene.Index == 7);

        // The pattern fails on null too, so a playback that never reported a verdict does not
        // pass.
        Assert.True(rig.Replays.Played is { AsRecorded: true }, rig.Replays.Played?.ToString());
        Assert.Same(kept, rig.Replays.Last); // watching keeps no replay of its own
        Assert.Equal((money, unlocked), (rig.Host.Prefs.GetInt(PrefKeys.Money), rig.Host.Prefs.GetInt(PrefKeys.MaxDifficulty)));
    }

    [Fact]
    public void AtTheVersusEndWatchReplayPlaysItThenTheMainMenuFollows()
    {
        var rig = new MatchRig(MatchMode.Versus, seed: 14, autoplay: true);
        var gm = rig.Scene.FindComponent<VersusGameManager>();
        // Looked up before the match runs, since after the end the button is there and its absence
        // could no longer be shown.
        var offer = rig.Scene.Find("Watch Replay") == null; // hidden until a robot falls
        Until(rig, () => gm.GameEnd);
        Assert.True(offer);
        // GameEnd turns true within a step; the button is only looked for one frame later.
        rig.Step();
        Assert.NotNull(rig.Scene.Find("Watch Replay"));
        Tap(rig, Key.V);
        // The scene index is no proof here, because the match just played ran in the versus scene
        // as well. Only the viewer object tells the playback from the match that ended.
        Until(rig, () => rig.Scene.Index == SceneList.VersusIndex && rig.Scene.Find("Replay Viewer") != null);
        Until(rig, () => rig.Scene.Index == SceneList.MainMenuIndex);
        Assert.True(rig.Replays.Played is { AsRecorded: true, Outcome: MatchOutcome.RightWon or MatchOutcome.LeftWon }, rig.Replays.Played?.ToString());
    }

    [Fact]
    public void InPlaybackTabStepsTheSpeedAndPStopsTheMatchClock()
    {
        var recorded = Replay.Load(Path.Combine(AppContext.BaseDirectory, "Game", "Replays", "Recorded", "versus-hands.replay"), out _);
        var rig = new MatchRig(MatchMode.Versus, replay: recorded);
        rig.Step(10);
        var speeds = new List<long>();
        foreach (var _ in new[] { 1, 2, 3 })
        {
            // Taken anew each round, after the previous tap, so the two frames of the tap are not
            // counted. Ten host steps then move the match by 10, 20 and 40 frames, which the
            // division turns into speeds 1, 2 and 4.
            long before = rig.Match.Frame;
            rig.Step(10);
            speeds.Add((rig.Match.Frame - before) / 10);
            Tap(rig, Key.Tab);
        }
        Assert.Equal([1L, 2L, 4L], speeds);
        Tap(rig, Key.P);
        // Read after both frames of the tap, when the pause has taken hold; the 30 steps that
        // follow must then leave the frame number exactly as it is.
        long paused = rig.Match.Frame;
        rig.Step(30);
        Assert.Equal(paused, rig.Match.Frame);
        Assert.Contains("PAUSED", rig.Scene.Find("Replay").GetComponent<Text>().Content);
        Tap(rig, Key.P);
        Assert.True(rig.Match.Frame > paused);
        // 1x again after 4x, and the replay still ends as recorded at any speed
        Until(rig, () => rig.Replays.Played != null);
        Assert.True(rig.Replays.Played.Value.AsRecorded, rig.Replays.Played.ToString());
    }

    [Fact]
    public void ThePauseMenuStopsTheMatchClockWhileTheHostClockRunsOn()
    {
        var rig = new MatchRig(MatchMode.Arena);
        rig.Step(200);
        Tap(rig, Key.Escape);
        // Both clocks and the checksum are read once the menu is open. The checksum is compared as
        // well as the frame, so a match whose counter stands still while its state moves on is
        // caught.
        long frame = rig.Match.Frame, hostFrames = rig.Host.Clock.FrameCount;
        ulong sum = rig.Match.Checksum();
        rig.Step(60);
        Assert.Equal((frame, sum), (rig.Match.Frame, rig.Match.Checksum()));
        Assert.Equal(hostFrames + 60, rig.Host.Clock.FrameCount);
    }

    /// <summary>
    /// Counts the living voices of one clip on one source, so other sounds in the match do not
    /// disturb the figure.
    /// </summary>
    static int Voices(MatchRig rig, AudioSource source, AudioClip clip) =>
        rig.Host.Audio.Voices.Count(v => v.Alive && v.Source == source && v.Clip == clip);

    static int MuzzleLasers(MatchRig rig) => rig.Scene.Objects.Count(o => o.Name == "Muzzle Laser" && !o.IsDestroyed);

    [Fact]
    public void FramesSteppedAgainStartNoSoundTwiceAndStopTheOnesTheyNoLongerMake()
    {
        var rig = new MatchRig(MatchMode.Versus);
        var gm = rig.Scene.FindComponent<VersusGameManager>();
        // Waits out the opening pause, so that the snapshot is taken while the match accepts a
        // shot.
        Until(rig, () => !gm.Paused);
        var p1 = rig.Scene.FindAllWithTag("Player").Select(o => o.GetComponent<VersusPlayer>()).Single(v => v.Player1);
        int k = (int)rig.Match.Frame;
        var snap = rig.Match.Save();
        var shot = new FrameInput(SideInput.Shoot, SideInput.None);
        // The script is indexed by match frame, so k empty entries come first: with k = 100,
        // entries 0 to 99 do nothing and 100 and 101 hold the shoot button. The two frames
        // together make one shot.
        rig.Script = [.. Enumerable.Repeat(default(FrameInput), k), shot, shot];
        rig.Step(5);
        Assert.Equal((1, 1), (Voices(rig, p1.audiosource, p1.shoot1audio), MuzzleLasers(rig)));

        // the same frames again: the shot is made again, its sound and its muzzle laser are not
        rig.Match.Restore(snap);
        rig.Step(5);
        Assert.Equal((1, 1), (Voices(rig, p1.audiosource, p1.shoot1audio), MuzzleLasers(rig)));
        // The second run asked for the sound again and the cue was held back once, which shows
        // that the single voice is the first one still playing and not a new one in its place.
        Assert.Equal(1, rig.Match.Cues.Suppressed);

        // the shot was foreseen wrongly: the frames stepped again without it fall silent and dark
        rig.Match.Restore(snap);
        rig.Script = [];
        rig.Step(5);
        Assert.Equal((0, 0), (Voices(rig, p1.audiosource, p1.shoot1audio), MuzzleLasers(rig)));
        // Ammunition is part of what a restore brings back, so after the frames without a shot it
        // reads 6.
        Assert.Equal(6, p1.ammo);
    }

    [Fact]
    public void AMatchCutShortKeepsItsReplayAsFarAsItWasPlayed()
    {
        var rig = new MatchRig(MatchMode.Versus, seed: 21, autoplay: true);
        rig.Step(400);
        // MatchControls holds the recorder only as a delegate, so the object behind it is reached
        // through Target; the cast fails if anything but a ReplayRecorder is hooked in.
        var recorder = (ReplayRecorder)rig.Scene.FindComponent<MatchControls>().recorder.Target;
        // No end has been reached, so Keep is called by hand with the present frame, and the
        // replay is marked Unfinished at 400 frames.
        recorder.Keep(rig.Match.Frame);
        var kept = rig.Replays.Last;
        Assert.Equal((400, MatchOutcome.Unfinished), (kept.Frames, kept.Outcome));
        var read = Replay.Parse(kept.ToBytes(), out string error);
        Assert.True(read != null, error);

        // The loop below also stops at frame 400, the length of the recording, so a playback that
        // reports no verdict ends in a failed assertion and not in an endless loop.
        var again = new MatchRig(MatchMode.Versus, replay: read);
        while (again.Replays.Played == null && again.Match.Frame < 400) again.Step();
        Assert.True(again.Replays.Played is { AsRecorded: true, Outcome: MatchOutcome.Unfinished }, again.Replays.Played?.ToString());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(14)]
    public void OnEveryResultScreenWatchReplayIsOfferedClearOfTheOtherButtons(int screen)
    {
        var recorded = Replay.Load(Path.Combine(AppContext.BaseDirectory, "Game", "Replays", "Recorded", "arena-hands.replay"), out _);
        var rig = new MatchRig(MatchMode.Arena);
        // A stored recording stands in for a played match, so each result screen can be loaded
        // directly and still has a replay to offer.
        rig.Replays.Keep(recorded, rig.Log);
        rig.Host.LoadSceneNow(screen);
        rig.Step();
        var buttons = rig.Scene.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() != null).ToList();
        var watch = buttons.Single(o => o.Name == "Watch Replay").GetComponent<RectTransform>().CanvasRect;
        foreach (var other in buttons.Where(o => o.Name != "Watch Replay"))
        {
            var r = other.GetComponent<RectTransform>().CanvasRect;
            // Two rectangles overlap when they do so on both axes. The comparisons are strict, so
            // buttons that only touch pass: with watch ending at x = 300, a neighbour starting at
            // 300 gives 300 < 300, which is false.
            bool overlap = r.X < watch.X + watch.Width && watch.X < r.X + r.Width && r.Y < watch.Y + watch.Height && watch.Y < r.Y + r.Height;
            Assert.False(overlap, $"{other.Name} overlaps Watch Replay on scene {screen}");
        }
        Assert.InRange(watch.X + watch.Width, 0f, 1920f);
    }

    [Theory]
    [InlineData(7, "Retry")]
    [InlineData(8, "Continue")]
    [InlineData(12, "Keep")]
    [InlineData(14, "Retry")]
    public void WatchReplayStandsInItsRowAtTheRowsHeight(int screen, string neighbour)
    {
        var recorded = Replay.Load(Path.Combine(AppContext.BaseDirectory, "Game", "Replays", "Recorded", "arena-hands.replay"), out _);
        var rig = new MatchRig(MatchMode.Arena);
        rig.Replays.Keep(recorded, rig.Log);
        rig.Host.LoadSceneNow(screen);
        rig.Step();
        UiRect Rect(string name) => rig.Scene.Find(name).GetComponent<RectTransform>().CanvasRect;
        var watch = Rect("Watch Replay");
        var row = Rect(neighbour);
        Assert.Equal(row.Y, watch.Y, 3);
        Assert.Equal(row.Height, watch.Height, 3);
        // its key hint stands inside it, as the row's does
        var hint = rig.Scene.Find("Watch Replay").Transform.Find("Key").GameObject.GetComponent<RectTransform>().CanvasRect;
        Assert.True(hint.Y - watch.Y >= 8f, $"the hint stands {hint.Y - watch.Y} above the button's edge");
    }

    /// <summary>A watched replay's pause menu has no RESTART, and closes up where it would be; its line says what P does now.</summary>
    [Fact]
    public void AWatchedReplaysPauseHasNoGapAndItsLineSaysPPlays()
    {
        var recorded = Replay.Load(Path.Combine(AppContext.BaseDirectory, "Game", "Replays", "Recorded", "versus-hands.replay"), out _);
        var rig = new MatchRig(MatchMode.Versus, replay: recorded);
        rig.Step(10);
        var line = rig.Scene.Find("Replay").GetComponent<Text>();
        Assert.Contains("P PAUSE", line.Content);
        Tap(rig, Key.P);
        Assert.Contains("P PLAY", line.Content);
        Assert.DoesNotContain("P PAUSE", line.Content);
        Tap(rig, Key.P);

        Tap(rig, Key.Escape);
        UiRect Rect(string name) => rig.Scene.Find(name).GetComponent<RectTransform>().CanvasRect;
        Assert.Null(rig.Scene.Find("Restart"));
        var resume = Rect("Resume");
        var leave = Rect("Leave");
        // Y grows upwards and names the lower edge. With the panel at 300, Leave must stand at 340
        // and Resume at 456; a gap left for the absent RESTART would push Resume higher.
        var panel = rig.Scene.Find("Resume").Parent.GetComponent<RectTransform>().CanvasRect;
        // one row apart, and the panel's edge as far below the last as under a match's three
        Assert.Equal(116f, resume.Y - leave.Y, 2);
        Assert.Equal(40f, leave.Y - panel.Y, 2);
    }

    /// <summary>REMATCH (R) stands beside WATCH REPLAY at the versus end and starts a new match, not the menu; untouched, the menu follows.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AtTheVersusEndRematchStartsANewMatch(bool rematch)
    {
        var rig = new MatchRig(MatchMode.Versus, seed: 14, autoplay: true);
        var gm = rig.Scene.FindComponent<VersusGameManager>();
        // A rematch loads the versus scene again under the same index, so the change is recognised
        // by the scene object and not by its number.
        var first = rig.Scene;
        Assert.Null(rig.Scene.Find("Rematch"));
        Until(rig, () => gm.GameEnd);
        rig.Step();
        UiRect Rect(string name) => rig.Scene.Find(name).GetComponent<RectTransform>().CanvasRect;
        var (offer, watch) = (Rect("Rematch"), Rect("Watch Replay"));
        Assert.Equal(watch.Y, offer.Y, 2);
        Assert.True(offer.X >= watch.X + watch.Width || watch.X >= offer.X + offer.Width, "REMATCH covers WATCH REPLAY");
        // Subscribed only after the match has ended, so the first entry is the scene the end led
        // to, whatever may load after it.
        var loads = new List<int>();
        rig.Host.SceneLoaded += s => loads.Add(s.Index);
        if (rematch) Tap(rig, Key.R);
        Until(rig, () => rig.Scene != first);
        Assert.Equal(rematch ? SceneList.VersusIndex : SceneList.MainMenuIndex, loads[0]);
        // A rematch must be a match to play, and a playback would have reached the same scene
        // index.
        Assert.Null(rig.Scene.Find("Replay Viewer"));
    }
}
