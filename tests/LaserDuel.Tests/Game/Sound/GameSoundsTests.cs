using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Sound;
using LaserDuel.Tests.Engine.Audio;
using LaserDuel.Tests.Engine.Storage;
using Xunit;

namespace LaserDuel.Tests.Game.Sound;

/// <summary>Synthesizes everything once; set LASERDUEL_SOUND_DIR to also get WAV files to listen to.</summary>
public sealed class SoundsFixture
{
    public GameSounds Sounds { get; } = new();

    public SoundsFixture()
    {
        var dir = Environment.GetEnvironmentVariable("LASERDUEL_SOUND_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        foreach (var clip in Sounds.All) WavWriter.Write(clip, Path.Combine(dir, clip.Name + ".wav"));
    }
}

public sealed class GameSoundsTests(SoundsFixture fixture) : IClassFixture<SoundsFixture>
{
    readonly GameSounds _sounds = fixture.Sounds;

    AudioClip[] Songs => [.. _sounds.MenuTracks, .. _sounds.MatchTracks];

    [Fact]
    public void EveryClipIsAudibleFiniteAndWithinItsHeadroom()
    {
        var music = Songs;
        foreach (var clip in _sounds.All)
        {
            bool song = music.Contains(clip);
            float limit = song ? 0.5f : 0.8f;
            Assert.True(clip.Frames > 0, clip.Name);
            var samples = clip.Samples();
            Assert.Equal(clip.Frames * clip.Channels, samples.Length);
            Assert.Equal(song ? (Track.Rate, 2) : (SoundEffects.Rate, 1), (clip.SampleRate, clip.Channels));
            Assert.All(samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= limit + 1e-4f, clip.Name));
            Assert.True(Synth.Peak(samples) > limit * 0.6f, clip.Name + " is too quiet");
            // starts and stops on silence: no click when it begins, ends or loops
            for (int c = 0; c < clip.Channels; c++)
            {
                Assert.True(Math.Abs(samples[c]) < 1e-3f, clip.Name + " starts with a jump");
                Assert.True(Math.Abs(samples[^(clip.Channels - c)]) < 1e-3f, clip.Name + " ends with a jump");
            }
        }
    }

    [Fact]
    public void SongsLastAsComposedAndAreAllDifferent()
    {
        var composed = new[] { Music.Horizon(), Music.Hangar(), Music.Overdrive(), Music.Grid() };
        Assert.Equal(4, Songs.Select(c => c.Name).Distinct().Count());
        foreach (var clip in Songs)
        {
            var track = composed.Single(t => t.Name == clip.Name);
            Assert.InRange(clip.Length, 40f, 60f);
            Assert.Equal(track.Seconds, clip.Length, 1e-3);
        }
    }

    [Fact]
    public void SongsRunOnAcrossTheirLoopPointWithoutAJump()
    {
        foreach (var clip in Songs)
        {
            var s = clip.Samples();
            // the step from the last frame back to the first is no bigger than the ones beside it
            for (int c = 0; c < 2; c++)
            {
                float seam = Math.Abs(s[c] - s[s.Length - 2 + c]);
                float near = Math.Max(Math.Abs(s[2 + c] - s[c]), Math.Abs(s[s.Length - 2 + c] - s[s.Length - 4 + c]));
                Assert.True(seam <= Math.Max(near, 1e-4f) * 4, $"{clip.Name}: seam {seam}, beside it {near}");
            }
            // and the music is playing right up to the edges, not fading out and back in
            Assert.True(Rms(s.AsSpan(0, 2 * clip.SampleRate / 10)) > 0.02f, clip.Name + " opens on a gap");
            Assert.True(Rms(s.AsSpan(s.Length - 2 * clip.SampleRate / 10)) > 0.02f, clip.Name + " closes on a gap");
        }
    }

    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }
}

/// <summary>Which sounds a run makes, and where their samples come from.</summary>
public sealed class SoundMakingTests
{
    /// <summary>Headless and silent runs synthesize nothing: the clips are their lengths, the same as those heard.</summary>
    [Fact]
    public void ARunNobodyHearsMakesNoSound()
    {
        var heard = new GameSounds(make => new TaskCompletionSource<byte[]>().Task);
        var unheard = new GameSounds(null);
        Assert.All(unheard.All, clip => Assert.False(clip.IsHeard));
        Assert.Equal(heard.All.Select(c => (c.Name, c.Frames, c.Channels, c.SampleRate)), unheard.All.Select(c => (c.Name, c.Frames, c.Channels, c.SampleRate)));
        Assert.All(new GameContent().Sounds.All, clip => Assert.False(clip.IsHeard));
    }

    /// <summary>Effects are made at once; the songs, the large ones, only when they first play.</summary>
    [Fact]
    public void EffectsAreMadeAtOnceAndSongsWhenPlayed()
    {
        var started = new List<Func<byte[]>>();
        var sounds = new GameSounds(make =>
        {
            lock (started) started.Add(make);
            return new TaskCompletionSource<byte[]>().Task;
        });
        Assert.Equal(sounds.All.Count() - 4, started.Count);
        sounds.MenuTracks[0].Prepare();
        Assert.Equal(sounds.All.Count() - 3, started.Count);
    }

    /// <summary>Samples the cache holds are read, not synthesized (here the cache holds silence under the shot's name).</summary>
    [Fact]
    public void SamplesTheCacheHoldsAreReadAndTheRestKeptThere()
    {
        using var dir = new TempDir();
        var cache = new ContentCache(dir.Path);
        var first = new GameSounds(make => Task.Run(make), cache);
        var hit = first.Hit.Pcm;
        Assert.True(cache.Has<byte>("sound.hit", hit.Length));
        cache.Write<byte>("sound.shot", new byte[first.Shot.Pcm.Length]);

        var later = new GameSounds(make => Task.Run(make), cache);
        Assert.Equal(hit, later.Hit.Pcm);
        Assert.All(later.Shot.Pcm, b => Assert.Equal(0, b));
    }

    static readonly Lazy<byte[]> Synthesized = new(() => new GameSounds(make => Task.Run(make)).MenuTracks[0].Pcm);

    /// <summary>
    /// A song streams from the cache file; one the cache holds damaged, cut short or not at all is
    /// synthesized again, kept there and streamed from it; where nothing can be kept it plays from its
    /// one copy in memory. Whichever way, it sounds exactly as synthesized.
    /// </summary>
    [Theory]
    [InlineData("whole", true)]
    [InlineData("missing", true)]
    [InlineData("cut short", true)]
    [InlineData("damaged", true)]
    [InlineData("cache cannot be written", false)]
    public void ASongStreamsFromTheCacheAndFallsBackToSynthesis(string state, bool streamedFromFile)
    {
        using var dir = new TempDir();
        var song = new GameSounds(make => Task.Run(make)).MenuTracks[0];
        var expected = Synthesized.Value;
        string folder = System.IO.Path.Combine(dir.Path, "v-1"), file = System.IO.Path.Combine(folder, "sound." + song.Name);
        var cache = new ContentCache(folder);
        cache.Write<byte>("sound." + song.Name, expected);
        switch (state)
        {
            case "missing": File.Delete(file); break;
            case "cut short": File.WriteAllBytes(file, File.ReadAllBytes(file)[..^2]); break;
            case "damaged":
                var bytes = File.ReadAllBytes(file);
                bytes[bytes.Length / 2] ^= 0x40;
                File.WriteAllBytes(file, bytes);
                break;
            case "cache cannot be written":
                Directory.Delete(folder, true);
                File.WriteAllText(System.IO.Path.Combine(dir.Path, "file"), "");
                cache = new ContentCache(System.IO.Path.Combine(dir.Path, "file", "v-1"));
                break;
        }

        var later = new GameSounds(make => Task.Run(make), cache).MenuTracks[0];
        Assert.True(later.IsStreamed);
        var source = later.Source;
        Assert.Equal(streamedFromFile, source is CachedItem);
        Assert.Equal(expected, later.Pcm);
        if (streamedFromFile) Assert.True(cache.Has<byte>("sound." + song.Name, expected.Length));
        later.Release();
    }
}
