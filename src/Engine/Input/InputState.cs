using System.Numerics;

namespace LaserDuel.Engine.Input;

/// <summary>One pointer: the mouse (id 0) or a touch. Positions are screen pixels from the bottom left.</summary>
public struct Pointer
{
    public int Id;
    public Vector2 Position;
    public bool Held;
    public bool WentDown;
    public bool WentUp;
}

/// <summary>
/// What the player did this frame. The backend (or a test) sets the held state before a frame;
/// the edges (went down, went up) are derived against the previous frame. Key changes the window
/// heard between two frames are handed in first, so a key tapped inside one frame still counts.
/// </summary>
public sealed class InputState
{
    public const int MaxPads = 2;
    readonly bool[] _keys = new bool[(int)Key.Count];
    readonly bool[] _keysBefore = new bool[(int)Key.Count];
    readonly BetweenFrames _keyChanges = new((int)Key.Count);
    readonly bool[,] _pad = new bool[MaxPads, (int)PadButton.Count];
    readonly bool[,] _padBefore = new bool[MaxPads, (int)PadButton.Count];
    readonly List<Pointer> _pointers = new();
    readonly Dictionary<int, bool> _heldBefore = new();
    public const int MaxTypedPerFrame = 32;
    readonly char[] _typed = new char[MaxTypedPerFrame];
    int _typedCount;

    public IReadOnlyList<Pointer> Pointers => _pointers;

    // ---- set by the backend or tests ----

    /// <summary>A key went down or up between two frames, as the window reported it.</summary>
    public void KeyWent(Key key, bool down) => _keyChanges.Heard((int)key, down);

    /// <summary>
    /// A key's polled state for this frame (set once a frame). A tap heard since the last frame shows
    /// as down now and up in the next.
    /// </summary>
    public void SetKey(Key key, bool held) => _keys[(int)key] = _keyChanges.Show((int)key, _keysBefore[(int)key], held);
    public void SetPad(int pad, PadButton button, bool held) { if (pad >= 0 && pad < MaxPads) _pad[pad, (int)button] = held; }

    /// <summary>Reports a pointer's state for this frame; a pointer not reported counts as lifted.</summary>
    public void SetPointer(int id, Vector2 position, bool held)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].Id != id) continue;
            var p = _pointers[i];
            p.Position = position;
            p.Held = held;
            _pointers[i] = p;
            Edges(i);
            return;
        }
        _pointers.Add(new Pointer { Id = id, Position = position, Held = held });
        Edges(_pointers.Count - 1);
    }

    /// <summary>A character the player typed (from the window's text input, so the keyboard layout applies).</summary>
    public void Type(char c)
    {
        if (_typedCount < MaxTypedPerFrame && !char.IsControl(c)) _typed[_typedCount++] = c;
    }

    /// <summary>A press and release inside one frame (a quick tap between two frames).</summary>
    public void Tap(int id, Vector2 position)
    {
        SetPointer(id, position, false);
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].Id != id) continue;
            var p = _pointers[i];
            p.WentDown = p.WentUp = true;
            _pointers[i] = p;
        }
    }

    void Edges(int i)
    {
        var p = _pointers[i];
        _heldBefore.TryGetValue(p.Id, out bool before);
        p.WentDown = p.Held && !before;
        p.WentUp = !p.Held && before;
        _pointers[i] = p;
    }

    // ---- read by behaviours and widgets ----

    /// <summary>The characters typed since the last frame, in order.</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    public bool KeyHeld(Key key) => _keys[(int)key];
    public bool KeyDown(Key key) => _keys[(int)key] && !_keysBefore[(int)key];
    public bool KeyUp(Key key) => !_keys[(int)key] && _keysBefore[(int)key];
    public bool PadHeld(int pad, PadButton b) => _pad[pad, (int)b];
    public bool PadDown(int pad, PadButton b) => _pad[pad, (int)b] && !_padBefore[pad, (int)b];
    public bool PadUp(int pad, PadButton b) => !_pad[pad, (int)b] && _padBefore[pad, (int)b];

    /// <summary>The button went down on any pad this frame.</summary>
    public bool AnyPadDown(PadButton b)
    {
        for (int n = 0; n < MaxPads; n++) if (PadDown(n, b)) return true;
        return false;
    }

    /// <summary>The primary pointer: the mouse, or the first touch.</summary>
    public Pointer Primary => _pointers.Count > 0 ? _pointers[0] : default;
    public bool PrimaryWentDown => _pointers.Count > 0 && _pointers[0].WentDown;
    public bool PrimaryWentUp => _pointers.Count > 0 && _pointers[0].WentUp;
    public Vector2 PrimaryPosition => _pointers.Count > 0 ? _pointers[0].Position : default;

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i] && !_keysBefore[i]) return true;
            return false;
        }
    }

    /// <summary>Called by the host at the end of a frame: this frame's state becomes "before".</summary>
    public void EndFrame()
    {
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        _typedCount = 0;
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            _heldBefore[p.Id] = p.Held;
            p.WentDown = p.WentUp = false;
            if (!p.Held && p.Id != 0) { _pointers.RemoveAt(i); _heldBefore.Remove(p.Id); continue; }
            _pointers[i] = p;
        }
    }
}
