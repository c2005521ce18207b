using LaserDuel.Engine.Core;
using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Versus;

/// <summary>
/// A robot of a two-player match: fixed statistics (18 health, a one-point shield, one explosive
/// shot a magazine), no regeneration, invulnerability or reflection; its death ends the match.
/// </summary>
public sealed class VersusPlayer : Fighter
{
    public VersusGameManager gm;
    [MatchConstant] public bool Player1;

    public override bool MatchPaused => gm.Paused;
    protected override bool HasRegeneration => false;
    protected override bool HasInvulnerability => false;
    protected override float FirePause => 0.5f;
    protected override float ReloadPause => 2f;

    protected override void OnStart()
    {
        maxhp = hp = 18;
        maxexammo = exammo = 1;
        eshield = maxeshield = 1;
        eshieldrenew = 10;
        energybar.ChangeEnergy(MagazineSize, MagazineSize, 1);
    }

    protected override void ConfigureBullet(Bullet bullet, bool explosive)
    {
        bullet.versus = true;
        if (explosive) bullet.explosive = true;
    }

    protected override void ReportDeath()
    {
        if (!gm.GameEnd) gm.Victory(Player1);
    }
}
