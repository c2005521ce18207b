/*
 * Checks how the workshop adds the bonuses of the installed implants to the base values and saves
 * the totals as preferences. One test puts made-up upgrades straight into the sockets and calls
 * CalculateUpgrades; the other saves real implants first and lets the opening of the scene do the
 * sum.
 */
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Screens;

namespace LaserDuel.Tests.Game.Screens;

public sealed class UpgradeTotalsTests
{
    static readonly Upgrade FastTrigger = new() { name = "t", frminus = 0.25f };
    static readonly Upgrade Plating = new() { name = "p", health = 4 };
    /// <summary>
    /// Its whole-number bonuses all differ, and so do its fractional ones, so a bonus added to the
    /// wrong total shows up. Reductions are subtracted: regenminus 7 from the base 3 gives -4, with
    /// no stop at zero.
    /// </summary>
    static readonly Upgrade Everything = new()
    {
        name = "e", health = 1, explosiveammo = 2, exammodmg = 3, shield = 4, shrenewminus = 5, renew = 6, regenminus = 7,
        reloadminus = 0.5f, frminus = 0.125f, prestigemoney = 9, invulnerability = 0.75f, bulletspeed = 2.5f, mirrorcount = 11,
    };

    // sockets; then hp, ex, exdmg, sh, shrenew, regen, regencountdown, extrarewards, mirror; then reloadtime, firetime, invulnerabletime, bulletspeed
    public static TheoryData<Upgrade[], int[], float[]> Cases => new()
    {
        { [], [0, 0, 0, 0, 10, 0, 3, 0, 0], [2f, 0.5f, 0f, 15f] },
        { [new Upgrade { name = "" }], [0, 0, 0, 0, 10, 0, 3, 0, 0], [2f, 0.5f, 0f, 15f] },
        { [FastTrigger, FastTrigger], [0, 0, 0, 0, 10, 0, 3, 0, 0], [2f, 0f, 0f, 15f] },
        { [FastTrigger, FastTrigger, FastTrigger], [0, 0, 0, 0, 10, 0, 3, 0, 0], [2f, -0.25f, 0f, 15f] },
        { [Plating, null, Plating], [8, 0, 0, 0, 10, 0, 3, 0, 0], [2f, 0.5f, 0f, 15f] },
        { [Everything], [1, 2, 3, 4, 5, 6, -4, 9, 11], [1.5f, 0.375f, 0.75f, 17.5f] },
        { [Everything, Plating], [5, 2, 3, 4, 5, 6, -4, 9, 11], [1.5f, 0.375f, 0.75f, 17.5f] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TotalsAddTheInstalledBonusesToTheBase(Upgrade[] installed, int[] ints, float[] floats)
    {
        var s = new ScreensHost().Open(10);
        var w = s.Find<Workshop>();
        // Sockets beyond the given array are cleared, so nothing from opening the scene is
        // counted. Null entries inside the array test a gap between two filled sockets.
        for (int i = 0; i < w.slots.Length; i++) w.slots[i].curupgrade = i < installed.Length ? installed[i] : null;
        w.CalculateUpgrades();

        var p = s.Prefs;
        // The default of -99 matches no expected total, so a key that was not written fails
        // instead of passing as zero.
        Assert.Equal(ints, new[]
        {
            p.GetInt(PrefKeys.Hp, -99), p.GetInt(PrefKeys.Ex, -99), p.GetInt(PrefKeys.ExDmg, -99), p.GetInt(PrefKeys.Sh, -99),
            p.GetInt(PrefKeys.ShRenew, -99), p.GetInt(PrefKeys.Regen, -99), p.GetInt(PrefKeys.RegenCountdown, -99),
            p.GetInt(PrefKeys.ExtraRewards, -99), p.GetInt(PrefKeys.Mirror, -99),
        });
        Assert.Equal(floats, new[]
        {
            p.GetFloat(PrefKeys.ReloadTime, -99f), p.GetFloat(PrefKeys.FireTime, -99f),
            p.GetFloat(PrefKeys.InvulnerableTime, -99f), p.GetFloat(PrefKeys.BulletSpeed, -99f),
        });
    }

    [Fact]
    public void OpeningTheWorkshopWritesTheTotalsOfTheSavedSockets()
    {
        var s = new ScreensHost();
        StringArrayPrefs.StoreStringArray(s.Prefs, s.Log, PrefKeys.UnlockedUpgrades, ["armor2", "rapidfire"]);
        s.Prefs.SetString(PrefKeys.Slot(1), "armor2");
        s.Prefs.SetString(PrefKeys.Slot(5), "rapidfire");
        s.Open(10);
        Assert.Equal(10, s.Prefs.GetInt(PrefKeys.Hp));
        // The base fire time of 0.5 less 0.1 for rapidfire, compared to five decimals because 0.4
        // has no exact float.
        Assert.Equal(0.4f, s.Prefs.GetFloat(PrefKeys.FireTime), 5);
    }
}
