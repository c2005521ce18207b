namespace LaserDuel.Engine.Core;

/// <summary>A part of a scene object: a behaviour, a renderer, a collider, a widget.</summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; }
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public bool Enabled { get; set; } = true;
    /// <summary>Creation serial of the run: lists of components keep this order.</summary>
    internal long Serial;

    internal static readonly Comparison<Component> ByCreation = static (a, b) => a.Serial.CompareTo(b.Serial);

    /// <summary>Runs once when the component joins its object, before any behaviour hook.</summary>
    protected internal virtual void OnAttach() { }

    /// <summary>Runs when the object leaves the scene.</summary>
    protected internal virtual void OnDetach() { }

    public T GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
