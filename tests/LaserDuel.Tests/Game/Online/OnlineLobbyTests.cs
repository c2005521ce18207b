/*
 * Links whole games over loopback and follows them from the online screen into the versus arena,
 * through outages, refusals and rematches, and back. Game creates a host and keeps its replay
 * library, and InArena, InMatch and InMatchThroughRelay bring two games to a common starting
 * point. The games move only while Run steps them, so a game left out of its list stands still.
 * Scenes change along the way, so tests look up OnlinePlay, OnlineMatch and screen objects again
 * through Current after a change. OnlineGame, Type and Press also serve OnlineFocusTests.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Net;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Online;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
using LaserDuel.Tests.Engine.Net;
using LaserDuel.Tests.Game.Shell;

namespace LaserDuel.Tests.Game.Online;

/// <summary>Two games in this process, each with its own host, linking through the online screen over loopback, on one virtual clock.</summary>
public sealed class OnlineLobbyTests : IDisposable
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Keeps the library each game was created with, so that a test can ask for the last replay
    /// after the match's scene is gone.
    /// </summary>
    readonly Dictionary<SceneHost, ReplayLibrary> _replays = new();
    readonly SteppedGames _on = new();

    public void Dispose() => _on.Dispose();

    SceneHost Game(GameOptions options)
    {
        var replays = new ReplayLibrary();
        var host = _on.OnClock(OnlineGame(options, replays));
        _replays[host] = replays;
        return host;
    }

    /// <summary>A game of its own, in memory, opened on the online screen.</summary>
    internal static SceneHost OnlineGame(GameOptions options, ReplayLibrary replays = null)
    {
        // These values are reached through the type and not through a host, so they are reset
        // before the new host is built. Preferences and the log stay in memory, and tests read the
        // captured lines through Log.Lines.
        CurValues.ResetForTests();
        var host = SceneList.CreateHost(ShellHost.Content, options, PreferenceStore.InMemory(), new Log { Capture = true, Output = null }, 1, replays ?? new ReplayLibrary());
        host.LoadSceneNow(SceneList.OnlineIndex);
        return host;
    }

    /// <summary>Steps the games together on the clock until the condition holds; false after that many seconds of it.</summary>
    bool Run(Func<bool> until, double seconds, params SceneHost[] games) => _on.Run(until, seconds, games);

    static OnlineLobby Lobby(SceneHost host) => host.Current.FindComponent<OnlineLobby>();
    /// <summary>
    /// In a scene without a status line this gives the scene's name, so failure messages still tell
    /// where a game stands. A wait for a non-empty status therefore also ends if the game changes
    /// to such a scene.
    /// </summary>
    static string Status(SceneHost host) => host.Current.Find("Status")?.GetComponent<Text>().Content ?? host.Current.Name;

    /// <summary>
    /// Queues the whole text and then takes one step, so the characters arrive in the same frame.
    /// An empty text is just a step.
    /// </summary>
    internal static void Type(SceneHost host, string text)
    {
        foreach (char c in text) host.Input.Type(c);
        host.Step(Dt);
    }

    /// <summary>
    /// Takes two steps, one with the key down and one with it up, so that pressing the same key
    /// again is a new press.
    /// </summary>
    internal static void Press(SceneHost host, Key key)
    {
        host.Input.SetKey(key, true);
        host.Step(Dt);
        host.Input.SetKey(key, false);
        host.Step(Dt);
    }

    [Fact]
    public void A_typed_address_joins_the_host_and_both_games_go_to_the_versus_arena()
    {
        var (a, b) = InArena(new GameOptions());
        // The match count starts at 1 on a new link, and both sides must hold the same seed for
        // their matches to run alike.
        Assert.Equal(1, OnlinePlay.Of(b.Current).Match);
        Assert.Equal(OnlinePlay.Of(a.Current).Seed, OnlinePlay.Of(b.Current).Seed);
    }

    [Fact]
    public void A_game_hosting_on_the_local_network_is_listed_and_a_click_on_it_joins()
    {
        var a = Game(new GameOptions());
        a.Step(Dt);
        Lobby(a).Host(0);
        int port = OnlinePlay.Of(a.Current).Link.Port;
        var b = Game(new GameOptions());
        // Set before this game is first stepped, since the host's port is known only once its link
        // is open.
        Lobby(b).lanPort = port;
        // The row is already in the panel before a game is found; the wait below is only for it to
        // become active.
        var entry = b.Current.Find("Join Panel").Transform.Children.Select(c => c.GameObject).First(o => o.Name == "Game 0");
        Assert.True(Run(() => entry.ActiveSelf, 10, a, b));
        Assert.EndsWith($": {port}", Lobby(b).lanEntries[0].Label.Content);
        entry.GetComponent<Button>().Click();
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b));
    }

    [Fact]
    public void Two_self_playing_games_play_a_whole_match_and_end_it_with_the_same_outcome_and_checksum()
    {
        var (a, b) = InArena(new GameOptions { Autoplay = true });
        // Both components are fetched while the games are in the arena and kept, because the
        // asserts after the end still read their sessions and outcomes.
        var matches = new[] { a.Current.FindComponent<OnlineMatch>(), b.Current.FindComponent<OnlineMatch>() };
        Assert.True(Run(() => matches.All(m => m.Session?.State == SessionState.Finished), 120, a, b),
            string.Join(" / ", matches.Select(m => $"{m.Session?.State} frame {m.Session?.Frame} {m.Session?.Stats}")));
        // Three separate agreements are asked for: the same final state, reached at the same
        // frame, with the same outcome shown by the flow.
        Assert.Equal(matches[0].Session.FinalChecksum, matches[1].Session.FinalChecksum);
        Assert.Equal(matches[0].Session.Frame, matches[1].Session.Frame);
        Assert.Equal(matches[0].flow.Outcome, matches[1].flow.Outcome);
        // both go back to the online screen, still linked, and (playing themselves) both ask for the rematch
        Assert.True(Run(() => a.Current.Index == SceneList.OnlineIndex && b.Current.Index == SceneList.OnlineIndex, 10, a, b));
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b));
        // The rematch runs over the same link, so the count goes on from 1 to 2.
        Assert.Equal(2, OnlinePlay.Of(b.Current).Match);
    }

    /// <summary>Two games: the first hosts, the second's player types its address and joins; both are then in the arena.</summary>
    (SceneHost a, SceneHost b) InArena(GameOptions options)
    {
        var a = Game(options);
        var b = Game(options);
        // A condition that is never true makes Run a plain wait, here 0.2 seconds on the clock.
        // Its false result is expected and dropped, here and wherever the same form is used.
        Run(() => false, 0.2, a, b);
        Lobby(a).Host(0);
        int port = OnlinePlay.Of(a.Current).Link.Port;
        // the host's screen shows what to give a friend
        Assert.Contains($": {port}", a.Current.Find("Address").GetComponent<Text>().Content);
        Type(b, $"127.0.0.1:{port}");
        Press(b, Key.Enter);
        // On failure the message gives both status lines, or the scene name of a game that has
        // already left the online screen.
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b),
            $"{Status(a)} / {Status(b)}");
        return (a, b);
    }

    /// <summary>The game's link rules five times faster: interrupted after 0.2 s, given up after 2 s, not responding after 1 s.</summary>
    LinkTimings Quick => _on.Faster(5);

    /// <summary>Two self-playing games on quick link rules, the second joining through a relay, a second into their match.</summary>
    (SceneHost a, SceneHost b, UdpRelay relay) InMatchThroughRelay(int delayMs = 10)
    {
        var a = Game(new GameOptions { Autoplay = true });
        var b = Game(new GameOptions { Autoplay = true });
        // Set on both lobbies before either opens a link, so hosting and joining both start with
        // the quick rules.
        Lobby(a).timings = Lobby(b).timings = Quick;
        Run(() => false, 0.2, a, b);
        Lobby(a).Host(0);
        // The relay stands in front of the host's port and the second game types the relay's port,
        // so the traffic between them passes through it. The faults other than the delay are zero,
        // and the caller disposes of the relay.
        var relay = _on.Relay(OnlinePlay.Of(a.Current).Link.Port, new RelayFaults(DelayMs: delayMs, JitterMs: 0, Drop: 0, Duplicate: 0, Reorder: 0), 3);
        Type(b, $"127.0.0.1:{relay.Port}");
        Press(b, Key.Enter);
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b),
            $"{Status(a)} / {Status(b)}");
        Run(() => false, 1, a, b);
        return (a, b, relay);
    }

    /// <summary>A match driver that never steps: a game hung in its match, its link still polled.</summary>
    sealed class Idle : IMatchDriver
    {
        public void Drive() { }
    }

    /// <summary>
    /// Looks the component up on each call and gives null once the game has left the arena.
    /// </summary>
    static OnlineMatch MatchOf(SceneHost g) => g.Current.FindComponent<OnlineMatch>();

    [Fact]
    public void An_outage_within_the_grace_freezes_both_matches_and_they_resume_where_they_were_to_the_same_end()
    {
        var (a, b, relay) = InMatchThroughRelay();
        using (relay)
        {
            var games = new[] { a, b };
            relay.Cut = true;
            Assert.True(Run(() => games.All(g => MatchOf(g).Trouble == LinkTrouble.Interrupted), 2, a, b));
            // Taken only after both games report the interruption, since they need not stop on the
            // same frame. Each game is later compared with its own number and not with the
            // other's.
            var frozen = games.Select(g => MatchOf(g).Session.Frame).ToArray();
            Assert.Contains("Connection interrupted", a.Current.Find("Notice").GetComponent<Text>().Content);
            // half the grace, frozen all along
            Run(() => false, Quick.GiveUpAfterMs / 2000.0, a, b);
            // With the quick rules the wait above is 2000 / 2000.0 = 1 second. Added to the 0.2
            // seconds before the interruption was noticed, that is still short of the 2 seconds at
            // which the link is given up.
            Assert.Equal(frozen, games.Select(g => MatchOf(g).Session.Frame).ToArray());
            relay.Cut = false;
            Assert.True(Run(() => games.All(g => MatchOf(g).Trouble == LinkTrouble.None), 2, a, b));
            foreach (var g in games) Assert.Contains(g.Log.Lines, l => l.Contains("link back, resuming at frame"));

            var matches = games.Select(MatchOf).ToArray();
            // The matches must play on to their real end: equal checksums and frames there show
            // that the outage cost neither side any input.
            Assert.True(Run(() => matches.All(m => m.Session.State == SessionState.Finished), 120, a, b),
                string.Join(" / ", matches.Select(m => $"{m.Session.State} frame {m.Session.Frame}")));
            Assert.Equal(matches[0].Session.FinalChecksum, matches[1].Session.FinalChecksum);
            Assert.Equal(matches[0].Session.Frame, matches[1].Session.Frame);
        }
    }

    [Fact]
    public void Over_a_300_ms_link_even_the_first_match_takes_its_input_delay_from_the_round_trip()
    {
        var (a, b, relay) = InMatchThroughRelay(delayMs: 150);
        using (relay)
        {
            foreach (var g in new[] { a, b })
            {
                var play = OnlinePlay.Of(g.Current);
                // This being the first match, its delay cannot come from an earlier one and has to
                // be measured on this link. At 60 frames a second 150 ms is 9 frames, and 9 less
                // the 4 hidden by rollback gives the lower bound of 5.
                Assert.Equal(1, play.Match);
                // 150 ms each way is 9 frames: rollback's window hides 4 of them, the delay the rest
                Assert.True(play.InputDelay is >= 5 and <= 7, $"input delay {play.InputDelay}: " + string.Join(" | ", g.Log.Lines.Where(l => l.Contains("started"))));
            }
        }
    }

    [Fact]
    public void After_a_correction_the_opponent_is_drawn_gliding_to_where_the_match_has_it()
    {
        // 70 ms each way is a little over 4 frames, late enough for the first game to have to
        // correct what it assumed about its opponent.
        var (a, b, relay) = InMatchThroughRelay(delayMs: 70);
        using (relay)
        {
            var robot = a.Current.FindComponent<OpponentEasing>().robot;
            var pictures = new List<LaserDuel.Engine.Rendering.SpriteRenderer>();
            robot.GameObject.GetComponentsInChildren(pictures);
            float widest = 0f;
            int nudged = 0, rollbacks = 0;
            // The condition serves as a probe on each check: it keeps the widest nudge and the
            // rollback count, and stops at the fourth nudged frame or after 20 seconds. Run's
            // result is dropped because the assert below asks for only one nudged frame and one
            // rollback.
            Run(() =>
            {
                float n = pictures.Max(p => p.Nudge.Length());
                widest = Math.Max(widest, n);
                if (n > 0f) nudged++;
                var m = MatchOf(a);
                // A match that ended early would leave no component here, so the last log lines
                // are shown in place of a null reference error.
                Assert.True(m != null, string.Join("\n", a.Log.Lines.TakeLast(15)));
                rollbacks = m.Session.Stats.Rollbacks;
                return nudged > 3;
            }, 20, a, b);
            Assert.True(nudged > 0 && rollbacks > 0, $"nudged on {nudged} frames, {rollbacks} rollbacks");
            // a glide over a correction, never a leap across the arena
            Assert.InRange(widest, 1e-4f, 3f);
            // only the pictures move: the robot of the match is where both games have it
            Assert.All(pictures, p => Assert.True(p.Nudge.Length() <= widest));
        }
    }

    [Fact]
    public void An_outage_past_the_grace_ends_the_match_both_keep_its_replay_and_the_host_hosts_again()
    {
        var (a, b, relay) = InMatchThroughRelay();
        using (relay)
        {
            relay.Cut = true;
            // The two sides end in different places: the joining game on the main menu, the host
            // on the online screen. The limit is the 2 seconds of grace plus 5 for the games to
            // leave the match.
            Assert.True(Run(() => b.Current.Index == SceneList.MainMenuIndex && a.Current.Index == SceneList.OnlineIndex, Quick.GiveUpAfterMs / 1000.0 + 5, a, b),
                $"{a.Current.Name} / {b.Current.Name}");
            foreach (var g in new[] { a, b })
            {
                Assert.Contains(g.Log.Lines, l => l.Contains("ended unfinished at frame"));
                Assert.NotNull(_replays[g].Last);
            }
            // The host's link is open for a new player again although the match broke off.
            Assert.Equal(LinkState.Waiting, OnlinePlay.Of(a.Current).Link.State);
            Assert.Equal("Opponent left", Status(a));
        }
    }

    [Fact]
    public void An_opponent_whose_match_stops_is_said_not_to_respond_and_leaving_it_puts_the_host_back_to_hosting()
    {
        var (a, b, relay) = InMatchThroughRelay();
        using (relay)
        {
            // the joining game's link lives on, its match does not move
            b.Current.Match.Driver = new Idle();
            // The second game is still stepped and its link still answers, so the trouble is
            // reported as not responding and not as an interruption.
            Assert.True(Run(() => MatchOf(a).Trouble == LinkTrouble.NotResponding, 5, a, b));
            Assert.Equal("Opponent not responding", a.Current.Find("Notice").GetComponent<Text>().Content);
            Assert.True(a.Current.Find("Not Responding").ActiveSelf);

            // waiting asks again later; leaving ends it
            a.Current.Find("Wait").GetComponent<Button>().Click();
            // The click clears the trouble at once, with no step in between. The opponent is still
            // idle, so the same trouble comes back in the wait that follows.
            Assert.Equal(LinkTrouble.None, MatchOf(a).Trouble);
            Assert.True(Run(() => MatchOf(a).Trouble == LinkTrouble.NotResponding, 5, a, b));
            a.Current.Find("Leave").GetComponent<Button>().Click();
            // Both conditions are needed, because the scene alone does not show that the link is
            // ready for another caller. The play may be null while the scenes change, hence the
            // null check.
            Assert.True(Run(() => a.Current.Index == SceneList.OnlineIndex && OnlinePlay.Of(a.Current)?.Link.State == LinkState.Waiting, 5, a, b));
            Assert.NotNull(_replays[a].Last);
        }
    }

    [Fact]
    public void A_caller_that_links_but_never_answers_the_start_leaves_the_host_out_of_the_arena_and_then_hosting()
    {
        var a = Game(new GameOptions());
        Run(() => false, 0.2, a);
        Lobby(a).Host(0);
        var play = OnlinePlay.Of(a.Current);
        // a caller that says hello and nothing more: it never answers the host's start
        using (var mute = NetLink.Join("127.0.0.1", play.Link.Port, OnlineVersion.Current, new Log { Output = null }, _on.Timings))
        {
            NetLink[] links = [mute];
            // Run steps only the games, so the bare link has to be polled from inside the
            // condition; otherwise it would neither send its hello nor hear the host.
            bool Pump(Func<bool> until, double seconds) => Run(() => { foreach (var l in links) l.Poll(); return until(); }, seconds, a);
            // Connected together with AwaitingReady means that the host has linked and asked for a
            // start that has not been answered.
            Assert.True(Pump(() => play.Connected && play.AwaitingReady, 5));
            // Here the false result is the point: a full second goes by without the host entering
            // the arena. The end of the block then disposes of the caller's link.
            Assert.False(Pump(() => a.Current.Index == SceneList.VersusIndex, 1));
        }
        // it goes away: the host is hosting again
        Assert.True(Run(() => play.Link.State == LinkState.Waiting, 5, a));
        Assert.Equal(SceneList.OnlineIndex, a.Current.Index);
    }

    [Fact]
    public void A_rematch_starts_only_once_both_players_have_asked_for_it()
    {
        var (a, b) = InArena(new GameOptions());
        // the match is behind them: both are on the online screen, still linked
        foreach (var g in new[] { a, b }) g.LoadSceneNow(SceneList.OnlineIndex);
        Run(() => false, 0.2, a, b);
        // Gives the first text among the panel's direct children, passing over those that have no
        // Text component.
        string Said(SceneHost g) => g.Current.Find("Linked").Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).First(t => t != null).Content;
        Button RematchOf(SceneHost g) => g.Current.Find("Rematch").GetComponent<Button>();

        RematchOf(b).Click();
        // The request is made in the second game only, so the first can show this line only after
        // hearing of it over the link.
        Assert.True(Run(() => Said(a) == "Your opponent asks for a rematch.", 5, a, b), Said(a));
        Assert.Equal("Waiting for your opponent to say yes to a rematch\u2026", Said(b));
        // one side asking is not enough
        Run(() => false, 0.5, a, b);
        // Both are compared as a pair, so one game going ahead into the arena alone would fail as
        // well.
        Assert.Equal((SceneList.OnlineIndex, SceneList.OnlineIndex), (a.Current.Index, b.Current.Index));

        RematchOf(a).Click();
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b));
        Assert.Equal((2, 2), (OnlinePlay.Of(a.Current).Match, OnlinePlay.Of(b.Current).Match));
    }

    [Fact]
    public void After_the_opponent_leaves_the_host_hosts_again_and_the_next_player_plays_there()
    {
        var (a, b) = InMatch();
        b.Close();
        // Only the first game is stepped from here on, as the second has been closed.
        Assert.True(Run(() => a.Current.Index == SceneList.OnlineIndex, 5, a), a.Current.Name);
        var play = OnlinePlay.Of(a.Current);
        Assert.Equal(LinkState.Waiting, play.Link.State);
        Assert.Equal("Opponent left", Status(a));
        Assert.Contains($": {play.Link.Port}", a.Current.Find("Address").GetComponent<Text>().Content);
        Assert.NotNull(_replays[a].Last);

        var c = Game(new GameOptions { Autoplay = true });
        Run(() => false, 0.2, a, c);
        // The next player types the port of the same waiting link; the host's player has done
        // nothing to open it again.
        Type(c, $"127.0.0.1:{play.Link.Port}");
        Press(c, Key.Enter);
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && c.Current.Index == SceneList.VersusIndex, 10, a, c),
            $"{Status(a)} / {Status(c)}");
        // The play is read through Current on both sides, so the seeds compared are those of the
        // new match.
        Assert.Equal(OnlinePlay.Of(a.Current).Seed, OnlinePlay.Of(c.Current).Seed);
    }

    /// <summary>Two self-playing games linked and a second or so into their match.</summary>
    (SceneHost a, SceneHost b) InMatch()
    {
        var (a, b) = InArena(new GameOptions { Autoplay = true });
        Run(() => false, 1, a, b);
        return (a, b);
    }

    [Fact]
    public void When_one_game_closes_the_other_says_opponent_left_and_is_on_the_menu_within_three_seconds()
    {
        var (a, b) = InMatch();
        a.Close();
        // The time is read from the virtual clock before the wait, so the three seconds are game
        // time and do not depend on the speed of the machine.
        var closed = _on.Clock.Now;
        Assert.True(Run(() => b.Current.Index == SceneList.MainMenuIndex, 3, b), b.Current.Name);
        Assert.InRange((_on.Clock.Now - closed).TotalSeconds, 0, 3);
        Assert.Contains(b.Log.Lines, l => l.Contains("online: Opponent left"));
        // The game left here is the one that joined, so it goes to the menu and keeps no play,
        // whereas a host would go back to waiting.
        Assert.Null(OnlinePlay.Of(b.Current));
    }

    [Fact]
    public void When_the_two_matches_part_both_games_stop_them_and_keep_their_replays()
    {
        var (a, b) = InMatch();
        // one game's match goes its own way, as a bug or a cheat would make it (every frame, so no
        // restore to an earlier frame can take it back)
        var robot = a.Current.FindComponent<LaserDuel.Game.Versus.VersusPlayer>();
        Assert.True(Run(() =>
        {
            // Written again before each check, so the difference is still there when the two games
            // come to compare their matches.
            robot.hp = 17;
            return new[] { a, b }.All(g => g.Current.FindComponent<OnlineMatch>()?.Session.State == SessionState.Desynced);
        }, 10, a, b));
        // Both games must name the same frame as the first mismatch, and that number is then
        // looked for in each log and notice.
        var frames = new[] { a, b }.Select(g => g.Current.FindComponent<OnlineMatch>().Session.Mismatch.Frame).ToArray();
        Assert.Equal(frames[0], frames[1]);
        foreach (var g in new[] { a, b })
        {
            Assert.Contains(g.Log.Lines, l => l.Contains($"desync at frame {frames[0]}"));
            Assert.Equal("The two games disagree at frame " + frames[0] + ": the match is over. Both keep their replays.",
                g.Current.Find("Notice").GetComponent<Text>().Content);
            Assert.NotNull(_replays[g].Last);
        }
        // After a mismatch the host goes to the main menu too and does not return to hosting as it
        // does after a lost opponent.
        Assert.True(Run(() => a.Current.Index == SceneList.MainMenuIndex && b.Current.Index == SceneList.MainMenuIndex, 3, a, b));
    }

    [Fact]
    public void A_third_game_is_told_the_game_is_full_and_the_first_two_stay_linked()
    {
        var a = Game(new GameOptions());
        var b = Game(new GameOptions());
        var c = Game(new GameOptions());
        Run(() => false, 0.2, a, b, c);
        Lobby(a).Host(0);
        int port = OnlinePlay.Of(a.Current).Link.Port;
        Type(b, $"127.0.0.1:{port}");
        Press(b, Key.Enter);
        // The second game must be linked before the third calls, otherwise it would be open which
        // of them is turned away.
        Assert.True(Run(() => OnlinePlay.Of(b.Current)?.Connected == true, 10, a, b, c));
        Type(c, $"127.0.0.1:{port}");
        Press(c, Key.Enter);
        // The status line is empty until the refusal arrives, so any text ends the wait and the
        // exact words are checked afterwards.
        Assert.True(Run(() => Status(c) != "", 10, a, b, c));
        Assert.Equal("That game already has two players", Status(c));
        Assert.Null(OnlinePlay.Of(c.Current));
        Assert.True(OnlinePlay.Of(a.Current).Connected && OnlinePlay.Of(b.Current).Connected);
    }

    [Fact]
    public void A_game_of_another_version_is_refused_and_both_screens_say_which_versions_met()
    {
        var a = Game(new GameOptions());
        var b = Game(new GameOptions());
        Run(() => false, 0.2, a, b);
        Lobby(a).Host(0);
        int port = OnlinePlay.Of(a.Current).Link.Port;
        // Only the version text differs while the protocol number is the same, so this text alone
        // must be enough for a refusal. It is set before the address is entered, in time for the
        // hello.
        Lobby(b).version = new PeerVersion(NetProtocol.Version, "0.0-old");
        Type(b, $"127.0.0.1:{port}");
        Press(b, Key.Enter);
        Assert.True(Run(() => Status(b) != "" && Status(a) != "", 10, a, b));
        Assert.Equal($"The host runs version {OnlineVersion.Current}: this game is version 0.0-old (protocol {NetProtocol.Version})", Status(b));
        Assert.Equal($"Refused a player of version 0.0-old (protocol {NetProtocol.Version}): this game is version {OnlineVersion.Current}", Status(a));
        // A refused caller does not use up the host's place: the link is still waiting.
        Assert.Equal(LinkState.Waiting, OnlinePlay.Of(a.Current).Link.State);
    }

    /// <summary>
    /// One row leaves the field empty, the other gives 99999, which is above 65535, the highest
    /// port there is.
    /// </summary>
    [Theory]
    [InlineData("", "Type an address such as 192.168.1.20 or 192.168.1.20:47290")]
    [InlineData("10.0.0.1:99999", "Type an address such as 192.168.1.20 or 192.168.1.20:47290")]
    public void A_mistyped_address_is_said_on_the_status_line(string typed, string said)
    {
        var a = Game(new GameOptions());
        a.Step(Dt);
        Type(a, typed);
        Press(a, Key.Enter);
        Assert.Equal(said, Status(a));
        // Checked straight after the key press without any waiting, so the address was turned down
        // before a link was opened.
        Assert.Null(OnlinePlay.Of(a.Current));
    }

    [Fact]
    public void Typing_takes_address_characters_only_and_backspace_takes_one_back()
    {
        var a = Game(new GameOptions());
        a.Step(Dt);
        // The two spaces, the semicolon and the slash are dropped, which leaves
        // "myboxrm-rf:47290x"; Backspace then removes the x.
        Type(a, "my box;rm -rf/:47290x");
        Press(a, Key.Backspace);
        Assert.Equal("myboxrm-rf:47290", a.Current.FindComponent<AddressField>().Value);
    }
}
