using System.Runtime.InteropServices;

namespace LaserDuel.Desktop;

/// <summary>
/// Catches left-button presses and pointer moves as the window system reports them. The framework
/// only says whether the button is down when asked, once a frame, so a press and release between two
/// frames went unseen: a touchpad tap sends both at once. And while the button is held, its polled
/// position can stay where the press was although moves keep coming: a drag would not follow.
/// Without the window library's event hook this does nothing and the polled state is all there is.
/// </summary>
sealed class ClickCatcher : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventWatch(IntPtr userdata, IntPtr sdlEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void WatchCall(EventWatch watch, IntPtr userdata);

    const uint MouseMotion = 0x400, MouseButtonDown = 0x401;
    const int ButtonOffset = 16, LeftButton = 1, MotionXOffset = 20, MotionYOffset = 24;

    readonly WatchCall _remove;
    readonly EventWatch _watch; // held here: the library keeps only its address
    int _pressed;
    long _position = long.MinValue; // x in the high half, y in the low; MinValue until the first move

    ClickCatcher(WatchCall add, WatchCall remove)
    {
        _remove = remove;
        _watch = OnEvent;
        add(_watch, IntPtr.Zero);
    }

    /// <summary>The file name of the window library the framework ships.</summary>
    public static readonly string SdlLibrary =
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    /// <summary>A catcher hooked into the window library the framework has loaded, or null where there is none.</summary>
    public static ClickCatcher TryInstall()
    {
        if (!NativeLibrary.TryLoad(SdlLibrary, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var sdl)) return null;
        if (!NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add) || !NativeLibrary.TryGetExport(sdl, "SDL_DelEventWatch", out var remove))
            return null;
        return new ClickCatcher(Marshal.GetDelegateForFunctionPointer<WatchCall>(add), Marshal.GetDelegateForFunctionPointer<WatchCall>(remove));
    }

    /// <summary>Whether the left button went down since the last call.</summary>
    public bool TakeLeftPress() => Interlocked.Exchange(ref _pressed, 0) != 0;

    /// <summary>Where the pointer last moved to, in window pixels; false before any move was seen.</summary>
    public bool TryLastPosition(out int x, out int y)
    {
        long p = Interlocked.Read(ref _position);
        x = (int)(p >> 32);
        y = (int)p;
        return p != long.MinValue;
    }

    int OnEvent(IntPtr userdata, IntPtr e)
    {
        if ((uint)Marshal.ReadInt32(e) == MouseMotion)
            Interlocked.Exchange(ref _position, ((long)Marshal.ReadInt32(e, MotionXOffset) << 32) | (uint)Marshal.ReadInt32(e, MotionYOffset));
        if ((uint)Marshal.ReadInt32(e) == MouseButtonDown && Marshal.ReadByte(e, ButtonOffset) == LeftButton)
            Interlocked.Exchange(ref _pressed, 1);
        return 1;
    }

    public void Dispose() => _remove(_watch, IntPtr.Zero);
}
