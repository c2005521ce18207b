using LaserDuel.Engine.Audio;

namespace LaserDuel.Tests.Engine.Audio;

public static class ClipSamples
{
    /// <summary>A clip's samples as floats from -1 to 1, read back from its 16-bit form.</summary>
    public static float[] Samples(this AudioClip clip)
    {
        var pcm = clip.Pcm;
        var s = new float[pcm.Length / 2];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(pcm[2 * i] | pcm[2 * i + 1] << 8) / (float)short.MaxValue;
        return s;
    }
}
