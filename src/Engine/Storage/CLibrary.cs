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

    /// <remarks>
    /// The lock file is never opened through a link, nor when it is not a regular file (a folder, a
    /// pipe, a device); a missing one is created exclusively. One that this account may not write
    /// (left by a run as another user) is locked through a read-only descriptor, which holds the
    /// same lock.
    /// </remarks>
    public IDisposable TryLockExclusive(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException e) when (e.HResult == unchecked((int)0x80070020)) { return null; } // ERROR_SHARING_VIOLATION
        }
        // open and flock directly: a .NET file stream takes a shared lock of its own on the same file
        int fd = OpenLock(path, write: true);
        if (fd < 0 && Marshal.GetLastPInvokeError() == 2 /* ENOENT */)
        {
            // O_CREAT | O_EXCL underneath: never made through a link; another copy may make it first
            try { new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite).Dispose(); }
            catch (IOException) when (Path.Exists(path) || new FileInfo(path).LinkTarget != null) { }
            fd = OpenLock(path, write: true);
        }
        if (fd < 0 && Marshal.GetLastPInvokeError() is 13 /* EACCES */ or 1 /* EPERM */ or 30 /* EROFS */) fd = OpenLock(path, write: false);
        if (fd < 0) throw LockError(path, "cannot be opened", Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!IsRegularFile(fd))
        {
            handle.Dispose();
            throw new IOException($"{path} is not a regular file");
        }
        if (Native.flock(fd, 2 /* LOCK_EX */ | 4 /* LOCK_NB */) == 0) return handle;
        int error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (error == 11 /* EAGAIN, Linux */ || error == 35 /* EWOULDBLOCK, macOS */) return null;
        throw LockError(path, "cannot be locked", error);
    }

    static IOException LockError(string path, string what, int errno) => errno switch
    {
        40 or 62 /* ELOOP, Linux and macOS */ => new IOException($"{path} is a link"),
        21 /* EISDIR */ => new IOException($"{path} is a folder"),
        13 or 1 => new IOException($"{path} {what}: permission denied"),
        _ => new IOException($"{path} {what} (error {errno})"),
    };

    static int OpenLock(string path, bool write)
    {
        bool mac = OperatingSystem.IsMacOS(), arm = RuntimeInformation.OSArchitecture == Architecture.Arm64;
        int flags = (write ? 2 /* O_RDWR */ : 0 /* O_RDONLY */)
            | (mac ? 0x1000000 : 0x80000) /* O_CLOEXEC */
            | (mac ? 0x100 : arm ? 0x8000 : 0x20000) /* O_NOFOLLOW */
            | (mac ? 0x4 : 0x800) /* O_NONBLOCK: a pipe put there does not hold the start */;
        return Native.open(path, flags);
    }

    // through the descriptor itself, so what was checked is what is locked
    static bool IsRegularFile(int fd)
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var buffer = new byte[256];
            if (Native.statx(fd, "", 0x1000 /* AT_EMPTY_PATH */, 1 /* STATX_TYPE */, buffer) != 0) return true;
            return (BitConverter.ToUInt16(buffer, 28) & 0xF000) == 0x8000; // S_IFREG
        }
        catch (Exception e) when (IsMissingCall(e))
        {
            return true;
        }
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
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int flock(int fd, int operation);
        [DllImport("libc")] public static extern uint getuid();
        [DllImport("libc", SetLastError = true)] public static extern IntPtr getpwuid(uint uid);
    }
}
