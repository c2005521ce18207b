using System.Numerics;
using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;

namespace LaserDuel.Engine.Core;

/// <summary>
/// One loaded scene: its objects in creation order, behaviours in execution order, physics world,
/// routines and the lists the backend draws and plays from. Nothing here is static, so every test
/// gets a fresh world.
/// </summary>
/// <remarks>
/// A frame (<see cref="Frame"/>): commit additions; start pass (before-first-frame steps in execution
/// order, repeated while new behaviours wait); pointer and key routing to widgets; per-frame pass;
/// physics step and collision reports; animator evaluation; timed routines; destruction (immediate
/// marks and expired delays); the widget layout goes stale. Objects and behaviours created during a
/// pass join at the next commit.
/// </remarks>
public sealed class Scene
{
    readonly List<GameObject> _objects = new();
    readonly List<Behaviour> _behaviours = new();
    readonly List<Behaviour> _added = new();
    readonly List<Component> _pendingCreate = new();
    readonly List<GameObject> _doomed = new();
    readonly List<(GameObject obj, double at)> _delayed = new();
    int _buildDepth;
    long _componentSerial;

    public SceneHost Host { get; }
    public string Name { get; }
    public int Index { get; }
    public PhysicsWorld Physics { get; }
    public RoutineRunner Routines { get; }
    public List<SpriteRenderer> Renderers { get; } = new();
    public List<Animator> Animators { get; } = new();
    public List<AudioSource> AudioSources { get; } = new();
    public List<Canvas> Canvases { get; } = new();
    public List<Camera> Cameras { get; } = new();
    /// <summary>The widget trees laid out for this frame's drawing and the next frame's pointer.</summary>
    public UiLayout Layout { get; }
    public IReadOnlyList<GameObject> Objects => _objects;
    public int BehaviourCount => _behaviours.Count + _added.Count;

    /// <summary>The first camera of the scene.</summary>
    public Camera MainCamera => Cameras.Count > 0 ? Cameras[0] : null;

    internal Scene(SceneHost host, string name, int index)
    {
        Host = host;
        Name = name;
        Index = index;
        Physics = new PhysicsWorld(this);
        Routines = new RoutineRunner(this);
        Layout = new UiLayout(this);
    }

    // ---- building ------------------------------------------------------------------------

    /// <summary>Groups creation: hooks of everything created inside run when the outermost group ends.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // creation hooks may create more objects: they run at once, in order
        for (int i = 0; i < _pendingCreate.Count; i++) RunCreate(_pendingCreate[i]);
        _pendingCreate.Clear();
    }

    public GameObject CreateObject(string name, Transform parent = null)
    {
        var obj = new GameObject(name) { Scene = this, Serial = Host.NextSerial() };
        _objects.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent);
        return obj;
    }

    public GameObject CreateObject(string name, GameObject parent) => CreateObject(name, parent?.Transform);

    /// <summary>A copy of a template at a world position and rotation (Euler degrees).</summary>
    public GameObject Instantiate(Template template, Vector3 position, Vector3 euler)
    {
        BeginBuild();
        var root = CreateObject(template.Name);
        root.Transform.LocalPosition = position;
        root.Transform.LocalEulerAngles = euler;
        template.Build(root);
        EndBuild();
        return root;
    }

    /// <summary>A copy of a template as a child of <paramref name="parent"/>, at the parent's origin.</summary>
    public GameObject Instantiate(Template template, Transform parent)
    {
        BeginBuild();
        var root = CreateObject(template.Name, parent);
        template.Build(root);
        EndBuild();
        return root;
    }

    internal void Attach(Component component)
    {
        component.OnAttach();
        if (component is Behaviour b)
        {
            b.Order = ExecutionOrderAttribute.Of(b.GetType());
            _componentSerial++;
            _added.Add(b);
        }
        if (_buildDepth > 0) _pendingCreate.Add(component);
        else RunCreate(component);
    }

    void RunCreate(Component component)
    {
        if (component is not Behaviour b || b.Created) return;
        b.Created = true;
        b.OnCreate();
        if (b.GameObject.ActiveInHierarchy && !b.GameObject.IsDestroyed) b.OnEnabled();
    }

    internal void NotifyEnabled(GameObject obj)
    {
        foreach (var c in obj.ComponentList)
            if (c is Behaviour b && b.Created) b.OnEnabled();
        foreach (var child in obj.Transform.Children)
            if (child.GameObject.ActiveSelf) NotifyEnabled(child.GameObject);
    }

    // ---- finding -------------------------------------------------------------------------

    /// <summary>First active object with the tag, in scene order; null when none.</summary>
    public GameObject FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && o.ActiveInHierarchy) into.Add(o);
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>First active object with the name, in scene order; null when none.</summary>
    public GameObject Find(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public T FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- destruction ---------------------------------------------------------------------

    /// <summary>Marks an object (and its children) for removal at the end of this frame, or after a delay of frame time.</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f) { _delayed.Add((obj, Host.Clock.TimeSinceStart + delay)); return; }
        MarkDestroyed(obj);
    }

    void MarkDestroyed(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        _doomed.Add(obj);
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.GameObject);
    }

    void RemoveDoomed()
    {
        double now = Host.Clock.TimeSinceStart;
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (now + 1e-6 < _delayed[i].at && !_delayed[i].obj.IsDestroyed) continue;
            MarkDestroyed(_delayed[i].obj);
            _delayed.RemoveAt(i);
        }
        if (_doomed.Count == 0) return;
        foreach (var obj in _doomed)
        {
            foreach (var c in obj.ComponentList) c.OnDetach();
            if (obj.Parent != null && !obj.Parent.IsDestroyed) obj.Transform.SetParent(null);
        }
        _objects.RemoveAll(static o => o.IsDestroyed);
        _behaviours.RemoveAll(static b => b.GameObject.IsDestroyed);
        _added.RemoveAll(static b => b.GameObject.IsDestroyed);
        _doomed.Clear();
    }

    // ---- persistence across loads --------------------------------------------------------

    internal void Adopt(GameObject obj)
    {
        obj.Scene = this;
        _objects.Add(obj);
        foreach (var c in obj.ComponentList)
        {
            c.OnAttach();
            if (c is Behaviour b) _added.Add(b);
        }
        foreach (var child in obj.Transform.Children) Adopt(child.GameObject);
    }

    internal void Release(GameObject obj)
    {
        foreach (var c in obj.ComponentList) c.OnDetach();
        _objects.Remove(obj);
        foreach (var c in obj.ComponentList)
            if (c is Behaviour b) { _behaviours.Remove(b); _added.Remove(b); }
        foreach (var child in obj.Transform.Children) Release(child.GameObject);
    }

    internal void Unload()
    {
        foreach (var obj in _objects)
        {
            obj.IsDestroyed = true;
            foreach (var c in obj.ComponentList) c.OnDetach();
        }
        _objects.Clear();
        _behaviours.Clear();
        _added.Clear();
    }

    // ---- the frame -----------------------------------------------------------------------

    void Commit()
    {
        if (_added.Count == 0) return;
        foreach (var b in _added)
        {
            // keep execution order, ties by creation (a later behaviour goes after its equals)
            int lo = 0, hi = _behaviours.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (_behaviours[mid].Order <= b.Order) lo = mid + 1; else hi = mid;
            }
            _behaviours.Insert(lo, b);
        }
        _added.Clear();
    }

    bool StartPass()
    {
        bool any = false;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.Started || !b.Created || !b.Enabled || b.GameObject.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            b.Started = true;
            any = true;
            b.OnStart();
        }
        return any;
    }

    /// <summary>
    /// The resize pass: every created behaviour of an active object hears of the new shape, in execution
    /// order, ties by creation, those still waiting to join included (a window can change shape before
    /// a scene's first frame).
    /// </summary>
    internal void ScreenResized()
    {
        var all = new List<Behaviour>(_behaviours.Count + _added.Count);
        all.AddRange(_behaviours);
        all.AddRange(_added);
        // a stable sort: the joined ones were created before those waiting
        foreach (var b in all.OrderBy(static b => b.Order))
            if (b.Created && b.Enabled && !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy) b.OnScreenResized();
    }

    internal void Frame()
    {
        Commit();
        // new behaviours created by a start step start in the same frame, after the current pass
        while (StartPass() && _added.Count > 0) Commit();
        Commit();

        Host.Ui.Route(this, Host.Input);

        bool frozen = Host.Clock.TimeScale == 0f;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.Started && b.Enabled && !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy && (!frozen || b.RunsWhenFrozen)) b.OnFrame();
        }

        Physics.Step(Host.Clock.DeltaTime);
        for (int i = 0; i < Animators.Count; i++)
            if (Animators[i].Enabled && Animators[i].GameObject.ActiveInHierarchy) Animators[i].Evaluate(Host.Clock.DeltaTime);
        Routines.Step();
        RemoveDoomed();
        Layout.Invalidate();
    }

}
