using LaserDuel.Engine.Core;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Duel;

/// <summary>The human player's robot in a single-player duel: its statistics come from the installed implants.</summary>
public sealed class Player : Fighter
{
    public GameManager gm;
    public Enemy enemy;

    public override bool MatchPaused => gm.Paused;
    protected override bool MatchEnded => gm.GameEnd;
    protected override Fighter ReflectTarget => enemy;

    protected override void OnStart()
    {
        var p = Prefs;
        maxhp += p.GetInt("hp", 0);
        hp = maxhp;
        maxexammo += p.GetInt("ex", 0);
        exammo = maxexammo;
        exammodmg = p.GetInt("exdmg", 0);
        eshield += p.GetInt("sh", 0);
        eshieldrenew = p.GetInt("shrenew", 0);
        regen = p.GetInt("regen", 0);
        regencountdown = p.GetInt("regencountdown", 3);
        regencooldown = regencountdown;
        reloadtime = p.GetFloat("reloadtime", 2f);
        firetime = p.GetFloat("firetime", 0.5f);
        invulnerabletime = p.GetFloat("invulnerabletime", 0f);
        bulletspeed = p.GetFloat("bulletspeed", 15f);
        mirror = p.GetInt("mirror", 0);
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
