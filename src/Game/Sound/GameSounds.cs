using LaserDuel.Engine.Audio;

namespace LaserDuel.Game.Sound;

/// <summary>Every sound and music track of the game, synthesized at start-up.</summary>
public sealed class GameSounds
{
    public AudioClip Click { get; } = new("click", 22050, 1, new float[2205]);
}
