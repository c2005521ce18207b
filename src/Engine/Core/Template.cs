namespace LaserDuel.Engine.Core;

/// <summary>
/// A template is code: a function that builds an object tree under a given root.
/// Creating a copy calls it; the creation hooks of the copy run when the build returns.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;
    internal Action<GameObject> Build { get; } = build;
    public override string ToString() => Name;
}
