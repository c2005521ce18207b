namespace LaserDuel.Tests;

/// <summary>Tests that touch the static progress record run one at a time.</summary>
[CollectionDefinition("CurValues", DisableParallelization = true)]
public sealed class CurValuesCollection { }
