using System.Globalization;
using LaserDuel.Balance;

// Balance [MATCHES [SKILL...]] [--sets NAME,...] [--jumper]: plays every level of the ladder MATCHES times
// (default 100) for each autopilot skill (decisions per second, default 2 4 8) and each implant set;
// with --jumper the player's robot only jumps and shoots instead.
// Balance calibrate MATCHES [LEVEL...]: searches the roster's strengths (see Calibrate)
const string usage = "usage: Balance [MATCHES [SKILL...]] [--sets none,starter,strong] [--jumper] | Balance calibrate MATCHES [LEVEL...]";
if (args.Length > 0 && args[0] == "calibrate")
{
    var levels = new List<int>();
    bool ok = args.Length >= 2 && int.TryParse(args[1], out int perStep) && perStep > 0;
    foreach (var a in args.Skip(2))
    {
        ok &= int.TryParse(a, out int level) && level >= 1 && level <= 4 * LaserDuel.Game.Scenes.RobotRoster.Count;
        levels.Add(level);
    }
    if (!ok)
    {
        Console.Error.WriteLine(usage);
        return 2;
    }
    Calibrate.Run(int.Parse(args[1]), 4f, levels, Console.Out);
    return 0;
}
int matches = 100;
var skills = new List<float>();
var sets = Ladder.ImplantSets.Select(s => s.Name).ToList();
var hands = Ladder.Hands.Autopilot;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--sets" && i + 1 < args.Length) sets = [.. args[++i].Split(',')];
    else if (args[i] == "--jumper") hands = Ladder.Hands.JumpAndShoot;
    else if (i == 0 && int.TryParse(args[i], out int m) && m > 0) matches = m;
    else if (i > 0 && float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0) skills.Add(s);
    else
    {
        Console.Error.WriteLine(usage);
        return 2;
    }
}
if (skills.Count == 0) skills = [2f, 4f, 8f];
if (sets.Any(n => Ladder.ImplantSets.All(s => s.Name != n)))
{
    Console.Error.WriteLine(usage);
    return 2;
}
Ladder.Run(matches, [.. skills], sets, Console.Out, hands);
return 0;
