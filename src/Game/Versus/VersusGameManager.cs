using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Versus;

/// <summary>Runs a two-player match: countdown, music, and on the first death the victory picture and, three seconds later, the main menu.</summary>
public sealed class VersusGameManager : MatchFlow
{
    protected override void OnStart() => StartMusic();

    protected override void OnFrame()
    {
        if (PlaylistStep()) Log.Debug("loop");
        CountdownStep();
        if (!GameEnd) return;
        if (endcountdown > 0f) endcountdown -= DeltaTime;
        else mm.SceneChange(1);
    }

    public void Victory(bool Player1) => EndMatch(Player1 ? -0.45f : 0.45f, victory);
}
