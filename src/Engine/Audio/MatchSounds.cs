namespace LaserDuel.Engine.Audio;

/// <summary>
/// The sounds a match started in its recent frames. When a frame is stepped again after a restore,
/// a sound that frame already started (same source, same clip) is not started twice; one that the
/// frame no longer starts (it was foreseen wrongly) is stopped at the end of that frame.
/// </summary>
public sealed class MatchSounds
{
    /// <summary>How many frames back a sound is remembered: more than any rollback goes back.</summary>
    public const int Memory = 64;

    struct Entry
    {
        public long Frame;
        public AudioSource Source;
        public AudioClip Clip;
        public long VoiceId;
        public bool Confirmed;
    }

    readonly List<Entry> _entries = new();
    long _frame = -1;
    bool _again;

    /// <summary>Sounds started a second time would have been, and were not (a figure for tests and benchmarks).</summary>
    public int Suppressed { get; private set; }

    internal void BeginFrame(long frame, bool again)
    {
        _frame = frame;
        _again = again;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Frame < frame - Memory) { _entries.RemoveAt(i); continue; }
            if (!again || e.Frame != frame) continue;
            e.Confirmed = false;
            _entries[i] = e;
        }
    }

    internal void EndFrame(long frame, bool again)
    {
        _frame = -1;
        if (!again) return;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Frame != frame || e.Confirmed) continue;
            e.Source?.StopVoice(e.VoiceId);
            _entries.RemoveAt(i);
        }
    }

    /// <summary>Whether a sound may start now: false when this frame already started it before a restore.</summary>
    internal bool Admit(AudioSource source, AudioClip clip)
    {
        if (_frame < 0 || !_again) return true;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Frame != _frame || e.Confirmed || e.Source != source || e.Clip != clip) continue;
            e.Confirmed = true;
            _entries[i] = e;
            Suppressed++;
            return false;
        }
        return true;
    }

    internal void Started(AudioSource source, AudioClip clip, AudioVoice voice)
    {
        if (_frame < 0) return;
        _entries.Add(new Entry { Frame = _frame, Source = source, Clip = clip, VoiceId = voice.Id, Confirmed = true });
    }
}
