using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Shell;

/// <summary>
/// Tells the menu music player of the scene a run started at, once the player has started (it was
/// made in the same scene, so its start comes first), as the scene changer tells it of every scene
/// that comes next: a run started at the main menu hears the menu music, one started in an arena does not.
/// </summary>
public sealed class FirstSceneMusic : Behaviour
{
    public MusicManager music;
    public int sceneid;

    protected override void OnStart() => music.SceneChange(sceneid);
}
