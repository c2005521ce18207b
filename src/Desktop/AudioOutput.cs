using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace LaserDuel.Desktop;

/// <summary>
/// Mirrors the host's voices onto real ones. The host keeps time itself, so this only starts,
/// adjusts and stops sound; any failure of the sound device turns it off and the game goes on silent.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    sealed class Playing
    {
        public AudioClip Clip;
        public SoundEffectInstance Instance;
        // a streamed clip's queue; null for a whole one
        public SongStream Stream;
        public long Stamp;
        public bool Started;
    }

    readonly Log _log;
    readonly Dictionary<long, Playing> _playing = new();
    readonly List<long> _ended = new();
    readonly List<SoundEffect> _effects = new();
    readonly SongFeeder _feeder = new();
    long _stamp;
    bool _paused, _failed, _songChanged;

    /// <summary>
    /// True once after a song started or was let go: what making it left (a synthesized song's
    /// megabytes) is garbage now, and nothing else may run the collector for minutes (a menu allocates nothing).
    /// </summary>
    public bool TakeSongChanged()
    {
        bool changed = _songChanged;
        _songChanged = false;
        return changed;
    }

    AudioOutput(Log log) => _log = log;

    /// <summary>The output, or null (logged once) when the machine has no usable sound device.</summary>
    public static AudioOutput TryCreate(Log log)
    {
        try
        {
            SoundEffect.Initialize();
            return new AudioOutput(log);
        }
        catch (Exception e)
        {
            log.Info($"no sound device ({e.GetType().Name}: {e.Message}); running silent");
            return null;
        }
    }

    public void Sync(SceneHost host)
    {
        if (_failed) return;
        try { Mirror(host); }
        catch (Exception e)
        {
            _failed = true;
            _log.Info($"sound stopped working ({e.GetType().Name}: {e.Message}); running silent");
            StopAll();
        }
    }

    void Mirror(SceneHost host)
    {
        _stamp++;
        bool pause = host.Clock.TimeScale == 0f;
        var voices = host.Audio.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.Alive || v.Clip.Frames == 0 || !v.Clip.IsReady) continue;
            if (!_playing.TryGetValue(v.Id, out var p))
            {
                p = TryStart(v, pause);
                // every device voice is busy: this sound stays silent and is tried again next frame
                if (p == null) continue;
                _playing.Add(v.Id, p);
            }
            else Adjust(p.Instance, v);
            p.Stream?.TopUp();
            p.Stamp = _stamp;
        }
        foreach (var (id, p) in _playing)
            if (p.Stamp != _stamp) _ended.Add(id);
        foreach (long id in _ended)
        {
            _playing.Remove(id, out var p);
            Close(p);
            if (p.Clip.IsStreamed && !IsPlaying(voices, p.Clip)) LetGo(p.Clip);
        }
        _ended.Clear();
        if (pause != _paused)
        {
            _paused = pause;
            foreach (var p in _playing.Values)
            {
                if (pause && p.Instance.State == SoundState.Playing) p.Instance.Pause();
                else if (!pause && p.Instance.State == SoundState.Paused) p.Instance.Resume();
                else if (!pause && !p.Started) Start(p);
            }
        }
    }

    Playing TryStart(AudioVoice v, bool paused)
    {
        var p = new Playing { Clip = v.Clip };
        if (v.Clip.IsStreamed)
        {
            if (!IsPlaying(_playing.Values, v.Clip)) _songChanged = true;
            p.Stream = new SongStream(v.Clip, v.Loop, _feeder);
            p.Instance = p.Stream.Instance;
        }
        else
        {
            p.Instance = EffectOf(v.Clip).CreateInstance();
            p.Instance.IsLooped = v.Loop;
        }
        Adjust(p.Instance, v);
        if (paused) return p;
        try { Start(p); }
        catch (InstancePlayLimitException)
        {
            Close(p);
            return null;
        }
        return p;
    }

    static void Start(Playing p)
    {
        p.Instance.Play();
        p.Started = true;
    }

    static void Close(Playing p)
    {
        p.Instance.Stop();
        if (p.Stream != null) p.Stream.Dispose();
        else p.Instance.Dispose();
    }

    static void Adjust(SoundEffectInstance s, AudioVoice v)
    {
        s.Volume = Math.Clamp(v.Volume, 0f, 1f);
        s.Pan = Math.Clamp(v.Pan, -1f, 1f);
        // the host's pitch is a rate factor; the device's is in octaves
        s.Pitch = Math.Clamp(MathF.Log2(Math.Max(v.Pitch, 1e-3f)), -1f, 1f);
    }

    // the clip is already in the device's form; the device keeps its own copy, so the clip's goes
    SoundEffect EffectOf(AudioClip clip)
    {
        if (clip.BackendData is SoundEffect done) return done;
        var effect = new SoundEffect(clip.Pcm, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        clip.BackendData = effect;
        clip.Release();
        _effects.Add(effect);
        return effect;
    }

    static bool IsPlaying(IReadOnlyList<AudioVoice> voices, AudioClip clip)
    {
        foreach (var v in voices)
            if (v.Alive && v.Clip == clip) return true;
        return false;
    }

    static bool IsPlaying(IEnumerable<Playing> playing, AudioClip clip)
    {
        foreach (var p in playing)
            if (p.Clip == clip) return true;
        return false;
    }

    // no voice plays the song any more: its source closes, and it opens again if the song plays again
    void LetGo(AudioClip clip)
    {
        clip.Release();
        _songChanged = true;
    }

    void StopAll()
    {
        foreach (var p in _playing.Values)
        {
            try { Close(p); }
            catch (Exception) { /* the device is already gone */ }
            if (p.Clip.IsStreamed) p.Clip.Release();
        }
        _playing.Clear();
    }

    public void Dispose()
    {
        StopAll();
        _feeder.Dispose();
        foreach (var e in _effects) e.Dispose();
        _effects.Clear();
    }
}
