using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Shell;

/// <summary>The menu music player, kept alive across scene loads.</summary>
public sealed class MusicManager : Behaviour
{
    public void SceneChange(int sceneid) { }
}
