using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LiteNetLib;

namespace LaserDuel.Tests.Engine.Net;

/// <summary>The network library's log is one for the process: these run alone, so no other link drains it meanwhile.</summary>
[CollectionDefinition("Library log", DisableParallelization = true)]
public sealed class LibraryLogCollection { }

[Collection("Library log")]
public sealed class LibraryLogTests
{
    [Fact]
    public void The_same_complaint_again_is_said_once_to_a_log_and_still_to_a_log_that_has_not_heard_it()
    {
        LibraryLog.Install();
        var (first, second) = (new Log { Capture = true, Output = null }, new Log { Capture = true, Output = null });
        LibraryLog.Drain(new Log { Output = null }); // whatever was left from before
        // a fresh second, so the few lines a second allowed are all still there
        for (long at = Environment.TickCount64 / 1000; Environment.TickCount64 / 1000 == at;) Thread.Sleep(1);
        string complaint = "no route to the peer " + Guid.NewGuid();
        int Heard(Log log) => log.Lines.Count(l => l.Contains(complaint, StringComparison.Ordinal));

        foreach (var (log, said) in new[] { (first, 1), (first, 1), (second, 1), (second, 1) })
        {
            NetDebug.Logger.WriteNet(NetLogLevel.Error, complaint);
            LibraryLog.Drain(log);
            Assert.Equal(said, Heard(log));
        }
    }

    [Fact]
    public void What_the_network_library_says_goes_to_the_game_log_a_few_lines_a_second_and_never_to_standard_output()
    {
        var log = new Log { Capture = true, Output = null };
        var stdout = Console.Out;
        var caught = new StringWriter();
        Console.SetOut(caught);
        try
        {
            // the library's lines are counted a real second at a time
            using var host = NetLink.Host(0, new PeerVersion(NetProtocol.Version, "test-1"), log, LinkTimings.Default.Faster(5));
            using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            var r = new Random(1);
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 3000; i++)
            {
                var d = new byte[r.Next(5, 200)];
                r.NextBytes(d);
                // sealed, so the library itself has to read them (and finds them bad)
                stranger.Send(LinkHiccupTests.Sealed(d), new IPEndPoint(IPAddress.Loopback, host.Port));
                if (i % 100 == 0) host.Poll();
            }
            while (clock.Elapsed.TotalSeconds < 1.2)
            {
                host.Poll();
                Thread.Sleep(5);
            }
            double seconds = clock.Elapsed.TotalSeconds;
            int lines = log.Lines.Count(l => l.StartsWith("network library: ", StringComparison.Ordinal));
            Assert.InRange(lines, 1, (LibraryLog.LinesPerSecond + 1) * ((int)Math.Ceiling(seconds) + 1));
        }
        finally
        {
            Console.SetOut(stdout);
        }
        Assert.DoesNotContain("[NM]", caught.ToString());
    }
}
