using System.Globalization;
using LaserDuel.Game;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Balance;

/// <summary>
/// Finds, level by level, the robot strength (see <see cref="RobotRoster.At"/>) at which the
/// autopilot of one skill without implants wins closest to a target falling evenly from the
/// first level to the last, and prints the strengths as a table to put in the roster. Only the
/// levels asked for (counted from 1) are searched, all when none are.
/// </summary>
public static class Calibrate
{
    public const double FirstTarget = 80, LastTarget = 10;
    const float Step = 0.02f;

    public static void Run(int matches, float skill, IReadOnlyCollection<int> levels, TextWriter output)
    {
        var content = new GameContent();
        var none = Ladder.ImplantSets[0].Slots;
        var found = new float[RobotRoster.Count * 4];
        for (int level = 0; level < found.Length; level++)
        {
            if (levels.Count > 0 && !levels.Contains(level + 1)) continue;
            double target = FirstTarget + (LastTarget - FirstTarget) * level / (found.Length - 1);
            int robot = level % RobotRoster.Count, d = level / RobotRoster.Count;
            var profile = RobotRoster.Robots[robot];
            double best = double.MaxValue, bestWin = 0;
            for (float s = 0f; s <= 1f + Step / 2; s += Step)
            {
                (profile.Stats[d], profile.DecisionsPerSecond[d]) = RobotRoster.At(robot, d, s);
                double win = Ladder.Percent(Ladder.Play(content, level, none, skill, matches, level * 1000 + 17), Ladder.Outcome.Win);
                if (Math.Abs(win - target) < best) (best, bestWin, found[level]) = (Math.Abs(win - target), win, s);
            }
            (profile.Stats[d], profile.DecisionsPerSecond[d]) = RobotRoster.At(robot, d, found[level]);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level + 1} {profile.Name} {RobotRoster.DifficultyNames[d]}: strength {found[level]:0.00}, win {bestWin:0} % (target {target:0})"));
        }
        if (levels.Count == 0) output.WriteLine(string.Join(", ", found.Select(s => s.ToString("0.00", CultureInfo.InvariantCulture) + "f")));
    }
}
