using System.Diagnostics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Net;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game;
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

    static SceneHost Game(GameOptions options)
    {
        CurValues.ResetForTests();
        var host = SceneList.CreateHost(ShellHost.Content, options, PreferenceStore.InMemory(), new Log { Capture = true, Output = null }, 1);
        host.LoadSceneNow(SceneList.OnlineIndex);
        return host;
    }

    /// <summary>Steps the games together in real time (the link needs it) until the condition holds.</summary>
    static bool Run(Func<bool> until, double seconds, params SceneHost[] games)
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

    static void Type(SceneHost host, string text)
    {
        foreach (char c in text) host.Input.Type(c);
        host.Step(Dt);
    }

    static void Press(SceneHost host, Key key)
    {
        host.Input.SetKey(key, true);
        host.Step(Dt);
        host.Input.SetKey(key, false);
        host.Step(Dt);
    }

    [Fact]
    public void A_typed_address_joins_the_host_and_both_games_go_to_the_versus_arena()
    {
        var a = Game(new GameOptions());
        var b = Game(new GameOptions());
        Run(() => false, 0.2, a, b);
        Lobby(a).Host(0);
        var play = OnlinePlay.Of(a.Current);
        Assert.Contains($": {play.Link.Port}", a.Current.Find("Address").GetComponent<Text>().Content);

        Type(b, $"127.0.0.1:{play.Link.Port}");
        Press(b, Key.Enter);
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b),
            $"{Status(a)} / {Status(b)}");
        Assert.Equal(1, OnlinePlay.Of(b.Current).Match);
        Assert.Equal(play.Seed, OnlinePlay.Of(b.Current).Seed);
    }

    [Fact]
    public void Two_self_playing_games_play_a_whole_match_and_end_it_with_the_same_outcome_and_checksum()
    {
        var a = Game(new GameOptions { Autoplay = true });
        var b = Game(new GameOptions { Autoplay = true });
        Run(() => false, 0.2, a, b);
        Lobby(a).Host(0);
        Type(b, $"127.0.0.1:{OnlinePlay.Of(a.Current).Link.Port}");
        Press(b, Key.Enter);
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b));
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
