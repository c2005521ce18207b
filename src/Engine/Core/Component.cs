namespace LaserDuel.Engine.Core;

/// <summary>A part of a scene object: a behaviour, a renderer, a collider, a widget.</summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; }
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public bool Enabled { get; set; } = true;

    /// <summary>Runs once when the component joins its object, before any behaviour hook.</summary>
    protected internal virtual void OnAttach() { }

    /// <summary>Runs when the object leaves the scene.</summary>
    protected internal virtual void OnDetach() { }

    public T GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
