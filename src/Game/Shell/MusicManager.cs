using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Shell;

/// <summary>
/// The menu music player: plays the menu playlist in turn across every menu screen. Its object is
/// kept alive across scene loads; the scene changer tells it each scene that comes next.
/// </summary>
public sealed class MusicManager : Behaviour
{
    public const string ObjectName = "Music Manager";

    public AudioSource audiosource;
    public List<AudioClip> menuclips = new();
    /// <summary>True while the menu music is stopped; the playlist does not advance.</summary>
    public bool stopped = true;
    /// <summary>The clip playing or last played.</summary>
    public int menuclipid;

    // the replay list is a menu screen like the shop: back from watching a replay, the menu music returns
    static readonly int[] ResumeSet = [1, 3, 9, 10, Scenes.SceneList.ReplaysIndex];
    static readonly int[] StopSet = [4, 13];

    protected override void OnCreate() => Scene.Host.KeepAcrossLoads(GameObject);

    protected override void OnStart()
    {
        stopped = false;
        menuclipid = menuclips.Count - 1;
        audiosource.Volume = Prefs.GetInt(PrefKeys.MusicEnabled, 1) == 1 ? 1f : 0f;
    }

    protected override void OnFrame()
    {
        if (stopped || audiosource.IsPlaying) return;
        menuclipid = menuclipid < menuclips.Count - 1 ? menuclipid + 1 : 0;
        audiosource.Clip = menuclips[menuclipid];
        audiosource.Play();
    }

    /// <summary>Called right before scene <paramref name="sceneid"/> loads: arenas have music of their own.</summary>
    public void SceneChange(int sceneid)
    {
        if (Array.IndexOf(ResumeSet, sceneid) >= 0)
        {
            if (stopped) Resume();
        }
        else if (Array.IndexOf(StopSet, sceneid) >= 0)
        {
            stopped = true;
            audiosource.Stop();
        }
    }

    /// <summary>Starts again with the first clip on the next frame.</summary>
    public void Resume()
    {
        stopped = false;
        menuclipid = menuclips.Count - 1;
    }

    public void ChangeMusicEnabled(bool onoroff) => audiosource.Volume = onoroff ? 1f : 0f;
}
