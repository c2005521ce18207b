using LaserDuel.Tests.Desktop;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// Two game windows on one display: one hosts, the other's player types the address and joins;
/// both play a moment with real keys, each window is photographed, then the joining player
/// leaves and the host is told its opponent left and goes back to the menu.
/// </summary>
public sealed class OnlineWindowTests(PrivateDisplay display, ITestOutputHelper output) : IClassFixture<PrivateDisplay>, IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-online-window-");

    public void Dispose() => _dir.Delete(recursive: true);

    string Prefs(string name) => Path.Combine(_dir.FullName, name + ".json");

    [NeedsDisplayFact]
    public void A_host_window_and_a_joining_window_play_a_match_and_the_host_hears_when_its_opponent_leaves()
    {
        string screens = Desk.ScreensFolder();
        // replays go to the test's own folder
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = _dir.FullName, ["XDG_CONFIG_HOME"] = _dir.FullName };
        using var host = new RunningGame(display, env, "--host", "0", "--prefs", Prefs("host"), "--seed", "1", "--log", "debug");
        int port = int.Parse(host.WaitFor(@"network: hosting on port (\d+)").Groups[1].Value);
        host.WaitFor("first frame drawn");
        host.FindWindow();
        host.WaitFor("^debug: scene 15 open$"); // out of the opening fade
        host.Shot("online-host-waiting");

        using var join = new RunningGame(display, env, "--scene", "15", "--prefs", Prefs("join"), "--seed", "2", "--log", "debug");
        join.WaitFor("first frame drawn");
        join.FindWindow();
        // the window takes typing once it has the focus and its online screen is up
        join.WaitFor("^debug: scene 15 open$");
        join.Focus();
        display.Tool("xdotool", "type", "--delay", "80", $"127.0.0.1:{port}");
        join.Press("Return");
        join.WaitFor(@"online match 1 started");
        host.WaitFor(@"online match 1 started");

        // a few moves on each side, with each window's own keys, once the countdown has let the robots go
        join.WaitFor("^debug: fight$");
        host.WaitFor("^debug: fight$");
        join.Focus();
        join.Press("w");
        Thread.Sleep(300);
        join.Press("space");
        host.Focus();
        host.Press("space");
        Thread.Sleep(600);
        host.ShotRaised("online-host");
        join.ShotRaised("online-join");
        foreach (var name in new[] { "online-host.png", "online-join.png" })
        {
            var (w, h, pixels) = PngReader.Read(Path.Combine(screens, name));
            // the arena, not a black or covered window
            Assert.True(pixels.Distinct().Count() > 1000, name);
        }
        output.WriteLine($"screenshots in {screens}: online-host-waiting.png, online-host.png, online-join.png");

        // the joining player leaves through the pause menu
        join.Focus();
        join.Press("Escape");
        join.Press("q");
        host.WaitFor("online: Opponent left", guard: TimeSpan.FromSeconds(10));
        host.ShotRaised("online-host-opponent-left");
        // the host's game goes on hosting, for the next player
        host.WaitFor("^info: scene 15 \"Online\" loaded$", guard: TimeSpan.FromSeconds(3));
        host.WaitFor("network: hosting on port " + port + " again", guard: TimeSpan.FromSeconds(3));
        Assert.DoesNotContain("fatal:", host.Log + join.Log);
    }
}
