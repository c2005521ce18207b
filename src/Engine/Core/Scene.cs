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
/// order, repeated while new behaviours wait); pointer and key routing to widgets; the match's input;
/// per-frame pass; physics step and collision reports; animator evaluation; timed routines;
/// destruction (immediate marks and expired delays); the widget layout goes stale. Objects and
/// behaviours created during a pass join at the next commit.
/// <para>
/// A scene may hold a <see cref="Core.Match"/>: the objects made inside its scope are the match, and
/// they step only in the match's frames. While the host's clock is frozen (the pause menu) the match's
/// clock stops; the rest of the scene (widgets, the pause menu) runs on.
/// </para>
/// </remarks>
public sealed partial class Scene
{
    readonly List<GameObject> _objects = new();
    readonly List<Behaviour> _behaviours = new();
    readonly List<Behaviour> _added = new();
    readonly List<Component> _pendingCreate = new();
    readonly List<GameObject> _doomed = new();
    readonly List<(GameObject obj, double at)> _delayed = new();
    int _buildDepth;
    // objects made while set belong to the match
    bool _matchScope;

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
        obj.InMatch = _matchScope || parent?.GameObject.InMatch == true;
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
        component.Serial = Host.NextSerial();
        component.OnAttach();
        if (component is Behaviour b)
        {
            b.Order = ExecutionOrderAttribute.Of(b.GetType());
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
        if (delay > 0f) { _delayed.Add((obj, ClockOf(obj).time + delay)); return; }
        MarkDestroyed(obj);
    }

    void MarkDestroyed(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        _doomed.Add(obj);
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.GameObject);
    }

    void RemoveDoomed(bool matchStepped)
    {
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayed[i];
            if (obj.InMatch && Match != null && !matchStepped) continue;
            if (ClockOf(obj).time + 1e-6 < at && !obj.IsDestroyed) continue;
            MarkDestroyed(obj);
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

    // ---- the frame ----------------------------------------------------------------------

    /// <summary>
    /// The clock an object's timers run on: the match's for the match's objects, the host's for the
    /// rest. Routines and delayed destruction wait on it.
    /// </summary>
    internal (double time, long frame) ClockOf(GameObject obj) =>
        Match != null && obj.InMatch ? (Match.Time, Match.Frame) : (Host.Clock.TimeSinceStart, Host.Clock.FrameCount);

    void Commit()
    {
        if (_added.Count == 0) return;
        foreach (var b in _added) InsertInOrder(b);
        _added.Clear();
    }

    // execution order, ties by creation
    void InsertInOrder(Behaviour b)
    {
        int lo = 0, hi = _behaviours.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (RunsBefore(_behaviours[mid], b)) lo = mid + 1; else hi = mid;
        }
        _behaviours.Insert(lo, b);
    }

    static bool RunsBefore(Behaviour a, Behaviour b) => a.Order < b.Order || (a.Order == b.Order && a.Serial < b.Serial);

    static bool InPart(Behaviour b, Part part) => part.Holds(b.GameObject);

    bool StartPass(Part part)
    {
        bool any = false;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.Started || !b.Created || !b.Enabled || b.GameObject.IsDestroyed || !b.GameObject.ActiveInHierarchy || !InPart(b, part)) continue;
            b.Started = true;
            any = true;
            _matchScope = b.GameObject.InMatch;
            b.OnStart();
        }
        _matchScope = false;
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

    void Starts(Part part)
    {
        Commit();
        // new behaviours created by a start step start in the same frame, after the current pass
        while (StartPass(part) && _added.Count > 0) Commit();
        Commit();
    }

    internal void Frame()
    {
        bool frozen = Host.Clock.TimeScale == 0f;
        // a frozen clock stops the match; the rest of the scene runs on; a driven match steps when its driver says
        bool matchRuns = Match != null && !frozen && Match.Driver == null;
        var part = Match == null || matchRuns ? Part.All : Part.OutsideOnly;
        // the match's clock moves first, as the host's does, so its start pass sees the frame's time
        if (matchRuns) Match.BeginFrame(Host.Clock.DeltaTime);
        Starts(part);

        Host.Ui.Route(this, Host.Input);
        if (matchRuns) ApplyMatchInput();

        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.Started || !b.Enabled || b.GameObject.IsDestroyed || !b.GameObject.ActiveInHierarchy || !InPart(b, part)) continue;
            if (frozen && !b.RunsWhenFrozen) continue;
            _matchScope = b.GameObject.InMatch;
            b.OnFrame();
        }
        _matchScope = false;

        if (Match == null)
        {
            Physics.Step(Host.Clock.DeltaTime);
            Animate(Host.Clock.DeltaTime, Part.All);
            Routines.Step(Part.All);
        }
        else
        {
            if (matchRuns) MatchTail(Host.Clock.DeltaTime);
            Animate(Host.Clock.DeltaTime, Part.OutsideOnly);
            Routines.Step(Part.OutsideOnly);
        }
        RemoveDoomed(matchRuns);
        if (matchRuns) Match.EndFrame();
        // here no pass of the frame is under way, so the driver may step the match as often as it needs
        else if (Match?.Driver != null && !Host.LoadPending) Match.Driver.Drive();
        for (int extra = 1; matchRuns && extra < Match.Speed && !Host.LoadPending; extra++) StepMatch(Host.Clock.DeltaTime);
        Layout.Invalidate();
    }

    /// <summary>
    /// One frame of the match alone, of <paramref name="dt"/> seconds, with the input its source
    /// gives for that frame: what re-simulation after a restore, and fast playback, step. Widgets,
    /// the pause menu and everything else outside the match do not run.
    /// </summary>
    public void StepMatch(float dt)
    {
        if (Match == null) throw new InvalidOperationException("this scene holds no match");
        Match.BeginFrame(dt);
        Starts(Part.MatchOnly);
        ApplyMatchInput();
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.Started || !b.Enabled || b.GameObject.IsDestroyed || !b.GameObject.ActiveInHierarchy || !b.GameObject.InMatch) continue;
            _matchScope = true;
            b.OnFrame();
        }
        _matchScope = false;
        MatchTail(dt);
        RemoveDoomed(true);
        Match.EndFrame();
    }

    // the frame's input acts in the match: what it makes (a shot) belongs to the match
    void ApplyMatchInput()
    {
        _matchScope = true;
        Match.ApplyInput();
        _matchScope = false;
    }

    // physics, the match's animators and routines, all in the match's scope
    void MatchTail(float dt)
    {
        _matchScope = true;
        Physics.Step(dt);
        Animate(dt, Part.MatchOnly);
        Routines.Step(Part.MatchOnly);
        _matchScope = false;
    }

    void Animate(float dt, Part part)
    {
        for (int i = 0; i < Animators.Count; i++)
        {
            var a = Animators[i];
            if (!part.Holds(a.GameObject)) continue;
            if (a.Enabled && a.GameObject.ActiveInHierarchy) a.Evaluate(dt);
        }
    }
}

/// <summary>Which objects a pass of the frame steps: all, only the match's, or all but the match's.</summary>
internal enum Part { All, MatchOnly, OutsideOnly }

internal static class PartExtensions
{
    public static bool Holds(this Part part, GameObject obj) =>
        part == Part.All || (part == Part.MatchOnly) == obj.InMatch;
}
