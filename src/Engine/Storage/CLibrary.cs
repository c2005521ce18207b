using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace LaserDuel.Engine.Storage;

/// <summary>
/// <see cref="IFilePlatform"/> through the C library on Linux and macOS; on Windows, what .NET gives
/// (no folder fsync is needed there, and a file opened unshared is an exclusive lock).
/// </summary>
public sealed class CLibrary : IFilePlatform
{
    public static CLibrary Instance { get; } = new();

    CLibrary() { }

    public bool FsyncDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            int fd = Native.open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            int rc = Native.fsync(fd);
            Native.close(fd);
            return rc == 0;
        }
        catch (Exception e) when (IsMissingCall(e))
        {
            return false;
        }
    }

    /// <remarks>Linux only (statx, whose layout is the same on every architecture); false elsewhere.</remarks>
    public bool IsDeviceOrPipe(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var buffer = new byte[256];
            if (Native.statx(-100 /* AT_FDCWD */, path, 0, 1 /* STATX_TYPE */, buffer) != 0) return false;
            int type = BitConverter.ToUInt16(buffer, 28) & 0xF000; // stx_mode
            return type != 0x8000 /* S_IFREG */ && type != 0x4000 /* S_IFDIR */;
        }
        catch (Exception e) when (IsMissingCall(e))
        {
            return false;
        }
    }

    public IDisposable TryLockExclusive(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException e) when (e.HResult == unchecked((int)0x80070020)) { return null; } // ERROR_SHARING_VIOLATION
        }
        // open and flock directly: a .NET file stream takes a shared lock of its own on the same file
        int flags = 2 /* O_RDWR */ | (OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000) /* O_CLOEXEC */;
        int fd = Native.open(path, flags);
        if (fd < 0 && Marshal.GetLastPInvokeError() == 2 /* ENOENT */)
        {
            // creat, not open with a mode: a variadic call is not portable through P/Invoke
            int created = Native.creat(path, 0b110_100_100);
            if (created >= 0) Native.close(created);
            fd = Native.open(path, flags);
        }
        if (fd < 0) throw new IOException($"{path} cannot be opened (error {Marshal.GetLastPInvokeError()})");
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Native.flock(fd, 2 /* LOCK_EX */ | 4 /* LOCK_NB */) == 0) return handle;
        int error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (error == 11 /* EAGAIN, Linux */ || error == 35 /* EWOULDBLOCK, macOS */) return null;
        throw new IOException($"{path} cannot be locked (error {error})");
    }

    public string AccountHome()
    {
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            IntPtr entry = Native.getpwuid(Native.getuid());
            if (entry == IntPtr.Zero) return null;
            // struct passwd: name, passwd (pointers), uid, gid (4 bytes each), then on Linux gecos and dir;
            // macOS has a time_t change and a class pointer before gecos
            int dirOffset = OperatingSystem.IsMacOS() ? 2 * IntPtr.Size + 8 + 8 + 2 * IntPtr.Size : 2 * IntPtr.Size + 8 + IntPtr.Size;
            IntPtr dir = Marshal.ReadIntPtr(entry, dirOffset);
            return dir == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception e) when (IsMissingCall(e))
        {
            return null;
        }
    }

    static bool IsMissingCall(Exception e) => e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException;

    static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int creat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int flock(int fd, int operation);
        [DllImport("libc")] public static extern uint getuid();
        [DllImport("libc", SetLastError = true)] public static extern IntPtr getpwuid(uint uid);
    }
}
