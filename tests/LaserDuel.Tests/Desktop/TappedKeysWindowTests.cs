using LaserDuel.Tests.Proof;

namespace LaserDuel.Tests.Desktop;

/// <summary>
/// Keys sent down and up at once in a real window, both between two frames: the menu still sees
/// each press, once.
/// </summary>
public sealed class TappedKeysWindowTests(PrivateDisplay display) : IClassFixture<PrivateDisplay>, IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-taps-");

    public void Dispose() => _dir.Delete(recursive: true);

    [NeedsDisplayFact]
    public void A_key_tapped_inside_one_frame_moves_the_focus_once_and_presses_once()
    {
        using var game = new RunningGame(display, "--scene", "1", "--prefs", Path.Combine(_dir.FullName, "prefs.json"), "--log", "debug");
        // no delay between the two: without one they reach the window in the same frame
        void Tap(string key) => display.Tool("xdotool", "keydown", "--delay", "0", key, "keyup", "--delay", "0", key);
        game.WaitFor("first frame drawn");
        game.FindWindow();
        game.WaitFor("^debug: focus ready on \"PLAY\"");

        Tap("Tab");
        game.WaitFor("^debug: focus on \"VERSUS\"$");
        // VERSUS asks on which keyboard or network, its focus on the first choice
        Tap("Return");
        game.WaitFor("^debug: focus on \"This Keyboard\"$");
        Tap("Return");
        game.WaitFor("^info: scene 13 \"");
        // one step for the Tab, one for each press: a tap is never seen twice
        Assert.Equal(["VERSUS", "This Keyboard"], game.Matches("^debug: focus on \"(.*)\"$").Select(m => m.Groups[1].Value));
    }
}
