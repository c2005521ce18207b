using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Shell;

/// <summary>
/// Wipes the saved progress: on every start of a scene named <see cref="WipingScene"/>, and whenever a
/// button calls <see cref="Reset"/>. No scene of the game bears that name, so only a button wipes.
/// </summary>
public sealed class ResetDemo : Behaviour
{
    public const string WipingScene = "Last Victory";

    protected override void OnStart()
    {
        if (Scene.Name == WipingScene) Reset();
    }

    /// <summary>Deletes every saved key and saves at once.</summary>
    public void Reset()
    {
        Prefs.DeleteAll();
        Prefs.Save();
    }
}
