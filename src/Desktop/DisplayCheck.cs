using System.Runtime.InteropServices;

namespace LaserDuel.Desktop;

/// <summary>
/// Whether the window is on a real display. Without one the window library falls back to a window
/// that nobody can see, and the game would run unseen until killed; and when the display goes away
/// mid-run the X library ends the process with lines of its own.
/// </summary>
static class DisplayCheck
{
    public const string NoDisplay =
        "no display to open a window on: set DISPLAY (or WAYLAND_DISPLAY) to a running display, or run with --headless";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr DriverCall();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int IoErrorHandler(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr SetIoErrorHandler(IoErrorHandler handler);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr OpenDisplay(IntPtr name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int CloseDisplay(IntPtr display);

    static IoErrorHandler _onLost; // held here: the X library keeps only its address

    /// <summary>
    /// Before anything starts: false on Linux when no display is named, or the X display named cannot
    /// be reached. True where it cannot tell; the window library's own driver is checked once it is up.
    /// </summary>
    public static bool DisplayReachable()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return true;
        var display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(display);
        return true;
    }

    /// <summary>The window library's video driver ("x11", "wayland", "windows", ...), or null when it cannot be asked.</summary>
    public static string VideoDriver()
    {
        var call = WindowLibrary.Function<DriverCall>("SDL_GetCurrentVideoDriver");
        return call == null ? null : Marshal.PtrToStringUTF8(call());
    }

    /// <summary>True when the window exists only off screen: the drivers that draw to nothing.</summary>
    public static bool IsInvisible(string driver) => driver is "offscreen" or "dummy" or "evdev";

    /// <summary>
    /// When the X display closes under a running game, say so in the usual one fatal line; the X
    /// library then ends the process (progress is saved every frame, so nothing is lost).
    /// </summary>
    public static void ReportLostDisplay(string driver)
    {
        if (driver != "x11" || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return;
        _onLost = _ =>
        {
            Console.Error.WriteLine("fatal: the display closed");
            Console.Error.Flush();
            return 0;
        };
        Marshal.GetDelegateForFunctionPointer<SetIoErrorHandler>(set)(_onLost);
    }
}
