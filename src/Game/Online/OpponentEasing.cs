using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Online;

/// <summary>
/// When a late input corrects the opponent's robot, its parts are drawn gliding from where they were
/// shown to where they are over a few frames instead of jumping. Looks only: the match's robot is
/// where the match says; only its pictures are drawn nudged, and the nudge is never saved or hashed.
/// </summary>
public sealed class OpponentEasing : Behaviour
{
    const int Ring = 16;
    /// <summary>How much of the gap is left after each drawn frame: about 5 frames to all but close it.</summary>
    const float Keep = 0.55f;
    /// <summary>A gap wider than this is a real jump (a new round), not a correction: shown at once.</summary>
    const float MaxGap = 3f;

    public Transform robot;
    readonly long[] _frameOf = new long[Ring];
    readonly List<SpriteRenderer> _pictures = new();
    Vector2[][] _at;
    Vector2[] _nudge, _shownBefore;
    long _before = -1;

    void Find()
    {
        if (_at != null) return;
        robot.GameObject.GetComponentsInChildren(_pictures);
        _at = new Vector2[Ring][];
        for (int i = 0; i < Ring; i++) _at[i] = new Vector2[_pictures.Count];
        _nudge = new Vector2[_pictures.Count];
        _shownBefore = new Vector2[_pictures.Count];
        Array.Fill(_frameOf, -1);
    }

    /// <summary>Notes where the robot's parts are after a match frame (called for frames stepped again too).</summary>
    public void Noted(long frame)
    {
        Find();
        int i = (int)(frame & (Ring - 1));
        _frameOf[i] = frame;
        Where(_at[i]);
    }

    /// <summary>Before the session's host frame: where the parts are shown now, and at which frame.</summary>
    public void Before(long frame)
    {
        Find();
        _before = frame;
        Where(_shownBefore);
    }

    /// <summary>After it: a correction of the frame shown before becomes a nudge that fades.</summary>
    public void After(bool corrected)
    {
        int i = (int)(_before & (Ring - 1));
        if (!corrected || _before < 0 || _frameOf[i] != _before) return;
        for (int p = 0; p < _pictures.Count; p++)
        {
            var gap = _shownBefore[p] - _at[i][p];
            if (gap.Length() < MaxGap) _nudge[p] += gap;
        }
    }

    void Where(Vector2[] into)
    {
        for (int p = 0; p < _pictures.Count; p++)
        {
            var m = _pictures[p].Transform.LocalToWorld;
            into[p] = new Vector2(m.M41, m.M42);
        }
    }

    protected override void OnFrame()
    {
        Find();
        for (int p = 0; p < _pictures.Count; p++)
        {
            var n = _nudge[p] * Keep;
            _nudge[p] = n.LengthSquared() < 1e-6f ? Vector2.Zero : n;
            _pictures[p].Nudge = _nudge[p];
        }
    }
}
