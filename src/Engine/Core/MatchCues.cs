using LaserDuel.Engine.Audio;

namespace LaserDuel.Engine.Core;

/// <summary>
/// What a match's recent frames started that only shows or sounds: sounds, and the looks that
/// follow its events (<see cref="Scene.Cue"/>). When a frame is stepped again after a restore, what
/// that frame already started (same source, same sound or cue) is not started twice; what the
/// frame no longer starts (it was foreseen wrongly) is stopped at the end of that frame.
/// </summary>
public sealed class MatchCues
{
    /// <summary>How many frames back a cue is remembered: more than any rollback goes back.</summary>
    public const int Memory = 64;

    struct Entry
    {
        public long Frame;
        public object Source;
        public object What;
        public long VoiceId;
        public Action Stop;
        public bool Confirmed;
    }

    readonly List<Entry> _entries = new();
    long _frame = -1;
    bool _again;
    int _making;

    /// <summary>Sounds and cues started a second time would have been, and were not (a figure for tests and benchmarks).</summary>
    public int Suppressed { get; private set; }

    /// <summary>True while a cue's looks are being made: sounds they start are the cue's, not the frame's.</summary>
    internal bool Making => _making > 0;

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
            if (e.Stop != null) e.Stop();
            else (e.Source as AudioSource)?.StopVoice(e.VoiceId);
            _entries.RemoveAt(i);
        }
    }

    /// <summary>Whether a sound or cue may start now: false when this frame already started it before a restore.</summary>
    internal bool Admit(object source, object what)
    {
        if (_frame < 0 || !_again) return true;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Frame != _frame || e.Confirmed || e.Source != source || !Equals(e.What, what)) continue;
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
        _entries.Add(new Entry { Frame = _frame, Source = source, What = clip, VoiceId = voice.Id, Confirmed = true });
    }

    /// <summary>Makes a cue's looks once for this frame; what <paramref name="make"/> returns takes them back (may be null).</summary>
    internal void Play(object source, object what, Func<Action> make)
    {
        if (!Admit(source, what)) return;
        Action stop;
        _making++;
        try { stop = make(); }
        finally { _making--; }
        if (_frame >= 0) _entries.Add(new Entry { Frame = _frame, Source = source, What = what, Stop = stop ?? NoStop, Confirmed = true });
    }

    static readonly Action NoStop = static () => { };
}
