namespace LaserDuel.Game.Duel;

/// <summary>A frame's input as two games send it: one byte a side; bits that are no control are dropped, on every machine alike.</summary>
public static class NetworkInputs
{
    public static FrameInput Frame(byte side0, byte side1) =>
        new((SideInput)side0 & SideInput.All, (SideInput)side1 & SideInput.All);
}
