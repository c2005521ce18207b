namespace LaserDuel.Engine.Core;

/// <summary>
/// A field of a match behaviour that a snapshot leaves out on purpose, saying why: it only shows or
/// sounds, or it belongs to what happens around the match (what the end settles, where to go after
/// it). Never what decides the match: every other field that can change is saved, or is a
/// <see cref="MatchConstantAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CosmeticAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
