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
/// Everything a match is decided by besides its inputs: the version of the match rules it was played
/// by, the state of its random source, the robot and difficulty (arena), the player's statistic keys
/// and which robots the computer plays.
/// </summary>
public sealed record MatchStart(int Rules, MatchMode Mode, ulong Seed, int Robot, int Difficulty, PlayerKeys Keys, Autopilot Autopilot)
{
    /// <summary>
    /// The version of the match rules this build plays by. A build that plays matches the same way
    /// plays the replays of earlier builds, so this changes only when how a match plays changes: a
    /// random draw, a number, an order of steps. You know it has when the recorded replays of the
    /// tests stop playing as recorded (RecordedReplaysTests). Then add one here and re-record them
    /// (<c>LASERDUEL_RECORD_REPLAYS=1 dotnet test --filter RecordedReplaysTests.Record</c>); the
    /// replays of the old rules are then listed as from an older version.
    /// </summary>
    public const int ThisRules = 2;

    /// <summary>
    /// The rules of a replay written before replays named their rules (format 1 named the build):
    /// the last such build played rules 1; 0 for any other build.
    /// </summary>
    public static int RulesOfBuild(string build) => build == "laserduel-13.4" ? 1 : 0;

    /// <summary>Why this build cannot play a match of these rules; null when it can.</summary>
    public static string Unplayable(int rules) => rules == ThisRules ? null
        : rules < ThisRules ? $"it is from an older version of LaserDuel (match rules {rules}, this version plays rules {ThisRules})"
        : $"it is from a newer version of LaserDuel (match rules {rules}, this version plays rules {ThisRules})";
}
