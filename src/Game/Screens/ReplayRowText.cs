/*
 * Turns one replay entry into finished strings, which ReplayList.Show copies into a row's text
 * widgets each time it redraws.
 */
using System.Globalization;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Game.Screens;

/// <summary>What a row of the replay list says about one replay: when, which mode, against whom, how it ended and how long it lasted.</summary>
public readonly record struct ReplayRowText(string Date, string Mode, string Opponent, string Result, string Length, string Note)
{
    public static ReplayRowText Of(ReplayEntry entry)
    {
        string date = entry.Recorded.ToLocalTime().ToString("d MMM yyyy  HH:mm", CultureInfo.InvariantCulture);
        // Without a parsed replay only the entry's own date is known, so return before anything
        // below reads the match.
        if (entry.Replay is not { } r) return new(date, "Cannot be read", "", "", "", "DAMAGED");
        var s = r.Start;
        bool versus = s.Mode == MatchMode.Versus;
        // Robot and difficulty index the roster only for non-versus matches.
        string mode = versus ? "VERSUS" : "LADDER \u00B7 " + RobotRoster.DifficultyNames[s.Difficulty];
        string opponent = versus ? "TWO PLAYERS" : RobotRoster.Robots[s.Robot].Name;
        string result = r.Outcome switch
        {
            MatchOutcome.Won => "WON",
            MatchOutcome.Lost => "LOST",
            MatchOutcome.Draw => "DRAW",
            MatchOutcome.LeftWon => "LEFT WON",
            MatchOutcome.RightWon => "RIGHT WON",
            _ => "UNFINISHED",
        };
        // Whole seconds at 60 frames each, remainder dropped: 5430 frames give 90, shown as
        // "1:30".
        int seconds = r.Frames / 60;
        string length = $"{seconds / 60}:{seconds % 60:D2}";
        // Only an entry with a problem gets a note, chosen by comparing rules numbers.
        string note = entry.Problem == null ? "" : s.Rules < MatchStart.ThisRules ? "OLDER VERSION" : "NEWER VERSION";
        return new(date, mode, opponent, result, length, note);
    }
}
