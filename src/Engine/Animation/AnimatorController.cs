namespace LaserDuel.Engine.Animation;

/// <summary>A state of a controller: its name and clip, and whether the clip loops.</summary>
public sealed class AnimatorState(string name, AnimationClip clip, bool loop = false)
{
    public string Name { get; } = name;
    public AnimationClip Clip { get; } = clip;
    public bool Loop { get; } = loop;
    public float Length => Clip?.Length > 0f ? Clip.Length : 1f;
    /// <summary>A transition leaves this state when its time runs out (so time alone can change it).</summary>
    internal bool TimedExit { get; set; }
}

/// <summary>
/// A move from one state (or any state, when <see cref="From"/> is null) to another: on a trigger,
/// or, without a trigger, when the state's normalized time reaches <see cref="ExitTime"/>.
/// </summary>
public sealed class AnimatorTransition
{
    public string From { get; init; }
    public string To { get; init; }
    public string Trigger { get; init; }
    public float ExitTime { get; init; } = 1f;
}

/// <summary>
/// States and transitions shared by every animator that uses it. The first state is the entry
/// state. Transitions are tried in the order they were added; one transition per evaluation.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorTransition> _transitions = new();

    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    internal List<AnimatorTransition> TransitionList => _transitions;

    bool _anyTimedExit;

    internal int IndexOf(AnimatorState state) => _states.IndexOf(state);

    public AnimatorController State(string name, AnimationClip clip, bool loop = false)
    {
        _states.Add(new AnimatorState(name, clip, loop) { TimedExit = _anyTimedExit });
        return this;
    }

    public AnimatorController OnTrigger(string from, string trigger, string to)
    {
        _transitions.Add(new AnimatorTransition { From = from, Trigger = trigger, To = to });
        return this;
    }

    public AnimatorController AtEnd(string from, string to, float exitTime = 1f)
    {
        foreach (var s in _states)
            if (from == null || s.Name == from) s.TimedExit = true;
        _anyTimedExit |= from == null;
        _transitions.Add(new AnimatorTransition { From = from, To = to, ExitTime = exitTime });
        return this;
    }

    public AnimatorState Find(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }
}
