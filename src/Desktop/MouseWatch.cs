using System.Runtime.InteropServices;

namespace LaserDuel.Desktop;

/// <summary>
/// Follows the mouse as the window library reports it to the window. The framework only says whether
/// the button is down when asked, once a frame, so a press and release between two frames went
/// unseen (a touchpad tap sends both at once); and it asks the desktop where the pointer is, which
/// under X11 stays where the button went down for as long as it is held, so a drag stood still.
/// The window's own button and motion events have both right. Without the window library's event
/// hook this does nothing and the polled state is all there is.
/// </summary>
sealed class MouseWatch : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventWatch(IntPtr userdata, IntPtr sdlEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void WatchCall(EventWatch watch, IntPtr userdata);

    const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    // where SDL_MouseMotionEvent and SDL_MouseButtonEvent keep their fields
    const int ButtonOffset = 16, XOffset = 20, YOffset = 24, LeftButton = 1;

    readonly WatchCall _remove;
    readonly EventWatch _watch; // held here: the library keeps only its address
    int _pressed;
    long _position = -1;

    MouseWatch(WatchCall add, WatchCall remove)
    {
        _remove = remove;
        _watch = OnEvent;
        add(_watch, IntPtr.Zero);
    }

    /// <summary>A watch hooked into the window library the framework has loaded, or null where there is none.</summary>
    public static MouseWatch TryInstall()
    {
        var add = WindowLibrary.Function<WatchCall>("SDL_AddEventWatch");
        var remove = WindowLibrary.Function<WatchCall>("SDL_DelEventWatch");
        return add == null || remove == null ? null : new MouseWatch(add, remove);
    }

    /// <summary>Whether the left button went down since the last call.</summary>
    public bool TakeLeftPress() => Interlocked.Exchange(ref _pressed, 0) != 0;

    /// <summary>The pointer's last place in the window (pixels from the top left), once the window has reported one.</summary>
    public bool TryPosition(out int x, out int y)
    {
        long p = Interlocked.Read(ref _position);
        (x, y) = ((int)(p >> 32), (int)p);
        return p != -1;
    }

    int OnEvent(IntPtr userdata, IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e);
        if (type is not (MouseMotion or MouseButtonDown or MouseButtonUp)) return 1;
        int x = Marshal.ReadInt32(e, XOffset), y = Marshal.ReadInt32(e, YOffset);
        Interlocked.Exchange(ref _position, (long)x << 32 | (uint)y);
        if (type == MouseButtonDown && Marshal.ReadByte(e, ButtonOffset) == LeftButton) Interlocked.Exchange(ref _pressed, 1);
        return 1;
    }

    public void Dispose() => _remove(_watch, IntPtr.Zero);
}
