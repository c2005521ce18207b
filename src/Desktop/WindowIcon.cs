using System.Runtime.InteropServices;
using LaserDuel.Game.Art;

namespace LaserDuel.Desktop;

/// <summary>
/// Gives the window the game's own icon, painted here, through the window library the framework has
/// loaded (the framework itself only looks for an icon file among its resources). Where the library
/// cannot be reached the window keeps the desktop's default icon.
/// </summary>
static class WindowIcon
{
    const int Size = 64;
    // bytes R, G, B, A in memory, which is how the painted pixels lie
    const uint PixelFormatRgba32 = 0x16762004;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr CreateSurface(IntPtr pixels, int width, int height, int depth, int pitch, uint format);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void SetIcon(IntPtr window, IntPtr surface);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void FreeSurface(IntPtr surface);

    /// <summary>The icon's pixels with straight alpha, as window systems take them.</summary>
    public static uint[] Pixels(int size)
    {
        var px = IconArt.Paint(size);
        for (int i = 0; i < px.Length; i++) px[i] = PngWriter.Unpremultiply(px[i]);
        return px;
    }

    public static void Set(IntPtr window)
    {
        if (!NativeLibrary.TryLoad(MouseWatch.LibraryName, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var sdl)
            || !NativeLibrary.TryGetExport(sdl, "SDL_CreateRGBSurfaceWithFormatFrom", out var create)
            || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowIcon", out var set)
            || !NativeLibrary.TryGetExport(sdl, "SDL_FreeSurface", out var free))
            return;
        var pixels = GCHandle.Alloc(Pixels(Size), GCHandleType.Pinned);
        try
        {
            var surface = Marshal.GetDelegateForFunctionPointer<CreateSurface>(create)(pixels.AddrOfPinnedObject(), Size, Size, 32, Size * 4, PixelFormatRgba32);
            if (surface == IntPtr.Zero) return;
            // the library copies the pixels into the window system's own icon
            Marshal.GetDelegateForFunctionPointer<SetIcon>(set)(window, surface);
            Marshal.GetDelegateForFunctionPointer<FreeSurface>(free)(surface);
        }
        finally { pixels.Free(); }
    }
}
