using Xunit.Abstractions;
using Xunit.Sdk;

namespace LaserDuel.Tests;

/// <summary>A check run in a child of the test program fails the test that started it, and says why.</summary>
public sealed class TestEntryTests(ITestOutputHelper output)
{
    [Fact]
    public void A_check_that_fails_in_the_child_fails_the_test_with_the_childs_message()
    {
        var failed = Assert.Throws<TrueException>(() => TestEntry.RunChild(output, TestEntry.FailingCheck));
        Assert.Contains($"{TestEntry.FailingCheck}: exit 1", failed.Message);
        Assert.Contains("the child's check failed", failed.Message);
    }
}
