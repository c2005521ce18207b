using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Shell;
using LaserDuel.Game.Sound;

namespace LaserDuel.Game.Duel;

/// <summary>
/// What the single-player and the versus match share: 60 frames a second, the match music
/// playlist, the three-second start countdown that holds the robots still, and the end of a
/// match (explosion sound, camera shake, result picture, three-second end countdown).
/// </summary>
[ExecutionOrder(-100)]
public abstract class MatchFlow : Behaviour, IMatchState
{
    public bool Paused = true;
    public bool GameEnd;
    public float countdowntimer = 3f;
    public int countdownint = 3;
    public float endcountdown;
    public Image countdownimage;
    public List<Sprite> sprites = new() { null, null, null, null };
    public Sprite victory;
    public AudioSource audiosource, musicaudiosource;
    public AudioClip explosion1audio, explosion2audio;
    /// <summary>Each second of the start countdown, and its "FIGHT!", heard with the music off too.</summary>
    public AudioClip countdownaudio, fightaudio;
    public List<AudioClip> musicclips = new();
    [Cosmetic("the playlist's place: the music plays on its own clock")]
    public int musicclipid;
    public MainMenu mm;
    /// <summary>Set once the flow has asked for the scene after the match: the match is over.</summary>
    public bool Leaving;

    /// <summary>How the match has ended so far (unfinished until a robot falls).</summary>
    public abstract MatchOutcome Outcome { get; }

    /// <summary>
    /// The state a snapshot keeps. The playlist's place is left out: the music plays on the sound's
    /// own clock, outside the match, and a restore does not rewind it.
    /// </summary>
    public virtual void SyncState(MatchSnapshot s)
    {
        s.Sync(ref Paused);
        s.Sync(ref GameEnd);
        s.Sync(ref countdowntimer);
        s.Sync(ref countdownint);
        s.Sync(ref endcountdown);
        s.Sync(ref Leaving);
    }

    protected override void OnCreate() => Scene.Host.Clock.TargetFrameRate = 60;

    protected void StartMusic()
    {
        // which track plays is a sound's choice, not the match's
        musicclipid = LooksRandom.Range(0, musicclips.Count);
        musicaudiosource.Clip = musicclips[musicclipid];
        musicaudiosource.Play();
        if (Prefs.GetInt(PrefKeys.MusicEnabled, 1) == 0) musicaudiosource.Volume = 0f;
    }

    /// <summary>Starts the next clip when one has ended; true when it did.</summary>
    protected bool PlaylistStep()
    {
        if (musicaudiosource.IsPlaying) return false;
        musicclipid++;
        if (musicclipid == musicclips.Count) musicclipid = 0;
        musicaudiosource.Clip = musicclips[musicclipid];
        musicaudiosource.Play();
        return true;
    }

    protected void CountdownStep()
    {
        if (countdownint == -2) return;
        countdowntimer -= DeltaTime;
        if (countdowntimer > countdownint) return;
        if (countdownint == -1) countdownimage.GameObject.SetActive(false);
        else
        {
            if (countdownint == 0)
            {
                Paused = false;
                Log.Debug("fight");
            }
            ShowResult(sprites[3 - countdownint]);
            if (countdownint == 0) audiosource.PlayOneShot(fightaudio, CueLevels.Fight);
            else audiosource.PlayOneShot(countdownaudio, CueLevels.Countdown);
        }
        countdownint--;
    }

    protected void ShowResult(Sprite sprite)
    {
        countdownimage.Sprite = sprite;
        countdownimage.SetNativeSize();
    }

    /// <summary>The common end of a match: explosion panned to the side that fell, shake, pause, result picture.</summary>
    protected void EndMatch(float pan, Sprite result)
    {
        Cue(Cues.End, () => EndLooks(pan));
        Paused = true;
        countdownimage.GameObject.SetActive(true);
        ShowResult(result);
        GameEnd = true;
        endcountdown = 3f;
    }

    // the explosion's sound and the camera's shake, outside the match; a corrected frame that does not end takes them back
    Action EndLooks(float pan)
    {
        audiosource.Pan = pan;
        long voice = audiosource.PlayOneShot(LooksRandom.Value >= 0.5f ? explosion1audio : explosion2audio);
        var shake = Scene.MainCamera?.GetComponent<CameraShake>();
        if (shake != null) shake.shakeDuration = 0.5f;
        return () =>
        {
            audiosource.StopVoice(voice);
            if (shake != null) shake.shakeDuration = 0f;
        };
    }
}
