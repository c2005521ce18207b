using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Duel;

/// <summary>The level a match is played at, as the progress record holds it.</summary>
public static class MatchSetup
{
    /// <summary>
    /// An arena opened without the opponent screen before it (a fresh start straight into the arena)
    /// has no valid choice: it then plays the frontier level of the saved unlock count, as the
    /// opponent screen would have preselected it. A valid choice is left as it is.
    /// </summary>
    public static void EnsureChoice(PreferenceStore prefs, int robotCount)
    {
        bool valid = CurValues.robotmaxdiffs != null && CurValues.robotmaxdiffs.Length == robotCount
                     && CurValues.currobot >= 0 && CurValues.currobot < robotCount
                     && CurValues.curdiff >= 0 && CurValues.curdiff <= 3;
        if (valid) return;
        CurValues.CalculateMax(prefs.GetInt(PrefKeys.MaxDifficulty, 1), robotCount);
        CurValues.currobot = CurValues.maxlvlrobot;
        CurValues.curdiff = CurValues.robotmaxdiffs[CurValues.currobot];
    }

    /// <summary>A win at this level unlocks the next one.</summary>
    public static bool IsFrontier(int curdiff, int currobot) =>
        CurValues.robotmaxdiffs != null && currobot >= 0 && currobot < CurValues.robotmaxdiffs.Length
        && curdiff == CurValues.robotmaxdiffs[currobot] && currobot == CurValues.maxlvlrobot;
}
