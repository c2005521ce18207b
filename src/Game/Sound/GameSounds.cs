using LaserDuel.Engine.Audio;

namespace LaserDuel.Game.Sound;

/// <summary>
/// Every sound and music track of the game, synthesized at start-up on all cores. Effects are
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
        // the songs take longest, so they start first
        Parallel.Invoke(
            () => MatchTracks[1] = Music.Grid().Render(),
            () => MatchTracks[0] = Music.Overdrive().Render(),
            () => MenuTracks[0] = Music.Horizon().Render(),
            () => MenuTracks[1] = Music.Hangar().Render(),
            () => Shot = SoundEffects.Shot(),
            () => Hit = SoundEffects.Hit(),
            () => Shield = SoundEffects.Shield(),
            () => BlockerHit = SoundEffects.BlockerHit(),
            () => Explosion1 = SoundEffects.Explosion1(),
            () => Explosion2 = SoundEffects.Explosion2(),
            () => Click = SoundEffects.Click(),
            () => Select = SoundEffects.Select(),
            () => Install = SoundEffects.Install(),
            () => Remove = SoundEffects.Remove(),
            () => Purchase = SoundEffects.Purchase(),
            () => Denied = SoundEffects.Denied(),
            () => Countdown = SoundEffects.Countdown(),
            () => Fight = SoundEffects.Fight());
    }

    /// <summary>Every clip, effects first, then menu and match music.</summary>
    public IEnumerable<AudioClip> All =>
        new[] { Shot, Hit, Shield, BlockerHit, Explosion1, Explosion2, Click, Select, Install, Remove, Purchase, Denied, Countdown, Fight }
            .Concat(MenuTracks).Concat(MatchTracks);
}
