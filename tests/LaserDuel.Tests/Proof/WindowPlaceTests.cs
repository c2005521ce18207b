using System.Text.RegularExpressions;
using LaserDuel.Tests.Desktop;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// The window comes back where the player left it, under a window manager that gives it a frame: the
/// frame's place is kept, not the inside's, so no start creeps down by a title bar.
/// </summary>
public sealed class WindowPlaceTests(PrivateDesktop display) : IClassFixture<PrivateDesktop>, IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-place-");

    public void Dispose() => _dir.Delete(recursive: true);

    (int X, int Y) Inside(RunningGame game)
    {
        var line = display.Tool("xdotool", "getwindowgeometry", game.Window).Split('\n').First(l => l.Contains("Position:"));
        var m = Regex.Match(line, @"(-?\d+),(-?\d+)");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    /// <summary>Waits until the window's inside stands at a place (the window manager and the game move it on their own time).</summary>
    void AwaitInside(RunningGame game, (int X, int Y) place)
    {
        var until = DateTime.UtcNow + Desk.Guard;
        while (Inside(game) != place)
        {
            Assert.True(DateTime.UtcNow < until, $"the window stands at {Inside(game)}, not at {place}");
            Thread.Sleep(100);
        }
    }

    [NeedsDisplayFact]
    public void A_window_moved_by_the_player_opens_there_again_at_every_start()
    {
        var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = _dir.FullName };
        string prefs = Path.Combine(_dir.FullName, "prefs.json"), settings = Path.Combine(_dir.FullName, "laserduel", "settings.json");
        (int X, int Y) left;
        using (var first = new RunningGame(display, env, "--scene", "1", "--prefs", prefs))
        {
            first.WaitFor("first frame drawn");
            first.FindWindow();
            display.Tool("xdotool", "windowmove", first.Window, "310", "170");
            // the settings file notes the new place once the window has stopped moving
            var until = DateTime.UtcNow + Desk.Guard;
            while (!(File.Exists(settings) && File.ReadAllText(settings).Contains("\"x\": 310")))
            {
                Assert.True(DateTime.UtcNow < until, File.Exists(settings) ? File.ReadAllText(settings) : "no settings file");
                Thread.Sleep(100);
            }
            left = Inside(first);
        }
        for (int start = 0; start < 2; start++)
        {
            using var again = new RunningGame(display, env, "--scene", "1", "--prefs", prefs, "--log", "debug");
            again.WaitFor("first frame drawn");
            again.FindWindow();
            // once the game has settled it, the window stands where it was left
            again.WaitFor("^debug: window settled: ");
            AwaitInside(again, left);
        }
    }
}
