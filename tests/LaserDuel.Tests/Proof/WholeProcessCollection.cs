namespace LaserDuel.Tests.Proof;

/// <summary>
/// Tests that measure the whole test process (its managed memory): they run alone, or the tests
/// beside them would be counted as their growth.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcessCollection
{
    public const string Name = "Whole process";
}
