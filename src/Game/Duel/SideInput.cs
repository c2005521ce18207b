namespace LaserDuel.Game.Duel;

/// <summary>
/// The controls of one side in one match frame, as levels: each flag is set while its button is
/// held (or was pressed during the frame). A press is a flag that was clear the frame before, so
/// repeating a frame's input holds the buttons and presses nothing twice.
/// </summary>
[Flags]
public enum SideInput : byte
{
    None = 0,
    Shoot = 1,
    Jump = 2,
    Crouch = 4,
    All = Shoot | Jump | Crouch,
}

/// <summary>Both sides' controls in one match frame: left is the player (player 1 in versus), right player 2.</summary>
public readonly record struct FrameInput(SideInput Left, SideInput Right)
{
    /// <summary>One byte: left in the low bits, right above.</summary>
    public byte Packed => (byte)((int)Left | ((int)Right << 3));

    public static FrameInput Unpack(byte b) => new((SideInput)(b & 7), (SideInput)((b >> 3) & 7));

    /// <summary>Whether a byte is one a frame can pack to.</summary>
    public static bool IsPacked(byte b) => b < 64;
}

/// <summary>Where a match's input comes from: the on-screen buttons, a replay, the network.</summary>
public interface IInputSource
{
    /// <summary>The input of match frame <paramref name="frame"/> (1 for the first).</summary>
    FrameInput InputFor(long frame);
}
