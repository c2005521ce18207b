namespace LaserDuel.Engine.Audio;

/// <summary>
/// A sound: its length, and its samples in the form a sound device plays, interleaved 16-bit
/// little-endian PCM. A clip is handed out at once with its length; its samples are made when it
/// is first played or <see cref="Prepare"/>d, on whatever worker its maker uses, and a clip nobody
/// will hear has no maker and is never made. Once a backend has its own copy it lets the clip's go,
/// so each sound is kept once; a clip let go is made again if it is wanted again.
/// </summary>
public sealed class AudioClip
{
    readonly Func<Task<byte[]>> _make;
    Task<byte[]> _making;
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
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
        _make = make;
    }

    /// <summary>Whether the clip has samples to play at all: one nobody hears has only its length.</summary>
    public bool IsHeard => _make != null;

    /// <summary>Begins making the samples if they are neither there nor under way (a voice that starts the clip does this).</summary>
    public void Prepare()
    {
        if (_make != null && _pcm == null && BackendData == null) _making ??= _make();
    }

    /// <summary>
    /// Whether the samples are there (here or in the backend's copy), or nobody hears the clip (a
    /// failed making counts as done too: <see cref="Pcm"/> then says why); a voice of a clip still
    /// being made waits at its start.
    /// </summary>
    public bool IsReady => _make == null || BackendData != null || _pcm != null || _making is { IsCompleted: true };

    /// <summary>The samples, made or waited for if they are not there yet.</summary>
    public byte[] Pcm
    {
        get
        {
            if (_pcm != null) return _pcm;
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

    /// <summary>Lets the samples go once they are made: the backend that plays them has its own copy.</summary>
    public void Release()
    {
        if (!IsReady) return;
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
