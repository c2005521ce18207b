/*
 * Plays the online screen by keys or pad alone and checks which control has the focus after each
 * move. Do turns a Move into a key or pad press through the Controls table, and Focused and
 * Showing read the result from the current scene. The games are made by
 * OnlineLobbyTests.OnlineGame and put on the clock of _on, whose Run steps the listed games
 * together. A move changes nothing until its game is stepped, and two linked games have to be
 * stepped together for one to hear the other.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game;
using LaserDuel.Game.Online;
using LaserDuel.Game.Scenes;
using static LaserDuel.Tests.Game.Online.OnlineLobbyTests;

namespace LaserDuel.Tests.Game.Online;

/// <summary>The online screen played without a pointer: the focus steps through each panel's controls (the games on one virtual clock).</summary>
public sealed class OnlineFocusTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly SteppedGames _on = new();

    public void Dispose() => _on.Dispose();

    SceneHost Game() => _on.OnClock(OnlineGame(new GameOptions()));
    bool Run(Func<bool> until, double seconds, params SceneHost[] games) => _on.Run(until, seconds, games);

    /// <summary>What a player does, by keys or by a pad's buttons.</summary>
    public enum Move { Left, Right, Up, Down, Press }

    /// <summary>
    /// The pad column mixes the two sources of direction, left and up from the D-pad and right and
    /// down from the stick, so a pad run goes through both.
    /// </summary>
    static readonly Dictionary<Move, (Key Key, PadButton Pad)> Controls = new()
    {
        [Move.Left] = (Key.Left, PadButton.DPadLeft),
        [Move.Right] = (Key.Right, PadButton.StickRight),
        [Move.Up] = (Key.Up, PadButton.DPadUp),
        [Move.Down] = (Key.Down, PadButton.StickDown),
        [Move.Press] = (Key.Enter, PadButton.A),
    };

    /// <summary>
    /// Holds the button for one step and releases it for another, so that a following move with the
    /// same button counts as a new press. Press does the same for a key.
    /// </summary>
    static void Do(SceneHost game, Move move, bool pad)
    {
        var (key, button) = Controls[move];
        if (pad)
        {
            game.Input.SetPad(1, button, true);
            game.Step(Dt);
            game.Input.SetPad(1, button, false);
            game.Step(Dt);
        }
        else Press(game, key);
    }

    static OnlineLobby Lobby(SceneHost game) => game.Current.FindComponent<OnlineLobby>();
    static string Focused(SceneHost game) => Lobby(game).focus.Focused?.GameObject.Name;
    /// <summary>
    /// False both when the scene has no such panel and when the panel is there but switched off.
    /// </summary>
    static bool Showing(SceneHost game, string panel) => game.Current.Find(panel)?.ActiveSelf == true;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_without_a_pointer_hosts_cancels_and_joins_a_game_found_on_the_network(bool pad)
    {
        var a = Game();
        a.Step(Dt);
        Lobby(a).Host(0);
        var b = Game();
        // The port is read back from the open link because the host was started with 0. It is
        // given to the second game before its first step, so its search looks at that port from
        // the start.
        Lobby(b).lanPort = OnlinePlay.Of(a.Current).Link.Port;
        Lobby(b).hostPort = 0;
        b.Step(Dt);

        // the screen opens ready to type; HOST is to the left of the field
        Assert.Equal("Typing", Focused(b));
        Do(b, Move.Left, pad);
        Assert.Equal("Host", Focused(b));
        Do(b, Move.Press, pad);
        Assert.True(OnlinePlay.Of(b.Current)?.IsHost);
        Assert.True(Showing(b, "Waiting"));
        Assert.Equal("Cancel", Focused(b));

        Do(b, Move.Press, pad);
        Assert.Null(OnlinePlay.Of(b.Current));
        Assert.True(Showing(b, "Choose"));
        // back where the player left the choice
        Assert.Equal("Host", Focused(b));

        // The row for the found game has to be showing before the focus is moved up to it.
        Assert.True(Run(() => Lobby(b).lanEntries[0].Button.GameObject.ActiveSelf, 10, a, b));
        Do(b, Move.Right, pad);
        Assert.Equal("Join", Focused(b));
        Do(b, Move.Up, pad);
        Assert.Equal("Game 0", Focused(b));
        Do(b, Move.Press, pad);
        Assert.True(Showing(b, "Waiting"));
        Assert.Equal("Cancel", Focused(b));
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b),
            b.Current.Find("Status")?.GetComponent<Text>().Content);
    }

    [Fact]
    public void Letters_go_to_the_field_and_take_the_focus_there_while_the_arrows_and_tab_leave_it()
    {
        var game = Game();
        game.Step(Dt);
        var field = game.Current.FindComponent<AddressField>();
        Press(game, Key.Left);
        Assert.Equal("Host", Focused(game));

        // The focus is on HOST here, so these characters must both move it and land in the field.
        // Backspace then leaves "10.0.", to which the later "7" is added to make "10.0.7".
        Type(game, "10.0.0");
        Assert.Equal("Typing", Focused(game));
        Press(game, Key.Backspace);
        Assert.Equal("10.0.", field.Value);

        // neither Tab nor the arrows type anything, and both leave the field
        Press(game, Key.Tab);
        Assert.NotEqual("Typing", Focused(game));
        Assert.Equal("10.0.", field.Value);
        Type(game, "7");
        Assert.Equal("Typing", Focused(game));
        Press(game, Key.Down);
        Assert.Equal("Join", Focused(game));
        Assert.Equal("10.0.7", field.Value);
    }

    [Fact]
    public void Between_matches_the_focus_waits_out_the_match_keys_then_asks_for_a_rematch_and_leaves()
    {
        var a = Game();
        a.Step(Dt);
        Lobby(a).Host(0);
        var b = Game();
        Type(b, $"127.0.0.1:{OnlinePlay.Of(a.Current).Link.Port}");
        Press(b, Key.Enter);
        Assert.True(Run(() => a.Current.Index == SceneList.VersusIndex && b.Current.Index == SceneList.VersusIndex, 10, a, b));
        // the match is behind them: both are on the online screen, still linked
        foreach (var g in new[] { a, b }) g.LoadSceneNow(SceneList.OnlineIndex);
        b.Step(Dt);
        Assert.Equal("Rematch", Focused(b));

        // Enter still held down from the match presses nothing at once
        Press(b, Key.Enter);
        // The press was complete, down and up, yet it came within the waiting time after a match
        // and must not ask for anything.
        Assert.False(OnlinePlay.Of(b.Current).RematchAsked);
        // The condition is never true, so this only lets time pass, a tenth of a second beyond the
        // wait. The result is false by design and is ignored.
        Run(() => false, Kit.AfterMatch + 0.1, a, b);
        Press(b, Key.Enter);
        Assert.True(OnlinePlay.Of(b.Current).RematchAsked);

        Do(a, Move.Right, pad: true);
        Assert.Equal("Leave", Focused(a));
        Do(a, Move.Press, pad: true);
        Assert.True(Showing(a, "Choose"));
        // Nobody touches the second game: it returns to the choice because it learns over the link
        // that the first has left, so both are stepped.
        Assert.True(Run(() => Showing(b, "Choose"), 5, a, b));
    }
}
