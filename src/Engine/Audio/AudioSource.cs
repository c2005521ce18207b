using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Audio;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>) and any number of one-shots.
/// Pitch is a playback-rate factor; pan runs from -1 (left) to 1 (right).
/// </summary>
public sealed class AudioSource : Component
{
    AudioVoice _main;

    public AudioClip Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public float Pan { get; set; }
    public bool Loop { get; set; }
    /// <summary>Which of the listener's levels this source follows.</summary>
    public AudioBus Bus { get; set; }

    public bool IsPlaying => _main != null && _main.Alive;
    public float Time => _main != null && _main.Alive ? _main.Position : 0f;

    AudioMixer Mixer => Scene.Host.Audio;

    public void Play()
    {
        Stop();
        if (Clip != null) _main = Mixer.Start(this, Clip, Loop, false);
    }

    public void Stop()
    {
        Mixer.Stop(_main);
        _main = null;
    }

    public void PlayOneShot(AudioClip clip)
    {
        if (clip != null) Mixer.Start(this, clip, false, true);
    }

    internal void VoiceEnded(AudioVoice v)
    {
        if (v == _main) _main = null;
    }

    protected internal override void OnAttach() => Scene.AudioSources.Add(this);

    protected internal override void OnDetach()
    {
        Scene.AudioSources.Remove(this);
        // an object kept across a load keeps its sound; a removed one falls silent
        if (!GameObject.IsDestroyed) return;
        foreach (var v in Mixer.Voices)
            if (v.Source == this) Mixer.Stop(v);
    }
}
