/*
 * Checks how the command line becomes a set of options, without starting the game. Parse takes the
 * arguments as an array and hands back either the options with a null error or null options with a
 * one-line reason, and the tests hold it to both forms. One test fixes the defaults, one table
 * pairs accepted argument strings with the options expected, and another pairs refused strings
 * with the exact reason. The accepted and refused rows together mark the edges of each option's
 * range, so a change to a limit or a message belongs in these tables too.
 */
using LaserDuel.Desktop;
using LaserDuel.Game.Online;

namespace LaserDuel.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void No_options_start_scene_0_in_a_window_until_the_player_quits()
    {
        var o = CommandLine.Parse([], out string error);

        Assert.Null(error);
        // Compares by value, as the tables below do too, so a new option takes part in these tests
        // only if it counts in CommandLine's equality.
        Assert.Equal(new CommandLine(), o);
        // The comparison above would pass whatever the defaults were, since both sides share them;
        // this line pins the actual values.
        Assert.Equal((0, 0L, (float?)null, false), (o.Scene, o.Frames, o.FixedDt, o.Headless));
    }

    /// <summary>
    /// Each row builds on the defaults, so an option that also changed an unrelated setting would
    /// fail. The step rows bracket the rounding: 1/60 is about 0.01666667, so 0.0166660 is some
    /// 0.0000007 away and becomes 1/60, while 0.016665 is some 0.0000017 away and stays as typed.
    /// For --join, a value with a colon is read as host and port and one without as a room code,
    /// which leaves host null and port 0.
    /// </summary>
    public static TheoryData<string, CommandLine> Good => new()
    {
        { "--scene 4", new CommandLine { Scene = 4 } },
        { "--frames 600 --bench", new CommandLine { Frames = 600, Bench = true } },
        // within a millionth of a second of a match's step is that step: such a run keeps its replays
        { "--fixed-dt 0.0166667", new CommandLine { FixedDt = 1f / 60f } },
        { "--fixed-dt 0.016667", new CommandLine { FixedDt = 1f / 60f } },
        { "--fixed-dt 0.0166660", new CommandLine { FixedDt = 1f / 60f } },
        { "--fixed-dt 0.0167", new CommandLine { FixedDt = 0.0167f } },
        { "--fixed-dt 0.016665", new CommandLine { FixedDt = 0.016665f } },
        { "--synctest 8 --headless --autoplay", new CommandLine { SyncTest = 8, Headless = true, Autoplay = true } },
        { "--seed -12", new CommandLine { Seed = -12 } },
        { "--prefs /tmp/p.json --autoplay", new CommandLine { Prefs = "/tmp/p.json", Autoplay = true } },
        { "--screenshot out.png --frames 30", new CommandLine { Screenshot = "out.png", Frames = 30 } },
        { "--headless --replay match.replay", new CommandLine { Headless = true, Replay = "match.replay" } },
        { "--headless --frames 100000 --fixed-dt 1e-2", new CommandLine { Headless = true, Frames = 100000, FixedDt = 0.01f } },
        { "--help", new CommandLine { Help = true } },
        { "--host 0 --headless --autoplay", new CommandLine { Online = new(OnlineRole.Host, null, 0), Headless = true, Autoplay = true } },
        { "--join 192.168.1.20:47290", new CommandLine { Online = new(OnlineRole.Join, "192.168.1.20", 47290) } },
        { "--join my-box.lan:5000", new CommandLine { Online = new(OnlineRole.Join, "my-box.lan", 5000) } },
        { "--input-delay 0", new CommandLine { InputDelay = 0 } },
        { "--lobby lobby.example.net:47291 --host 0", new CommandLine { Lobby = "lobby.example.net:47291", Online = new(OnlineRole.Host, null, 0) } },
        // a room code in any case, read in capitals
        { "--join xy3467 --lobby 10.0.0.1:47291", new CommandLine { Online = new(OnlineRole.Join, null, 0, "XY3467"), Lobby = "10.0.0.1:47291" } },
        { "--join 192.168.1.20:47290 --watch", new CommandLine { Online = new(OnlineRole.Join, "192.168.1.20", 47290, Watch: true) } },
        { "--watch --join xy3467", new CommandLine { Online = new(OnlineRole.Join, null, 0, "XY3467", Watch: true) } },
        { "--log debug", new CommandLine { Log = LaserDuel.Engine.Core.LogLevel.Debug } },
        { "--log WARNING --scene 1", new CommandLine { Log = LaserDuel.Engine.Core.LogLevel.Warning, Scene = 1 } },
    };

    [Theory, MemberData(nameof(Good))]
    public void Good_options_are_read(string args, CommandLine expected)
    {
        // Splitting on single spaces stands in for the shell, so no value in a row may contain a
        // space and a doubled space would pass an empty argument.
        var o = CommandLine.Parse(args.Split(' '), out string error);

        Assert.Null(error);
        Assert.Equal(expected, o);
    }

    /// <summary>
    /// Several rows differ from an accepted one by a single detail. Port 0 is fine for --host but
    /// not for --join, and XY3460 is as long as the accepted XY3467 yet is refused for its last
    /// character. In "--prefs --headless" the next option is not swallowed as the missing value.
    /// Rules between options cannot depend on order, because "--watch --join xy3467" is accepted
    /// above while --watch alone is refused.
    /// </summary>
    [Theory]
    [InlineData("--wat", "unknown option --wat")]
    [InlineData("--wat\nerror:\tforged", "unknown option --wat\\nerror:\\tforged")] // one line, whatever the argument holds
    [InlineData("4", "unknown option 4")]
    [InlineData("--scene", "--scene needs a valid value")]
    [InlineData("--scene -1", "--scene needs a valid value")]
    [InlineData("--frames 0", "--frames needs a valid value")]
    [InlineData("--frames 1.5", "--frames needs a valid value")]
    [InlineData("--fixed-dt 0", "--fixed-dt needs a valid value")]
    [InlineData("--fixed-dt NaN", "--fixed-dt needs a valid value")]
    [InlineData("--prefs --headless", "--prefs needs a valid value")]
    [InlineData("--replay", "--replay needs a valid value")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window (not --headless)")]
    [InlineData("--host 70000", "--host needs a valid value")]
    [InlineData("--host -1", "--host needs a valid value")]
    [InlineData("--join 10.0.0.1", "--join needs a valid value")]
    [InlineData("--join 10.0.0.1:0", "--join needs a valid value")]
    [InlineData("--join :5000", "--join needs a valid value")]
    [InlineData("--join a;rm:5000", "--join needs a valid value")]
    [InlineData("--input-delay 11", "--input-delay needs a valid value")]
    [InlineData("--join XY3460", "--join needs a valid value")]
    [InlineData("--join XY34", "--join needs a valid value")]
    [InlineData("--lobby 10.0.0.1", "--lobby needs a valid value")]
    [InlineData("--lobby", "--lobby needs a valid value")]
    [InlineData("--host 5000 --join 10.0.0.1:5000", "--host and --join cannot be combined")]
    [InlineData("--watch", "--watch goes with --join")]
    [InlineData("--host 5000 --watch", "--watch goes with --join")]
    [InlineData("--log loud", "--log needs a valid value")]
    [InlineData("--log 0", "--log needs a valid value")]
    [InlineData("--log", "--log needs a valid value")]
    [InlineData("--synctest 0", "--synctest needs a valid value")]
    [InlineData("--synctest 61", "--synctest needs a valid value")]
    [InlineData("--synctest", "--synctest needs a valid value")]
    [InlineData("--synctest 8 --join 10.0.0.1:5000", "--synctest cannot be combined with --host or --join")]
    public void Bad_options_are_refused_with_a_reason(string args, string reason)
    {
        var o = CommandLine.Parse(args.Split(' '), out string error);

        // A refusal returns no options at all, so a caller cannot carry on with a half-read
        // command line.
        Assert.Null(o);
        Assert.Equal(reason, error);
    }
}
