namespace LaserDuel.Game.Online;

/// <summary>One side's controls for one frame of an online match, as they travel: one byte.</summary>
[Flags]
public enum VersusInput : byte
{
    None = 0,
    /// <summary>Shoot was pressed since the last frame.</summary>
    Shoot = 1,
    /// <summary>Jump was pressed since the last frame.</summary>
    Jump = 2,
    /// <summary>Crouch is held.</summary>
    Crouch = 4,
    All = Shoot | Jump | Crouch,
}
