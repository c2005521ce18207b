using System.Globalization;
using System.Text.RegularExpressions;
using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Storage;

/// <summary>
/// One file whose content is replaced whole or not at all, and read back with a size limit: a crash,
/// a kill or a power cut at any moment leaves either the old or the new content.
/// </summary>
/// <remarks>
/// <para><b>Where.</b> A path that is a symbolic link (a save kept in a synced folder) is followed to
/// the file it finally names, and everything happens there: the temporary file, the backup, the
/// rename. The link itself is left as it is.</para>
/// <para><b>How it writes.</b> The content goes to a fresh temporary file beside the target, named
/// <c>NAME.tmp-XXXXXXXX</c> and created exclusively (never an existing file, never through a link),
/// which is flushed to disk (fsync); the previous file is kept as <c>NAME.bak</c> when asked; the
/// temporary file is renamed over the target; the folder is fsynced (Linux and macOS). A missing
/// folder is created. When a folder or another non-file stands where the backup goes, the write
/// goes on without a backup and logs one warning (once for the life of this object).</para>
/// <para><b>Failures.</b> <see cref="Replace"/> throws an <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/> when the content could not be made durable; the target
/// is then untouched and the temporary file it made is removed. A target that is a device, a pipe or
/// a socket is never replaced.</para>
/// </remarks>
public sealed partial class SafeFile
{
    readonly IFilePlatform _platform;
    readonly Log _log;
    bool _backupWarned;

    public SafeFile(string path, Log log, IFilePlatform platform = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _log = log ?? new Log();
        _platform = platform ?? CLibrary.Instance;
    }

    /// <summary>The path as given, made absolute (it may be a link).</summary>
    public string Path { get; }

    /// <summary>Where the content really goes: the file the path finally names when it is a link, else the path.</summary>
    public string Target()
    {
        var info = new FileInfo(Path);
        if (info.LinkTarget == null) return Path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path;
    }

    /// <summary>The backup beside the target: <c>NAME.bak</c>.</summary>
    public string BackupPath() => BackupOf(Target());

    /// <summary>The backup of a target file: <c>NAME.bak</c> beside it.</summary>
    public static string BackupOf(string target) => target + ".bak";

    /// <summary>
    /// Makes <paramref name="content"/> the file's content, durably. With <paramref name="keepBackup"/>,
    /// an existing target becomes the backup first.
    /// </summary>
    public void Replace(ReadOnlySpan<byte> content, bool keepBackup = true)
    {
        string target = Target();
        // renaming over a device or pipe would replace it with a file; a folder's temporary file would land beside it
        if (_platform.IsDeviceOrPipe(target)) throw new IOException("not a regular file");
        if (Directory.Exists(target)) throw new IOException("a folder, not a file");
        string dir = System.IO.Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        string temp = null;
        try
        {
            using (var stream = CreateTemporary(target, out temp))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            string backup = BackupOf(target);
            if (keepBackup && File.Exists(target) && BackupPossible(backup))
                File.Replace(temp, target, backup, ignoreMetadataErrors: true);
            else
                File.Move(temp, target, overwrite: true);
            temp = null;
            if (!string.IsNullOrEmpty(dir)) _platform.FsyncDirectory(dir);
        }
        finally
        {
            if (temp != null)
                try { File.Delete(temp); } catch (Exception) { /* best effort: the failure is what the caller hears of */ }
        }
    }

    /// <summary>
    /// Reads a file of at most <paramref name="maxBytes"/> bytes (this one's target, its backup, or
    /// any other). False, with the reason, when it is missing, unreadable, larger, or not a regular file.
    /// </summary>
    public bool TryRead(string path, int maxBytes, out byte[] content, out string error) =>
        TryRead(path, maxBytes, out content, out error, out _);

    /// <summary>
    /// As <see cref="TryRead(string, int, out byte[], out string)"/>; <paramref name="refused"/> tells a
    /// file that is there but that the system will not let this program read (permissions, a disk
    /// error) from one that is missing or is not a save: the first is not damaged, only out of reach.
    /// </summary>
    public bool TryRead(string path, int maxBytes, out byte[] content, out string error, out bool refused)
    {
        content = null;
        refused = false;
        // a device or pipe (--prefs /dev/null) could block or never end; it is not ours to read
        if (_platform.IsDeviceOrPipe(path)) { error = "not a regular file"; return false; }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > maxBytes) { error = TooLarge(maxBytes); return false; }
            var buffer = new byte[(int)stream.Length];
            int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            // the file may have grown since its length was asked
            if (stream.ReadByte() >= 0) { error = TooLarge(maxBytes); return false; }
            content = read == buffer.Length ? buffer : buffer[..read];
            error = null;
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            refused = e is not (FileNotFoundException or DirectoryNotFoundException);
            return false;
        }
    }

    static string TooLarge(int maxBytes) => $"larger than {maxBytes / 1024} KB, which no save ever is";

    /// <summary>
    /// Renames a damaged file to <c>NAME.corrupt-STAMP</c> (a free name) so nothing replaces it;
    /// null when that fails or the path is not a regular file.
    /// </summary>
    public string KeepAside(string path, DateTime utc)
    {
        if (_platform.IsDeviceOrPipe(path)) return null;
        try
        {
            string stamp = utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string target = path + ".corrupt-" + stamp;
            for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
                target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(path, target);
            return target;
        }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Removes temporary files an earlier run of this same writer left when it was killed mid-write:
    /// regular files of its own naming only, never a link. Only for a caller that knows no other
    /// writer is at work (it holds the lock); false when the folder could not be looked at.
    /// </summary>
    public bool RemoveLeftovers()
    {
        try
        {
            string target = Target();
            string dir = System.IO.Path.GetDirectoryName(target);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return true;
            string prefix = System.IO.Path.GetFileName(target) + ".tmp-";
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir, prefix + "*"))
            {
                var info = new FileInfo(entry);
                if (!Leftover().IsMatch(info.Name[prefix.Length..]) || info.LinkTarget != null || !info.Exists) continue;
                if (_platform.IsDeviceOrPipe(entry)) continue;
                info.Delete();
            }
            return true;
        }
        catch (Exception) { return false; }
    }

    [GeneratedRegex("^[0-9a-f]{8}$")]
    private static partial Regex Leftover();

    /// <summary>
    /// A new temporary file beside <paramref name="target"/>, <c>NAME.tmp-XXXXXXXX</c> under a random
    /// name, created exclusively: an existing name (a planted link) is skipped, never followed.
    /// </summary>
    public static FileStream CreateTemporary(string target, out string temp)
    {
        for (int attempt = 1; ; attempt++)
        {
            string name = target + ".tmp-" + Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture);
            try
            {
                var stream = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                temp = name;
                return stream;
            }
            catch (IOException) when (attempt < 16 && (System.IO.Path.Exists(name) || new FileInfo(name).LinkTarget != null))
            {
                // taken: try another name
            }
        }
    }

    bool BackupPossible(string backup)
    {
        bool blocked = Directory.Exists(backup) && new DirectoryInfo(backup).LinkTarget == null || _platform.IsDeviceOrPipe(backup);
        if (!blocked) return true;
        if (!_backupWarned)
        {
            _backupWarned = true;
            _log.Warning($"{backup} is not a file, so no backup can be kept there; saving without one");
        }
        return false;
    }
}
