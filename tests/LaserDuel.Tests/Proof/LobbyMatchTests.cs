/*
 * Runs the real game as separate processes against a lobby on the loopback address and judges them
 * by their log lines, exit code and the lobby's counters. The tests with a lobby keep the games'
 * files in a temporary directory. The games are declared inside the try, so they are disposed
 * before the finally block deletes that directory.
 */
using LaserDuel.Tests.Desktop;
using LaserDuel.Tests.Lobby;

namespace LaserDuel.Tests.Proof;

/// <summary>The real game, hosting and joining by room code through a lobby on this machine.</summary>
public sealed class LobbyMatchTests
{
    [Fact]
    public void Two_games_meet_by_room_code_and_end_their_match_alike_saying_the_path()
    {
        using var lobby = LobbyMeetingTests.Lobby();
        string at = $"127.0.0.1:{lobby.Port}";
        var dir = Directory.CreateTempSubdirectory("laserduel-lobby-");
        // Both games share these data and config folders, so only the separate --prefs files keep
        // their progress apart.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = dir.FullName, ["XDG_CONFIG_HOME"] = dir.FullName };
        try
        {
            using var host = new RunningGame(env, "--headless", "--autoplay", "--prefs", Path.Combine(dir.FullName, "h.json"), "--seed", "3",
                "--lobby", at, "--host", "0");
            // The joining game can't start earlier, because its --join argument is the code
            // captured from this log line.
            string code = host.WaitFor(@"network: room code ([A-Z0-9]{6})").Groups[1].Value;
            // typed as a player might: in small letters
            using var join = new RunningGame(env, "--headless", "--autoplay", "--prefs", Path.Combine(dir.FullName, "j.json"), "--seed", "4",
                "--lobby", at, "--join", code.ToLowerInvariant());
            var (h, j) = FirstMatch.PlayedOut(host, join);

            Assert.Matches(@"network: connected to .* \(direct\)", host.Log);
            Assert.Matches(@"network: connected to .* \(direct\)", join.Log);
            // Equal outcomes alone could be chance; the same final frame and checksum show that
            // both sides simulated the same match.
            Assert.Equal((h.Outcome, h.Frame, h.Checksum), (j.Outcome, j.Frame, j.Checksum));
            Assert.Equal(1, lobby.Introductions);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void The_lobby_of_the_settings_file_serves_when_the_command_line_names_none()
    {
        using var lobby = LobbyMeetingTests.Lobby();
        var dir = Directory.CreateTempSubdirectory("laserduel-lobby-settings-");
        try
        {
            string settings = Path.Combine(dir.FullName, "settings.json");
            File.WriteAllText(settings, $"{{\"format\": \"laserduel-settings\", \"lobby\": \"127.0.0.1:{lobby.Port}\"}}");
            using var host = new RunningGame(new Dictionary<string, string> { ["XDG_DATA_HOME"] = dir.FullName },
                "--headless", "--autoplay", "--settings", settings, "--prefs", Path.Combine(dir.FullName, "h.json"), "--host", "0", "--frames", "600");
            host.WaitFor(@"network: room code [A-Z0-9]{6}");
            // Read while the host is still running, since it is disposed only when the try block
            // ends.
            Assert.Equal(1, lobby.Rooms);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_room_code_with_no_lobby_to_join_it_through_is_a_usage_error()
    {
        // The code has the six-character form the lobby hands out, which leaves the absent lobby
        // as the error to report.
        var run = ProgramRun.Start("--headless", "--autoplay", "--join", "XY3467");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("a room code is joined through a lobby", run.Stderr);
    }
}
