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
        var clock = _scene.Host.Clock;
        r.ResumeAt = r.Body.Current is WaitSeconds w ? clock.TimeSinceStart + w.Seconds : clock.TimeSinceStart;
        r.YieldFrame = clock.FrameCount;
    }

    internal void Step()
    {
        _running.AddRange(_added);
        _added.Clear();
        var clock = _scene.Host.Clock;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Finished) continue;
            if (r.Owner.GameObject.IsDestroyed) { r.Finished = true; continue; }
            // a wait never ends in the frame it began in
            if (clock.FrameCount > r.YieldFrame && clock.TimeSinceStart + Epsilon >= r.ResumeAt) Advance(r);
        }
        _running.RemoveAll(static r => r.Finished);
    }
}
