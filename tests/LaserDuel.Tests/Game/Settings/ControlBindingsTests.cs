/*
 * Checks how ControlBindings maps fighter actions to keys and pad buttons for the single-player
 * side and the two versus sides. The tests start from a new table, change slots through SetKey or
 * SetPad, then read the lists from Keys and Pads or ask ConflictOf about a BindingSlot. Conflicts
 * are judged within one kind of match, so the single-player side never meets the versus sides
 * here.
 */
using LaserDuel.Engine.Input;
using LaserDuel.Game.Settings;

namespace LaserDuel.Tests.Game.Settings;

public sealed class ControlBindingsTests
{
    [Fact]
    public void TheDefaultsAreTheGamesOwnKeysAndNothingConflicts()
    {
        var b = new ControlBindings();
        Assert.Equal([Key.Space, Key.J], b.Keys(ControlSide.Single, FighterAction.Shoot));
        Assert.Equal([Key.L, Key.Enter], b.Keys(ControlSide.Right, FighterAction.Shoot));
        // Each pair is pad number, then button: the left side reads pad 0 and the right side pad
        // 1.
        Assert.Equal([(1, PadButton.X), (1, PadButton.RightTrigger)], b.Pads(ControlSide.Right, FighterAction.Shoot));
        Assert.Equal([(0, PadButton.B), (0, PadButton.StickDown)], b.Pads(ControlSide.Left, FighterAction.Crouch));
        Assert.DoesNotContain(ControlBindings.AllSlots(), b.InConflict);
    }

    /// <summary>A key bound to a second action conflicts only where one press would work both in a match.</summary>
    [Theory]
    [InlineData(ControlSide.Single, FighterAction.Jump, Key.J, ControlSide.Single, FighterAction.Shoot)]
    [InlineData(ControlSide.Left, FighterAction.Shoot, Key.Up, ControlSide.Right, FighterAction.Jump)]
    [InlineData(ControlSide.Right, FighterAction.Crouch, Key.F, ControlSide.Left, FighterAction.Shoot)]
    [InlineData(ControlSide.Left, FighterAction.Jump, Key.J, null, null)]
    [InlineData(ControlSide.Single, FighterAction.Shoot, Key.F, null, null)]
    public void ConflictsAreWithinOneKindOfMatch(ControlSide side, FighterAction action, Key key, ControlSide? otherSide, FighterAction? otherAction)
    {
        var b = new ControlBindings();
        // Slot 1 is overwritten, not added to. J on single-player Jump replaces Up and meets
        // Shoot's J; J on the left side's Jump meets nothing, because only the single-player side
        // uses it.
        b.SetKey(side, action, 1, key);
        var slot = new BindingSlot(side, action, SlotKind.Key, 1);
        var other = b.ConflictOf(slot);
        if (otherSide == null) { Assert.Null(other); return; }
        Assert.Equal(otherSide, other?.Side);
        Assert.Equal(otherAction, other?.Action);
        // A conflict must be reported from both ends, so the slot that was found is asked as well.
        Assert.True(b.InConflict(other.Value));
    }

    [Fact]
    public void PadButtonsConflictOnlyOnTheSamePad()
    {
        var b = new ControlBindings();
        b.SetPad(ControlSide.Left, FighterAction.Jump, 1, PadButton.X);
        Assert.Equal(new BindingSlot(ControlSide.Left, FighterAction.Shoot, SlotKind.Pad, 0),
            b.ConflictOf(new BindingSlot(ControlSide.Left, FighterAction.Jump, SlotKind.Pad, 1)));
        // the left robot's pad 1 and the right robot's pad 2 are different pads
        b.SetPad(ControlSide.Left, FighterAction.Jump, 1, PadButton.Y);
        // Both sides now hold Y, but as (0, Y) and (1, Y), so one press cannot work both.
        b.SetPad(ControlSide.Right, FighterAction.Crouch, 1, PadButton.Y);
        Assert.Null(b.ConflictOf(new BindingSlot(ControlSide.Right, FighterAction.Crouch, SlotKind.Pad, 1)));
    }

    [Fact]
    public void AKeyMovedToTheOtherSlotOfItsActionLeavesTheFirstAndReservedKeysAreRefused()
    {
        var b = new ControlBindings();
        b.SetKey(ControlSide.Single, FighterAction.Shoot, 1, Key.Space);
        // Space leaves slot 0 and replaces J in slot 1. Keys skips the emptied slot, which leaves
        // one entry.
        Assert.Equal([Key.Space], b.Keys(ControlSide.Single, FighterAction.Shoot));
        foreach (var k in ControlBindings.Reserved)
        {
            b.SetKey(ControlSide.Single, FighterAction.Jump, 0, k);
            // A reserved key is refused without an exception and the slot keeps W.
            Assert.Equal([Key.W, Key.Up], b.Keys(ControlSide.Single, FighterAction.Jump));
        }
        b.ResetToDefaults();
        Assert.Equal([Key.Space, Key.J], b.Keys(ControlSide.Single, FighterAction.Shoot));
    }
}
