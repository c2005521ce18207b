using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Duel;

/// <summary>The human player's robot in a single-player duel: its statistics come from the installed implants.</summary>
public sealed class Player : Fighter
{
    public GameManager gm;
    public Enemy enemy;

    public override bool MatchPaused => gm.Paused;
    protected override Fighter ReflectTarget => enemy;

    protected override void OnStart()
    {
        // the statistic keys as the match started with them (read from the progress file for a live match)
        var k = gm.start.Keys;
        maxhp += k.Hp;
        hp = maxhp;
        maxexammo += k.Ex;
        exammo = maxexammo;
        exammodmg = k.ExDmg;
        eshield += k.Sh;
        eshieldrenew = k.ShRenew;
        regen = k.Regen;
        regencountdown = k.RegenCountdown;
        regencooldown = regencountdown;
        reloadtime = k.ReloadTime;
        firetime = k.FireTime;
        invulnerabletime = k.InvulnerableTime;
        bulletspeed = k.BulletSpeed;
        mirror = k.Mirror;
        maxeshield = eshield;
        energybar.ChangeEnergy(MagazineSize, MagazineSize, maxexammo);
        enemy = Scene.FindWithTag("Enemy")?.GetComponent<Enemy>();
    }

    public override void SyncState(MatchSnapshot s)
    {
        base.SyncState(s);
        s.SyncRef(ref enemy);
    }

    protected override void ConfigureBullet(Bullet bullet, bool explosive)
    {
        bullet.speed = bulletspeed;
        if (!explosive) return;
        bullet.explosive = true;
        bullet.explosivedamage = exammodmg;
    }

    protected override void ReportDeath()
    {
        if (!gm.GameEnd) gm.Defeat();
        else if (!destroyed) gm.Draw();
    }
}
