using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;

namespace LaserDuel.Engine.UI;

/// <summary>
/// Lets a screen's controls be used without a pointer: the arrow keys, a pad's d-pad or left stick
/// move a focus to the nearest control that way, Tab (Shift+Tab back) steps through them in order,
/// Enter, Space or pad A press it, and Left and Right step a focused slider. The frame that marks the
/// focus shows from the start and goes away at a pointer press, so a mouse player does not keep it;
/// the next key or pad move brings it back where it was.
/// </summary>
/// <remarks>
/// While the frame shows, the keys that steer and press it are the focus's own: a button bound to
/// one of them (Enter on PLAY, say) is not pressed by it as well, so Enter presses what the frame is on.
/// </remarks>
public sealed class FocusNavigator : Behaviour
{
    static readonly (Vector2 Dir, Key Key, PadButton Pad, PadButton Stick)[] Moves =
    [
        (new Vector2(0f, 1f), Key.Up, PadButton.DPadUp, PadButton.StickUp),
        (new Vector2(0f, -1f), Key.Down, PadButton.DPadDown, PadButton.StickDown),
        (new Vector2(-1f, 0f), Key.Left, PadButton.DPadLeft, PadButton.StickLeft),
        (new Vector2(1f, 0f), Key.Right, PadButton.DPadRight, PadButton.StickRight),
    ];


    /// <summary>The buttons, toggles and sliders that can take the focus, each on a widget.</summary>
    public List<Selectable> Items { get; } = new();
    /// <summary>When set, every control on a widget under it joins <see cref="Items"/> at the start, in scene order.</summary>
    public GameObject Root { get; set; }
    /// <summary>A widget on the canvas itself (anchored at its bottom left) that is laid over the focused control.</summary>
    public RectTransform Frame { get; set; }
    /// <summary>How far the frame stands out around the control, in canvas units.</summary>
    public float FrameMargin { get; set; } = 8f;
    /// <summary>While set (a prompt owns the keys) the focus neither moves nor presses.</summary>
    public bool Suspended { get; set; }
    /// <summary>Whether Tab steps the focus (off where Tab already has a job, such as flipping pages).</summary>
    public bool TabSteps { get; set; } = true;
    /// <summary>Whether Space presses the focus as Enter does (off over a paused match, where Space is the shoot key).</summary>
    public bool SpacePresses { get; set; } = true;
    /// <summary>Whether the arrow keys move the focus (off where they are the screen's own keys, such as paging); the pad still moves it.</summary>
    public bool ArrowsMove { get; set; } = true;

    /// <summary>
    /// Seconds after the screen opens before Enter, Space or A press anything (none by default): after a
    /// match, a key still being hammered (Space shoots there) must not press the result screen's first button.
    /// </summary>
    public float SettleTime { get; set; }

    float _age;
    bool _ready;

    Selectable _focused;

    public Selectable Focused
    {
        get => _focused;
        private set
        {
            if (value == _focused) return;
            _focused = value;
            // a run followed from outside sees where the keys have taken the focus
            if (Started && value != null) Log.Debug($"focus on \"{value.GameObject.Name}\"");
        }
    }
    public bool Shown { get; private set; } = true;

    // the focus is the screen's, not the match's: it steers a pause menu while the match's clock stands still
    protected internal override bool RunsWhenFrozen => true;

    protected internal override void OnAttach() => Scene.Host.Ui.Navigators.Add(this);
    protected internal override void OnDetach() => Scene.Host.Ui.Navigators.Remove(this);

    protected internal override void OnStart()
    {
        if (Root != null)
        {
            var found = new List<Selectable>();
            Root.GetComponentsInChildren(found);
            foreach (var s in found)
                if (s.GetComponent<RectTransform>() != null && !Items.Contains(s)) Items.Add(s);
        }
        Place();
    }

    /// <summary>Whether a key is the focus's own this frame, so the buttons bound to it leave it alone.</summary>
    internal bool Claims(Key key) => Steering && (key == Key.Enter || (key == Key.Space && SpacePresses) || (key == Key.Tab && TabSteps)
        || (ArrowsMove && key is Key.Up or Key.Down or Key.Left or Key.Right));

    /// <summary>Whether a pad button is the focus's own this frame.</summary>
    internal bool Claims(PadButton button) => Steering && button is PadButton.A
        or PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight
        or PadButton.StickUp or PadButton.StickDown or PadButton.StickLeft or PadButton.StickRight;

    bool Steering => Shown && !Suspended && Enabled && GameObject.ActiveInHierarchy && Focused != null && Usable(Focused);

    protected internal override void OnFrame()
    {
        var input = Scene.Host.Input;
        if (input.PrimaryWentDown) Shown = false;
        // for whoever follows the run from outside: from now on a press counts
        if (!_ready && _age >= SettleTime)
        {
            _ready = true;
            Log.Debug($"focus ready on \"{(Focused ?? Items.Find(Usable))?.GameObject.Name}\"");
        }
        _age += Scene.Host.Clock.UnscaledDeltaTime;
        if (!Suspended)
        {
            if (Focused == null || !Usable(Focused)) Focused = Closest(_lastAt) ?? Items.Find(Usable);
            foreach (var (dir, key, pad, stick) in Moves)
                if ((ArrowsMove && input.KeyDown(key)) || input.AnyPadDown(pad) || input.AnyPadDown(stick)) { Step(dir); break; }
            if (TabSteps && input.KeyDown(Key.Tab))
                Cycle(input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift) ? -1 : 1);
            if (_ready && (input.KeyDown(Key.Enter) || (SpacePresses && input.KeyDown(Key.Space)) || input.AnyPadDown(PadButton.A)))
            {
                if (Shown) Press(Focused);
                else Shown = true;
            }
        }
        Place();
    }

    void Step(Vector2 dir)
    {
        if (Focused == null) return;
        if (!Shown) { Shown = true; return; }
        if (Focused is Slider slider && dir.Y == 0f) { slider.Nudge(dir.X > 0f ? 1 : -1); return; }
        Focused = Nearest(Focused, dir) ?? Focused;
    }

    /// <summary>The next usable control in the list's order (or the one before), round the end.</summary>
    void Cycle(int by)
    {
        if (Focused == null) return;
        if (!Shown) { Shown = true; return; }
        int at = Items.IndexOf(Focused);
        for (int i = 1; i <= Items.Count; i++)
        {
            var next = Items[((at + by * i) % Items.Count + Items.Count) % Items.Count];
            if (Usable(next)) { Focused = next; return; }
        }
    }

    /// <summary>Moves the focus to a control (a pointer player's choice, or a screen opening a panel).</summary>
    public void Focus(Selectable item)
    {
        if (item != null && (Items.Contains(item) || Root != null)) Focused = item;
    }

    // where the focus last stood: when its control goes (a panel closes, BUY greys out) the nearest usable one takes it
    Vector2? _lastAt;

    Selectable Closest(Vector2? at)
    {
        if (at is not { } p) return null;
        Selectable best = null;
        float bestDistance = float.MaxValue;
        foreach (var item in Items)
        {
            if (!Usable(item)) continue;
            float d = Vector2.DistanceSquared(CenterOf(item), p);
            if (d < bestDistance) { bestDistance = d; best = item; }
        }
        return best;
    }

    Selectable Nearest(Selectable from, Vector2 dir)
    {
        var at = CenterOf(from);
        Selectable best = null;
        float bestScore = float.MaxValue;
        foreach (var item in Items)
        {
            if (item == from || !Usable(item)) continue;
            var d = CenterOf(item) - at;
            float ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            float aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // what lies roughly the way pressed (within about 60 degrees) comes before anything off to the side
            float score = ahead + 2f * aside + (aside > 2f * ahead ? 1e6f : 0f);
            if (score < bestScore) { bestScore = score; best = item; }
        }
        return best;
    }

    static Vector2 CenterOf(Component c) => c.GetComponent<RectTransform>()?.CanvasRect.Center ?? Vector2.Zero;

    static bool Usable(Selectable c) => c.Interactable && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy;

    static void Press(Selectable c)
    {
        switch (c)
        {
            case Button b: b.Click(); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
        }
    }

    void Place()
    {
        if (Focused != null && Usable(Focused)) _lastAt = CenterOf(Focused);
        if (Frame == null) return;
        bool show = Shown && !Suspended && Focused != null && Usable(Focused);
        Frame.GameObject.SetActive(show);
        if (!show) return;
        var r = Focused.GetComponent<RectTransform>().CanvasRect;
        Frame.AnchorMin = Frame.AnchorMax = Frame.Pivot = Vector2.Zero;
        Frame.AnchoredPosition = r.Min - new Vector2(FrameMargin);
        Frame.SizeDelta = new Vector2(r.Width, r.Height) + new Vector2(2f * FrameMargin);
    }
}
