using LaserDuel.Engine.Core;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Replays;

namespace LaserDuel.Game.Versus;

/// <summary>Runs a two-player match: countdown, music, and on the first death the victory picture and, three seconds later, the main menu.</summary>
public sealed class VersusGameManager : MatchFlow
{
    /// <summary>Where the match goes once over: the main menu, or the replay when it was asked for (or the scene after a watched one).</summary>
    [Cosmetic("where to go once the match is over")] public int leaveTo = 1;
    /// <summary>Which robot fell first (the one that decides the match).</summary>
    public bool Player1Died;

    public override MatchOutcome Outcome =>
        !GameEnd ? MatchOutcome.Unfinished : Player1Died ? MatchOutcome.RightWon : MatchOutcome.LeftWon;

    public override void SyncState(MatchSnapshot s)
    {
        base.SyncState(s);
        s.Sync(ref Player1Died);
    }

    protected override void OnStart() => StartMusic();

    protected override void OnFrame()
    {
        if (PlaylistStep()) Log.Debug("loop");
        CountdownStep();
        if (!GameEnd) return;
        if (endcountdown > 0f) endcountdown -= DeltaTime;
        else if (!Leaving)
        {
            Leaving = true;
            // a network match has no changer here: it leaves once the end is confirmed by both games;
            // here the next scene is asked for once, when no restore can take this frame back
            if (mm != null) Scene.Match.WhenFinal(this, () => mm.SceneChange(leaveTo));
        }
    }

    public void Victory(bool Player1)
    {
        Player1Died = Player1;
        EndMatch(Player1 ? -0.45f : 0.45f, victory);
    }
}
