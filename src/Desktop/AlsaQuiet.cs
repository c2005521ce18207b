using System.Runtime.InteropServices;

namespace LaserDuel.Desktop;

/// <summary>
/// Keeps the Linux sound library's own complaints off standard error. On a machine without a sound
/// card it prints eight lines while the audio device is sought; the game says it in one line of its own.
/// </summary>
static class AlsaQuiet
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int err, IntPtr format);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int SetErrorHandler(ErrorHandler handler);

    static ErrorHandler _ignore; // held here: the library keeps only its address

    /// <summary>Call before the audio device is opened; does nothing where the library is absent.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        // the library stays loaded, so the audio backend finds this handler in place
        _ignore = (_, _, _, _, _) => { };
        Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(set)(_ignore);
    }
}
