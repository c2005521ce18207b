using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Settings;

namespace LaserDuel.Game.Shell;

/// <summary>
/// A rebinding: while its prompt is open the next key (or pad button, for a pad slot) pressed goes
/// into the chosen slot. Esc or pad Start keep the old one; Backspace or pad Back empty the slot.
/// The press that opened the prompt is not taken, and the screen's own keys are held off meanwhile.
/// </summary>
public sealed class BindingCapture : Behaviour
{
    public GameSettings settings;
    /// <summary>Shown while waiting for the press.</summary>
    public GameObject panel;
    public Text prompt;
    public FocusNavigator navigator;
    /// <summary>Buttons whose keys would otherwise act on the press meant for the slot.</summary>
    public List<Button> heldOff = new();

    public BindingSlot? Slot { get; private set; }
    long _openedFrame;

    public void Open(BindingSlot slot)
    {
        Slot = slot;
        _openedFrame = Scene.Host.Clock.FrameCount;
        prompt.Content = (slot.Kind == SlotKind.Key ? "Press a key for " : "Press a pad button for ") + SlotTitle(slot);
        panel.SetActive(true);
        if (navigator != null) navigator.Suspended = true;
        foreach (var b in heldOff) b.Interactable = false;
    }

    /// <summary>Empties the slot and closes.</summary>
    public void Clear()
    {
        if (Slot is not { } s) return;
        if (s.Kind == SlotKind.Key) settings.Bindings.SetKey(s.Side, s.Action, s.Index, Key.None);
        else settings.Bindings.SetPad(s.Side, s.Action, s.Index, null);
        Close();
    }

    /// <summary>Keeps the old binding and closes.</summary>
    public void Close()
    {
        Slot = null;
        panel.SetActive(false);
        if (navigator != null) navigator.Suspended = false;
        foreach (var b in heldOff) b.Interactable = true;
    }

    protected override void OnFrame()
    {
        if (Slot is not { } s || Scene.Host.Clock.FrameCount == _openedFrame) return;
        var input = Scene.Host.Input;
        if (input.KeyDown(Key.Escape) || input.AnyPadDown(PadButton.Start)) { Close(); return; }
        if (input.KeyDown(Key.Backspace) || input.AnyPadDown(PadButton.Back)) { Clear(); return; }
        if (s.Kind == SlotKind.Key)
        {
            for (var k = Key.None + 1; k < Key.Count; k++)
                if (input.KeyDown(k) && ControlBindings.CanBind(k)) { settings.Bindings.SetKey(s.Side, s.Action, s.Index, k); Close(); return; }
            // a pad player backs out with B, the usual way back
            if (input.AnyPadDown(PadButton.B)) Close();
            return;
        }
        for (var b = (PadButton)0; b < PadButton.Count; b++)
            if (input.AnyPadDown(b) && ControlBindings.CanBind(b)) { settings.Bindings.SetPad(s.Side, s.Action, s.Index, b); Close(); return; }
    }

    /// <summary>"SHOOT (single player)", "JUMP (versus, right robot)".</summary>
    public static string SlotTitle(BindingSlot slot) => ActionName(slot.Action) + " (" + SideName(slot.Side) + ")";

    public static string ActionName(FighterAction a) => a.ToString().ToUpperInvariant();

    public static string SideName(ControlSide side) => side switch
    {
        ControlSide.Single => "single player",
        ControlSide.Left => "versus, left robot",
        _ => "versus, right robot",
    };
}
