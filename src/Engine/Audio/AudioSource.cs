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
        var sounds = MatchSounds;
        if (Clip != null && sounds != null && !sounds.Admit(this, Clip)) return;
        Stop();
        if (Clip == null) return;
        _main = Mixer.Start(this, Clip, Loop, false);
        sounds?.Started(this, Clip, _main);
    }

    public void Stop()
    {
        Mixer.Stop(_main);
        _main = null;
    }

    /// <summary>Plays <paramref name="clip"/> once beside the main clip; returns its voice's id (0 when none started), for <see cref="StopVoice"/>.</summary>
    public long PlayOneShot(AudioClip clip) => PlayOneShot(clip, 1f);

    /// <summary>A one-shot at a share of the source's volume (each sound of a source at its own level).</summary>
    public long PlayOneShot(AudioClip clip, float volumeScale)
    {
        if (clip == null) return 0;
        var sounds = MatchSounds;
        if (sounds != null && !sounds.Admit(this, clip)) return 0;
        var v = Mixer.Start(this, clip, false, true);
        v.OwnVolume = volumeScale;
        sounds?.Started(this, clip, v);
        return v.Id;
    }

    // a sound started by a frame of the match is remembered, so a frame stepped again does not start it twice;
    // one that a cue's looks start is the cue's (see Scene.Cue)
    MatchCues MatchSounds => GameObject.InMatch && Scene.Match is { Stepping: true } m && !m.Cues.Making ? m.Cues : null;

    /// <summary>Stops the voice of that id if this source still plays it (a one-shot that a corrected frame no longer makes).</summary>
    public void StopVoice(long id)
    {
        foreach (var v in Mixer.Voices)
            if (v.Id == id && v.Source == this) Mixer.Stop(v);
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
