namespace LaserDuel.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, a placement and its components. It belongs to one scene
/// (or is kept alive across loads) and is removed at the end of the frame in which it is destroyed.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> _components = new(4);
    bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    /// <summary>Creation serial: scene order is creation order.</summary>
    public long Serial { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Part of the scene's match: it steps in the match's frames and its snapshots keep it.</summary>
    public bool InMatch { get; internal set; }
    // the restore that last found it in its snapshot
    internal int RestoreMark;
    // its place among the match's objects in the snapshot being taken (how a contact names it)
    internal int SaveIndex;
    public IReadOnlyList<Component> Components => _components;
    // the list itself, so the host's own loops over components allocate no enumerator
    internal List<Component> ComponentList => _components;

    internal GameObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public GameObject Parent => Transform.Parent?.GameObject;

    public GameObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent != null) t = t.Parent;
            return t.GameObject;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Shows or hides the object and its children. Showing it again calls the enabled hook.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        if (!was && ActiveInHierarchy) Scene?.NotifyEnabled(this);
    }

    // a snapshot puts the flag back without the enabled hooks: they ran when it was first shown
    internal bool ActiveSelfRaw { get => _activeSelf; set => _activeSelf = value; }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(into);
    }

    /// <summary>Adds a component. Its creation hook runs at once, or when the template or scene being built is complete.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.GameObject = this;
        _components.Add(component);
        Scene?.Attach(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public override string ToString() => Name;
}
