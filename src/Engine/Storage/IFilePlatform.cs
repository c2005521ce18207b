namespace LaserDuel.Engine.Storage;

/// <summary>The few calls into the operating system that saving needs beyond .NET's own.</summary>
public interface IFilePlatform
{
    /// <summary>Flushes a folder's entries (a rename) to disk; true when it ran and succeeded.</summary>
    bool FsyncDirectory(string dir);

    /// <summary>True when the path names something other than a regular file or a folder: a device, a pipe, a socket.</summary>
    bool IsDeviceOrPipe(string path);

    /// <summary>
    /// Takes an exclusive advisory lock on <paramref name="path"/> (created when missing), held until
    /// the result is disposed or the process ends, whichever comes first: a killed process leaves no
    /// stale lock. Null when another process holds it. Throws an <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the file cannot be opened at all.
    /// </summary>
    IDisposable TryLockExclusive(string path);

    /// <summary>The home folder of the account running the program, from the system's user database; null when it has none.</summary>
    string AccountHome();
}
