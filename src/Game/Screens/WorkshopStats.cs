using System.Globalization;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Screens;

/// <summary>
/// The panel beside the robot in the workshop: what the installed implants make of the player's
/// robot, read back from the statistic keys the next match uses, after every change of a socket.
/// </summary>
public sealed class WorkshopStats : Behaviour
{
    /// <summary>One row each: health, shield, regeneration, explosive shots, fire pause, reload, shot speed, reflection, phase, win bonus.</summary>
    public static readonly string[] Labels =
        ["Health", "Shield", "Regeneration", "Explosive shots", "Fire pause", "Reload", "Shot speed", "Reflection", "Phase", "Win bonus"];

    public Workshop workshop;
    /// <summary>The value text of each row of <see cref="Labels"/>.</summary>
    public Text[] values;
    public Color plain = Color.White, improved = Color.White;

    static readonly Player Base = new();

    protected override void OnCreate() => workshop.UpgradesCalculated += Refresh;

    void Refresh()
    {
        var p = Prefs;
        int hp = p.GetInt(PrefKeys.Hp), ex = p.GetInt(PrefKeys.Ex), exdmg = p.GetInt(PrefKeys.ExDmg), sh = p.GetInt(PrefKeys.Sh);
        int shrenew = p.GetInt(PrefKeys.ShRenew), regen = p.GetInt(PrefKeys.Regen), every = p.GetInt(PrefKeys.RegenCountdown, 3);
        int mirror = p.GetInt(PrefKeys.Mirror), bonus = p.GetInt(PrefKeys.ExtraRewards);
        float reload = p.GetFloat(PrefKeys.ReloadTime, 2f), fire = p.GetFloat(PrefKeys.FireTime, 0.5f);
        float speed = p.GetFloat(PrefKeys.BulletSpeed, 15f), phase = p.GetFloat(PrefKeys.InvulnerableTime);
        int shield = Base.eshield + sh;

        Show(0, I($"{Base.maxhp + hp}"), hp != 0);
        Show(1, shield == 0 ? "none" : I($"{shield} {Hits(shield)}, back after {shrenew} s"), shield != 0);
        Show(2, regen == 0 ? "none" : I($"+{regen} every {every} s"), regen != 0);
        Show(3, ex == 0 ? "none" : I($"{ex} of {Fighter.MagazineSize}, +{exdmg} damage"), ex != 0);
        Show(4, I($"{fire:0.##} s"), fire != Base.firetime);
        Show(5, I($"{reload:0.##} s"), reload != Base.reloadtime);
        Show(6, I($"{speed:0.#}"), speed != Base.bulletspeed);
        Show(7, mirror == 0 ? "none" : I($"first {mirror} {Hits(mirror)}"), mirror != 0);
        Show(8, phase == 0f ? "none" : I($"{phase:0.##} s after a hit"), phase != 0f);
        Show(9, bonus == 0 ? "none" : I($"+{bonus} per new level"), bonus != 0);
    }

    void Show(int row, string value, bool better)
    {
        values[row].Content = value;
        values[row].Color = better ? improved : plain;
    }

    static string Hits(int n) => n == 1 ? "hit" : "hits";

    static string I(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
