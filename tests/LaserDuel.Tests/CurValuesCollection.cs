namespace LaserDuel.Tests;

/// <summary>
/// Tests that touch the static progress record <c>CurValues</c> (or run scenes that do) join this
/// collection: its tests never run in parallel with any other test.
/// Use <c>[Collection("CurValues")]</c> and call <c>CurValues.ResetForTests(...)</c> first.
/// </summary>
[CollectionDefinition("CurValues", DisableParallelization = true)]
public sealed class CurValuesCollection { }
