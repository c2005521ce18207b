using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;

namespace LaserDuel.Engine.Animation;

/// <summary>
/// Runs a controller on its object. Triggers stay set until a transition uses them. The host
/// evaluates every animator once a frame after the physics step: time advances, at most one
/// transition is taken, and the current clip's pose is applied to the keyed objects, so the
/// current state seen by behaviours changes only between frames.
/// </summary>
public sealed class Animator : Component, IMatchState
{
    readonly List<string> _triggers = new(4);
    // made on the first keyed child: most animators key only their own object
    [Cosmetic("a cache of the objects a path names")] Dictionary<string, GameObject> _targets;
    AnimatorState _state;
    float _time;
    // a clip that has played to its end holds its last pose; no need to apply it again
    bool _settled;

    public AnimatorController Controller { get; private set; }
    [field: MatchConstant] public float Speed { get; set; } = 1f;

    public Animator() { }
    public Animator(AnimatorController controller) => SetController(controller);

    public void SetController(AnimatorController controller)
    {
        Controller = controller;
        _state = controller.States.Count > 0 ? controller.States[0] : null;
        _time = 0f;
        _settled = false;
    }

    public AnimatorState CurrentState => _state;
    public string CurrentStateName => _state?.Name;
    public bool IsInState(string name) => _state != null && _state.Name == name;

    /// <summary>Time in the current state over its clip length: 0 on entry, 1 at the clip's end, above 1 after.</summary>
    public float NormalizedTime => _state == null ? 0f : _time / _state.Length;

    public void SetTrigger(string trigger)
    {
        if (!_triggers.Contains(trigger)) _triggers.Add(trigger);
    }

    public bool IsTriggerSet(string trigger) => _triggers.Contains(trigger);

    /// <summary>Jumps to a state at once (scene set-up and tests).</summary>
    public void Play(string state)
    {
        _state = Controller.Find(state) ?? _state;
        _time = 0f;
        _settled = false;
        ApplyPose();
    }

    internal void Evaluate(float dt)
    {
        if (_state == null) return;
        _time += dt * Speed;
        // a settled clip with no trigger waiting and no timed way out has nothing to do this frame
        if (_settled && _triggers.Count == 0 && !_state.TimedExit) return;
        var transitions = Controller.TransitionList;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From != null && t.From != _state.Name) continue;
            if (t.Trigger != null)
            {
                if (!_triggers.Contains(t.Trigger) || (t.From == null && t.To == _state.Name)) continue;
                _triggers.Remove(t.Trigger);
            }
            else if (_time / _state.Length < t.ExitTime) continue;
            _state = Controller.Find(t.To);
            _time = 0f;
            _settled = false;
            break;
        }
        if (_settled) return;
        ApplyPose();
        _settled = !_state.Loop && _state.Clip != null && _time >= _state.Clip.Length;
    }

    void ApplyPose()
    {
        var clip = _state?.Clip;
        if (clip == null) return;
        float time = _state.Loop && clip.Length > 0f ? _time % clip.Length : MathF.Min(_time, clip.Length);
        foreach (var track in clip.Tracks)
        {
            var target = Target(track.Path);
            if (target == null) continue;
            var t = target.Transform;
            switch (track.Property)
            {
                case AnimProperty.PositionX: t.LocalPosition = t.LocalPosition with { X = track.Sample(time) }; break;
                case AnimProperty.PositionY: t.LocalPosition = t.LocalPosition with { Y = track.Sample(time) }; break;
                case AnimProperty.RotationZ: t.LocalEulerAngles = t.LocalEulerAngles with { Z = track.Sample(time) }; break;
                case AnimProperty.ScaleX: t.LocalScale = t.LocalScale with { X = track.Sample(time) }; break;
                case AnimProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = track.Sample(time) }; break;
                case AnimProperty.Scale: { float s = track.Sample(time); t.LocalScale = new Vector3(s, s, t.LocalScale.Z); break; }
                case AnimProperty.Alpha: SetAlpha(target, track.Sample(time)); break;
                case AnimProperty.Sprite: SetSprite(target, track.SampleSprite(time)); break;
            }
        }
    }

    static void SetAlpha(GameObject target, float a)
    {
        if (target.GetComponent<SpriteRenderer>() is { } r) r.Color = r.Color.WithAlpha(a);
        else if (target.GetComponent<Graphic>() is { } g) g.Color = g.Color.WithAlpha(a);
    }

    static void SetSprite(GameObject target, Sprite s)
    {
        if (target.GetComponent<SpriteRenderer>() is { } r) r.Sprite = s;
        else if (target.GetComponent<Image>() is { } i) i.Sprite = s;
    }

    void IMatchState.SyncState(MatchSnapshot s)
    {
        int state = _state == null ? -1 : Controller.IndexOf(_state);
        s.Sync(ref state);
        s.Sync(ref _time);
        s.Sync(ref _settled);
        int triggers = _triggers.Count;
        s.Sync(ref triggers);
        if (s.Loading)
        {
            _state = state < 0 ? null : Controller.States[state];
            _triggers.Clear();
            for (int i = 0; i < triggers; i++)
            {
                string t = null;
                s.SyncName(ref t);
                _triggers.Add(t);
            }
            return;
        }
        for (int i = 0; i < triggers; i++)
        {
            string t = _triggers[i];
            s.SyncName(ref t);
        }
    }

    GameObject Target(string path)
    {
        if (path.Length == 0) return GameObject;
        _targets ??= new Dictionary<string, GameObject>();
        if (_targets.TryGetValue(path, out var found)) return found;
        var t = Transform;
        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
        }
        found = t?.GameObject;
        _targets[path] = found;
        return found;
    }

    protected internal override void OnAttach() => Scene.Animators.Add(this);
    protected internal override void OnDetach() => Scene.Animators.Remove(this);
}
