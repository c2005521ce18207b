using LaserDuel.Tests.Proof;

namespace LaserDuel.Tests;

/// <summary>
/// The test assembly's own entry point: tests start it as a child process to play a match under
/// other runtime settings (<c>dotnet LaserDuel.Tests.dll tilted-match FRAMES</c>). Without a
/// known command it does nothing, as the test runner's generated one did.
/// </summary>
public static class TestEntry
{
    public static int Main(string[] args) => args switch
    {
        ["tilted-match", var frames] when int.TryParse(frames, out int n) => TiltedMatch.Print(n, Console.Out),
        _ => 0,
    };
}
