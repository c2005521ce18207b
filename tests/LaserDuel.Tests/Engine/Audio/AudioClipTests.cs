using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using Xunit;

namespace LaserDuel.Tests.Engine.Audio;

public class AudioClipTests
{
    const float Dt = 1f / 60f;

    /// <summary>A song still being made is not lost where sound is heard: its voice waits at the start, then plays it whole.</summary>
    [Fact]
    public void AVoiceOfAClipStillBeingMadeWaitsAtItsStartWhenSoundIsHeard()
    {
        var making = new TaskCompletionSource<byte[]>();
        var clip = new AudioClip("song", 100, 2, 50, () => making.Task);
        AudioSource source = null;
        var host = TestHost.Create(scene => source = scene.CreateObject("Music").AddComponent(new AudioSource { Clip = clip }));
        host.Audio.HoldUnready = true;
        source.Play();
        source.PlayOneShot(clip);
        host.Frames(30, Dt);
        Assert.Equal(0.5f, clip.Length);
        Assert.False(clip.IsReady);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(2, host.Audio.Voices.Count);

        making.SetResult(new byte[200]);
        host.Frames(15, Dt);
        Assert.Equal(0.25f, source.Time, 1e-4);
        host.Frames(16, Dt);
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.Voices);
    }

    /// <summary>A silent run keeps time as if the clip were there, so the same seed plays the same game however busy the machine.</summary>
    [Fact]
    public void ASilentRunDoesNotWaitForClips()
    {
        var clip = new AudioClip("song", 100, 2, 50, () => new TaskCompletionSource<byte[]>().Task);
        AudioSource source = null;
        var host = TestHost.Create(scene => source = scene.CreateObject("Music").AddComponent(new AudioSource { Clip = clip }));
        source.Play();
        host.Frames(15, Dt);
        Assert.Equal(0.25f, source.Time, 1e-4);
    }

    [Fact]
    public void AClipMadeWrongSaysSoWhenItsSamplesAreRead()
    {
        var tooShort = new AudioClip("short", 100, 2, 50, () => Task.FromResult(new byte[198]));
        tooShort.Prepare();
        Assert.True(tooShort.IsReady);
        Assert.Contains("99 samples long instead of 100", Assert.Throws<InvalidOperationException>(() => tooShort.Pcm).Message);

        var failed = new AudioClip("failed", 100, 1, 50, () => Task.FromException<byte[]>(new ArithmeticException("overflow")));
        failed.Prepare();
        Assert.True(failed.IsReady);
        Assert.Equal("overflow", Assert.Throws<ArithmeticException>(() => failed.Pcm).Message);
    }

    /// <summary>A run nobody hears has clips of the right length and no samples: nothing was synthesized, and time runs as ever.</summary>
    [Fact]
    public void AClipNobodyHearsIsOnlyItsLength()
    {
        var clip = new AudioClip("song", 100, 2, 50, null);
        AudioSource source = null;
        var host = TestHost.Create(scene => source = scene.CreateObject("Music").AddComponent(new AudioSource { Clip = clip }));
        host.Audio.HoldUnready = true;
        source.Play();
        host.Frames(15, Dt);
        Assert.False(clip.IsHeard);
        Assert.True(clip.IsReady);
        Assert.Equal(0.25f, source.Time, 1e-4);
        Assert.Throws<InvalidOperationException>(() => clip.Pcm);
    }

    /// <summary>A song is made when it first plays, and made again only if it plays again after the backend let its copy go.</summary>
    [Fact]
    public void AClipIsMadeWhenFirstPlayedAndAgainOnlyAfterItWasLetGo()
    {
        int made = 0;
        var clip = new AudioClip("song", 100, 1, 50, () =>
        {
            made++;
            return Task.FromResult(new byte[100]);
        });
        AudioSource source = null;
        var host = TestHost.Create(scene => source = scene.CreateObject("Music").AddComponent(new AudioSource { Clip = clip }));
        host.Frames(2, Dt);
        Assert.Equal(0, made);

        source.Play();
        source.PlayOneShot(clip);
        Assert.Equal(1, made);
        Assert.Equal(100, clip.Pcm.Length);
        // the backend takes its own copy and the clip lets its samples go; the sound stays ready
        clip.BackendData = "device copy";
        clip.Release();
        source.Play();
        Assert.True(clip.IsReady);
        Assert.Equal(1, made);
        // the backend unloads it (a song no voice plays): the next play makes it again
        clip.BackendData = null;
        source.Play();
        Assert.Equal(2, made);
    }

    sealed class CountedSource(long length) : ISampleSource
    {
        public bool Disposed;
        public long Length => length;
        public void Read(long offset, Span<byte> into) => into.Fill((byte)(offset & 0x7F));
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// A song is opened when it first plays and waited for at its start; let go when no voice plays it,
    /// its source is closed, and it opens again only if it plays again.
    /// </summary>
    [Fact]
    public void AStreamedClipOpensWhenPlayedAndClosesWhenLetGo()
    {
        var opened = new List<CountedSource>();
        var opening = new TaskCompletionSource<ISampleSource>();
        var clip = AudioClip.Streamed("song", 100, 2, 50, () =>
        {
            opened.Add(new CountedSource(200));
            return opened.Count == 1 ? opening.Task : Task.FromResult<ISampleSource>(opened[^1]);
        });
        AudioSource source = null;
        var host = TestHost.Create(scene => source = scene.CreateObject("Music").AddComponent(new AudioSource { Clip = clip }));
        host.Audio.HoldUnready = true;
        Assert.True(clip.IsStreamed && clip.IsHeard);
        Assert.Empty(opened);

        source.Play();
        host.Frames(5, Dt);
        Assert.Single(opened);
        Assert.False(clip.IsReady);
        Assert.Equal(0f, source.Time);
        opening.SetResult(opened[0]);
        host.Frames(6, Dt);
        Assert.Equal(0.1f, source.Time, 1e-4);
        Assert.Same(opened[0], clip.Source);
        // the whole, for a tool, is a copy read from the source
        Assert.Equal(200, clip.Pcm.Length);

        clip.Release();
        Assert.True(opened[0].Disposed);
        source.Play();
        Assert.Equal(2, opened.Count);
        Assert.False(opened[1].Disposed);
    }

    [Fact]
    public void AStreamedClipOpenedWrongSaysSoWhenItsSourceIsTaken()
    {
        var tooShort = AudioClip.Streamed("short", 100, 2, 50, () => Task.FromResult<ISampleSource>(new MemorySamples(new byte[198])));
        tooShort.Prepare();
        Assert.True(tooShort.IsReady);
        Assert.Contains("99 samples long instead of 100", Assert.Throws<InvalidOperationException>(() => tooShort.Source).Message);
        var nobody = AudioClip.Streamed("silent", 100, 2, 50, null);
        Assert.False(nobody.IsHeard);
        Assert.True(nobody.IsReady);
    }
}
