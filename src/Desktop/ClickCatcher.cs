using System.Runtime.InteropServices;

namespace LaserDuel.Desktop;

/// <summary>
/// Catches left-button presses as the window system reports them. The framework only says whether
/// the button is down when asked, once a frame, so a press and release between two frames went
/// unseen: a touchpad tap sends both at once. Without the window library's event hook this does
/// nothing and the polled state is all there is.
/// </summary>
sealed class ClickCatcher : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventWatch(IntPtr userdata, IntPtr sdlEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void WatchCall(EventWatch watch, IntPtr userdata);

    const uint MouseButtonDown = 0x401;
    const int ButtonOffset = 16, LeftButton = 1;

    readonly WatchCall _remove;
    readonly EventWatch _watch; // held here: the library keeps only its address
    int _pressed;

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

    int OnEvent(IntPtr userdata, IntPtr e)
    {
        if ((uint)Marshal.ReadInt32(e) == MouseButtonDown && Marshal.ReadByte(e, ButtonOffset) == LeftButton)
            Interlocked.Exchange(ref _pressed, 1);
        return 1;
    }

    public void Dispose() => _remove(_watch, IntPtr.Zero);
}
