using System.Runtime.InteropServices;

namespace LaserDuel.Desktop;

/// <summary>
/// Makes the C library's allocator give freed memory back to the system. The weight of the game is
/// pictures, and the driver keeps its copies of them in blocks from that allocator: left to its
/// defaults, glibc keeps freed blocks for reuse (it raises its own threshold for blocks of their own
/// as they are freed, and every thread may grow an arena of its own), so resident size climbs scene
/// after scene. Does nothing where the library or its calls are absent (not glibc, not Linux).
/// </summary>
static class NativeHeap
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int Mallopt(int param, int value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int MallocTrim(nuint pad);

    // glibc's malloc.h
    const int TrimThreshold = -1, MmapThreshold = -3, ArenaMax = -8;
    // a picture's block of this size or more is mapped on its own and unmapped when freed
    const int OwnBlock = 128 * 1024;

    static MallocTrim _trim;

    /// <summary>Call first thing, before any library allocates.</summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var set))
        {
            var mallopt = Marshal.GetDelegateForFunctionPointer<Mallopt>(set);
            // a fixed threshold: glibc's moving one ends up keeping tens of megabytes of freed pictures
            mallopt(MmapThreshold, OwnBlock);
            mallopt(TrimThreshold, OwnBlock);
            // the driver's drawing threads share two arenas instead of each keeping one
            mallopt(ArenaMax, 2);
        }
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
            _trim = Marshal.GetDelegateForFunctionPointer<MallocTrim>(trim);
    }

    /// <summary>Hands the free pages inside the allocator's heaps back to the system.</summary>
    public static void GiveBack() => _trim?.Invoke(0);
}
