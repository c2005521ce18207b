/*
 * Steps one or two whole games in this process and checks what the online screen says and does
 * when room codes are used. Each test builds its games with Game, then acts as a player would,
 * through the screen's OnlineLobby or through typed text and keys, and reads the texts by object
 * name. The test that meets a real lobby steps its games with Run on the wall clock, so its limits
 * are real seconds. The tests without a reachable lobby step single frames by hand.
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
using LaserDuel.Tests.Game.Shell;
using LaserDuel.Tests.Lobby;
using static LaserDuel.Tests.Game.Online.OnlineLobbyTests;
using static LaserDuel.Tests.Game.Online.RealTimeGames;

namespace LaserDuel.Tests.Game.Online;

/// <summary>The online screen with a lobby: the host shows its room code, the other game types it and joins.</summary>
public sealed class OnlineRoomCodeTests
{
    static SceneHost Game(GameOptions options)
    {
        // The CurValues record belongs to the running test, so two games built in one test share
        // it, while preferences, log and replay library are new for each game.
        CurValues.ResetForTests();
        var host = SceneList.CreateHost(ShellHost.Content, options, PreferenceStore.InMemory(), new Log { Capture = true, Output = null }, 1, new ReplayLibrary());
        host.LoadSceneNow(SceneList.OnlineIndex);
        return host;
    }

    static string TextOf(SceneHost game, string name) => game.Current.Find(name).GetComponent<Text>().Content;

    [Fact]
    public void The_host_shows_its_code_large_and_the_typed_code_links_both_games_saying_direct()
    {
        using var lobby = LobbyMeetingTests.Lobby();
        var options = new GameOptions { Lobby = $"127.0.0.1:{lobby.Port}" };
        var a = Game(options);
        var b = Game(options);
        // the empty field's caret blinks in turn with what it asks for
        Assert.True(Run(() => TextOf(b, "Address") == "room code or address:port", 2, a, b), TextOf(b, "Address"));
        Lobby(a).Host(0);
        var link = OnlinePlay.Of(a.Current).Link;
        Assert.True(Run(() => link.RoomCode != null, 5, a, b));
        // Run stops right after the frame in which the code came in. One more frame lets the
        // screen write it, whichever of the two is updated first within a frame.
        a.Step(1f / 60f);
        // spaced letter by letter, under a line that says what it is
        Assert.Equal(string.Join(" ", link.RoomCode.ToCharArray()), TextOf(a, "Room Code"));
        Assert.Equal("Give your friend this room code:", TextOf(a, "Room Code Label"));

        // Typed in lower case to check that the case of a code does not matter when joining.
        Type(b, link.RoomCode.ToLowerInvariant());
        Press(b, Key.Enter);
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b));
        Assert.Equal(LinkPath.Direct, OnlinePlay.Of(b.Current).Link.Path);
    }

    [Fact]
    public void A_lobby_that_cannot_be_found_is_said_and_the_host_still_hosts_for_its_network()
    {
        // The top-level domain .invalid is reserved and never resolves, so the lookup fails
        // whatever network the test runs on.
        var a = Game(new GameOptions { Lobby = "lobby.invalid:47291" });
        a.Step(1f / 60f);
        Lobby(a).Host(0);
        a.Step(1f / 60f);
        Assert.StartsWith("The lobby lobby.invalid:47291 cannot be found", TextOf(a, "Status"));
        // still hosting for the local network
        Assert.Equal(LinkState.Waiting, OnlinePlay.Of(a.Current).Link.State);
    }

    [Fact]
    public void A_code_typed_with_no_lobby_set_says_what_is_missing()
    {
        var a = Game(new GameOptions());
        a.Step(1f / 60f);
        Type(a, "xy3467");
        Press(a, Key.Enter);
        Assert.Equal("Joining by room code needs a lobby: set \"lobby\" in the settings file", TextOf(a, "Status"));
        // The refusal is made before any link exists, so no online play is left behind on the
        // scene.
        Assert.Null(OnlinePlay.Of(a.Current));
    }

    static OnlineLobby Lobby(SceneHost host) => host.Current.FindComponent<OnlineLobby>();
}
