using LaserDuel.Engine.Input;

namespace LaserDuel.Game.Settings;

/// <summary>
/// The keys and pad buttons of every fighter action: two key slots and two pad slots each, for the
/// single-player robot and both versus robots. Single player and the left robot use pad 1, the
/// right robot pad 2. Two slots conflict when one press would work both in the same match: the same
/// key within single player or within versus, the same pad button on the same pad.
/// </summary>
public sealed class ControlBindings
{
    public const int SlotsPerKind = 2;
    static readonly int Sides = Enum.GetValues<ControlSide>().Length, Actions = Enum.GetValues<FighterAction>().Length;

    /// <summary>Keys the game keeps for itself: going back and pausing, full screen, clearing a slot.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.F11, Key.Backspace];

    readonly Key[,,] _keys = new Key[Sides, Actions, SlotsPerKind];
    readonly PadButton?[,,] _pads = new PadButton?[Sides, Actions, SlotsPerKind];

    public event Action Changed;

    public ControlBindings() => Fill();

    public static int PadOf(ControlSide side) => side == ControlSide.Right ? 1 : 0;

    public static bool CanBind(Key key) => Array.IndexOf(Reserved, key) < 0 && key > Key.None && key < Key.Count;

    /// <summary>Pad buttons the game keeps: Start backs out of a rebinding, Back clears a slot.</summary>
    public static readonly PadButton[] ReservedPad = [PadButton.Start, PadButton.Back];

    public static bool CanBind(PadButton button) => Array.IndexOf(ReservedPad, button) < 0 && button >= 0 && button < PadButton.Count;

    public Key KeyAt(ControlSide side, FighterAction action, int index) => _keys[(int)side, (int)action, index];

    public PadButton? PadAt(ControlSide side, FighterAction action, int index) => _pads[(int)side, (int)action, index];

    /// <summary>The bound keys in slot order, empty slots left out.</summary>
    public Key[] Keys(ControlSide side, FighterAction action)
    {
        var list = new List<Key>(SlotsPerKind);
        for (int i = 0; i < SlotsPerKind; i++) if (KeyAt(side, action, i) != Key.None) list.Add(KeyAt(side, action, i));
        return [.. list];
    }

    /// <summary>The bound pad buttons, each with the side's pad, in slot order.</summary>
    public (int Pad, PadButton Button)[] Pads(ControlSide side, FighterAction action)
    {
        var list = new List<(int, PadButton)>(SlotsPerKind);
        for (int i = 0; i < SlotsPerKind; i++) if (PadAt(side, action, i) is { } b) list.Add((PadOf(side), b));
        return [.. list];
    }

    /// <summary>Binds a key to a slot (<see cref="Key.None"/> clears it); the action's other slot lets go of the same key.</summary>
    public void SetKey(ControlSide side, FighterAction action, int index, Key key)
    {
        if (key != Key.None && !CanBind(key)) return;
        _keys[(int)side, (int)action, index] = key;
        if (key != Key.None && _keys[(int)side, (int)action, 1 - index] == key) _keys[(int)side, (int)action, 1 - index] = Key.None;
        Changed?.Invoke();
    }

    /// <summary>Binds a pad button to a slot (null clears it); the action's other slot lets go of the same button.</summary>
    public void SetPad(ControlSide side, FighterAction action, int index, PadButton? button)
    {
        if (button is { } b && !CanBind(b)) return;
        _pads[(int)side, (int)action, index] = button;
        if (button != null && _pads[(int)side, (int)action, 1 - index] == button) _pads[(int)side, (int)action, 1 - index] = null;
        Changed?.Invoke();
    }

    /// <summary>Back to the keys the game starts with.</summary>
    public void ResetToDefaults()
    {
        Fill();
        Changed?.Invoke();
    }

    void Fill()
    {
        Array.Clear(_keys);
        Array.Clear(_pads);
        Set(ControlSide.Single, FighterAction.Shoot, [Key.Space, Key.J], [PadButton.X, PadButton.RightTrigger]);
        Set(ControlSide.Single, FighterAction.Jump, [Key.W, Key.Up], [PadButton.A]);
        Set(ControlSide.Single, FighterAction.Crouch, [Key.S, Key.Down], [PadButton.B, PadButton.StickDown]);
        Set(ControlSide.Left, FighterAction.Shoot, [Key.F], [PadButton.X, PadButton.RightTrigger]);
        Set(ControlSide.Left, FighterAction.Jump, [Key.W], [PadButton.A]);
        Set(ControlSide.Left, FighterAction.Crouch, [Key.S], [PadButton.B, PadButton.StickDown]);
        Set(ControlSide.Right, FighterAction.Shoot, [Key.L, Key.Enter], [PadButton.X, PadButton.RightTrigger]);
        Set(ControlSide.Right, FighterAction.Jump, [Key.Up], [PadButton.A]);
        Set(ControlSide.Right, FighterAction.Crouch, [Key.Down], [PadButton.B, PadButton.StickDown]);
    }

    void Set(ControlSide side, FighterAction action, Key[] keys, PadButton[] pads)
    {
        for (int i = 0; i < keys.Length; i++) _keys[(int)side, (int)action, i] = keys[i];
        for (int i = 0; i < pads.Length; i++) _pads[(int)side, (int)action, i] = pads[i];
    }

    /// <summary>Loads one action's slots as a file keeps them, without the checks of a player's rebinding beyond what may be bound.</summary>
    public void Load(ControlSide side, FighterAction action, IReadOnlyList<Key> keys, IReadOnlyList<PadButton> pads)
    {
        for (int i = 0; i < SlotsPerKind; i++)
        {
            _keys[(int)side, (int)action, i] = i < keys.Count && CanBind(keys[i]) ? keys[i] : Key.None;
            _pads[(int)side, (int)action, i] = i < pads.Count && CanBind(pads[i]) ? pads[i] : null;
        }
        Changed?.Invoke();
    }

    // ---- conflicts ------------------------------------------------------------------------------

    static bool SameMatch(ControlSide a, ControlSide b) => (a == ControlSide.Single) == (b == ControlSide.Single);

    /// <summary>True when the slot holds a key or pad button that another action of the same match also answers to.</summary>
    public bool InConflict(BindingSlot slot) => ConflictOf(slot) != null;

    /// <summary>The other slot sharing this slot's key or pad button, or null.</summary>
    public BindingSlot? ConflictOf(BindingSlot slot)
    {
        foreach (var other in AllSlots())
        {
            if (other.Side == slot.Side && other.Action == slot.Action) continue;
            if (other.Kind != slot.Kind || !SameMatch(other.Side, slot.Side)) continue;
            if (slot.Kind == SlotKind.Key)
            {
                var k = KeyAt(slot.Side, slot.Action, slot.Index);
                if (k != Key.None && KeyAt(other.Side, other.Action, other.Index) == k) return other;
            }
            else
            {
                var b = PadAt(slot.Side, slot.Action, slot.Index);
                if (b != null && PadOf(other.Side) == PadOf(slot.Side) && PadAt(other.Side, other.Action, other.Index) == b) return other;
            }
        }
        return null;
    }

    /// <summary>Every slot, side by side, action by action, keys before pad.</summary>
    public static IEnumerable<BindingSlot> AllSlots()
    {
        foreach (var side in Enum.GetValues<ControlSide>())
            foreach (var action in Enum.GetValues<FighterAction>())
                foreach (var kind in Enum.GetValues<SlotKind>())
                    for (int i = 0; i < SlotsPerKind; i++)
                        yield return new BindingSlot(side, action, kind, i);
    }
}
