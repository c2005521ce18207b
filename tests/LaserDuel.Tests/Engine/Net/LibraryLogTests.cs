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
}
