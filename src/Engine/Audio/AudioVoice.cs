namespace LaserDuel.Engine.Audio;

/// <summary>
/// One sound playing: the source's main clip or a one-shot. Its position runs on the host's clock
/// (frame time × pitch), so "is playing" is exact with or without a sound card. The backend mirrors
/// every live voice onto a real one by <see cref="Id"/>.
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
    /// <summary>What is heard: the source's volume times its bus's gain.</summary>
    public float Volume => Source.Volume * Source.GameObject.Scene.Host.Audio.Gain(Source.Bus);
    public float Pitch => Source.Pitch;
    public float Pan => Source.Pan;
}
