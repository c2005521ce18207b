namespace LaserDuel.Engine.Audio;

/// <summary>A sound in memory: interleaved float samples from -1 to 1.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float[] Samples { get; }

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public int Frames => Samples.Length / Channels;
    public float Length => Frames / (float)SampleRate;
    /// <summary>Set by the backend: its own handle for the uploaded sound.</summary>
    public object BackendData { get; set; }
    public override string ToString() => Name;
}
