namespace LaserDuel.Engine.Audio;

/// <summary>Every live voice of the run, advanced once per frame on the host's clock.</summary>
public sealed class AudioMixer
{
    readonly List<AudioVoice> _voices = new();
    readonly Stack<AudioVoice> _free = new();
    long _nextId;

    readonly float[] _gains = [1f, 1f];

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>
    /// The listener's own level for a bus (0 to 1), on top of every source's volume: what a source
    /// reads as its volume stays the game's own.
    /// </summary>
    public float Gain(AudioBus bus) => _gains[(int)bus];

    public void SetGain(AudioBus bus, float gain) => _gains[(int)bus] = float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 1f;

    /// <summary>
    /// Whether a voice of a clip still being made waits at its start, so that it is heard whole and
    /// the host's clock stays the sound's. A backend that plays sound turns it on; a silent run keeps
    /// it off, so its clock never depends on how fast a worker was.
    /// </summary>
    public bool HoldUnready { get; set; }

    /// <summary>A one-shot of no source (a click of the widgets): centred, at its own volume, heard across a scene load.</summary>
    public void PlayOneShot(AudioClip clip, float volume) => Start(null, clip, false, true).OwnVolume = volume;

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool loop, bool oneShot)
    {
        clip.Prepare();
        var v = _free.Count > 0 ? _free.Pop() : new AudioVoice();
        v.Id = ++_nextId;
        v.Mixer = this;
        v.Source = source;
        v.OwnVolume = 1f;
        v.Clip = clip;
        v.Position = 0f;
        v.Loop = loop;
        v.OneShot = oneShot;
        v.Alive = true;
        _voices.Add(v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (v == null || !v.Alive) return;
        v.Alive = false;
    }

    /// <summary>Moves every voice on by frame time × pitch (see <see cref="HoldUnready"/>); finished voices end.</summary>
    public void Advance(float dt)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Alive && (v.Clip.IsReady || !HoldUnready))
            {
                v.Position += dt * Math.Max(0f, v.Pitch);
                if (v.Position >= v.Clip.Length)
                {
                    if (v.Loop && v.Clip.Length > 0f) v.Position %= v.Clip.Length;
                    else v.Alive = false;
                }
            }
            if (v.Alive) continue;
            v.Source?.VoiceEnded(v);
            _voices.RemoveAt(i);
            v.Source = null;
            v.Clip = null;
            _free.Push(v);
        }
    }
}
