using LaserDuel.Desktop;

namespace LaserDuel.Tests.Desktop;

/// <summary>
/// The warmer is asked for only where the code is compiled on first call; the tests run a plain build,
/// so here it must be (a published build answers no: bench/README.md has the figures).
/// </summary>
public sealed class CodeWarmerTests
{
    [Fact]
    public async Task A_plain_build_is_warmed()
    {
        Assert.True(CodeWarmer.Needed);
        // asked again, once the probe is compiled, the answer holds
        Assert.True(await Task.Run(() => CodeWarmer.Needed));
    }
}
