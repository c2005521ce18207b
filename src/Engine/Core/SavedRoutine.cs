using System.Collections;

namespace LaserDuel.Engine.Core;

/// <summary>
/// A timed routine whose progress is a plain number, so a match snapshot can keep it (a compiler
/// made iterator hides its place). <see cref="Run"/> is called with stage 0, 1, 2... and returns what
/// to wait for next (a <see cref="WaitSeconds"/>, or null for the next frame), or <see cref="Done"/>.
/// </summary>
public abstract class SavedRoutine : IEnumerator
{
    /// <summary>Returned by <see cref="Run"/> when the routine has ended.</summary>
    protected static readonly object Done = new();

    public int Stage { get; set; }
    /// <summary>True for a routine that only shows (a flash): a snapshot keeps its place, the checksum leaves it out.</summary>
    public virtual bool Looks => false;
    public object Current { get; private set; }

    protected abstract object Run(int stage);

    public bool MoveNext()
    {
        var next = Run(Stage++);
        if (next == Done) { Current = null; return false; }
        Current = next;
        return true;
    }

    public void Reset() => Stage = 0;
}
