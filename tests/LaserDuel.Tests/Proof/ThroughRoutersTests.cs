using System.Globalization;
using LaserDuel.Tests.Desktop;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// Two games at home, each behind its own router, meet through the lobby out on the internet:
/// through routers that keep ports they punch through and play directly; through routers that
/// randomise them they play through the lobby's relay. Either way the match ends alike on both.
/// </summary>
/// <remarks>
/// One class for each kind of router, so the two run side by side: each has a small internet of
/// its own, named for its process and router kind.
/// </remarks>
public abstract class ThroughRoutersTests(RouterPorts ports, string path, string joinerSays)
{
    [NeedsNamespacesFact]
    public void Two_games_behind_home_routers_meet_by_room_code_and_end_their_match_alike()
    {
        using var net = new RoutedNetwork(ports);
        var dir = Directory.CreateTempSubdirectory("laserduel-routers-");
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = dir.FullName, ["XDG_CONFIG_HOME"] = dir.FullName };
        string lobbyAt = $"{RoutedNetwork.LobbyAddress}:47291";
        try
        {
            var lobbyStart = ProgramRun.StartInfo();
            lobbyStart.ArgumentList.Clear();
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "LaserDuel.Lobby.dll"), "--port", "47291", "--bind", RoutedNetwork.LobbyAddress })
                lobbyStart.ArgumentList.Add(a);
            using var lobby = new RunningGame(env, RoutedNetwork.Inside(net.Internet, lobbyStart));
            lobby.WaitFor("lobby: listening on port 47291");

            string[] Game(string prefs, int seed, params string[] more) =>
                ["--headless", "--autoplay", "--prefs", Path.Combine(dir.FullName, prefs), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--lobby", lobbyAt, .. more];
            using var host = new RunningGame(env, RoutedNetwork.Inside(net.HomeA, ProgramRun.StartInfo(Game("h.json", 5, "--host", "47200"))));
            string code = host.WaitFor(@"network: room code ([A-Z0-9]{6})").Groups[1].Value;
            using var join = new RunningGame(env, RoutedNetwork.Inside(net.HomeB, ProgramRun.StartInfo(Game("j.json", 6, "--join", code))));
            var (h, j) = FirstMatch.PlayedOut(host, join);

            Assert.Contains(joinerSays, join.Log);
            // each sees the other where the path leads: the other's router, or the relay
            string seen = path == "direct" ? "198\\.51\\.100\\.\\d+" : "192\\.0\\.2\\.1:47292";
            Assert.Matches($@"network: connected to {seen}:?\d* \({path}\)", host.Log);
            Assert.Matches($@"network: connected to {seen}:?\d* \({path}\)", join.Log);
            Assert.Equal((h.Match, h.Outcome, h.Frame, h.Checksum), (j.Match, j.Outcome, j.Frame, j.Checksum));
        }
        finally { dir.Delete(recursive: true); }
    }
}

/// <summary>Routers that keep a player's port: the games punch through and play directly.</summary>
public sealed class ThroughPortKeepingRoutersTests() : ThroughRoutersTests(RouterPorts.Keep, "direct", "punched through to ");

/// <summary>Routers that give every destination a random port: the games play through the lobby's relay.</summary>
public sealed class ThroughPortRandomisingRoutersTests()
    : ThroughRoutersTests(RouterPorts.Randomise, "relayed", "no punch came through the routers: going through the relay");
