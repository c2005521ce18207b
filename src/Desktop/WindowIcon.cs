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
        var create = WindowLibrary.Function<CreateSurface>("SDL_CreateRGBSurfaceWithFormatFrom");
        var set = WindowLibrary.Function<SetIcon>("SDL_SetWindowIcon");
        var free = WindowLibrary.Function<FreeSurface>("SDL_FreeSurface");
        if (create == null || set == null || free == null) return;
        var pixels = GCHandle.Alloc(Pixels(Size), GCHandleType.Pinned);
        try
        {
            var surface = create(pixels.AddrOfPinnedObject(), Size, Size, 32, Size * 4, PixelFormatRgba32);
            if (surface == IntPtr.Zero) return;
            // the library copies the pixels into the window system's own icon
            set(window, surface);
            free(surface);
        }
        finally { pixels.Free(); }
    }
}
