using LaserDuel.Engine.Core;
using LaserDuel.Game.Settings;

namespace LaserDuel.Game.Shell;

/// <summary>
/// Keeps a screen's widgets showing the player's settings: <see cref="Refresh"/> runs when the
/// screen starts and after every change, wherever it came from (a widget, F11, a rebinding).
/// </summary>
public sealed class SettingsView : Behaviour
{
    public GameSettings settings;
    public event Action Refresh;
    long _seen = -1;

    protected override void OnStart() => Show();

    protected override void OnFrame()
    {
        if (settings.Revision != _seen) Show();
    }

    void Show()
    {
        _seen = settings.Revision;
        Refresh?.Invoke();
    }
}
