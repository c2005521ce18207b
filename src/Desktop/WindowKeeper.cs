using LaserDuel.Game.Settings;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LaserDuel.Desktop;

/// <summary>
/// Keeps the window as the player left it: its size and place are noted while it is a window and
/// brought back at the next start; full screen follows the setting (the settings screen) and the
/// setting follows the window's switch (F11, Alt+Enter).
/// </summary>
public sealed class WindowKeeper(GameSettings settings)
{
    /// <summary>At least this much of a window brought back stays on the screen, so it can be grabbed.</summary>
    const int Grip = 120;
    /// <summary>Frames a window manager is given to put a window where it was asked to go.</summary>
    const int SettleFrames = 30;

    Point? _asked;
    Point _frameOffset;
    int _frames;

    /// <summary>The size to open with: the last one, or <paramref name="fallback"/>.</summary>
    public Point StartSize(Point fallback) => settings.Window is { } w ? new Point(w.Width, w.Height) : fallback;

    /// <summary>Once the window is open: back where it was, kept on the main display.</summary>
    public void Place(GameWindow window)
    {
        if (settings.Window is not { } w) return;
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        int x = Math.Clamp(w.X, Grip - w.Width, Math.Max(0, mode.Width - Grip));
        int y = Math.Clamp(w.Y, 0, Math.Max(0, mode.Height - Grip));
        _asked = window.Position = new Point(x, y);
    }

    /// <summary>The setting follows every switch of the window, by its keys or by the setting itself.</summary>
    public void Keep(FullScreen fullScreen) => fullScreen.Changed += on => settings.FullScreen = on;

    /// <summary>Once a frame: a setting changed on the settings screen switches the window; a window's place and size are noted.</summary>
    public void Follow(GameWindow window, FullScreen fullScreen)
    {
        if (settings.FullScreen != fullScreen.IsOn) fullScreen.Set(settings.FullScreen);
        if (fullScreen.IsOn) return;
        // A window manager may place the frame where the window was asked to go, and report the
        // inside: once settled, that difference is taken off, or every start would creep down by a title bar.
        if (_frames < SettleFrames)
        {
            if (++_frames == SettleFrames && _asked is { } asked) _frameOffset = window.Position - asked;
            return;
        }
        var size = window.ClientBounds.Size;
        var at = window.Position - _frameOffset;
        var place = new WindowPlace(at.X, at.Y, size.X, size.Y);
        if (place.IsSane && settings.Window != place) settings.Window = place;
    }
}
