using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Scenes;

/// <summary>One robot of the ladder: who it is, how it fights at each difficulty and what beating it pays.</summary>
public sealed record RobotProfile(string Name, string Title, Stat[] Stats, float[] DecisionsPerSecond, int[] Rewards);

/// <summary>
/// The five computer robots, in ladder order. Level k of the ladder is robot k mod 5 at difficulty
/// k div 5. Each level has a strength that sets health, fire rate, reload and decisions together;
/// each robot adds its own trait (armour, a sniper's fast shots, a tank's shield, a drone's repairs,
/// the champion's reflection), and shields and explosive shots come with the strongest levels. The
/// strengths were measured (bench/Balance) so that the ladder falls off evenly.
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

    /// <summary>
    /// How hard each level of the ladder fights, 0 to 1, level by level: measured so that a fair
    /// player wins most of the first levels and few of the last (see bench/Balance).
    /// </summary>
    static readonly float[] Strength =
    [
        0.20f, 0.26f, 0.20f, 0.26f, 0.40f,
        0.36f, 0.40f, 0.12f, 0.24f, 0.22f,
        0.22f, 0.60f, 0.16f, 0.60f, 0.32f,
        0.46f, 0.52f, 0.34f, 0.46f, 0.24f,
    ];

    /// <summary>What sets a robot apart from the ladder's common curve.</summary>
    sealed record Trait(int Hp = 0, float Speed = 0f, float Fire = 0f, float Reload = 0f,
        int Explosive = 0, int Shield = 0, bool Regen = false, bool Champion = false);

    static readonly Trait[] Traits =
    [
        new(Hp: 2, Speed: -2f),
        new(Hp: -1, Speed: 4f, Fire: 0.06f, Explosive: 1),
        new(Hp: 4, Speed: -3f, Fire: 0.1f, Reload: 0.4f, Shield: 1),
        new(Hp: -2, Fire: -0.04f, Regen: true),
        new(Hp: 2, Speed: 3.5f, Fire: -0.04f, Reload: -0.2f, Explosive: 1, Champion: true),
    ];

    public static readonly RobotProfile[] Robots =
    [
        Make(0, "RUSTBUCKET", "Scrapyard brawler"),
        Make(1, "VESPER", "Long-range sniper"),
        Make(2, "BULWARK", "Armoured siege tank"),
        Make(3, "CIRRUS", "Self-repairing drone"),
        Make(4, "SOVEREIGN", "Champion of the arena"),
    ];

    static RobotProfile Make(int index, string name, string title)
    {
        var stats = new Stat[4];
        var rates = new float[4];
        for (int d = 0; d < 4; d++) (stats[d], rates[d]) = At(index, d, Strength[d * Count + index]);
        return new RobotProfile(name, title, stats, rates, RewardTable[index]);
    }

    /// <summary>
    /// A robot's statistics and decision rate at a difficulty, for a strength from 0 to 1: health,
    /// fire rate, reload and decisions rise together; shields, explosive shots, repairs and
    /// reflection come with the difficulties.
    /// </summary>
    public static (Stat Stat, float Rate) At(int robot, int difficulty, float strength)
    {
        var k = Traits[robot];
        int d = difficulty;
        float s = strength;
        var stat = new Stat
        {
            maxhp = (int)MathF.Round(13f + 22f * s) + k.Hp,
            maxexammo = (d > 0 ? k.Explosive : 0) + (s > 0.7f ? 1 : 0),
            exammodmg = s > 0.6f ? 2 : 1,
            eshield = (d > 0 ? k.Shield : 0) + (s > 0.6f ? 1 : 0),
            eshieldrenew = 10 - d,
            regen = k.Regen && d > 0 ? 1 : 0,
            regencountdown = k.Regen ? 6 - d : 3,
            reloadtime = 3.4f - 1.5f * s + k.Reload,
            firetime = 1.2f - 0.6f * s + k.Fire,
            invulnerabletime = k.Champion && d > 0 ? 0.25f : 0f,
            bulletspeed = 12f + 4f * s + k.Speed,
            mirror = k.Champion && d > 0 ? d : 0,
        };
        return (stat, 1f + 4.5f * s);
    }
}
