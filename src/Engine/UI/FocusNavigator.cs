using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;

namespace LaserDuel.Engine.UI;

/// <summary>
/// Lets a screen's controls be used without a pointer: the arrow keys, a pad's d-pad or left stick
/// move a focus to the nearest control that way, Enter, Space or pad A press it, and Left and Right
/// step a focused slider. The frame that marks the focus appears with the first such key and goes
/// away at a pointer press, so a mouse player never sees it.
/// </summary>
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
    /// <summary>A widget on the canvas itself (anchored at its bottom left) that is laid over the focused control.</summary>
    public RectTransform Frame { get; set; }
    /// <summary>How far the frame stands out around the control, in canvas units.</summary>
    public float FrameMargin { get; set; } = 8f;
    /// <summary>While set (a prompt owns the keys) the focus neither moves nor presses.</summary>
    public bool Suspended { get; set; }

    public Selectable Focused { get; private set; }
    public bool Shown { get; private set; }

    protected internal override void OnStart() => Place();

    protected internal override void OnFrame()
    {
        var input = Scene.Host.Input;
        if (input.PrimaryWentDown) Shown = false;
        if (!Suspended)
        {
            if (Focused == null || !Usable(Focused)) Focused = Items.Find(Usable);
            foreach (var (dir, key, pad, stick) in Moves)
                if (input.KeyDown(key) || input.AnyPadDown(pad) || input.AnyPadDown(stick)) { Step(dir); break; }
            if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space) || input.AnyPadDown(PadButton.A))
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

    /// <summary>Moves the focus to a control (a pointer player's choice, or a screen opening a panel).</summary>
    public void Focus(Selectable item)
    {
        if (item != null && Items.Contains(item)) Focused = item;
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
            float score = ahead + 2f * aside;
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
