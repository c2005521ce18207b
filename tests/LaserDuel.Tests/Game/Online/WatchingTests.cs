/*
 * Plays matches between two games while one or two more watch them, and checks both what the
 * watchers show and what they cost the players. Three does the common set-up and hands back the
 * host, the opponent and the watcher, with both players already in the versus scene. All games
 * keep time by the clock in SteppedGames, which moves only inside Run, so limits are virtual
 * seconds. A game left out of a Run call stands still while time goes on for the others, and the
 * tests use this for a machine that has stopped or a player who has left.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Net;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game;
using LaserDuel.Game.Online;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Tests.Engine.Net;
using LaserDuel.Tests.Game.Shell;
using static LaserDuel.Tests.Game.Online.OnlineLobbyTests;

namespace LaserDuel.Tests.Game.Online;

/// <summary>Three games in this process over loopback, on one virtual clock: a host, its opponent, and one that watches their matches.</summary>
public sealed class WatchingTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so the clock, the frame count and
    /// the list of relays start afresh and are released by Dispose afterwards.
    /// </summary>
    readonly SteppedGames _on = new();

    public void Dispose() => _on.Dispose();

    SceneHost Game(GameOptions options, LinkTimings timings = null)
    {
        CurValues.ResetForTests();
        var host = SceneList.CreateHost(ShellHost.Content, options, PreferenceStore.InMemory(), new Log { Capture = true, Output = null }, 1, new ReplayLibrary());
        host.LoadSceneNow(SceneList.OnlineIndex);
        // OnClock sets the timings on the OnlineLobby that LoadSceneNow has just put in place, so
        // it has to come before the game's first step. Null timings stand for the default link
        // rules on the shared clock.
        return _on.OnClock(host, timings);
    }

    bool Run(Func<bool> until, double seconds, params SceneHost[] games) => _on.Run(until, seconds, games);

    static OnlineLobby Lobby(SceneHost host) => host.Current.FindComponent<OnlineLobby>();
    static OnlineMatch MatchOf(SceneHost g) => g.Current.FindComponent<OnlineMatch>();
    /// <summary>
    /// A missing object reads as an empty string, so this can be polled while a game changes scene.
    /// An empty result therefore does not tell a missing object from an empty text.
    /// </summary>
    static string Said(SceneHost g, string name) => g.Current.Find(name)?.GetComponent<Text>().Content ?? "";
    /// <summary>What the online screen says between matches.</summary>
    static string Linked(SceneHost g) => g.Current.Find("Linked")?.Transform.Children.Select(t => t.GameObject.GetComponent<Text>()).FirstOrDefault(t => t != null)?.Content ?? "";

    /// <summary>A self-playing host, a watcher started as <c>--join ADDRESS:PORT --watch</c> would start it, and a self-playing opponent.</summary>
    (SceneHost host, SceneHost opponent, SceneHost watcher) Three(Func<int, int> throughRelay = null, LinkTimings watcherTimings = null)
    {
        var a = Game(new GameOptions { Autoplay = true });
        // The condition never holds, so this is a plain wait of 0.1 * 60 = 6 frames, which gives
        // the online screen its first frames before the test acts on it. The false result is
        // expected and ignored.
        Run(() => false, 0.1, a);
        Lobby(a).Host(0);
        var link = OnlinePlay.Of(a.Current).Link;
        // Only the watcher goes through the relay. The opponent below types the host's own port,
        // so a fault on the relay cannot touch the players' link.
        int port = throughRelay?.Invoke(link.Port) ?? link.Port;
        var c = Game(new GameOptions { Online = new OnlineStart(OnlineRole.Join, "127.0.0.1", port, Watch: true) }, watcherTimings);
        // The watcher is linked before the opponent is even created, so it is there from the start
        // of the first match and counts it as match 1.
        Assert.True(Run(() => link.WatcherCount == 1 && Linked(c).StartsWith("Watching."), 10, a, c), Said(c, "Status"));
        var b = Game(new GameOptions { Autoplay = true });
        Run(() => false, 0.1, a, b, c);
        Type(b, $"127.0.0.1:{link.Port}");
        Press(b, Key.Enter);
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b, c));
        return (a, b, c);
    }

    [Fact]
    public void A_watcher_plays_the_players_match_a_little_behind_to_the_same_end_and_its_own_keys_change_nothing()
    {
        var (a, b, c) = Three();
        var games = new[] { a, b, c };
        Assert.True(Run(() => c.Current.Index == SceneList.VersusIndex, 10, games));
        Assert.StartsWith("WATCHING LIVE", Said(c, "Replay"));
        var watch = WatchPlay.Of(c.Current);
        // Taken once, so that the loop and the checks after it keep reading match 1 even when the
        // watcher's screen has moved on.
        var live = watch.Showing;
        // the watcher's player mashes every key of both robots and the single player's: none of it is sent or used
        var keys = new[] { Key.Space, Key.J, Key.W, Key.S, Key.F, Key.L, Key.Up, Key.Down, Key.Enter };
        int tick = 0;
        var matches = new[] { MatchOf(a), MatchOf(b) };
        // Run calls this condition after every stepped frame, so it also sets the keys for the
        // next frame and checks the watcher's position throughout the match, not just at its end.
        Assert.True(Run(() =>
        {
            // Each key is down for 7 frames out of 21. One whose code divides by 3 is down at
            // ticks 0 to 6, up from 7 to 20 and down again at 21; the other codes shift that
            // pattern, so the keys overlap in changing ways.
            foreach (var k in keys) c.Input.SetKey(k, (tick / 7 + (int)k) % 3 == 0);
            tick++;
            // a little behind, never ahead of what the players have confirmed
            Assert.True(c.Current.Match.Frame <= matches[0].Session.ConfirmedFrame + 1);
            return live.Result != null && matches.All(m => m.Session.State == SessionState.Finished);
        }, 120, games), $"{live.Frames} frames in, watcher at {c.Current.Match.Frame}; {string.Join(" / ", matches.Select(m => $"{m.Session.State} {m.Session.Frame}"))}");
        // Some keys may still be down when the loop ends, and held keys would act on the screens
        // that follow.
        foreach (var k in keys) c.Input.SetKey(k, false);

        var (outcome, frame, checksum) = live.Result.Value;
        // Comparing checksums with both players shows that the three simulations ended in the same
        // state, which an equal outcome alone would not.
        Assert.Equal(matches[0].Session.FinalChecksum, checksum);
        Assert.Equal(matches[1].Session.FinalChecksum, checksum);
        Assert.Equal(matches[0].Session.Frame, frame);
        Assert.Equal(matches[0].flow.Outcome, outcome);
        Assert.Contains(c.Log.Lines, l => l.Contains($"watched match 1 over") && l.Contains($"checksum {checksum:x16}"));

        // the watcher sees the result, then waits on the online screen for the next match, which it is shown too
        Assert.True(Run(() => c.Current.Index == SceneList.OnlineIndex && Linked(c).Contains("Match 1: player"), 10, games), Linked(c));
        // A watcher has no say in a rematch. The two self-playing games start the second match
        // without input, and the watcher is taken along.
        Assert.False(Lobby(c).rematch.GameObject.ActiveSelf);
        Assert.True(Run(() => c.Current.Index == SceneList.VersusIndex, 20, games));
        Assert.Equal(2, WatchPlay.Of(c.Current).Showing.Number);
    }

    [Fact]
    public void A_watcher_that_stalls_is_dropped_and_costs_the_players_no_frame()
    {
        UdpRelay relay = null;
        // The host's port is known only once Three has called Host, so the relay is made inside
        // the callback and kept in the outer variable. With every fault at zero it changes nothing
        // until it is cut.
        var (a, b, c) = Three(throughRelay: port => (relay = _on.Relay(port, new RelayFaults(DelayMs: 0, JitterMs: 0, Drop: 0, Duplicate: 0, Reorder: 0), 5)).Port);
        using (relay)
        {
            var link = OnlinePlay.Of(a.Current).Link;
            Run(() => false, 0.5, a, b, c);
            var session = MatchOf(a).Session;
            // the watcher's machine stops: nothing of it answers any more, and the players go on alone
            relay.Cut = true;
            // The condition below adds one to steps for each frame Run steps. The match must gain
            // at least nine tenths of that, such as 180 match frames in 200 steps, unless it
            // finished meanwhile and so has no more frames to gain.
            int from = session.Frame, steps = 0;
            Assert.True(Run(() => { steps++; return link.WatcherCount == 0; }, 30, a, b), $"{link.WatchersDropped} dropped");
            Assert.Contains(a.Log.Lines, l => l.Contains("dropped a watcher"));
            // every host frame of the stall stepped a match frame, bar the odd one time sync leaves out
            Assert.True(session.Frame - from >= steps * 9 / 10 || session.State == SessionState.Finished, $"{session.Frame - from} frames in {steps} host frames; {session.Stats}");
            Assert.Equal(LinkState.Connected, link.State);
        }
    }

    [Fact]
    public void A_player_who_joins_a_full_game_is_offered_to_watch_and_watches_on_a_click()
    {
        var (a, b, c) = Three();
        var link = OnlinePlay.Of(a.Current).Link;
        var d = Game(new GameOptions());
        Run(() => false, 0.1, a, b, c, d);
        Type(d, $"127.0.0.1:{link.Port}");
        Press(d, Key.Enter);
        var offer = Lobby(d).watchOffer;
        Assert.True(Run(() => offer.ActiveSelf, 10, a, b, c, d), Said(d, "Status"));
        Assert.Equal("That game already has two players", Said(d, "Status"));
        Assert.StartsWith("Its two players are busy", Said(d, "Offer"));
        // The click joins the same host again, this time as a watcher, so the count goes from 1,
        // the watcher made by Three, to 2.
        d.Current.Find("Watch").GetComponent<Button>().Click();
        Assert.True(Run(() => link.WatcherCount == 2 && Linked(d).StartsWith("Watching."), 10, a, b, c, d), Said(d, "Status"));
        // the players' match goes on as before
        Assert.Equal(SceneList.VersusIndex, b.Current.Index);
        Assert.Equal(LinkState.Connected, link.State);
    }

    [Fact]
    public void When_the_host_goes_mid_match_the_watcher_plays_out_what_came_and_is_told_on_the_online_screen()
    {
        var (a, b, c) = Three();
        // Past frame 30 the watcher is half a second into the match, so the host's leaving falls
        // in the middle of it.
        Assert.True(Run(() => c.Current.Index == SceneList.VersusIndex && c.Current.Match.Frame > 30, 10, a, b, c));
        OnlinePlay.Of(a.Current).Leave();
        Assert.True(Run(() => c.Current.Index == SceneList.OnlineIndex && Said(c, "Status") != "", 10, b, c), Said(c, "Status"));
        Assert.Equal("The game watched has ended", Said(c, "Status"));
        // The watcher's play is gone along with the host, and the screen offers its first choices
        // again. When only the opponent leaves, the watcher stays linked instead.
        Assert.Null(WatchPlay.Of(c.Current));
        Assert.True(c.Current.Find("Choose").ActiveSelf);
    }

    [Fact]
    public void When_the_host_s_opponent_goes_mid_match_the_watcher_waits_for_the_next_match_on_the_online_screen()
    {
        // Only the watcher's link rules run five times faster; both players keep the default ones.
        var (a, b, c) = Three(watcherTimings: _on.Faster(5));
        Assert.True(Run(() => c.Current.Index == SceneList.VersusIndex && c.Current.Match.Frame > 30, 10, a, b, c));
        OnlinePlay.Of(b.Current).Leave();
        Assert.True(Run(() => c.Current.Index == SceneList.OnlineIndex && Linked(c).Contains("stopped before its end"), 15, a, c),
            $"scene {c.Current.Index}, frame {c.Current.Match?.Frame} of {WatchPlay.Of(c.Current)?.Showing?.Frames}, {WatchPlay.Of(c.Current)?.Link.State}: {Linked(c)} / {Said(c, "Status")} / {string.Join(" | ", a.Log.Lines.Where(l => l.Contains("watcher") || l.Contains("network")))}");
        Assert.Contains("Match 1 stopped before its end.", Linked(c));
        // still watching the host, which hosts again
        Assert.Equal(1, OnlinePlay.Of(a.Current).Link.WatcherCount);
    }
}
