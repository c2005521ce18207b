/*
 * Checks the fighting rules of a versus match: starting values, magazine, shield and damage. Hits
 * are given directly through GetHit on a tagged body part, or by calling Shoot and stepping until
 * the bullet is gone. A shield takes the first hit in full, so tests about hp call DropShield
 * beforehand. Newest finds the bullet that a shot has just put in the scene.
 */
using LaserDuel.Game.Duel;
using LaserDuel.Game.Scenes;
using static LaserDuel.Tests.Game.Versus.VersusMatch;

namespace LaserDuel.Tests.Game.Versus;

public sealed class VersusFighterTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachRobotStartsWithTheFixedStatistics(bool player1)
    {
        var m = new VersusMatch();
        m.Frames(1);
        var r = m.Robot(player1);
        Assert.Equal((18, 18, 1, 1, 10), (r.maxhp, r.hp, r.eshield, r.maxeshield, r.eshieldrenew));
        Assert.Equal((6, 1, 1), (r.ammo, r.maxexammo, r.exammo));
        Assert.Same(m.Gm, r.gm);
        Assert.Equal("Player", r.GameObject.Tag);
        Assert.Equal(player1 ? 0f : 180f, r.Transform.EulerAngles.Y, 3);
        Assert.Equal(player1 ? ArenaScene.PlayerX : ArenaScene.EnemyX, r.Transform.Position.X);
        Assert.Equal(ArenaScene.FloorY, r.Transform.Position.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMagazineIsOneExplosiveThenFivePlainShotsHalfASecondApartThenATwoSecondReload(bool player1)
    {
        var m = new VersusMatch();
        m.PastCountdown();
        var r = m.Robot(player1);
        var shots = new List<Bullet>();
        for (int shot = 0; shot < 6; shot++)
        {
            while (r.cooldown > 0f) m.Frames(1);
            // Shoot is called directly, past the input, so the loop above first lets the cooldown
            // of the previous shot run out.
            r.Shoot();
            Assert.Equal(shot == 5 ? 2f : 0.5f, r.cooldown);
            Assert.Equal(5 - shot, r.ammo);
            // Taken before the next shot, as Newest returns the last live bullet; the list keeps
            // it readable after it has left the scene.
            shots.Add(Newest(m));
        }
        Assert.True(r.reloading);
        for (int i = 0; i < shots.Count; i++)
        {
            var b = shots[i];
            Assert.True(b.versus);
            Assert.Equal(i == 0, b.explosive);
            Assert.Equal(VersusScene.ShotSpeed, b.speed);
            Assert.Equal(VersusScene.ExplosiveDamage, b.explosivedamage);
        }
        while (r.reloading) m.Frames(1);
        Assert.Equal((6, 1), (r.ammo, r.exammo));
    }

    [Fact]
    public void TheFirstHitOnlyCostsTheShieldWhichReturnsTenSecondsLater()
    {
        var m = new VersusMatch();
        m.PastCountdown();
        var r = m.P2;
        // The extra 2 is absorbed together with the head damage: one shield point stops the whole
        // hit.
        r.GetHit(Part(r, "Head"), 2);
        Assert.Equal((18, 0, true), (r.hp, r.eshield, r.eshieldreloading));
        r.GetHit(Part(r, "Body"), 0);
        Assert.Equal(16, r.hp);
        int frames = 0;
        while (r.eshield == 0) { m.Frames(1); frames++; }
        // Ten seconds at 60 frames are 600; two more are allowed for rounding in the summed frame
        // times.
        Assert.InRange(frames, 600, 602);
        Assert.False(r.eshieldreloading);
        r.GetHit(Part(r, "Head"), 0);
        Assert.Equal((16, 0), (r.hp, r.eshield));
    }

    [Theory]
    [InlineData("Head Head Head Head Head Head", 0, 0, true)]
    [InlineData("Head Head Head Head Head", 0, 3, false)]
    [InlineData("Head Head Head Body", 0, 7, false)]
    [InlineData("Leg", 0, 17, false)]
    [InlineData("Body", 0, 16, false)]
    [InlineData("Head", 2, 13, false)]
    [InlineData("Head Head Head", 2, 3, false)]
    [InlineData("Head Head Head Head", 2, -2, true)]
    public void HitsPastTheShieldTakePartDamageAndExtraDamage(string parts, int extra, int hp, bool dead)
    {
        var m = new VersusMatch();
        m.PastCountdown();
        var r = m.P1;
        DropShield(r);
        // A head hit costs 3, body 2 and leg 1, plus the extra: one head with extra 2 leaves 18 -
        // 5 = 13, and four leave 18 - 20 = -2, as hp is not held at zero.
        foreach (var part in parts.Split(' ')) r.GetHit(Part(r, part), extra);
        Assert.Equal(hp, r.hp);
        Assert.Equal(dead, m.Gm.GameEnd);
        // The game end shows as soon as GetHit returns, but the robot's object is checked after a
        // frame has run.
        m.Frames(1);
        Assert.Equal(dead, r.GameObject.IsDestroyed);
    }

    [Fact]
    public void ShotsCarryTheVersusTemplateDamageToTheOtherRobotsBody()
    {
        var m = new VersusMatch();
        m.PastCountdown();
        m.ClearBlocker();
        DropShield(m.P2);
        var hps = new List<int>();
        for (int shot = 0; shot < 2; shot++)
        {
            while (m.P1.cooldown > 0f) m.Frames(1);
            m.P1.Shoot();
            while (Newest(m) != null) m.Frames(1);
            // Read once the bullet is gone: the explosive first shot costs its own damage plus 2
            // for the body, the plain second one 2 more.
            hps.Add(m.P2.hp);
        }
        Assert.Equal([18 - VersusScene.ExplosiveDamage - 2, 18 - VersusScene.ExplosiveDamage - 4], hps);
        Assert.Equal(18, m.P1.hp);
    }

    /// <summary>
    /// Relies on Scene.Objects listing newer objects last; null means that no bullet is live, which
    /// the loop in the damage test waits for.
    /// </summary>
    static Bullet Newest(VersusMatch m)
    {
        Bullet last = null;
        foreach (var o in m.Scene.Objects)
            if (!o.IsDestroyed && o.GetComponent<Bullet>() is { } b) last = b;
        return last;
    }
}
