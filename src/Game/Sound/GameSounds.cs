using LaserDuel.Engine.Audio;

namespace LaserDuel.Game.Sound;

/// <summary>
/// Every sound and music track of the game, synthesized on workers from the moment this is made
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
    public AudioClip Countdown { get; private set; }
    public AudioClip Fight { get; private set; }

    public AudioClip[] MenuTracks { get; } = new AudioClip[2];
    public AudioClip[] MatchTracks { get; } = new AudioClip[2];

    public GameSounds()
    {
        // every clip is handed out at once and made on the scheduler this runs on, songs last as
        // they take longest; a voice of a clip still being made waits at its start
        Shot = SoundEffects.Shot();
        Hit = SoundEffects.Hit();
        Shield = SoundEffects.Shield();
        BlockerHit = SoundEffects.BlockerHit();
        Explosion1 = SoundEffects.Explosion1();
        Explosion2 = SoundEffects.Explosion2();
        Click = SoundEffects.Click();
        Select = SoundEffects.Select();
        Install = SoundEffects.Install();
        Remove = SoundEffects.Remove();
        Purchase = SoundEffects.Purchase();
        Denied = SoundEffects.Denied();
        Countdown = SoundEffects.Countdown();
        Fight = SoundEffects.Fight();
        MenuTracks[0] = Song(Music.Horizon());
        MenuTracks[1] = Song(Music.Hangar());
        MatchTracks[0] = Song(Music.Overdrive());
        MatchTracks[1] = Song(Music.Grid());
    }

    static AudioClip Song(Track track) => Making(track.Name, Track.Rate, 2, track.Frames, () => track.Render().Samples);

    /// <summary>A clip of known length whose samples are made on the current scheduler.</summary>
    internal static AudioClip Making(string name, int rate, int channels, int frames, Func<float[]> make) =>
        new(name, rate, channels, frames,
            Task.Factory.StartNew(make, CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Current));

    /// <summary>Every clip, effects first, then menu and match music.</summary>
    public IEnumerable<AudioClip> All =>
        new[] { Shot, Hit, Shield, BlockerHit, Explosion1, Explosion2, Click, Select, Install, Remove, Purchase, Denied, Countdown, Fight }
            .Concat(MenuTracks).Concat(MatchTracks);
}
