/*
 * Fires bullets straight from the player's prefab, without going through a fighter's own shooting,
 * and watches what they hit, how they move and when they vanish. Each test opens a released arena
 * with the decision makers off, so their shots do not interfere. Fire sets the bullet's fields
 * right after creating it and before another frame runs. VersusRobot adds a second object tagged
 * Player at another height, which lets the versus flag be tested against two possible receivers.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Versus;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>Shots in the arena: whom they tell, what they carry, how long they live.</summary>
public sealed class BulletTests
{
    /// <summary>
    /// Euler angles in degrees; half a turn about Y points the shot's own right axis towards
    /// negative X.
    /// </summary>
    static readonly Vector3 Right = Vector3.Zero, Left = new(0f, 180f, 0f);

    static GameObject Fire(DuelArena a, Vector3 from, Vector3 euler, bool explosive = false, int damage = 0, bool versus = false, float speed = 15f)
    {
        var shot = a.Scene.Instantiate(a.Player.BulletPrefab, from, euler);
        var b = shot.GetComponent<Bullet>();
        (b.explosive, b.explosivedamage, b.versus, b.speed) = (explosive, damage, versus, speed);
        return shot;
    }

    /// <summary>A second robot tagged "Player" high above the arena, carrying the versus fighter.</summary>
    static VersusPlayer VersusRobot(DuelArena a)
    {
        var root = a.Scene.CreateObject("Versus Robot");
        root.Tag = "Player";
        root.Transform.Position = new Vector3(0f, 6f, 0f);
        var vp = root.AddComponent(new VersusPlayer { healthbar = a.Player.healthbar, energybar = a.Player.energybar });
        vp.Enabled = false; // it only takes hits here; no versus match runs
        RobotFactory.BuildBody(root, vp, DuelArena.Content.Art.PlayerRobot, ArenaScene.SharedKit(DuelArena.Content), null, null);
        return vp;
    }

    /// <summary>
    /// A body hit costs 2, and the given damage is added when the shot is explosive: 5 makes 7,
    /// while a plain shot carrying 5 still costs 2.
    /// </summary>
    [Theory]
    [InlineData("Player", false, false, 5, 2)]
    [InlineData("Player", false, true, 5, 7)]
    [InlineData("Player", true, false, 5, 2)]
    [InlineData("Player", true, true, 5, 7)]
    [InlineData("Enemy", false, true, 3, 5)]
    [InlineData("Enemy", true, false, 3, 2)]
    [InlineData("Enemy", true, true, 1, 3)]
    [InlineData("Blocker", false, true, 3, 0)]
    [InlineData("Blocker", true, false, 0, 0)]
    [InlineData("Wall", false, true, 3, 0)]
    public void AShotTellsTheReceiverOfTheRootsTag(string target, bool versus, bool explosive, int damage, int loss)
    {
        var a = DuelArena.Open().Calm().Release();
        // Height 20 is clear of the four heights the shots use below, which keeps the blocker out
        // of their way.
        a.HoldBlocker(20f);
        var vp = VersusRobot(a);
        var wall = a.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 10f, 0f);
        wall.AddComponent(new BoxCollider());
        a.Frames(1);
        int player = a.Player.hp, enemy = a.Enemy.hp, other = vp.hp;

        var (from, euler) = target switch
        {
            "Player" when !versus => (new Vector3(-3f, -1.1f, 0f), Left),
            "Player" => (new Vector3(-3f, 7.5f, 0f), Right),
            "Enemy" => (new Vector3(3f, -1.1f, 0f), Right),
            "Blocker" => (new Vector3(-3f, 3f, 0f), Right),
            _ => (new Vector3(-3f, 10f, 0f), Right),
        };
        if (target == "Blocker") a.HoldBlocker(3f);
        var shot = Fire(a, from, euler, explosive, damage, versus);
        // Thirty frames are half a second, well short of a shot's two-second life, so destruction
        // here means a hit. The blocker is 3 units away, about 12 frames at speed 15.
        a.StepUntil(() => shot.IsDestroyed, cap: 30);

        int expectPlayer = target == "Player" && !versus ? loss : 0;
        int expectOther = target == "Player" && versus ? loss : 0;
        int expectEnemy = target == "Enemy" ? loss : 0;
        Assert.Equal((expectPlayer, expectOther, expectEnemy), (player - a.Player.hp, other - vp.hp, enemy - a.Enemy.hp));
        var blocker = a.Blocker.GetComponent<SpriteRenderer>();
        Assert.Equal(target == "Blocker" ? 0f : 1f, blocker.Color.A);
        Assert.Equal(target == "Blocker", a.Playing(a.Blocker.audiosource, a.Blocker.hitaudio));
        if (target == "Blocker") Assert.InRange(a.Blocker.audiosource.Pitch, 0.6f, 1.4f);
        // The destroyed shot leaves the scene's list once another frame has run.
        a.Frames(1);
        Assert.DoesNotContain(shot, a.Scene.Objects);
    }

    [Fact]
    public void AShotThatMeetsNothingIsGoneTwoSecondsAfterItWasFired()
    {
        var a = DuelArena.Open().Calm().Release();
        var shot = Fire(a, new Vector3(-3f, 20f, 0f), new Vector3(0f, 0f, 90f));
        const float dt = 1f / 64f; // exact in binary: 128 frames make 2 s
        // 127 / 64 is about 1.98 seconds, just inside the shot's life.
        a.Frames(127, dt);
        Assert.Contains(shot, a.Scene.Objects);
        a.Frames(1, dt);
        Assert.DoesNotContain(shot, a.Scene.Objects);
    }

    [Theory]
    [InlineData(0f, 15f, 0.02f)]
    [InlineData(30f, 12f, 0.02f)]
    [InlineData(90f, 6f, 0.05f)]
    public void AShotFliesAlongItsOwnRightAxis(float angle, float speed, float dt)
    {
        var a = DuelArena.Open().Calm().Release();
        var start = new Vector3(-3f, 20f, 0f);
        var shot = Fire(a, start, new Vector3(0f, 0f, angle), speed: speed);
        a.Frames(5, dt);
        float rad = angle * MathF.PI / 180f;
        // At 90 degrees, speed 6 and 0.05 seconds a frame, five frames take y from 20 to 21.5 and
        // leave x at -3.
        var expected = start + new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * speed * dt * 5;
        Assert.True(Vector3.Distance(expected, shot.Transform.Position) < 1e-3f, $"{shot.Transform.Position} vs {expected}");
    }
}
