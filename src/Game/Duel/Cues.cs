namespace LaserDuel.Game.Duel;

/// <summary>The events of a duel that its looks and sounds follow (see <c>Scene.Cue</c>): one name each, so a source's events stay apart.</summary>
public static class Cues
{
    public const string Shot = "shot", ExplosiveShot = "explosive shot", Fall = "fall", End = "end", BlockerHit = "blocker hit";
}
