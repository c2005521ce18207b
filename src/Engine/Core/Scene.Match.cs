namespace LaserDuel.Engine.Core;

/// <summary>The match a scene may hold: its scope while building, and taking and putting back its snapshots.</summary>
public sealed partial class Scene
{
    int _restoreMark;

    /// <summary>The match of this scene, or null for a scene without one (menus).</summary>
    public Match Match { get; private set; }

    /// <summary>
    /// The random source of what only shows or sounds (a pitch, a clip, a shake): never the match's,
    /// not in its snapshots nor its checksum, so how the game looks cannot change how a match goes.
    /// </summary>
    public RandomSource LooksRandom { get; } = new(0);

    /// <summary>
    /// Makes what only shows or sounds for an event of the match (a shot, a hit, a fall, the end):
    /// outside the match, on the host's clock, and once per frame however often a restore steps that
    /// frame again; when a corrected frame no longer raises it, what <paramref name="make"/> returned
    /// takes it back. <paramref name="what"/> tells the events of one source apart.
    /// </summary>
    public void Cue(Component source, object what, Func<Action> make)
    {
        if (Match is not { Stepping: true } m || !source.GameObject.InMatch) { make(); return; }
        bool scope = _matchScope;
        _matchScope = false;
        try { m.Cues.Play(source, what, make); }
        finally { _matchScope = scope; }
    }

    /// <summary>Makes the scene's match, with its random source starting from <paramref name="seed"/>.</summary>
    public Match CreateMatch(ulong seed)
    {
        if (Match != null) throw new InvalidOperationException("a scene holds one match");
        Match = new Match(this, seed);
        return Match;
    }

    /// <summary>Objects made until the scope is disposed belong to the match (their children too).</summary>
    public MatchScope BeginMatchScope()
    {
        if (Match == null) throw new InvalidOperationException("create the match before its objects");
        return new MatchScope(this, _matchScope);
    }

    public readonly struct MatchScope : IDisposable
    {
        readonly Scene _scene;
        readonly bool _before;

        internal MatchScope(Scene scene, bool before)
        {
            _scene = scene;
            _before = before;
            scene._matchScope = true;
        }

        public void Dispose() => _scene._matchScope = _before;
    }

    internal void SaveMatch(MatchSnapshot s)
    {
        foreach (var o in _objects)
            if (o.InMatch) s.Objects.Add(o);
        foreach (var b in _added)
            if (b.GameObject.InMatch) s.Pending.Add(b);
        for (int i = 0; i < s.Objects.Count; i++) s.Objects[i].SaveIndex = i;
        foreach (var o in s.Objects) SyncObject(o, s);
        s.Owner = "contacts";
        Physics.SaveTouching(s);
        s.Owner = "routines";
        Routines.Save(s);
        foreach (var d in _delayed)
            if (d.obj.InMatch) s.Delayed.Add(d);
        s.Owner = "delayed destruction";
        int delayed = s.Delayed.Count;
        s.Sync(ref delayed);
        SyncDelayed(s);
    }

    // which object goes when: its place among the match's objects and its time
    static void SyncDelayed(MatchSnapshot s)
    {
        for (int i = 0; i < s.Delayed.Count; i++)
        {
            var (obj, at) = s.Delayed[i];
            int index = obj.IsDestroyed ? -1 : obj.SaveIndex;
            s.Sync(ref index);
            s.Sync(ref at);
            s.Delayed[i] = (obj, at);
        }
    }

    internal void RestoreMatch(MatchSnapshot s)
    {
        int mark = ++_restoreMark;
        foreach (var o in s.Objects) o.RestoreMark = mark;
        bool changed = false;
        // what was made after the snapshot leaves without a trace; what was destroyed since comes back
        foreach (var o in _objects)
        {
            if (!o.InMatch || o.RestoreMark == mark) continue;
            o.IsDestroyed = true;
            foreach (var c in o.ComponentList) c.OnDetach();
            o.Transform.Reattach(null);
            changed = true;
        }
        // between frames the only destroyed objects in the list are those just removed
        if (changed) _objects.RemoveAll(static o => o.IsDestroyed);
        foreach (var o in s.Objects)
        {
            if (!o.IsDestroyed) continue;
            o.IsDestroyed = false;
            _objects.Add(o);
            foreach (var c in o.ComponentList) c.OnAttach();
            changed = true;
        }
        if (changed)
        {
            _objects.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
            Renderers.Sort(Component.ByCreation);
            Animators.Sort(Component.ByCreation);
            AudioSources.Sort(Component.ByCreation);
            Physics.SortByCreation();
        }
        foreach (var o in s.Objects) SyncObject(o, s);

        // the match's behaviours go back to where they stood: started or not, committed or waiting
        _behaviours.RemoveAll(static b => b.GameObject.InMatch);
        _added.RemoveAll(static b => b.GameObject.InMatch);
        foreach (var b in s.Pending) b.PendingMark = mark;
        foreach (var o in s.Objects)
            foreach (var c in o.ComponentList)
                if (c is Behaviour b && b.PendingMark != mark) InsertInOrder(b);
        _added.AddRange(s.Pending);
        _added.Sort(Component.ByCreation);

        Physics.LoadTouching(s);
        Routines.Load(s);
        _delayed.RemoveAll(static d => d.obj.InMatch);
        int delayed = 0;
        s.Sync(ref delayed);
        SyncDelayed(s);
        _delayed.AddRange(s.Delayed);
    }

    static void SyncObject(GameObject o, MatchSnapshot s)
    {
        bool labelling = s.Labels != null;
        if (labelling) s.Owner = PathOf(o);
        var parent = o.Transform.Parent;
        s.SyncRef(ref parent);
        if (s.Loading) o.Transform.Reattach(parent);
        o.ActiveSelfRaw = s.Value(o.ActiveSelfRaw);
        // where a camera stands only shows (a shake the player turned down moves it less): kept, not in the checksum
        s.Looks = o.GetComponent<Rendering.Camera>() != null;
        if (labelling) s.Owner = PathOf(o) + " [Transform]";
        o.Transform.SyncState(s);
        s.Looks = false;
        var components = o.ComponentList;
        int count = s.Value(components.Count);
        if (count != components.Count) throw new InvalidOperationException($"{o.Name} gained or lost components during a match");
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (labelling) s.Owner = $"{PathOf(o)} [{c.GetType().Name}]";
            c.Enabled = s.Value(c.Enabled);
            if (c is Behaviour b) s.Sync(ref b.Started);
            if (c is not IMatchState state) continue;
            s.Looks = c is IMatchLooks;
            state.SyncState(s);
            s.Looks = false;
        }
    }

    // an object as a labelled snapshot names it: its path from its root, and its serial (names repeat)
    static string PathOf(GameObject o)
    {
        string path = o.Name;
        for (var p = o.Transform.Parent; p != null; p = p.Parent) path = p.GameObject.Name + "/" + path;
        return $"{path} #{o.Serial}";
    }
}
