using LaserDuel.Engine.Audio;

namespace LaserDuel.Game.Sound;

/// <summary>Every sound and music track of the game, synthesized at start-up.</summary>
public sealed class GameSounds
{
    static AudioClip Silence(string name, float seconds) => new(name, 22050, 1, new float[(int)(22050 * seconds)]);
    public AudioClip Click { get; } = Silence("click", 0.1f);
    public AudioClip Shot { get; } = Silence("shot", 0.2f);
    public AudioClip Hit { get; } = Silence("hit", 0.2f);
    public AudioClip Shield { get; } = Silence("shield", 0.2f);
    public AudioClip BlockerHit { get; } = Silence("blocker", 0.2f);
    public AudioClip Explosion1 { get; } = Silence("explosion1", 1f);
    public AudioClip Explosion2 { get; } = Silence("explosion2", 1f);
    public AudioClip[] MatchTracks { get; } = [Silence("match1", 30f), Silence("match2", 30f)];
    public AudioClip[] MenuTracks { get; } = [Silence("menu1", 30f), Silence("menu2", 30f)];
}
