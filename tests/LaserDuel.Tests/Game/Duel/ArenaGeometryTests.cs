using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Duel;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>
/// The arena's heights make every move of the robots' decision table sensible: the player fires in
/// a stance at the robot in a stance, with the blocker held at one of its three heights, and the
/// shot lands where it should.
/// </summary>
public sealed class ArenaGeometryTests
{
    const int High = 0, Middle = 1, Low = 2;

    static void Take(DuelArena a, Fighter f, string stance)
    {
        if (stance == "crouch")
        {
            f.CrouchButton(true);
            a.StepUntil(() => f.animstatus == -1);
            a.Frames(12); // all the way down
        }
        else if (stance == "jump")
        {
            f.Jump();
            a.StepUntil(() => f.animstatus == 1);
        }
    }

    [Theory]
    [InlineData("stand", "stand", High, "Body")]
    [InlineData("stand", "stand", Low, "Body")]
    [InlineData("stand", "stand", Middle, "Blocker")]
    [InlineData("stand", "crouch", High, "Body")]
    [InlineData("stand", "crouch", Low, "Body")]
    [InlineData("crouch", "stand", Middle, "Leg")]
    [InlineData("crouch", "stand", High, "Leg")]
    [InlineData("crouch", "stand", Low, "Blocker")]
    [InlineData("crouch", "crouch", Middle, "Body")]
    [InlineData("jump", "stand", Middle, "Head")]
    [InlineData("jump", "stand", Low, "Head")]
    [InlineData("jump", "stand", High, "Blocker")]
    [InlineData("jump", "crouch", Middle, "Nothing")]
    public void AShotInAStanceLandsWhereTheHeightsSay(string shooter, string target, int blocker, string lands)
    {
        var a = DuelArena.Open().Calm(blocker).Release();
        var (p, e) = (a.Player, a.Enemy);
        Take(a, e, target);
        Take(a, p, shooter);
        p.Shoot(); // in a jump: held back, then fired near the top

        var beam = a.Blocker.GetComponent<SpriteRenderer>();
        int hp = e.hp;
        bool blocked = false;
        a.StepUntil(() => a.Count<Bullet>() == 1, cap: 60);
        var shot = a.Newest<Bullet>().GameObject;
        while (!shot.IsDestroyed)
        {
            a.Frames(1);
            blocked |= beam.Color.A == 0f;
        }
        string landed = blocked ? "Blocker" : (hp - e.hp) switch { 3 => "Head", 2 => "Body", 1 => "Leg", 0 => "Nothing", var d => $"{d} damage" };
        Assert.Equal(lands, landed);
    }
}
