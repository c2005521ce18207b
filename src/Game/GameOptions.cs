using LaserDuel.Game.Settings;

namespace LaserDuel.Game;

/// <summary>How this run of the game was started (from the command line), and the player's settings.</summary>
public sealed class GameOptions
{
    /// <summary>The computer plays the player's side and moves through menus and result screens by itself.</summary>
    public bool Autoplay { get; init; }
    /// <summary>A network match to host or join at once (scripted runs); null for none.</summary>
    public Online.OnlineStart Online { get; init; }
    bool _onlineTaken;

    /// <summary>The network match of the command line, the first time the online screen asks; null after.</summary>
    public Online.OnlineStart TakeOnlineStart()
    {
        if (_onlineTaken) return null;
        _onlineTaken = true;
        return Online;
    }
    /// <summary>The lobby of the command line ("HOST:PORT"); null leaves it to the settings.</summary>
    public string Lobby { get; init; }
    /// <summary>The lobby online games meet through; null when none is set.</summary>
    public string LobbyAddress => Lobby ?? Settings.Lobby;
    /// <summary>The input delay of network matches, when the command line sets it.</summary>
    public int? InputDelay { get; init; }
    /// <summary>The program ends once a replay asked for from the command line has played (no window).</summary>
    public bool QuitAfterReplay { get; init; }

    /// <summary>Sound levels, bindings and accessibility, shared by every scene of the run.</summary>
    public GameSettings Settings { get; init; } = new();
}
