namespace LaserDuel.Engine.Core;

/// <summary>
/// A field of a match behaviour that is set when the scene is built (a table, a tuning value, a
/// name, a link to what feeds the match) and that the match never changes, so a snapshot need not
/// keep it. What the match changes is saved; what only shows is <see cref="CosmeticAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MatchConstantAttribute : Attribute;
