using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Shell;

/// <summary>The settings screen's music switch: saves the choice and mutes or unmutes the menu music at once.</summary>
public sealed class SettingsManager : Behaviour
{
    public Toggle MusicCheckBox;
    public bool music;
    /// <summary><see cref="ChangeMusic"/> acts only from the first frame on, so setting the switch at creation writes nothing.</summary>
    public bool started;
    public MusicManager musicmanager;

    protected override void OnCreate()
    {
        music = Prefs.GetInt(PrefKeys.MusicEnabled, 1) == 1;
        MusicCheckBox.IsOn = music;
        musicmanager = Scene.Find(MusicManager.ObjectName)?.GetComponent<MusicManager>();
    }

    protected override void OnStart() => started = true;

    /// <summary>Flips the setting (the switch's value-changed action).</summary>
    public void ChangeMusic()
    {
        if (!started) return;
        music = !music;
        Prefs.SetInt(PrefKeys.MusicEnabled, music ? 1 : 0);
        Prefs.Save();
        musicmanager?.ChangeMusicEnabled(music);
    }
}
