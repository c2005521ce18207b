using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Replays;

public enum MatchMode : byte { Arena = 0, Versus = 1 }

/// <summary>Which robots the computer plays (autoplay); its decisions are part of the match.</summary>
[Flags]
public enum Autopilot : byte { None = 0, Left = 1, Right = 2 }

/// <summary>How a finished match ended.</summary>
public enum MatchOutcome : byte { Unfinished = 0, Won = 1, Lost = 2, Draw = 3, LeftWon = 4, RightWon = 5 }

/// <summary>The player's statistic keys as the fighter reads them when a match starts (defaults for absent keys).</summary>
public readonly record struct PlayerKeys(
    int Hp, int Ex, int ExDmg, int Sh, int ShRenew, int Regen, int RegenCountdown,
    float ReloadTime, float FireTime, float InvulnerableTime, float BulletSpeed, int Mirror)
{
    public static readonly PlayerKeys Defaults = new(0, 0, 0, 0, 0, 0, 3, 2f, 0.5f, 0f, 15f, 0);

    public static PlayerKeys Read(PreferenceStore p) => new(
        p.GetInt(PrefKeys.Hp, 0), p.GetInt(PrefKeys.Ex, 0), p.GetInt(PrefKeys.ExDmg, 0), p.GetInt(PrefKeys.Sh, 0),
        p.GetInt(PrefKeys.ShRenew, 0), p.GetInt(PrefKeys.Regen, 0), p.GetInt(PrefKeys.RegenCountdown, 3),
        p.GetFloat(PrefKeys.ReloadTime, 2f), p.GetFloat(PrefKeys.FireTime, 0.5f), p.GetFloat(PrefKeys.InvulnerableTime, 0f),
        p.GetFloat(PrefKeys.BulletSpeed, 15f), p.GetInt(PrefKeys.Mirror, 0));
}

/// <summary>
/// Everything a match is decided by besides its inputs: the build that played it, the state of its
/// random source, the robot and difficulty (arena), the player's statistic keys and which robots
/// the computer plays.
/// </summary>
public sealed record MatchStart(string Build, MatchMode Mode, ulong Seed, int Robot, int Difficulty, PlayerKeys Keys, Autopilot Autopilot)
{
    /// <summary>
    /// This build's name in replays. Change it whenever a change alters how a match plays (and
    /// re-record the replays the tests keep): a replay of another build is refused, not misplayed.
    /// </summary>
    public const string ThisBuild = "laserduel-13.5";
}
