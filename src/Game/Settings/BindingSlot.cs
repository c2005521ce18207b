namespace LaserDuel.Game.Settings;

/// <summary>Whose controls: the single-player robot, or the left or right robot of versus.</summary>
public enum ControlSide { Single, Left, Right }

/// <summary>The three things a fighter's buttons do.</summary>
public enum FighterAction { Shoot, Jump, Crouch }

/// <summary>A key or a pad button.</summary>
public enum SlotKind { Key, Pad }

/// <summary>One place a key or pad button can be bound: an action of a side, keys or pad, first or second.</summary>
public readonly record struct BindingSlot(ControlSide Side, FighterAction Action, SlotKind Kind, int Index);
