using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Screens;
using LaserDuel.Tests.Desktop;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// The game in a real window, played with the keyboard alone (xdotool, no pointer at all): from the
/// intro through the shop (an implant bought), the workshop (fitted), and a whole match to its result
/// screen, with a picture of every screen and its focus on the way.
/// </summary>
public sealed class KeysAloneWindowTests(PrivateDisplay display, ITestOutputHelper output) : IClassFixture<PrivateDisplay>, IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-keys-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>Defeat, Win or Draw: the match is decided.</summary>
    const string ResultScene = "^info: scene (7|8|14) \"";

    [NeedsDisplayFact]
    public void A_player_with_only_a_keyboard_buys_fits_and_fights()
    {
        string prefs = Path.Combine(_dir.FullName, "prefs.json");
        using (var store = ProgressFile.Open(prefs, new Log { Output = null }))
        {
            store.SetInt(PrefKeys.Money, 1000);
            store.Save();
        }
        var first = ImplantCatalogue.Kinds[0];
        using var game = new RunningGame(display, "--prefs", prefs, "--seed", "1", "--log", "debug");
        // a finger lets go a moment before the next key too: pressed again at once, a slow frame sees one long press
        void Keys(params string[] keys) { foreach (var k in keys) { game.Press(k); Thread.Sleep(RunningGame.KeyHold); } }
        // a screen takes presses a moment after it opens; the log says when, and where its focus stands
        int ready = 0;
        void Ready() => game.WaitFor("^debug: focus ready on ", nth: ++ready);
        // keys that move the focus, then what the log says it came to
        void FocusTo(string name, params string[] keys)
        {
            string line = $"^debug: focus on \"{System.Text.RegularExpressions.Regex.Escape(name)}\"$";
            int before = game.Matches(line).Count;
            Keys(keys);
            game.WaitFor(line, nth: before + 1);
        }
        void Shot(string name) => output.WriteLine(game.Shot("keys-" + name));

        game.WaitFor("first frame drawn");
        game.FindWindow();
        game.WaitFor("^info: scene 0 \"Intro\" loaded$");
        game.WaitFor("^debug: scene 0 open$"); // a player sees the panel before pressing
        // each key shows the next of the three panels, and the last one's key goes on to the menu
        Keys("space", "Return", "space");
        game.WaitFor("^info: scene 1 \"Main Menu\" loaded$"); Ready();
        game.WaitFor("^debug: scene 1 open$"); // the picture out of the opening fade
        Shot("1-main-menu");

        // the focus opens on PLAY; Tab steps to VERSUS, then SHOP
        FocusTo("SHOP", "Tab", "Tab");
        Keys("Return");
        game.WaitFor("^info: scene 9 \"Shop\" loaded$"); Ready();
        // the first cell is chosen; right across the row, then to BUY
        Keys("Return");
        FocusTo("Buy", "Right", "Right", "Right");
        Shot("9-shop");
        Keys("Return", "Escape");
        game.WaitFor("^info: scene 1 \"Main Menu\" loaded$", nth: 2); Ready();

        // down the left column: VERSUS, WORKSHOP
        FocusTo("WORKSHOP", "Down", "Down");
        Keys("Return");
        game.WaitFor("^info: scene 10 \"Workshop\" loaded$"); Ready();
        // the bought implant in the first window cell; left to the nearest socket, one of its kind
        Keys("Return");
        if (first.Gun) FocusTo("Socket Focus 4", "Left");
        else FocusTo("Socket Focus 0", "Left", "Left");
        Shot("10-workshop-holding");
        Keys("Return");
        Shot("10-workshop-fitted");
        Keys("Escape");
        game.WaitFor("^info: scene 1 \"Main Menu\" loaded$", nth: 3); Ready();

        Keys("Return");
        game.WaitFor("^info: scene 3 \"Opponent\" loaded$"); Ready();
        game.WaitFor("^debug: scene 3 open$");
        Shot("3-opponent");
        Keys("Return");
        game.WaitFor("^info: scene 4 \"Arena\" loaded$");

        // shoot, jump and shoot a while, then let the robot stand until the match is decided: the
        // opponent ends it within seconds, where a player who kept it up could draw it out for minutes
        for (int i = 0; i < 30 && game.Matches(ResultScene).Count == 0; i++)
        {
            Assert.False(game.HasExited, game.Log);
            Keys(i % 3 == 2 ? "w" : "space");
            if (i == 20) Shot("4-arena");
        }
        game.WaitFor(ResultScene, guard: TimeSpan.FromMinutes(3));
        // the arena has no focus; the result screen has
        Ready();
        Shot("result");
        // the focus stands on the way on (RETRY or CONTINUE): Enter takes it
        Keys("Return");
        game.WaitFor("^info: scene (3|4|6) \"");

        // every change was saved as it happened
        using var saved = ProgressFile.Open(prefs, new Log { Output = null });
        Assert.Equal([first.Codename], StringArrayPrefs.LoadStringArray(saved, new Log { Output = null }, PrefKeys.UnlockedUpgrades));
        int socket = Enumerable.Range(0, PrefKeys.SlotCount).Single(i => saved.GetString(PrefKeys.Slot(i), "") != "");
        Assert.Equal(first.Codename, saved.GetString(PrefKeys.Slot(socket), ""));
        Assert.Equal(first.Gun, Workshop.IsGunSocket(socket));
        Assert.DoesNotContain("fatal: ", game.Log);
    }
}
