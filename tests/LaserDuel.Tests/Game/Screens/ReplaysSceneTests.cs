/*
 * Runs the replay list screen against real files: recorded matches are put in a temporary folder,
 * the scene is opened and keys, pad or pointer work it. The constructor hands one ReplayLibrary to
 * the scenes, and the tests fill that same library, so what they keep shows up in the list. Files
 * must be in place before Open, which loads the scene and returns its ReplayList. Results are read
 * from the list, from the files on disk and from the index of the current scene.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Screens;

namespace LaserDuel.Tests.Game.Screens;

/// <summary>The REPLAYS screen: the list of the folder's replays, watching one and coming back, favourites, deleting behind a question, pages, keys.</summary>
public sealed class ReplaysSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with its own empty folder,
    /// which Dispose removes with its contents.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("replays-screen-");
    readonly Log _log = new() { Capture = true, Output = null };
    readonly ReplayLibrary _library;
    readonly ScreensHost _screens;

    public ReplaysSceneTests()
    {
        // The library gets a subfolder that has not been created here, so the empty case also
        // covers a folder that is not there yet.
        _library = new ReplayLibrary(Path.Combine(_dir.FullName, "replays"));
        _screens = new ScreensHost(_library);
    }

    public void Dispose() => _dir.Delete(recursive: true);

    static Replay Recorded(string name) =>
        Replay.Load(Path.Combine(AppContext.BaseDirectory, "Game", "Replays", "Recorded", name + ReplayLibrary.Extension), out _);

    /// <summary>
    /// Each call loads the scene anew, so a ReplayList from an earlier call belongs to the scene
    /// before and must be replaced by the one returned.
    /// </summary>
    ReplayList Open()
    {
        _screens.Open(SceneList.ReplaysIndex);
        return _screens.Find<ReplayList>();
    }

    /// <summary>
    /// Down for one frame and up for the next, so that two calls with the same key are two presses.
    /// </summary>
    void Press(Key key)
    {
        _screens.Host.Input.SetKey(key, true);
        _screens.Step();
        _screens.Host.Input.SetKey(key, false);
        _screens.Step();
    }

    /// <summary>
    /// Runs frames until the condition holds. The cap of 7200 frames is two minutes of game time,
    /// so a scene that never comes fails the test instead of hanging it.
    /// </summary>
    void Until(Func<bool> done, int cap = 60 * 120)
    {
        for (int i = 0; i < cap && !done(); i++) _screens.Step();
        Assert.True(done(), "not reached within the frames allowed");
    }

    GameObject Object(string name) => _screens.Scene.Find(name);

    /// <summary>
    /// Gives the cells in the order star, date, mode, opponent, result, length, note, which the
    /// expected rows must follow.
    /// </summary>
    static string[] Texts(ReplayList.Row row) =>
        [row.Star.Content, row.Date.Content, row.Mode.Content, row.Opponent.Content, row.Result.Content, row.Length.Content, row.Note.Content];

    [Fact]
    public void AnEmptyLibrarySaysSoAndOffersNothingButBack()
    {
        var list = Open();
        Assert.True(Object("Empty").ActiveInHierarchy);
        Assert.Equal("No replays yet", list.emptyText.Content);
        Assert.All(list.rows, r => Assert.False(r.Button.GameObject.ActiveInHierarchy));
        // Joined with "or", so a single enabled button is enough to fail.
        Assert.False(list.watch.Interactable || list.favourite.Interactable || list.delete.Interactable);
        Press(Key.Escape);
        Until(() => _screens.Scene.Index == SceneList.MainMenuIndex);
    }

    [Fact]
    public void EachRowShowsDateModeOpponentResultAndLengthNewestFirst()
    {
        var arena = Recorded("arena-hands");
        var versus = Recorded("versus-autopilot");
        _library.Keep(arena, _log);
        _library.Keep(versus, _log);
        // A copy with the same inputs whose rules number is one above this game's, which the list
        // has to show as a newer version.
        var newer = new Replay(arena.Start with { Rules = MatchStart.ThisRules + 1 }, arena.Inputs, arena.Outcome, arena.Checksum);
        // Written straight to the folder, past Keep, to stand for files that came from elsewhere.
        File.WriteAllBytes(Path.Combine(_library.Folder, "from-a-newer-game.replay"), newer.ToBytes());
        File.WriteAllBytes(Path.Combine(_library.Folder, "broken.replay"), [0x4C, 0x44]);
        // Two bytes are no whole replay. Setting the write time two days back places this entry
        // last in a list sorted newest first.
        File.SetLastWriteTimeUtc(Path.Combine(_library.Folder, "broken.replay"), DateTime.UtcNow.AddDays(-2));

        var list = Open();
        // Local time as the player sees it, but with the invariant culture, so the month's name
        // does not depend on the machine's language.
        string Date(ReplayEntry e) => e.Recorded.ToLocalTime().ToString("d MMM yyyy  HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        // Counts 60 frames to the second and drops the rest: 4530 frames give 4530 / 3600 = 1
        // minute and 75 % 60 = 15 seconds, so "1:15".
        string Length(Replay r) => $"{r.Frames / 3600}:{r.Frames / 60 % 60:D2}";
        var e = list.Entries;
        Assert.Equal(4, e.Count);
        string[][] expected =
        [
            ["", Date(e[0]), "VERSUS", "TWO PLAYERS", versus.Outcome == MatchOutcome.LeftWon ? "LEFT WON" : "RIGHT WON", Length(versus), ""],
            ["", Date(e[1]), "LADDER \u00B7 NORMAL", RobotRoster.Robots[2].Name, arena.Outcome.ToString().ToUpperInvariant(), Length(arena), ""],
            ["", Date(e[2]), "LADDER \u00B7 NORMAL", RobotRoster.Robots[2].Name, arena.Outcome.ToString().ToUpperInvariant(), Length(arena), "NEWER VERSION"],
            ["", Date(e[3]), "Cannot be read", "", "", "", "DAMAGED"],
        ];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], Texts(list.rows[i]));
        // Four entries fill rows 0 to 3, and the next row must be hidden rather than shown blank.
        Assert.False(list.rows[4].Button.GameObject.ActiveInHierarchy);
        Assert.False(list.emptyText.GameObject.ActiveInHierarchy);

        // the newest is chosen; one of other rules or damaged can be deleted, not watched
        Assert.Same(e[0], list.Chosen);
        Assert.True(list.watch.Interactable);
        foreach (int other in (int[])[2, 3])
        {
            list.rows[other].Button.Click();
            _screens.Step();
            Assert.Same(e[other], list.Chosen);
            Assert.False(list.watch.Interactable);
            Assert.True(list.delete.Interactable);
            list.rows[other].Button.Click(); // a click on the chosen row watches, when it can be watched
            // Half a second is allowed to pass, so that a change of scene begun by the second
            // click would have time to show.
            _screens.Step(30);
            Assert.Equal(SceneList.ReplaysIndex, _screens.Scene.Index);
        }
    }

    [Theory]
    [InlineData("arena-autopilot", "versus-hands", SceneList.ArenaIndex)]
    [InlineData("versus-autopilot", "arena-hands", SceneList.VersusIndex)]
    public void WatchPlaysTheChosenReplayAsRecordedAndComesBackToTheList(string watched, string other, int arena)
    {
        var replay = Recorded(watched);
        _library.Keep(replay, _log);
        _library.Keep(Recorded(other), _log);
        var list = Open();
        // The watched replay was kept first, so the later one stands above it at index 0. Choosing
        // the second row shows that the choice is played and not simply the newest.
        list.Choose(1);
        // The path is kept as text, because coming back loads the scene again with a new list and
        // new entries.
        var chosen = list.Chosen.Path;
        Assert.Equal(replay.Frames, list.Chosen.Replay.Frames);
        Press(Key.W);
        Until(() => _screens.Scene.Index == arena);
        Assert.NotNull(Object("Replay Viewer"));
        // No key is pressed here: the viewer must run to the replay's end and return by itself,
        // within the cap of Until.
        Until(() => _screens.Scene.Index == SceneList.ReplaysIndex);
        Assert.True(_library.Played is { AsRecorded: true }, _library.Played?.ToString());
        // watching kept no replay of its own, and the one watched is chosen again
        Assert.Equal(2, _screens.Find<ReplayList>().Entries.Count);
        Assert.Equal(chosen, _screens.Find<ReplayList>().Chosen.Path);
    }

    [Fact]
    public void PointerKeysAndPadChooseTheSameRowAndTheFocusFollowsIt()
    {
        // Three copies of the same recording make rows alike in content, so the checks below
        // compare entries by reference.
        for (int i = 0; i < 3; i++) _library.Keep(Recorded("versus-hands"), _log);
        var list = Open();
        var focus = _screens.Find<FocusNavigator>();
        // the screen opens out of black, and the black takes the pointer until it has gone
        var black = Object("BlackFade");
        Until(() => !black.ActiveInHierarchy);
        // Rounded up to whole frames, so that a settle time of 0.51 seconds would take 31 frames
        // and not 30.
        _screens.Step((int)MathF.Ceiling(focus.SettleTime / ScreensHost.Dt)); // and Enter counts once it has settled

        // a tap on a row chooses it and hides the frame; a key brings the frame back on that row
        _screens.Tap(_screens.ScreenOf(list.rows[2].Button));
        Assert.Same(list.Entries[2], list.Chosen);
        Assert.False(focus.Shown);
        Press(Key.Up);
        Assert.True(focus.Shown);
        // The first key after a tap only shows the frame, so row 2 is still chosen. Focus and
        // choice are compared as a pair because they must not drift apart.
        Assert.Equal((list.rows[2].Button, list.Entries[2]), ((Button)focus.Focused, list.Chosen));
        // the keys move the frame and the choice with it, and so does the pad
        Press(Key.Up);
        Assert.Equal((list.rows[1].Button, list.Entries[1]), ((Button)focus.Focused, list.Chosen));
        _screens.Host.Input.SetPad(0, PadButton.DPadUp, true);
        _screens.Step();
        _screens.Host.Input.SetPad(0, PadButton.DPadUp, false);
        _screens.Step();
        Assert.Equal((list.rows[0].Button, list.Entries[0]), ((Button)focus.Focused, list.Chosen));
        // a choice made in code (the replay watched last) takes the frame along too
        list.Choose(2);
        // The choice itself is immediate, but the focus is checked only after a frame has run.
        _screens.Step();
        Assert.Equal((list.rows[2].Button, list.Entries[2]), ((Button)focus.Focused, list.Chosen));

        // Enter on the chosen row watches it
        Press(Key.Enter);
        Until(() => _screens.Scene.Index == SceneList.VersusIndex);
    }

    [Fact]
    public void FavouriteMarksTheChosenOneAndSurvivesALoadAndAnUnmark()
    {
        _library.Keep(Recorded("arena-hands"), _log);
        _library.Keep(Recorded("versus-hands"), _log);
        var list = Open();
        Assert.Same(list.rows[0].Button, _screens.Find<FocusNavigator>().Focused); // the frame starts on the chosen, newest row
        Press(Key.Down);
        Assert.Same(list.Entries[1], list.Chosen);
        Press(Key.F);
        Assert.True(list.Chosen.Favourite);
        // The mark is part of the file name, so marking changes the path, and one read before the
        // key press would be out of date.
        Assert.EndsWith("-favourite.replay", list.Chosen.Path);
        Assert.Equal("\u2605", list.rows[1].Star.Content);
        Assert.Equal("UNFAVOURITE", list.favouriteLabel.Content);
        Assert.Equal("Kept as a favourite: it is never pruned.", list.status.Content);

        list = Open();
        // The reloaded list shows the star still on the second row: a favourite does not move to
        // the top.
        Assert.Equal(["", "\u2605"], list.rows.Take(2).Select(r => r.Star.Content));
        list.Choose(1);
        Press(Key.F);
        Assert.False(list.Chosen.Favourite);
        Assert.Equal("", list.rows[1].Star.Content);
    }

    [Fact]
    public void DeleteAsksFirstAndEscapeCancelsWithoutLeaving()
    {
        _library.Keep(Recorded("arena-hands"), _log);
        _library.Keep(Recorded("versus-hands"), _log);
        var list = Open();
        // Remembered before the deletion, when the chosen entry changes to another file.
        var chosen = list.Chosen.Path;

        Press(Key.Delete);
        Assert.True(list.confirm.ActiveInHierarchy);
        Assert.False(list.main.ActiveSelf);
        Press(Key.Escape);
        // The extra frames would reveal an Escape that closed the question and also left the
        // screen.
        _screens.Step(30);
        Assert.Equal(SceneList.ReplaysIndex, _screens.Scene.Index);
        Assert.False(list.confirm.ActiveInHierarchy);
        Assert.True(File.Exists(chosen));

        Press(Key.Delete);
        Press(Key.Y);
        Assert.False(File.Exists(chosen));
        Assert.Single(list.Entries);
        Assert.Equal("Replay deleted.", list.status.Content);
        Assert.True(list.main.ActiveSelf);
    }

    [Fact]
    public void DeletingWithTheKeysLeavesTheNextOneChosenAndFocused()
    {
        foreach (var name in (string[])["arena-hands", "versus-hands", "arena-autopilot"]) _library.Keep(Recorded(name), _log);
        var list = Open();
        Press(Key.Down); // the frame shows from the start on the first row: down to the second
        Assert.Same(list.Entries[1], list.Chosen);
        // The entry after the one to be deleted. Once that is gone it moves from index 2 to 1, so
        // both choice and frame should stay on row 1.
        var following = list.Entries[2].Path;
        Press(Key.Delete);
        Press(Key.Y);
        _screens.Step(5);
        Assert.Equal(2, list.Entries.Count);
        Assert.Equal(following, list.Chosen.Path);
        Assert.Same(list.rows[1].Button, _screens.Find<FocusNavigator>().Focused);
    }

    [Fact]
    public void PagesHoldSixRowsAndTheKeysTurnThem()
    {
        // Two more than a page holds, so the second page has exactly two rows and a hidden third.
        for (int i = 0; i < ReplaysScene.RowsPerPage + 2; i++) _library.Keep(Recorded("versus-hands"), _log);
        var list = Open();
        Assert.Equal("1 / 2", list.pageText.Content);
        Assert.False(list.previous.Interactable);
        Press(Key.PageDown);
        // Page counts from 0 while the text counts from 1, so page 1 reads "2 / 2".
        Assert.Equal((1, "2 / 2"), (list.Page, list.pageText.Content));
        Assert.Equal([true, true, false], list.rows.Take(3).Select(r => r.Button.GameObject.ActiveInHierarchy));
        // Turning the page moves the choice to the new page's first entry, whose index in the
        // whole list is RowsPerPage.
        Assert.Same(list.Entries[ReplaysScene.RowsPerPage], list.Chosen);
        Assert.False(list.next.Interactable);
        Press(Key.PageUp);
        Assert.Equal(0, list.Page);
        // a pad's shoulders turn them as well, as on the shop's and the workshop's pages
        foreach (var (shoulder, page) in new[] { (PadButton.RightShoulder, 1), (PadButton.LeftShoulder, 0) })
        {
            _screens.Host.Input.SetPad(0, shoulder, true);
            _screens.Step();
            _screens.Host.Input.SetPad(0, shoulder, false);
            _screens.Step();
            Assert.Equal(page, list.Page);
        }
    }

    [Fact]
    public void TheMainMenuHasReplaysOnR()
    {
        _screens.Open(SceneList.MainMenuIndex);
        // The key shown on the button is read as well as pressed, so that the label and the
        // working key agree.
        Assert.Equal("R", Object("REPLAYS").Transform.Find("Key").GameObject.GetComponent<Text>().Content);
        Press(Key.R);
        Until(() => _screens.Scene.Index == SceneList.ReplaysIndex);
    }
}
