namespace LaserDuel.Tests.Proof;

/// <summary>
/// Tests that run many real games in real time at once (pairs of games through the lossy relay):
/// they run alone, so neither they nor the tests beside them lose their pace to the other's load.
/// </summary>
[CollectionDefinition("Real time", DisableParallelization = true)]
public sealed class RealTimeCollection { }
