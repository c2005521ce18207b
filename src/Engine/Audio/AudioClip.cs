namespace LaserDuel.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved float samples from -1 to 1. A clip can also be handed out while
/// a worker is still making it: its length is known at once, its samples when the work ends.
/// </summary>
public sealed class AudioClip
{
    readonly Task<float[]> _making;
    float[] _samples;

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int Frames { get; }

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
        : this(name, sampleRate, channels, samples.Length / channels, null) => _samples = samples;

    /// <summary>A clip of <paramref name="frames"/> frames whose samples <paramref name="making"/> delivers.</summary>
    public AudioClip(string name, int sampleRate, int channels, int frames, Task<float[]> making)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
        _making = making;
    }

    /// <summary>Whether the work is over (a failed one too: <see cref="Samples"/> then says why); a voice of a clip still being made waits at its start.</summary>
    public bool IsReady => _samples != null || _making.IsCompleted;

    /// <summary>The samples, waited for if the clip is still being made.</summary>
    public float[] Samples
    {
        get
        {
            if (_samples != null) return _samples;
            var made = _making.GetAwaiter().GetResult();
            if (made.Length != Frames * Channels)
                throw new InvalidOperationException($"clip {Name} was made {made.Length} samples long instead of {Frames * Channels}");
            return _samples = made;
        }
    }

    public float Length => Frames / (float)SampleRate;
    /// <summary>Set by the backend: its own handle for the uploaded sound.</summary>
    public object BackendData { get; set; }
    public override string ToString() => Name;
}
