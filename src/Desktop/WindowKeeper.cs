using System.Runtime.InteropServices;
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

    delegate int BordersCall(IntPtr window, out int top, out int left, out int bottom, out int right);
    static readonly BordersCall Borders = WindowLibrary.Function<BordersCall>("SDL_GetWindowBordersSize");

    Point? _asked;
    LaserDuel.Engine.Core.Log _log;
    // the frame's edges round the inside (the title bar above it): what is kept is the frame's place
    Point _borders;
    int _frames;

    /// <summary>Room left above a window brought back for its title bar, so the whole of it can be seen.</summary>
    const int TitleBar = 48;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int UsableBoundsCall(int display, out SdlRect rect);
    readonly record struct SdlRect(int X, int Y, int W, int H);

    /// <summary>
    /// The size to open with: the last one, or <paramref name="fallback"/>, made to fit the display's
    /// usable area (a size kept on a larger screen, or a hand-edited one, would open a window that
    /// cannot be seen whole, or one so large that drawing it stalls).
    /// </summary>
    public Point StartSize(Point fallback) =>
        Fit(settings.Window is { } w ? new Point(w.Width, w.Height) : fallback, UsableArea());

    /// <summary>A size within <paramref name="usable"/> (with room for a title bar), its shape kept; as it is when it fits or nothing is known.</summary>
    public static Point Fit(Point size, Point? usable)
    {
        if (usable is not { } area || area.X <= 0 || area.Y <= TitleBar) return size;
        int roomX = area.X, roomY = area.Y - TitleBar;
        if (size.X <= roomX && size.Y <= roomY) return size;
        double scale = Math.Min((double)roomX / size.X, (double)roomY / size.Y);
        return new Point(Math.Max(WindowPlace.MinSize, (int)(size.X * scale)), Math.Max(200, (int)(size.Y * scale)));
    }

    /// <summary>The main display less its panels and docks, or its whole size where the window library does not tell.</summary>
    static Point? UsableArea()
    {
        try
        {
            if (WindowLibrary.Function<UsableBoundsCall>("SDL_GetDisplayUsableBounds") is { } call && call(0, out var r) == 0 && r.W > 0 && r.H > 0)
                return new Point(r.W, r.H);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return new Point(mode.Width, mode.Height);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or DllNotFoundException) { return null; }
    }

    /// <summary>Once the window is open: back where it was, kept on the main display; where it settles goes to the log.</summary>
    public void Place(GameWindow window, LaserDuel.Engine.Core.Log log)
    {
        _log = log;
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
        // What is kept is the frame's place, the one the player sees and drags: the inside less the
        // frame's edges. Asked to go to a place, one window manager puts the frame there and another
        // the inside; once it has settled the inside is brought to where the frame's place says, or
        // every start would creep by a title bar.
        if (_frames < SettleFrames)
        {
            if (++_frames < SettleFrames) return;
            _borders = FrameBorders(window);
            if (_asked is { } asked && window.Position != asked + _borders) window.Position = asked + _borders;
            _log?.Debug($"window settled: frame at {window.Position.X - _borders.X},{window.Position.Y - _borders.Y}, inside at {window.Position.X},{window.Position.Y}");
            return;
        }
        var size = window.ClientBounds.Size;
        var at = window.Position - _borders;
        var place = new WindowPlace(at.X, at.Y, size.X, size.Y);
        if (place.IsSane && settings.Window != place) settings.Window = place;
    }

    /// <summary>How far the inside of the window lies from its frame's corner (left and top edges); none without a frame.</summary>
    static Point FrameBorders(GameWindow window) =>
        Borders != null && Borders(window.Handle, out int top, out int left, out _, out _) == 0 && top >= 0 && left >= 0
            ? new Point(left, top)
            : Point.Zero;
}
