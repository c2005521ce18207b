using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Shell;

/// <summary>Wipes the saved progress: on every start of the ending scene, and whenever a button calls <see cref="Reset"/>.</summary>
public sealed class ResetDemo : Behaviour
{
    public const string EndingScene = "Last Victory";

    protected override void OnStart()
    {
        if (Scene.Name == EndingScene) Reset();
    }

    /// <summary>Deletes every saved key and saves at once.</summary>
    public void Reset()
    {
        Prefs.DeleteAll();
        Prefs.Save();
    }
}
