using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Scenes;

/// <summary>One robot of the ladder: who it is, how it fights at each difficulty and what beating it pays.</summary>
public sealed record RobotProfile(string Name, string Title, Stat[] Stats, float[] DecisionsPerSecond, int[] Rewards);

/// <summary>
/// The five computer robots, in ladder order. Level k of the ladder is robot k mod 5 at difficulty
/// k div 5, and every step is a little harder than the one before: more health, faster decisions,
/// then shields, explosive shots, regeneration and reflection as the difficulties rise.
/// </summary>
public static class RobotRoster
{
    public const int Count = 5;
    public static readonly string[] DifficultyNames = ["EASY", "NORMAL", "DIFFICULT", "IMPOSSIBLE"];

    // declared before the robots: static fields start in order
    static readonly int[][] RewardTable =
    [
        [20, 45, 90, 160],
        [25, 55, 105, 185],
        [30, 65, 120, 210],
        [35, 75, 140, 240],
        [45, 90, 170, 300],
    ];

    public static readonly RobotProfile[] Robots =
    [
        Make(0, "RUSTBUCKET", "Scrapyard brawler", hp: 2, speed: -2f, fire: 0f, reload: 0f),
        Make(1, "VESPER", "Long-range sniper", hp: -2, speed: 5f, fire: 0.1f, reload: 0f, explosive: 1),
        Make(2, "BULWARK", "Armoured siege tank", hp: 6, speed: -3f, fire: 0.05f, reload: 0.4f, shield: 1),
        Make(3, "CIRRUS", "Self-repairing drone", hp: -1, speed: 0f, fire: -0.08f, reload: -0.2f, regen: true),
        Make(4, "SOVEREIGN", "Champion of the arena", hp: 4, speed: 2f, fire: -0.05f, reload: -0.2f, champion: true),
    ];

    static RobotProfile Make(int index, string name, string title, int hp, float speed, float fire, float reload,
        int explosive = 0, int shield = 0, bool regen = false, bool champion = false)
    {
        var stats = new Stat[4];
        var rates = new float[4];
        for (int d = 0; d < 4; d++)
        {
            int level = d * Count + index;
            stats[d] = new Stat
            {
                maxhp = 10 + level + hp,
                maxexammo = Math.Max(0, d - 1) + (d > 0 ? explosive : 0),
                exammodmg = 1 + d / 2,
                eshield = (d >= 1 ? 1 : 0) + (d == 3 ? 1 : 0) + (d > 0 ? shield : 0),
                eshieldrenew = 9 - d,
                regen = regen && d > 0 ? 1 : 0,
                regencountdown = regen ? 5 - d : 3,
                reloadtime = 2.4f - 0.15f * d + reload,
                firetime = 0.62f - 0.05f * d + fire,
                invulnerabletime = champion && d > 0 ? 0.25f : 0f,
                bulletspeed = 12f + 1.5f * d + speed,
                mirror = champion && d > 0 ? d : 0,
            };
            rates[d] = 1.4f + 1.2f * d + 0.2f * index + (champion ? 0.6f : 0f);
        }
        return new RobotProfile(name, title, stats, rates, RewardTable[index]);
    }
}
