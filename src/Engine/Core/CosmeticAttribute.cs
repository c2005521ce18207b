namespace LaserDuel.Engine.Core;

/// <summary>
/// A field of a match behaviour that a snapshot leaves out on purpose, saying why: it only shows or
/// sounds, it is a link the scene set once, or it belongs to what happens around the match (where to
/// go after it). Never what decides the match: every other field that can change is saved.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CosmeticAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
