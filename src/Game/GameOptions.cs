namespace LaserDuel.Game;

/// <summary>How this run of the game was started (from the command line).</summary>
public sealed class GameOptions
{
    /// <summary>The computer plays the player's side and moves through menus and result screens by itself.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The program ends once a replay asked for from the command line has played (no window).</summary>
    public bool QuitAfterReplay { get; init; }
}
