using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LaserDuel.Desktop;

/// <summary>
/// The window's full-screen switch: borderless at the desktop's size, and back to the size the window
/// had. F11 and Alt+Enter flip it; the settings can set it and hear of every change, to remember it.
/// </summary>
public sealed class FullScreen(GraphicsDeviceManager graphics)
{
    Point _windowed = new(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);

    public bool IsOn => graphics.IsFullScreen;

    /// <summary>Raised after every change, with the new state.</summary>
    public event Action<bool> Changed;

    public void Toggle() => Set(!IsOn);

    public void Set(bool on)
    {
        if (on == IsOn) return;
        if (on)
        {
            _windowed = new Point(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight) = (mode.Width, mode.Height);
        }
        else (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight) = (_windowed.X, _windowed.Y);
        graphics.IsFullScreen = on;
        graphics.ApplyChanges();
        Changed?.Invoke(on);
    }
}
