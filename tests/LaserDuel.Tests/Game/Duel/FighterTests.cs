/*
 * Checks the rules of a fighter by calling Shoot, Jump and GetHit directly and reading its fields
 * between frames. Fight opens the arena, stops the decision makers, parks the blocker and runs the
 * countdown, so the test's own calls drive what happens. Player statistics come from preferences
 * written before the scene loads; the robot's come from its table on the first frame, or are set
 * on it afterwards. Time passes in steps of 1/60 second, so durations appear as frame counts, such
 * as 300 for five seconds.
 */
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>What both robots share: statistics, magazine, shield, regeneration, hits, death, reflection.</summary>
public sealed class FighterTests
{
    /// <summary>
    /// Calm comes before Release so that the decision makers are already off when the countdown
    /// ends. The before action runs ahead of the first frame, when the robot does not exist yet and
    /// its template can still be swapped.
    /// </summary>
    static DuelArena Fight(Action<PreferenceStore> prefs = null, int blocker = 1, Action<DuelArena> before = null) =>
        DuelArena.Open(prefs: prefs, beforeFirstFrame: before).Calm(blocker).Release();

    static Fighter Side(DuelArena a, bool enemy) => enemy ? a.Enemy : a.Player;

    /// <summary>
    /// A flashing part shows as alpha 0 with the flash colour set. An empty list passes, which the
    /// untagged hit below relies on.
    /// </summary>
    static bool Flashed(List<SpriteRenderer> parts, Color flash) =>
        parts.All(r => r.Color.A == 0f && r.FlashColor == flash);

    [Fact]
    public void AFreshProfileFightsWithTheBaseStatistics()
    {
        var p = Fight().Player;
        Assert.Equal((16, 16, 0, 0, 0, 0), (p.maxhp, p.hp, p.eshield, p.maxeshield, p.maxexammo, p.exammodmg));
        Assert.Equal((2f, 0.5f, 15f, 0f), (p.reloadtime, p.firetime, p.bulletspeed, p.invulnerabletime));
        Assert.Equal((0, 3, 0, 0, 6), (p.regen, p.regencountdown, p.mirror, p.eshieldrenew, p.ammo));
    }

    [Fact]
    public void TheInstalledImplantsSetThePlayersStatistics()
    {
        var p = Fight(s =>
        {
            s.SetInt(PrefKeys.Hp, 4); s.SetInt(PrefKeys.Ex, 2); s.SetInt(PrefKeys.ExDmg, 3); s.SetInt(PrefKeys.Sh, 1);
            s.SetInt(PrefKeys.ShRenew, 7); s.SetInt(PrefKeys.Regen, 2); s.SetInt(PrefKeys.RegenCountdown, 5);
            s.SetFloat(PrefKeys.ReloadTime, 1.5f); s.SetFloat(PrefKeys.FireTime, 0.3f); s.SetFloat(PrefKeys.InvulnerableTime, 0.4f);
            s.SetFloat(PrefKeys.BulletSpeed, 18f); s.SetInt(PrefKeys.Mirror, 1);
        }).Player;
        // The stored Hp is added to the base of 16, so 4 gives 20, whereas a stored reload time of
        // 1.5 takes the place of the default 2. Health and explosive shots start at their maximum.
        Assert.Equal((20, 20, 2, 2, 3), (p.maxhp, p.hp, p.maxexammo, p.exammo, p.exammodmg));
        Assert.Equal((1, 1, 7, 2, 5), (p.eshield, p.maxeshield, p.eshieldrenew, p.regen, p.regencountdown));
        Assert.Equal((1.5f, 0.3f, 0.4f, 18f, 1), (p.reloadtime, p.firetime, p.invulnerabletime, p.bulletspeed, p.mirror));
    }

    /// <summary>
    /// The part sets the base damage, 3 for the head, 2 for the body and 1 for a leg, and the extra
    /// is added to it: a leg hit with 4 extra costs 5. A part with none of these tags costs the
    /// extra alone.
    /// </summary>
    [Theory]
    [InlineData(false, "Head", 0, 3)]
    [InlineData(false, "Body", 0, 2)]
    [InlineData(false, "Leg", 0, 1)]
    [InlineData(false, "Head", 2, 5)]
    [InlineData(false, "Leg", 4, 5)]
    [InlineData(true, "Head", 0, 3)]
    [InlineData(true, "Body", 3, 5)]
    [InlineData(true, "Leg", 0, 1)]
    [InlineData(false, "Untagged", 2, 2)]
    [InlineData(true, "Untagged", 0, 0)]
    public void AHitCostsItsPartsDamageAndFlashesThatPart(bool enemy, string part, int extra, int loss)
    {
        var a = Fight();
        var f = Side(a, enemy);
        int hp = f.hp;
        var hitpart = part == "Untagged" ? f.GameObject.Transform.Find("Rig").GameObject : DuelArena.Part(f, part);
        f.GetHit(hitpart, extra);
        Assert.Equal(hp - loss, f.hp);

        var flashed = part switch { "Head" => f.head, "Body" => f.body, "Leg" => f.legs, _ => new List<SpriteRenderer>() };
        Assert.True(Flashed(flashed, Color.White));
        // For the untagged part the flashed list is empty, so this covers the whole robot: it
        // loses health without a flash.
        Assert.All(f.wholebot.Except(flashed), r => Assert.Equal(Color.White, r.Color));
        Assert.True(a.Playing(f.hitaudiosource, f.hit1audio));
        Assert.InRange(f.hitaudiosource.Pitch, 0.6f, 1.4f);

        a.Frames(7); // 0.1 s later every flash has ended on opaque white
        Assert.All(f.wholebot, r => Assert.Equal(Color.White, r.Color));
    }

    [Fact]
    public void TwoShieldPointsComeBackOneRenewalTimeApart()
    {
        // Reflection and invulnerability are switched on as well, to show that a hit taken by the
        // shield uses up neither.
        var a = Fight(s => { s.SetInt(PrefKeys.Sh, 2); s.SetInt(PrefKeys.ShRenew, 5); s.SetInt(PrefKeys.Mirror, 1); s.SetFloat(PrefKeys.InvulnerableTime, 1f); });
        var p = a.Player;
        var head = DuelArena.Part(p, "Head");
        int enemyHp = a.Enemy.hp;

        // One shield point absorbs the entire hit, here 3 for the head plus 5 extra.
        p.GetHit(head, 5);
        Assert.Equal((1, 16, true), (p.eshield, p.hp, p.eshieldreloading));
        Assert.True(Flashed(p.wholebot, p.ShieldFlashColor));
        Assert.True(a.Playing(p.hitaudiosource, p.shield1audio));
        Assert.Equal((1, enemyHp), (p.mirror, a.Enemy.hp)); // no reflection,
        Assert.True(p.invulcooldown <= 0f);                  // no invulnerability from a shielded hit

        var back = new List<int>();
        int frame = 0;
        // Notes the frames in which the shield changes. The test's own hits fall between calls,
        // before the next reading of eshield, so the list holds renewals and not losses.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                int before = p.eshield;
                a.Frames(1);
                frame++;
                if (p.eshield != before) back.Add(frame);
            }
        }
        Run(60);
        p.GetHit(head, 0);
        Assert.Equal((0, 16), (p.eshield, p.hp));
        Run(60);
        p.GetHit(head, 0); // the shield is empty: this one reaches health
        // The head's 3 points come off the untouched 16.
        Assert.Equal(13, p.hp);
        // The hits fell at frames 0, 60 and 120. The 900 frames added here reach frame 1020, well
        // past both renewals, which are due near 300 and 600.
        Run(900);

        Assert.Equal(2, back.Count);
        Assert.InRange(back[0], 300, 303);
        // The second renewal starts when the first is done. Were each point timed from its own
        // hit, the gap would be about 60 frames instead of 300.
        Assert.InRange(back[1] - back[0], 300, 303);
        Assert.Equal(2, p.eshield);
        Assert.False(p.eshieldreloading);
    }

    [Fact]
    public void DuringInvulnerabilityAHitOnlyFlashes()
    {
        var a = Fight(s => s.SetFloat(PrefKeys.InvulnerableTime, 1f));
        var p = a.Player;
        var body = DuelArena.Part(p, "Body");
        // A body hit costs 2 and starts the one second of invulnerability; the 30 frames that
        // follow use up about half of it.
        p.GetHit(body, 0);
        Assert.Equal(14, p.hp);
        a.Frames(30);
        float left = p.invulcooldown;

        p.GetHit(body, 3);
        Assert.Equal(14, p.hp);
        // The blocked hit does not restart or extend the time left, so repeated hits cannot
        // prolong the protection.
        Assert.Equal(left, p.invulcooldown);
        Assert.True(Flashed(p.wholebot, p.InvulFlashColor));
        Assert.True(a.Playing(p.hitaudiosource, p.shield1audio));

        a.StepUntil(() => p.invulcooldown <= 0f);
        p.GetHit(body, 0);
        Assert.Equal(12, p.hp);
    }

    [Theory]
    [InlineData("fire pause")]
    [InlineData("match paused")]
    [InlineData("start countdown")]
    public void AShotAskedForWhenItCannotFireIsLost(string why)
    {
        // The match counts as paused during the countdown, and Release is what waits for its end,
        // so this case leaves Release out.
        var a = why == "start countdown" ? DuelArena.Open().Calm() : Fight();
        var p = a.Player;
        if (why == "fire pause") p.Shoot();
        if (why == "match paused") a.Gm.Paused = true;
        // Read after the first shot of the fire pause case, so that shot is not counted as the one
        // under test.
        int ammo = p.ammo, shots = a.Count<Bullet>();

        p.Shoot();
        // The request is dropped and not stored: shoot stays false, so nothing fires later when
        // the obstacle is gone.
        Assert.Equal((ammo, shots, false), (p.ammo, a.Count<Bullet>(), p.shoot));
    }

    /// <summary>
    /// The player waits for its own inputcaching value, while the robot given 0.35 still waits
    /// until 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0.45f, 0.45f)]
    [InlineData(false, 0.35f, 0.35f)]
    [InlineData(true, 0.35f, 0.5f)]
    public void AShotInTheRisingJumpWaitsForTheThreshold(bool enemy, float inputcaching, float threshold)
    {
        var a = Fight();
        var f = Side(a, enemy);
        f.inputcaching = inputcaching;
        f.Jump();
        a.StepUntil(() => f.animstatus == 1);
        f.Shoot();
        // The request is held in shoot, and ammunition is not spent until the shot leaves.
        Assert.True(f.shoot);
        Assert.Equal(6, f.ammo);

        float previous = f.anim.NormalizedTime, current = previous;
        a.StepUntil(() =>
        {
            // StepUntil asks before each step. Once the shot has gone, this returns before the
            // times are shifted, so current is the time at which the firing frame began and
            // previous the time one frame earlier.
            if (f.ammo != 6) return true;
            previous = current;
            current = f.anim.NormalizedTime;
            return false;
        }, cap: 60);
        // fired on the first frame that began past the threshold
        Assert.True(current > threshold, $"fired at {current}");
        // The two checks together pin the shot to one frame: firing a frame late would leave
        // previous past the threshold too.
        Assert.True(previous <= threshold, $"could have fired at {previous}");
        Assert.False(f.shoot);
        Assert.Equal(1, a.Count<Bullet>());
    }

    [Fact]
    public void AShotBetweenTheReloadsEndAndTheRefillLeavesMinusOne()
    {
        var a = Fight();
        var p = a.Player;
        for (int i = 0; i < 6; i++)
        {
            a.StepUntil(() => p.cooldown <= 0f);
            p.Shoot();
        }
        // The sixth shot empties the magazine, and the cooldown becomes the reload time of 2
        // instead of the fire pause of 0.5.
        Assert.Equal((0, true, 2f), (p.ammo, p.reloading, p.cooldown));
        Assert.True(p.ReloadAnim.ActiveSelf);

        a.StepUntil(() => p.cooldown <= 0f);
        Assert.True(p.reloading); // the refill comes on the next frame
        // The new shot is recognised by identity and not by a count, because earlier bullets may
        // be gone after the two-second reload.
        var shot = a.Newest<Bullet>();
        p.Shoot();
        Assert.Equal((-1, 0.5f), (p.ammo, p.cooldown));
        Assert.NotSame(shot, a.Newest<Bullet>());

        a.StepUntil(() => !p.reloading);
        // The refill sets the count back to six and does not add to what was there.
        Assert.Equal((6, false), (p.ammo, p.ReloadAnim.ActiveSelf));
        Assert.True(p.cooldown <= 0f);
    }

    /// <summary>
    /// Segments go dark from the right, where the explosive shots are shown, since they are fired
    /// first. With 2 explosive shots, one shot turns Yyyyee into Yyyye-, and two leave Yyyy--. With
    /// 7, one shot leaves 6 explosive for 5 lit segments, so all lit ones show as explosive.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false, "Yyyyee")]
    [InlineData(2, 1, false, "Yyyye-")]
    [InlineData(2, 2, false, "Yyyy--")]
    [InlineData(2, 3, false, "Yyy---")]
    [InlineData(2, 6, false, "_-----")]
    [InlineData(2, 6, true, "Yyyyee")]
    [InlineData(0, 1, false, "Yyyyy-")]
    [InlineData(3, 1, false, "Yyyee-")]
    [InlineData(7, 0, false, "Eeeeee")]
    [InlineData(7, 1, false, "Eeeee-")]
    public void TheEnergyBarCountsTheExplosiveShotsBeforeEachShot(int explosive, int shots, bool reloaded, string pattern)
    {
        var a = Fight(s => s.SetInt(PrefKeys.Ex, explosive), before: a => DuelArena.TellApart(a.Player.energybar));
        var p = a.Player;
        for (int i = 0; i < shots; i++)
        {
            a.StepUntil(() => p.cooldown <= 0f);
            p.Shoot();
        }
        if (reloaded) a.StepUntil(() => !p.reloading);
        Assert.Equal(pattern, DuelArena.Pattern(p.energybar));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstShotsOfAMagazineAreExplosive(bool enemy)
    {
        var a = Fight(s => { s.SetInt(PrefKeys.Ex, 2); s.SetInt(PrefKeys.ExDmg, 3); });
        var f = Side(a, enemy);
        // The preferences above reach the player alone, so the robot gets its values here. Both
        // counts are needed: exammo serves the current magazine and maxexammo the one after the
        // reload.
        if (enemy) { f.maxexammo = f.exammo = 2; f.exammodmg = 3; }
        var seen = new List<(bool, int, bool, bool)>();
        for (int magazine = 0; magazine < 2; magazine++)
            for (int i = 0; i < 6; i++)
            {
                // Waiting for the cooldown alone would allow a shot just before the refill and
                // upset the count of six shots a magazine.
                a.StepUntil(() => f.cooldown <= 0f && !f.reloading);
                f.Shoot();
                var shot = a.Newest<Bullet>();
                var laser = a.Newest<LaserEffect>();
                // An explosive shot's effect is blue for the robot and violet for the player; a
                // plain one's is green or red.
                bool violetOrBlue = laser.sprites == (enemy ? laser.bluesprites : laser.violetsprites);
                bool redOrGreen = laser.sprites == (enemy ? laser.greensprites : laser.redsprites);
                seen.Add((shot.explosive, shot.explosive ? shot.explosivedamage : 0, violetOrBlue, redOrGreen));
                Assert.Equal(f.bulletspeed, shot.speed);
                a.Frames(1);
                Assert.Same(shot.explosive ? f.bulletexspr : f.bulletspr, shot.renderer.Sprite);
            }
        var explosiveShot = (true, 3, true, false);
        var plainShot = (false, 0, false, true);
        var magazineShots = new[] { explosiveShot, explosiveShot, plainShot, plainShot, plainShot, plainShot };
        // The second magazine must repeat the first, which shows that the reload also restores the
        // explosive shots.
        Assert.Equal([.. magazineShots, .. magazineShots], seen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void ARegenerationPeriodOfZeroOrLessTicksEveryFrame(int period)
    {
        var a = Fight(s => { s.SetInt(PrefKeys.Regen, 1); s.SetInt(PrefKeys.RegenCountdown, period); });
        var p = a.Player;
        p.GetHit(DuelArena.Part(p, "Head"), 0);
        var hp = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            a.Frames(1);
            hp.Add(p.hp);
        }
        // The head hit takes health from 16 to 13, then each frame gives back one point until the
        // maximum of 16 stops it.
        Assert.Equal([14, 15, 16, 16], hp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoLethalHitsBeforeRemovalEndTheMatchOnceAndExplodeTwice(bool enemy)
    {
        var a = Fight();
        var f = Side(a, enemy);
        DuelArena.Kill(f);
        // No frame runs between the two hits, so the dead fighter is still in the scene and can be
        // hit again.
        DuelArena.Kill(f);
        Assert.True(f.destroyed);
        // GameWon equals the enemy flag, since the robot's death wins the match and the player's
        // loses it. The second death must not turn the result into a draw.
        Assert.Equal((true, enemy, false), (a.Gm.GameEnd, a.Gm.GameWon, a.Gm.GameDraw));
        Assert.Equal(2, a.Count<ExplosionEffect>());
        a.Frames(1);
        Assert.Null(a.Scene.FindWithTag(enemy ? "Enemy" : "Player"));
    }

    /// <summary>
    /// The reflected hit carries the part's base damage without the extra. For the head with 2
    /// extra, the robot loses 5, the player 3 by reflection, and the robot 3 more from the player's
    /// own reflection, 8 in all.
    /// </summary>
    [Theory]
    [InlineData("Head", 2, 8, 3)]
    [InlineData("Body", 1, 5, 2)]
    [InlineData("Leg", 0, 2, 1)]
    public void ReflectionOnBothSidesHitsTheRobotTwiceAndThePlayerOnce(string part, int extra, int enemyLoss, int playerLoss)
    {
        var a = Fight(s => s.SetInt(PrefKeys.Mirror, 1));
        var (p, e) = (a.Player, a.Enemy);
        e.mirror = 1;
        int ep = e.hp, pp = p.hp;
        e.GetHit(DuelArena.Part(e, part), extra);
        Assert.Equal((ep - enemyLoss, pp - playerLoss), (e.hp, p.hp));
        // Each reflection uses up its mirror, and that is what ends the exchange instead of
        // letting the hit bounce on.
        Assert.Equal((0, 0), (e.mirror, p.mirror));
    }

    [Fact]
    public void OnlyTheFirstHitThatReachesHealthIsReflected()
    {
        var a = Fight(s => { s.SetInt(PrefKeys.Mirror, 1); s.SetInt(PrefKeys.Sh, 1); });
        var (p, e) = (a.Player, a.Enemy);
        var body = DuelArena.Part(p, "Body");
        int ep = e.hp;
        p.GetHit(body, 0); // absorbed by the shield
        Assert.Equal(ep, e.hp);
        // This is the first hit to reach health: the player drops from 16 to 14 and the robot
        // loses the same 2 points.
        p.GetHit(body, 0);
        Assert.Equal((14, ep - 2), (p.hp, e.hp));
        p.GetHit(body, 0);
        Assert.Equal((12, ep - 2), (p.hp, e.hp));
    }

    /// <summary>
    /// Every field depends on i, so a value taken from the wrong row shows up. Row 2, for example,
    /// has 22 health, 3 shield points and bullet speed 11.
    /// </summary>
    static Stat Row(int i, int firstHp) => new()
    {
        maxhp = i == 0 ? firstHp : 20 + i, maxexammo = i, exammodmg = 5 + i, eshield = 1 + i, eshieldrenew = 4 + i,
        regen = i, regencountdown = 6 + i, reloadtime = 3 + i, firetime = 0.7f + i, invulnerabletime = 0.1f * i,
        bulletspeed = 9 + i, mirror = i,
    };

    [Theory]
    [InlineData(11, 0)]
    [InlineData(11, 2)]
    [InlineData(11, 3)]
    [InlineData(0, 0)]
    [InlineData(0, 2)]
    public void TheRobotTakesTheRowOfTheDifficultyUnlessTheFirstRowIsEmpty(int firstHp, int diff)
    {
        var table = Enumerable.Range(0, 4).Select(i => Row(i, firstHp)).ToArray();
        float[] rates = [1.5f, 2.5f, 3.5f, 4.5f];
        var a = DuelArena.Open(diff: diff, beforeFirstFrame: a => a.UseRobot(DuelArena.Robot(table, rates)));
        var e = a.Enemy;
        // Zero health in the first row marks the whole table as empty. Difficulty 2 then gets
        // these defaults too, although its own row says 22 health.
        var expected = firstHp != 0 ? table[diff]
            : new Stat { maxhp = 16, exammodmg = 2, regencountdown = 3, reloadtime = 2f, firetime = 0.5f, bulletspeed = 15f };
        var actual = new Stat
        {
            maxhp = e.maxhp, maxexammo = e.maxexammo, exammodmg = e.exammodmg, eshield = e.eshield, eshieldrenew = e.eshieldrenew,
            regen = e.regen, regencountdown = e.regencountdown, reloadtime = e.reloadtime, firetime = e.firetime,
            invulnerabletime = e.invulnerabletime, bulletspeed = e.bulletspeed, mirror = e.mirror,
        };
        Assert.Equal(expected, actual);
        // The current values start full, and the shield's maximum is taken from the row's eshield.
        Assert.Equal((e.maxhp, e.maxexammo, e.eshield), (e.hp, e.exammo, e.maxeshield));
        // The decision rate follows the difficulty even when the table counts as empty: difficulty
        // 2 gives 3.5.
        Assert.Equal(rates[diff], e.ai.AiActPerSecond);
    }

    [Fact]
    public void AnEndlessRobotShowsFullBarsAndSurvives998Points()
    {
        var a = DuelArena.Open(beforeFirstFrame: a =>
        {
            a.UseRobot(DuelArena.Robot([Row(0, 11), Row(1, 11), Row(2, 11), Row(3, 11)], infinitehp: true));
            DuelArena.TellApart(a.Gm.EnemyEnergyBar);
        }).Calm().Release();
        var e = a.Enemy;
        // The endless option overrides the table's 11 health with 999, a large but finite amount.
        Assert.Equal((999, 999), (e.maxhp, e.hp));
        Assert.All(a.Gm.EnemyHealthBar.bars, b => Assert.True(b.active));
        // Row 0 has no explosive shots, so all six segments are plain.
        Assert.Equal("Yyyyyy", DuelArena.Pattern(a.Gm.EnemyEnergyBar));

        // Row 0 gives one shield point, which would otherwise absorb the large hit.
        e.eshield = 0;
        // The rig has no part tag, so exactly 998 points are lost and 1 remains. Row 0 has no
        // invulnerability time either, so the leg hit right after it lands and takes the last
        // point.
        e.GetHit(e.GameObject.Transform.Find("Rig").GameObject, 998);
        Assert.Equal((1, false), (e.hp, e.destroyed));
        e.GetHit(DuelArena.Part(e, "Leg"), 0);
        Assert.True(e.destroyed);
        Assert.True(a.Gm.GameWon);
    }
}
