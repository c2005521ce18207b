using LaserDuel.Tests.Desktop;
using LaserDuel.Tests.Lobby;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// Two game windows and a lobby: one window hosts online and shows its room code, the other's
/// player types the code and joins; the match starts on both, and between matches the joining
/// window says which way the link goes.
/// </summary>
/// <remarks>Both windows on the class's own display, which no other test's window shares.</remarks>
public sealed class LobbyWindowTests(PrivateDisplay display, ITestOutputHelper output) : IClassFixture<PrivateDisplay>, IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-lobby-window-");

    public void Dispose() => _dir.Delete(recursive: true);

    string Prefs(string name) => Path.Combine(_dir.FullName, name + ".json");

    [NeedsDisplayFact]
    public void A_code_shown_in_the_host_window_and_typed_in_the_other_starts_the_match_on_both()
    {
        string screens = Desk.ScreensFolder();
        using var lobby = LobbyMeetingTests.Lobby();
        string at = $"127.0.0.1:{lobby.Port}";
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = _dir.FullName, ["XDG_CONFIG_HOME"] = _dir.FullName };
        // both play themselves, so the match comes to its end and the screen between matches
        using var host = new RunningGame(display, env, "--autoplay", "--lobby", at, "--host", "0", "--prefs", Prefs("host"), "--seed", "1", "--log", "debug");
        string code = host.WaitFor(@"network: room code ([A-Z0-9]{6})").Groups[1].Value;
        host.WaitFor("first frame drawn");
        host.FindWindow();
        host.WaitFor("^debug: scene 15 open$"); // out of the opening fade
        string hostShot = host.Shot("lobby-host-code");
        var (_, _, pixels) = PngReader.Read(hostShot);
        Assert.True(pixels.Distinct().Count() > 1000, "the host's window shows nothing");

        using var join = new RunningGame(display, env, "--autoplay", "--lobby", at, "--scene", "15", "--prefs", Prefs("join"), "--seed", "2", "--log", "debug");
        join.WaitFor("first frame drawn");
        join.FindWindow();
        join.WaitFor("^debug: scene 15 open$");
        join.Focus();
        // as a player reads it off the other screen: in small letters will do
        display.Tool("xdotool", "type", "--delay", "80", code.ToLowerInvariant());
        join.Shot("lobby-join-typed");
        join.Press("Return");
        join.WaitFor($"network: joining room {code} through the lobby");
        join.WaitFor(@"online match 1 started");
        host.WaitFor(@"online match 1 started");
        Assert.Matches(@"network: connected to .* \(direct\)", join.Log);

        // after the first match, the screen between matches names the path
        join.WaitFor("^debug: scene 15 open$", nth: 2, guard: TimeSpan.FromSeconds(120));
        join.ShotRaised("lobby-join-linked");
        output.WriteLine($"screenshots in {screens}: lobby-host-code.png, lobby-join-typed.png, lobby-join-linked.png");
        Assert.DoesNotContain("fatal:", host.Log + join.Log);
    }
}
