namespace LaserDuel.Engine.Audio;

/// <summary>
/// A sound: its length, and its samples in the form a sound device plays, interleaved 16-bit
/// little-endian PCM. A clip is handed out at once with its length; its samples are made when it
/// is first played or <see cref="Prepare"/>d, on whatever worker its maker uses, and a clip nobody
/// will hear has no maker and is never made.
/// </summary>
/// <remarks>
/// Two kinds: a whole clip (an effect) is made into memory, and once a backend has its own copy it
/// lets the clip's go (<see cref="Release"/>), so each sound is kept once. A streamed clip (a song,
/// megabytes long) is never whole in memory for playing: its maker opens a <see cref="Source"/> that
/// a backend reads piece by piece as the song plays, one <see cref="ClipReader"/> a voice; released
/// when no voice plays it, it is opened again if it is wanted again. Either kind let go is made again
/// when it is wanted again.
/// </remarks>
public sealed class AudioClip
{
    readonly Func<Task<byte[]>> _make;
    readonly Func<Task<ISampleSource>> _open;
    Task<byte[]> _making;
    Task<ISampleSource> _opening;
    byte[] _pcm;

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int Frames { get; }

    /// <summary>A clip of the given samples, from -1 to 1.</summary>
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
        : this(name, sampleRate, channels, samples.Length / channels, () => Task.FromResult(ToPcm(samples))) { }

    /// <summary>
    /// A clip of <paramref name="frames"/> frames whose samples each call of <paramref name="make"/>
    /// begins to make; with no maker it is only a length, for a run nobody hears.
    /// </summary>
    public AudioClip(string name, int sampleRate, int channels, int frames, Func<Task<byte[]>> make)
        : this(name, sampleRate, channels, frames, make, null) { }

    AudioClip(string name, int sampleRate, int channels, int frames, Func<Task<byte[]>> make, Func<Task<ISampleSource>> open)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
        _make = make;
        _open = open;
    }

    /// <summary>
    /// A streamed clip of <paramref name="frames"/> frames: each call of <paramref name="open"/> begins
    /// to open a source of its samples; with none it is only a length, for a run nobody hears.
    /// </summary>
    public static AudioClip Streamed(string name, int sampleRate, int channels, int frames, Func<Task<ISampleSource>> open) =>
        new(name, sampleRate, channels, frames, null, open);

    /// <summary>Whether a backend plays the clip from its <see cref="Source"/>, piece by piece.</summary>
    public bool IsStreamed => _open != null;

    /// <summary>Whether the clip has samples to play at all: one nobody hears has only its length.</summary>
    public bool IsHeard => _make != null || _open != null;

    /// <summary>The size of one frame of samples in bytes.</summary>
    public int FrameBytes => 2 * Channels;

    /// <summary>Begins making the samples (or opening their source) if they are neither there nor under way (a voice that starts the clip does this).</summary>
    public void Prepare()
    {
        if (_open != null) _opening ??= _open();
        else if (_make != null && _pcm == null && BackendData == null) _making ??= _make();
    }

    /// <summary>
    /// Whether the samples are there (here, in the backend's copy, or a source open), or nobody hears
    /// the clip (a failed making counts as done too: <see cref="Pcm"/> then says why); a voice of a
    /// clip still being made waits at its start.
    /// </summary>
    public bool IsReady => _open != null
        ? _opening is { IsCompleted: true }
        : _make == null || BackendData != null || _pcm != null || _making is { IsCompleted: true };

    /// <summary>A streamed clip's source, opened or waited for; a failed opening throws why.</summary>
    public ISampleSource Source
    {
        get
        {
            if (_open == null) throw new InvalidOperationException($"clip {Name} is not streamed");
            Prepare();
            var source = _opening.GetAwaiter().GetResult();
            if (source.Length != (long)Frames * FrameBytes)
                throw new InvalidOperationException($"clip {Name} was made {source.Length / 2} samples long instead of {Frames * Channels}");
            return source;
        }
    }

    /// <summary>
    /// The samples, made or waited for if they are not there yet. Of a streamed clip, a fresh copy of
    /// the whole (for tools and tests: a player streams it).
    /// </summary>
    public byte[] Pcm
    {
        get
        {
            if (_pcm != null) return _pcm;
            if (_open != null)
            {
                var whole = new byte[Source.Length];
                Source.Read(0, whole);
                return whole;
            }
            Prepare();
            var making = _making ?? throw new InvalidOperationException($"clip {Name} has no samples: nobody hears it");
            var made = making.GetAwaiter().GetResult();
            if (made.Length != Frames * Channels * 2)
                throw new InvalidOperationException($"clip {Name} was made {made.Length / 2} samples long instead of {Frames * Channels}");
            _pcm = made;
            _making = null;
            return _pcm;
        }
    }

    /// <summary>
    /// Lets the samples go once they are made: the backend that plays a whole clip has its own copy;
    /// a streamed clip's source is closed (no voice plays it any more).
    /// </summary>
    public void Release()
    {
        if (!IsReady) return;
        if (_open != null)
        {
            if (_opening is { IsCompletedSuccessfully: true }) _opening.Result.Dispose();
            _opening = null;
            return;
        }
        _pcm = null;
        _making = null;
    }

    /// <summary>Samples from -1 to 1 as 16-bit little-endian PCM, clamped and rounded.</summary>
    public static byte[] ToPcm(ReadOnlySpan<float> samples)
    {
        var pcm = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            short s = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            pcm[2 * i] = (byte)s;
            pcm[2 * i + 1] = (byte)(s >> 8);
        }
        return pcm;
    }

    public float Length => Frames / (float)SampleRate;
    /// <summary>Set by the backend: its own handle for the uploaded sound (the clip is ready while it is there).</summary>
    public object BackendData { get; set; }
    public override string ToString() => Name;
}
