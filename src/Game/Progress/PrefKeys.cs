namespace LaserDuel.Game.Progress;

/// <summary>
/// Every preference key the game uses, spelled once. Keys are exact and case-sensitive;
/// no other keys exist.
/// </summary>
public static class PrefKeys
{
    /// <summary>integer, default 0: the money balance (<see cref="CurValues.ChangeMoney"/>, <see cref="CurValues.SetMoney"/>).</summary>
    public const string Money = "Money";
    /// <summary>integer, default 1: the number of unlocked levels.</summary>
    public const string MaxDifficulty = "MaxDifficulty";
    /// <summary>integer, default 1: music on (1) or off (0); followed by an explicit save when written.</summary>
    public const string MusicEnabled = "MusicEnabled";
    /// <summary>integer, default 0: bonus money for a won match at the frontier.</summary>
    public const string ExtraRewards = "extrarewards";
    /// <summary>string array (see StringArrayPrefs), absent = empty: codenames of the owned implants.</summary>
    public const string UnlockedUpgrades = "UnlockedUpgrades";

    /// <summary>Prefix of the socket keys "Slot0" to "Slot5" (strings, default ""); see <see cref="Slot"/>.</summary>
    public const string SlotPrefix = "Slot";
    /// <summary>Number of sockets, so of socket keys.</summary>
    public const int SlotCount = 6;

    static readonly string[] SlotKeys = ["Slot0", "Slot1", "Slot2", "Slot3", "Slot4", "Slot5"];

    /// <summary>The socket key "Slot" + index in decimal (no allocation for 0 to 5).</summary>
    public static string Slot(int index) =>
        index >= 0 && index < SlotCount ? SlotKeys[index]
            : SlotPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The player's fighter statistics, written by the workshop's upgrade totals. Default in brackets.
    /// <summary>integer [0]</summary>
    public const string Hp = "hp";
    /// <summary>integer [0]</summary>
    public const string Ex = "ex";
    /// <summary>integer [0]</summary>
    public const string ExDmg = "exdmg";
    /// <summary>integer [0]</summary>
    public const string Sh = "sh";
    /// <summary>integer [0] (the workshop writes 10 when no implant is installed)</summary>
    public const string ShRenew = "shrenew";
    /// <summary>integer [0]</summary>
    public const string Regen = "regen";
    /// <summary>integer [3]</summary>
    public const string RegenCountdown = "regencountdown";
    /// <summary>float [2]</summary>
    public const string ReloadTime = "reloadtime";
    /// <summary>float [0.5]</summary>
    public const string FireTime = "firetime";
    /// <summary>float [0]</summary>
    public const string InvulnerableTime = "invulnerabletime";
    /// <summary>float [15]</summary>
    public const string BulletSpeed = "bulletspeed";
    /// <summary>integer [0]</summary>
    public const string Mirror = "mirror";
}
