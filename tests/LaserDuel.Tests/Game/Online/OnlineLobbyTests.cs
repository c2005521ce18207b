using System.Diagnostics;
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
using LaserDuel.Tests.Game.Shell;

namespace LaserDuel.Tests.Game.Online;

/// <summary>Two games in this process, each with its own host, linking through the online screen over loopback.</summary>
[Collection("CurValues")]
public sealed class OnlineLobbyTests
{
    const float Dt = 1f / 60f;

    readonly Dictionary<SceneHost, ReplayLibrary> _replays = new();

    SceneHost Game(GameOptions options)
    {
        CurValues.ResetForTests();
        var replays = new ReplayLibrary();
        var host = SceneList.CreateHost(ShellHost.Content, options, PreferenceStore.InMemory(), new Log { Capture = true, Output = null }, 1, replays);
        _replays[host] = replays;
        host.LoadSceneNow(SceneList.OnlineIndex);
        return host;
    }

    /// <summary>Steps the games together in real time (the link needs it) until the condition holds.</summary>
    internal static bool Run(Func<bool> until, double seconds, params SceneHost[] games)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var g in games) g.Step(Dt);
            if (until()) return true;
            Thread.Sleep(4);
        }
        return false;
    }

    static OnlineLobby Lobby(SceneHost host) => host.Current.FindComponent<OnlineLobby>();
    static string Status(SceneHost host) => host.Current.Find("Status")?.GetComponent<Text>().Content ?? host.Current.Name;

    internal static void Type(SceneHost host, string text)
    {
        foreach (char c in text) host.Input.Type(c);
        host.Step(Dt);
    }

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
        Lobby(b).lanPort = port;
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
        var matches = new[] { a.Current.FindComponent<OnlineMatch>(), b.Current.FindComponent<OnlineMatch>() };
        Assert.True(Run(() => matches.All(m => m.Session?.State == SessionState.Finished), 120, a, b),
            string.Join(" / ", matches.Select(m => $"{m.Session?.State} frame {m.Session?.Frame} {m.Session?.Stats}")));
        Assert.Equal(matches[0].Session.FinalChecksum, matches[1].Session.FinalChecksum);
        Assert.Equal(matches[0].Session.Frame, matches[1].Session.Frame);
        Assert.Equal(matches[0].flow.Outcome, matches[1].flow.Outcome);
        // both go back to the online screen, still linked, and the host starts the next match by itself
        Assert.True(Run(() => a.Current.Index == SceneList.OnlineIndex && b.Current.Index == SceneList.OnlineIndex, 10, a, b));
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b));
        Assert.Equal(2, OnlinePlay.Of(b.Current).Match);
    }

    /// <summary>Two games: the first hosts, the second's player types its address and joins; both are then in the arena.</summary>
    (SceneHost a, SceneHost b) InArena(GameOptions options)
    {
        var a = Game(options);
        var b = Game(options);
        Run(() => false, 0.2, a, b);
        Lobby(a).Host(0);
        int port = OnlinePlay.Of(a.Current).Link.Port;
        // the host's screen shows what to give a friend
        Assert.Contains($": {port}", a.Current.Find("Address").GetComponent<Text>().Content);
        Type(b, $"127.0.0.1:{port}");
        Press(b, Key.Enter);
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b),
            $"{Status(a)} / {Status(b)}");
        return (a, b);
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
        var clock = Stopwatch.StartNew();
        Assert.True(Run(() => b.Current.Index == SceneList.MainMenuIndex, 3, b), b.Current.Name);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 3);
        Assert.Contains(b.Log.Lines, l => l.Contains("online: Opponent left"));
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
            robot.hp = 17;
            return new[] { a, b }.All(g => g.Current.FindComponent<OnlineMatch>()?.Session.State == SessionState.Desynced);
        }, 10, a, b));
        var frames = new[] { a, b }.Select(g => g.Current.FindComponent<OnlineMatch>().Session.Mismatch.Frame).ToArray();
        Assert.Equal(frames[0], frames[1]);
        foreach (var g in new[] { a, b })
        {
            Assert.Contains(g.Log.Lines, l => l.Contains($"desync at frame {frames[0]}"));
            Assert.Equal("The two games disagree at frame " + frames[0] + ": the match is over. Both keep their replays.",
                g.Current.Find("Notice").GetComponent<Text>().Content);
            Assert.NotNull(_replays[g].Last);
        }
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
        Assert.True(Run(() => OnlinePlay.Of(b.Current)?.Connected == true, 10, a, b, c));
        Type(c, $"127.0.0.1:{port}");
        Press(c, Key.Enter);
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
        Lobby(b).version = new PeerVersion(NetProtocol.Version, "0.0-old");
        Type(b, $"127.0.0.1:{port}");
        Press(b, Key.Enter);
        Assert.True(Run(() => Status(b) != "" && Status(a) != "", 10, a, b));
        Assert.Equal($"The host runs version {OnlineVersion.Current}: this game is version 0.0-old (protocol {NetProtocol.Version})", Status(b));
        Assert.Equal($"Refused a player of version 0.0-old (protocol {NetProtocol.Version}): this game is version {OnlineVersion.Current}", Status(a));
        Assert.Equal(LinkState.Waiting, OnlinePlay.Of(a.Current).Link.State);
    }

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
        Assert.Null(OnlinePlay.Of(a.Current));
    }

    [Fact]
    public void Typing_takes_address_characters_only_and_backspace_takes_one_back()
    {
        var a = Game(new GameOptions());
        a.Step(Dt);
        Type(a, "my box;rm -rf/:47290x");
        Press(a, Key.Backspace);
        Assert.Equal("myboxrm-rf:47290", a.Current.FindComponent<AddressField>().Value);
    }
}
