using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Screens;

/// <summary>The bonuses of the installed implants added onto the base values, written as the statistic keys the next match reads.</summary>
public static class UpgradeTotals
{
    /// <summary>Writes the twelve statistic keys and "extrarewards" from the implants in <paramref name="installed"/> (nulls are empty sockets).</summary>
    public static void Write(PreferenceStore p, IEnumerable<Upgrade> installed)
    {
        int hp = 0, ex = 0, exdmg = 0, sh = 0, shrenew = 10, regen = 0, regencountdown = 3, extrarewards = 0, mirror = 0;
        float reloadtime = 2f, firetime = 0.5f, invulnerabletime = 0f, bulletspeed = 15f;
        foreach (var u in installed)
        {
            if (u == null) continue;
            hp += u.health;
            ex += u.explosiveammo;
            exdmg += u.exammodmg;
            sh += u.shield;
            shrenew -= u.shrenewminus;
            regen += u.renew;
            regencountdown -= u.regenminus;
            reloadtime -= u.reloadminus;
            firetime -= u.frminus;
            extrarewards += u.prestigemoney;
            invulnerabletime += u.invulnerability;
            bulletspeed += u.bulletspeed;
            mirror += u.mirrorcount;
        }
        p.SetInt(PrefKeys.Hp, hp);
        p.SetInt(PrefKeys.Ex, ex);
        p.SetInt(PrefKeys.ExDmg, exdmg);
        p.SetInt(PrefKeys.Sh, sh);
        p.SetInt(PrefKeys.ShRenew, shrenew);
        p.SetInt(PrefKeys.Regen, regen);
        p.SetInt(PrefKeys.RegenCountdown, regencountdown);
        p.SetFloat(PrefKeys.ReloadTime, reloadtime);
        p.SetFloat(PrefKeys.FireTime, firetime);
        p.SetInt(PrefKeys.ExtraRewards, extrarewards);
        p.SetFloat(PrefKeys.InvulnerableTime, invulnerabletime);
        p.SetFloat(PrefKeys.BulletSpeed, bulletspeed);
        p.SetInt(PrefKeys.Mirror, mirror);
    }
}
