using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Storage;

namespace LaserDuel.Game.Sound;

/// <summary>
/// Every sound and music track of the game, handed out at once and synthesized on workers
/// (see <see cref="AudioClip.IsReady"/>). Effects are
/// 44.1 kHz mono peaking at 0.8 at most; music is 22.05 kHz stereo peaking at 0.5, each track a
/// seamless loop that also starts and ends on silence, so any track can follow any other.
/// </summary>
public sealed class GameSounds
{
    public AudioClip Shot { get; private set; }
    public AudioClip Hit { get; private set; }
    public AudioClip Shield { get; private set; }
    public AudioClip BlockerHit { get; private set; }
    public AudioClip Explosion1 { get; private set; }
    public AudioClip Explosion2 { get; private set; }
    public AudioClip Click { get; private set; }
    public AudioClip Select { get; private set; }
    public AudioClip Install { get; private set; }
    public AudioClip Remove { get; private set; }
    public AudioClip Purchase { get; private set; }
    public AudioClip Denied { get; private set; }
    public AudioClip Jump { get; private set; }
    public AudioClip Crouch { get; private set; }
    public AudioClip DryFire { get; private set; }
    public AudioClip Reload { get; private set; }
    public AudioClip Countdown { get; private set; }
    public AudioClip Fight { get; private set; }
    /// <summary>The result screens' phrases: a won, a lost and a drawn duel.</summary>
    public AudioClip WinSting { get; private set; }
    public AudioClip DefeatSting { get; private set; }
    public AudioClip DrawSting { get; private set; }

    public AudioClip[] MenuTracks { get; } = new AudioClip[2];
    public AudioClip[] MatchTracks { get; } = new AudioClip[2];

    /// <summary>Clips made on the thread pool, effects at once and songs when first played.</summary>
    public GameSounds() : this(make => Task.Run(make)) { }

    /// <summary>
    /// Every clip at once, each with its length; <paramref name="start"/> begins making its samples
    /// wherever the caller wants the work done, and with no <paramref name="start"/> nothing is made
    /// (nobody hears this run: the clips are lengths only). Samples the cache holds are read, not
    /// synthesized; those synthesized are kept there. Effects are made at once, songs when first played;
    /// a song is streamed (<see cref="AudioClip.IsStreamed"/>), read from the cache piece by piece.
    /// </summary>
    public GameSounds(Func<Func<byte[]>, Task<byte[]>> start, ContentCache cache = null)
    {
        cache ??= ContentCache.None;
        AudioClip Made(string name, int rate, int channels, int frames, Func<float[]> render) =>
            new(name, rate, channels, frames, start == null ? null : () => start(() => Cached(cache, "sound." + name, frames * channels * 2, render)));
        // effects are small and may be wanted at any moment: made at once; a song when it first plays
        AudioClip Clip(Effect e)
        {
            var clip = Made(e.Name, SoundEffects.Rate, 1, e.Frames, e.Render);
            clip.Prepare();
            return clip;
        }
        AudioClip Song(Track t) => AudioClip.Streamed(t.Name, Track.Rate, 2, t.Frames,
            start == null ? null : () => Opened(start, () => SongSamples(cache, "sound." + t.Name, t.Frames * 2L * 2, t.RenderSamples)));
        Shot = Clip(SoundEffects.Shot());
        Hit = Clip(SoundEffects.Hit());
        Shield = Clip(SoundEffects.Shield());
        BlockerHit = Clip(SoundEffects.BlockerHit());
        Explosion1 = Clip(SoundEffects.Explosion1());
        Explosion2 = Clip(SoundEffects.Explosion2());
        Click = Clip(SoundEffects.Click());
        Select = Clip(SoundEffects.Select());
        Install = Clip(SoundEffects.Install());
        Remove = Clip(SoundEffects.Remove());
        Purchase = Clip(SoundEffects.Purchase());
        Denied = Clip(SoundEffects.Denied());
        Jump = Clip(MoveSounds.Jump());
        Crouch = Clip(MoveSounds.Crouch());
        DryFire = Clip(MoveSounds.DryFire());
        Reload = Clip(MoveSounds.Reload());
        Countdown = Clip(SoundEffects.Countdown());
        Fight = Clip(SoundEffects.Fight());
        WinSting = Clip(SoundEffects.WinSting());
        DefeatSting = Clip(SoundEffects.DefeatSting());
        DrawSting = Clip(SoundEffects.DrawSting());
        MenuTracks[0] = Song(Music.Horizon());
        MenuTracks[1] = Song(Music.Hangar());
        MatchTracks[0] = Song(Music.Overdrive());
        MatchTracks[1] = Song(Music.Grid());
    }

    // the device's form of the samples, from the cache or synthesized (and then kept there)
    static byte[] Cached(ContentCache cache, string name, int bytes, Func<float[]> render)
    {
        var pcm = new byte[bytes];
        if (cache.TryRead<byte>(name, pcm)) return pcm;
        pcm = AudioClip.ToPcm(render());
        cache.Write<byte>(name, pcm);
        return pcm;
    }

    // A song is read from the cache as it plays. One synthesized now is kept there and read back
    // from it; only where the cache cannot keep it does its one copy stay in memory.
    static ISampleSource SongSamples(ContentCache cache, string name, long bytes, Func<float[]> render)
    {
        if (cache.TryOpen(name, bytes) is { } kept) return kept;
        var pcm = AudioClip.ToPcm(render());
        cache.Write<byte>(name, pcm);
        return cache.TryOpen(name, bytes) ?? (ISampleSource)new MemorySamples(pcm);
    }

    // the caller's worker opens the source; its task carries bytes, so the source rides beside it
    static Task<ISampleSource> Opened(Func<Func<byte[]>, Task<byte[]>> start, Func<ISampleSource> open)
    {
        ISampleSource source = null;
        return start(() =>
        {
            source = open();
            return [];
        }).ContinueWith(done =>
        {
            done.GetAwaiter().GetResult();
            return source;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Every clip, effects first, then menu and match music.</summary>
    public IEnumerable<AudioClip> All =>
        new[] { Shot, Hit, Shield, BlockerHit, Explosion1, Explosion2, Click, Select, Install, Remove, Purchase, Denied, Jump, Crouch, DryFire, Reload, Countdown, Fight, WinSting, DefeatSting, DrawSting }
            .Concat(MenuTracks).Concat(MatchTracks);
}
