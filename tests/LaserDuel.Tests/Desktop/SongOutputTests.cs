using System.Buffers.Binary;

namespace LaserDuel.Tests.Desktop;

/// <summary>
/// What a listener hears of a song streamed to the device: the real program's output, recorded by
/// OpenAL Soft's wave writer, plays on without a gap, a click or clipping while the game runs.
/// </summary>
public sealed class SongOutputTests(PrivateDesktop display) : IClassFixture<PrivateDesktop>, IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-song-");

    public void Dispose() => _dir.Delete(recursive: true);

    string InDir(string name) => Path.Combine(_dir.FullName, name);

    [NeedsDisplayFact]
    public void The_ending_song_plays_from_its_stream_without_a_gap()
    {
        string wav = InDir("out.wav"), conf = InDir("alsoft.conf");
        File.WriteAllText(conf, $"drivers = wave\nsample-type = int16\nchannels = stereo\nfrequency = 48000\n[wave]\nfile = {wav}\n");
        var start = display.StartInfo("--scene", "12", "--frames", "360", "--prefs", InDir("prefs.json"));
        start.Environment["ALSOFT_CONF"] = conf;
        start.Environment.Remove("ALSOFT_DRIVERS");
        var run = display.Run(start);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.DoesNotContain("no sound device", run.Stderr);

        var s = Samples(File.ReadAllBytes(wav));
        const int rate = 48000;
        int on = Array.FindIndex(s, x => Math.Abs(x) > 300);
        Assert.True(on >= 0 && on < 2 * rate * 2, $"the song starts within 2 s (at sample {on} of {s.Length})");
        var music = s.AsSpan(on - on % 2);
        Assert.True(music.Length > rate * 2, "a second of music at least");
        // the song stays heard: no 10 ms of silence, no sample at full scale, no step a song's own samples never take
        int quiet = 0, longestQuiet = 0, clipped = 0, jump = 0;
        for (int i = 0; i < music.Length; i++)
        {
            quiet = Math.Abs((int)music[i]) < 8 ? quiet + 1 : 0;
            longestQuiet = Math.Max(longestQuiet, quiet);
            if (Math.Abs((int)music[i]) >= short.MaxValue - 1) clipped++;
            if (i >= 2) jump = Math.Max(jump, Math.Abs(music[i] - music[i - 2]));
        }
        Assert.True(longestQuiet < rate / 100 * 2, $"a silent run of {longestQuiet / 2} frames");
        Assert.Equal(0, clipped);
        Assert.True(jump < short.MaxValue / 2, $"a step of {jump}");
    }

    // the 16-bit samples of a wave file, interleaved
    static short[] Samples(byte[] file)
    {
        int i = 12;
        while (i + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(i + 4));
            if (file.AsSpan(i, 4).SequenceEqual("data"u8))
            {
                var data = file.AsSpan(i + 8);
                if (size < data.Length) data = data[..(int)size];
                var s = new short[data.Length / 2];
                for (int k = 0; k < s.Length; k++) s[k] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * k)..]);
                return s;
            }
            i += 8 + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("no samples in the recording");
    }
}
