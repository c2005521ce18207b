using LaserDuel.Engine.Core;
using LaserDuel.Game.Progress;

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
        var p = Prefs;
        maxhp += p.GetInt(PrefKeys.Hp, 0);
        hp = maxhp;
        maxexammo += p.GetInt(PrefKeys.Ex, 0);
        exammo = maxexammo;
        exammodmg = p.GetInt(PrefKeys.ExDmg, 0);
        eshield += p.GetInt(PrefKeys.Sh, 0);
        eshieldrenew = p.GetInt(PrefKeys.ShRenew, 0);
        regen = p.GetInt(PrefKeys.Regen, 0);
        regencountdown = p.GetInt(PrefKeys.RegenCountdown, 3);
        regencooldown = regencountdown;
        reloadtime = p.GetFloat(PrefKeys.ReloadTime, 2f);
        firetime = p.GetFloat(PrefKeys.FireTime, 0.5f);
        invulnerabletime = p.GetFloat(PrefKeys.InvulnerableTime, 0f);
        bulletspeed = p.GetFloat(PrefKeys.BulletSpeed, 15f);
        mirror = p.GetInt(PrefKeys.Mirror, 0);
        maxeshield = eshield;
        energybar.ChangeEnergy(MagazineSize, MagazineSize, maxexammo);
        enemy = Scene.FindWithTag("Enemy")?.GetComponent<Enemy>();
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
