using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Engine.UI;

/// <summary>How a control looks now; the backend tints its picture by it.</summary>
public enum ButtonLook { Normal, Hover, Pressed, Disabled }

/// <summary>
/// What every control shares: whether it can be used, its look under the pointer and while held,
/// and the click it makes. A click is a press and a release on the same control.
/// </summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;
    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.55f, 0.55f, 0.65f, 1f);
    public Color DisabledTint { get; set; } = new(0.45f, 0.45f, 0.5f, 0.6f);
    /// <summary>
    /// Light added over the control's picture while the pointer rests on it (a tint cannot brighten a
    /// white picture, nor much a dark one): over its silhouette where it has one, else over its own colours.
    /// </summary>
    public Color HoverLight { get; set; } = new(0.14f, 0.24f, 0.28f, 0f);
    /// <summary>How far, in canvas units, the control and what it holds are drawn lower while held (where it is hit stays).</summary>
    public float PressedSink { get; set; } = 4f;
    /// <summary>No click sound: for controls whose press already makes the game's own sound (shoot, jump).</summary>
    public bool Silent { get; set; }

    internal bool Hovered;
    internal int PressCount;

    public ButtonLook Look => !Interactable ? ButtonLook.Disabled : PressCount > 0 ? ButtonLook.Pressed : Hovered ? ButtonLook.Hover : ButtonLook.Normal;

    public Color Tint => Look switch
    {
        ButtonLook.Disabled => DisabledTint,
        ButtonLook.Pressed => PressedTint,
        ButtonLook.Hover => HoverTint,
        _ => NormalTint,
    };

    /// <summary>The light added over the picture now (none but under the pointer).</summary>
    public Color Light => Look == ButtonLook.Hover ? HoverLight : Color.Clear;

    /// <summary>How far it is drawn lower now.</summary>
    public float Sink => Look == ButtonLook.Pressed ? PressedSink : 0f;

    public bool IsHeld => PressCount > 0;

    internal void Press()
    {
        PressCount++;
        OnPressed();
    }

    internal void Release(bool click)
    {
        if (PressCount > 0) PressCount--;
        OnReleased();
        if (click && Interactable) Clicked();
    }

    protected virtual void OnPressed() { }
    protected virtual void OnReleased() { }

    /// <summary>The click sound, then what the control does.</summary>
    protected void Clicked()
    {
        if (!Silent) Scene?.Host.Ui.PlayClick();
        OnClicked();
    }

    protected abstract void OnClicked();
}
