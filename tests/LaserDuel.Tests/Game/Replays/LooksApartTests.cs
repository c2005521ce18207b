using LaserDuel.Game.Duel;
using LaserDuel.Game.Replays;

namespace LaserDuel.Tests.Game.Replays;

/// <summary>
/// What only shows or sounds cannot change a match: whatever the looks' own random source draws
/// (another pitch, another explosion sound, another shake, another track), every frame of the match
/// is the same, to its end.
/// </summary>
public sealed class LooksApartTests
{
    static List<ulong> Frames(MatchMode mode, Action<MatchRig> beforeEachFrame)
    {
        var rig = new MatchRig(mode, seed: 11, autoplay: true);
        var flow = rig.Scene.FindComponent<MatchFlow>();
        var sums = new List<ulong>();
        while (!flow.Leaving && rig.Match.Frame < 60 * 120)
        {
            beforeEachFrame(rig);
            rig.Step();
            sums.Add(rig.Match.FullChecksum());
        }
        return sums;
    }

    [Theory]
    [InlineData(MatchMode.Arena)]
    [InlineData(MatchMode.Versus)]
    public void OtherLooksDrawsPlayTheSameMatch(MatchMode mode)
    {
        var straight = Frames(mode, _ => { });
        var other = Frames(mode, rig => rig.Scene.LooksRandom.State = (ulong)rig.Match.Frame * 0x9E3779B97F4A7C15UL + 1);
        Assert.True(straight.Count > 600, "the match runs past its countdown and a few shots");
        Assert.Equal(straight, other);
    }
}
