using System.Runtime.InteropServices;

namespace LaserDuel.Desktop;

/// <summary>The window library the framework ships (SDL), for the few calls the framework does not make itself.</summary>
static class WindowLibrary
{
    /// <summary>The file name of the library as this system names it.</summary>
    public static readonly string Name =
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    /// <summary>One of the library's functions, or null where the library or the function cannot be had.</summary>
    public static T Function<T>(string name) where T : Delegate =>
        NativeLibrary.TryLoad(Name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var sdl)
        && NativeLibrary.TryGetExport(sdl, name, out var address)
            ? Marshal.GetDelegateForFunctionPointer<T>(address)
            : null;
}
