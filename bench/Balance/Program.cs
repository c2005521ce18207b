using System.Globalization;
using LaserDuel.Balance;

// Balance [MATCHES [SKILL...]]: plays every level of the ladder MATCHES times (default 40) for each
// autopilot skill (decisions per second, default 2 4 8) and each implant set, and prints the table.
int matches = 40;
float[] skills = [2f, 4f, 8f];
if (args.Length > 0 && (!int.TryParse(args[0], out matches) || matches < 1))
{
    Console.Error.WriteLine("usage: Balance [MATCHES [SKILL...]]");
    return 2;
}
if (args.Length > 1) skills = [.. args[1..].Select(a => float.Parse(a, CultureInfo.InvariantCulture))];
Ladder.Run(matches, skills, Console.Out);
return 0;
