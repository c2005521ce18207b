using System.Diagnostics;
using LaserDuel.Tests.Desktop;
using LaserDuel.Tests.Game.Duel;
using LaserDuel.Tests.Proof;
using Xunit.Abstractions;

namespace LaserDuel.Tests;

/// <summary>
/// The test assembly's own entry point: tests start it as a child process to play a match under
/// other runtime settings (<c>dotnet LaserDuel.Tests.dll tilted-match FRAMES</c>), or to soak a
/// host in a process of its own, whose memory is then the soak's alone. Without a known command it
/// does nothing, as the test runner's generated one did.
/// </summary>
public static class TestEntry
{
    public const string FailingCheck = "failing-check";

    public static int Main(string[] args) => args switch
    {
        ["tilted-match", var frames] when int.TryParse(frames, out int n) => TiltedMatch.Print(n, Console.Out),
        [LadderSoakTests.Command] => Checked(LadderSoakTests.SoakAlone),
        [ArenaSoakTests.Command] => Checked(ArenaSoakTests.SoakAlone),
        // a check that fails, so a test can see that a child's failure is the test's
        [FailingCheck] => Checked(output =>
        {
            output.WriteLine("printed before the failure");
            Assert.Fail("the child's check failed");
        }),
        _ => 0,
    };

    /// <summary>A check run as the child's whole work: a failed assertion is its message on standard error and exit 1.</summary>
    static int Checked(Action<TextWriter> check)
    {
        try
        {
            check(Console.Out);
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    /// <summary>How a test starts this assembly as a child on <paramref name="command"/>.</summary>
    public static ProcessStartInfo ChildStart(params string[] command)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(TestEntry).Assembly.Location);
        foreach (var a in command) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>
    /// Runs <paramref name="command"/> in a child and fails as it failed; what it printed goes to the
    /// test's output either way.
    /// </summary>
    public static void RunChild(ITestOutputHelper output, string command)
    {
        // a guard against a check that hangs: a soak on a busy machine takes a few times its quiet length
        var run = ProgramRun.Run(ChildStart(command), TimeSpan.FromMinutes(10));
        output.WriteLine(run.Stdout.TrimEnd());
        Assert.True(run.ExitCode == 0, $"{command}: exit {run.ExitCode}\n{run.Stderr}");
    }
}
