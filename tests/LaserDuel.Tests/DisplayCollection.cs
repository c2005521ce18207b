namespace LaserDuel.Tests;

/// <summary>
/// Tests that open game windows on the shared display: one at a time, because a new window takes the
/// keyboard and covers the one a test is typing into or photographing. They run beside the headless
/// tests, which need no display.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "Display";
}
