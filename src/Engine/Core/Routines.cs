using System.Collections;

namespace LaserDuel.Engine.Core;

/// <summary>Yield this from a routine to wait a number of seconds of frame time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running timed routine; it stops when it ends or its object is destroyed.</summary>
public sealed class Routine
{
    internal Behaviour Owner;
    internal IEnumerator Body;
    internal double ResumeAt;
    internal long YieldFrame;
    public bool Finished { get; internal set; }
}

/// <summary>
/// Timed routines of one scene. A routine runs at once up to its first wait; it resumes in the
/// routine phase of the first frame whose clock has reached the wait's end (yield null: next frame).
/// </summary>
public sealed class RoutineRunner
{
    readonly Scene _scene;
    readonly List<Routine> _running = new();
    readonly List<Routine> _added = new();
    const double Epsilon = 1e-6;

    internal RoutineRunner(Scene scene) => _scene = scene;

    public int Count => _running.Count + _added.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner, Body = body };
        Advance(r);
        if (!r.Finished) _added.Add(r);
        return r;
    }

    void Advance(Routine r)
    {
        if (r.Owner.GameObject.IsDestroyed || !r.Body.MoveNext()) { r.Finished = true; return; }
        var (time, frame) = _scene.ClockOf(r.Owner.GameObject);
        r.ResumeAt = r.Body.Current is WaitSeconds w ? time + w.Seconds : time;
        r.YieldFrame = frame;
    }

    /// <summary>Resumes the routines of one part of the scene whose wait is over (see <see cref="Scene.ClockOf"/>).</summary>
    internal void Step(Part part)
    {
        _running.AddRange(_added);
        _added.Clear();
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Finished || !part.Holds(r.Owner.GameObject)) continue;
            if (r.Owner.GameObject.IsDestroyed) { r.Finished = true; continue; }
            var (time, frame) = _scene.ClockOf(r.Owner.GameObject);
            // a wait never ends in the frame it began in
            if (frame > r.YieldFrame && time + Epsilon >= r.ResumeAt) Advance(r);
        }
        _running.RemoveAll(static r => r.Finished);
    }

    // ---- match snapshots ----

    internal void Save(MatchSnapshot s)
    {
        foreach (var list in (ReadOnlySpan<List<Routine>>)[_running, _added])
            foreach (var r in list)
            {
                if (!r.Owner.GameObject.InMatch) continue;
                if (r.Body is not SavedRoutine body)
                    throw new InvalidOperationException($"a routine of {r.Owner.GetType().Name} in a match must be a {nameof(SavedRoutine)}, so a snapshot can keep it");
                s.Routines.Add(r);
                Sync(r, body, s);
            }
    }

    internal void Load(MatchSnapshot s)
    {
        _running.AddRange(_added);
        _added.Clear();
        _running.RemoveAll(static r => r.Owner.GameObject.InMatch);
        foreach (var r in s.Routines)
        {
            Sync(r, (SavedRoutine)r.Body, s);
            _running.Add(r);
        }
    }

    // when it resumes and where it stands; a routine that only shows is kept out of the checksum
    static void Sync(Routine r, SavedRoutine body, MatchSnapshot s)
    {
        s.Looks = body.Looks;
        s.Sync(ref r.ResumeAt);
        s.Sync(ref r.YieldFrame);
        bool finished = r.Finished;
        s.Sync(ref finished);
        r.Finished = finished;
        int stage = body.Stage;
        s.Sync(ref stage);
        body.Stage = stage;
        s.Looks = false;
    }
}
