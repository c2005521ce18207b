namespace LaserDuel.Engine.Audio;

/// <summary>
/// One sound playing: the source's main clip or a one-shot. Its position runs on the host's clock
/// (frame time × pitch), so "is playing" is exact with or without a sound card. The backend mirrors
/// every live voice onto a real one by <see cref="Id"/>. A voice without a source plays centred at its own volume.
/// </summary>
public sealed class AudioVoice
{
    public long Id { get; internal set; }
    public AudioSource Source { get; internal set; }
    public AudioClip Clip { get; internal set; }
    public float Position { get; internal set; }
    public bool Loop { get; internal set; }
    public bool OneShot { get; internal set; }
    public bool Alive { get; internal set; }
    internal AudioMixer Mixer;
    // the volume of a voice with no source; with one, its share of the source's
    internal float OwnVolume;
    /// <summary>What is heard: the source's volume times the voice's share (or the voice's own) times its bus's gain; a voice of no source is an effect.</summary>
    public float Volume => (Source != null ? Source.Volume * OwnVolume : OwnVolume) * Mixer.Gain(Source?.Bus ?? AudioBus.Effects);
    public float Pitch => Source?.Pitch ?? 1f;
    public float Pan => Source?.Pan ?? 0f;
}
