/*
 * Sets up the computer's robot and supplies what sets it apart from other fighters. On start the
 * difficulty picks its decision rate and statistics, which then fill its health, magazine and
 * shield. After that the inherited frame loop runs it, with Ai working the controls, and shooting
 * and dying call back here.
 */
using System.Numerics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Duel;

/// <summary>A robot's statistics at one difficulty.</summary>
public struct Stat
{
    public int maxhp, maxexammo, exammodmg, eshield, eshieldrenew, regen, regencountdown;
    public float reloadtime, firetime, invulnerabletime, bulletspeed;
    public int mirror;
}

/// <summary>The computer's robot: statistics from its template by difficulty, driven by its <see cref="Ai"/>.</summary>
public sealed class Enemy : Fighter
{
    [MatchConstant] public List<Stat> stats = new() { default, default, default, default };
    [MatchConstant] public bool infinitehp;
    public GameManager gm;
    public Player player;
    public Ai ai;
    [MatchConstant] public List<float> aiapsdiff = new();

    public override bool MatchPaused => gm.Paused;
    protected override Fighter ReflectTarget => player;
    protected override bool HasJumpStart => false;
    /// <summary>
    /// A shot asked for in the first half of a jump waits in shoot, which OnFrame retries each
    /// frame.
    /// </summary>
    protected override float ShotHoldBack => 0.5f;
    // the decision maker asks to shoot through a reload too: only a player's pull is heard
    protected override bool DryFireHeard => false;

    protected override void OnCreate()
    {
        base.OnCreate();
        ai = GetComponent<Ai>();
    }

    protected override void OnStart()
    {
        int d = gm.start.Difficulty;
        ai.AiActPerSecond = aiapsdiff[d];
        player = Scene.FindWithTag("Player")?.GetComponent<Player>();
        // The first entry speaks for the whole list: zero maxhp there selects the fallback,
        // whatever the entry for this difficulty holds.
        if (stats[0].maxhp != 0)
        {
            var s = stats[d];
            maxhp = s.maxhp; maxexammo = s.maxexammo; exammodmg = s.exammodmg; eshield = s.eshield;
            eshieldrenew = s.eshieldrenew; regen = s.regen; regencountdown = s.regencountdown;
            reloadtime = s.reloadtime; firetime = s.firetime; invulnerabletime = s.invulnerabletime;
            bulletspeed = s.bulletspeed; mirror = s.mirror;
        }
        else
        {
            maxhp = 16; regencountdown = 3; reloadtime = 2f; firetime = 0.5f; bulletspeed = 15f;
        }
        hp = maxhp;
        regencooldown = regencountdown;
        exammo = maxexammo;
        // GetHit starts shield renewal when eshield equals this, so it must be the full count.
        maxeshield = eshield;
        healthbar.ChangeHp(hp, maxhp);
        energybar.ChangeEnergy(MagazineSize, MagazineSize, maxexammo);
        // Set after the bar is drawn; maxhp rises too, or regeneration would clamp hp back down.
        if (infinitehp) maxhp = hp = 999;
    }

    public override void SyncState(MatchSnapshot s)
    {
        base.SyncState(s);
        s.SyncRef(ref player);
    }

    protected override void ConfigureBullet(Bullet bullet, bool explosive)
    {
        bullet.speed = bulletspeed;
        if (!explosive) return;
        bullet.explosive = true;
        bullet.explosivedamage = exammodmg;
    }

    protected override Vector3 LaserEuler(Vector3 robot) => new(robot.X, robot.Y - 180f, robot.Z - 180f);
    protected override List<Sprite> LaserSprites(LaserEffect laser, bool explosive) => explosive ? laser.bluesprites : laser.greensprites;

    protected override void ReportDeath()
    {
        // Death sets destroyed only after this call, so a first death once the match has ended is
        // a draw and a repeated one reports nothing.
        if (!gm.GameEnd) gm.Victory();
        else if (!destroyed) gm.Draw();
    }
}
