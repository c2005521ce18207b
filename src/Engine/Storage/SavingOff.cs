namespace LaserDuel.Engine.Storage;

/// <summary>Whether a preference store saves, and when it does not, why.</summary>
public enum SavingOff
{
    /// <summary>Saving works as usual (or, for a store with no file, is not asked for).</summary>
    No,
    /// <summary>Another running copy of the program holds the save: this one keeps its changes in memory only.</summary>
    InUse,
    /// <summary>No place to keep the file was found (no home folder): changes stay in memory only.</summary>
    NoPlace,
    /// <summary>The folder or the file refuses writing (permissions, a read-only disk, an immutable file); retried.</summary>
    Refused,
    /// <summary>The disk (or the account's quota) is full; retried.</summary>
    DiskFull,
    /// <summary>A folder, a pipe or a device stands where the file (or one of its folders) goes; retried.</summary>
    NotAFile,
    /// <summary>Writing failed for another reason; retried.</summary>
    WriteFails,
    /// <summary>The lock that keeps two copies from saving over each other cannot be taken: nothing is written.</summary>
    LockUnusable,
    /// <summary>The saved file exists but cannot be read (permissions): it is left as it is and nothing is written.</summary>
    Unreadable,
    /// <summary>The saved file was written by a newer build, which this one cannot read: it is left as it is.</summary>
    NewerVersion,
}
