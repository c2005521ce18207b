/*
 * Dumps a clip's float samples unscaled behind a hand-written WAV header, overwriting a file
 * already at the path.
 */
using LaserDuel.Engine.Audio;
using LaserDuel.Tests.Engine.Audio;

namespace LaserDuel.Tests.Game.Sound;

/// <summary>Writes a clip as a 32-bit float WAV, for listening to and checking with sox.</summary>
public static class WavWriter
{
    public static void Write(AudioClip clip, string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        var samples = clip.Samples();
        int bytes = samples.Length * 4;
        // The RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 26 for the fmt chunk, 8
        // for the data header, then the samples.
        w.Write("RIFF"u8); w.Write(38 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(18); w.Write((short)3); w.Write((short)clip.Channels);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * clip.Channels * 4);
        w.Write((short)(clip.Channels * 4)); w.Write((short)32); w.Write((short)0);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write(s);
    }
}
