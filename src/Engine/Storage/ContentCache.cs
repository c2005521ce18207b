using System.Runtime.InteropServices;

namespace LaserDuel.Engine.Storage;

/// <summary>
/// Made content kept on disk between runs (painted pictures, synthesized sounds), one file an item,
/// in a folder named after the version of the code that made it, so new code never reads old content.
/// </summary>
/// <remarks>
/// A cache file is outside input: an item is read only into a buffer of the length the caller
/// expects, and only when its header names exactly that length and its checksum matches; anything
/// else (missing, short, damaged, another version, unreadable) reads as absent, and the caller
/// makes the item again. Writes go to a temporary file renamed over the item, so a reader never
/// sees half an item; it is made under a fresh random name, exclusively, as the progress file's is,
/// so nothing planted in the folder is written through. A cache that cannot be written stops trying
/// after its first failure: it costs the caller the making, never a fault. Safe to use from several
/// threads.
/// </remarks>
public sealed class ContentCache
{
    const uint Magic = 0x3143444C; // "LDC1"
    const int HeaderBytes = 16;
    const string VersionPrefix = "v-";

    volatile bool _unwritable;

    /// <summary>The folder of this version's items; null is a cache that holds nothing.</summary>
    public string Folder { get; }

    public ContentCache(string folder) => Folder = folder;

    /// <summary>A cache that holds nothing and writes nothing.</summary>
    public static ContentCache None { get; } = new(null);

    /// <summary>
    /// <c>$XDG_CACHE_HOME/PROGRAM/v-VERSION</c> (by default in <c>~/.cache</c>); folders other
    /// versions left beside it are removed. With no home to put it in, a cache that holds nothing.
    /// </summary>
    public static ContentCache ForVersion(string program, string version) =>
        UserFolders.Current.Cache(program) is { } root ? InFolder(root, version) : None;

    /// <summary>The cache of a version in the given folder of versions, the others' removed.</summary>
    public static ContentCache InFolder(string root, string version)
    {
        var cache = new ContentCache(Path.Combine(root, VersionPrefix + SafeName(version)));
        cache.RemoveOtherVersions();
        return cache;
    }

    /// <summary>Whether an item of exactly <paramref name="count"/> elements is there (its content is checked only when read).</summary>
    public bool Has<T>(string name, int count) where T : unmanaged
    {
        if (Folder == null) return false;
        try
        {
            var file = new FileInfo(PathOf(name));
            return file.Exists && file.Length == HeaderBytes + (long)count * Marshal.SizeOf<T>();
        }
        catch (Exception) { return false; }
    }

    /// <summary>Fills <paramref name="into"/> with the item; false, with nothing promised about its content, when the item is not there whole.</summary>
    public bool TryRead<T>(string name, Span<T> into) where T : unmanaged
    {
        if (Folder == null) return false;
        var bytes = MemoryMarshal.AsBytes(into);
        try
        {
            using var file = OpenItem(name, bytes.Length, out ulong sum);
            if (file == null) return false;
            file.ReadExactly(bytes);
            return sum == Checksum(bytes);
        }
        catch (Exception) { return false; }
    }

    /// <summary>
    /// The item's file, read past its header, when it is a file of exactly <paramref name="bytes"/>
    /// bytes and more under its header; null otherwise. <paramref name="sum"/> is the checksum its header
    /// promises. Throws what reading throws.
    /// </summary>
    FileStream OpenItem(string name, long bytes, out ulong sum)
    {
        sum = 0;
        string path = PathOf(name);
        // a pipe or a device put in its place could block or never end: only a file of the right size is opened
        if (bytes > uint.MaxValue || CLibrary.Instance.IsDeviceOrPipe(path) || new FileInfo(path) is not { Exists: true } info || info.Length != HeaderBytes + bytes)
            return null;
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        try
        {
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.Length != HeaderBytes + bytes) { file.Dispose(); return null; }
            file.ReadExactly(header);
            var fields = MemoryMarshal.Cast<byte, ulong>(header);
            if (fields[0] != (Magic | ((ulong)(uint)bytes << 32))) { file.Dispose(); return null; }
            sum = fields[1];
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The item, open to be read piece by piece, once it has been read through whole and found to be
    /// exactly <paramref name="bytes"/> long and undamaged; null where <see cref="TryRead"/> would be false.
    /// The caller disposes it.
    /// </summary>
    public CachedItem TryOpen(string name, long bytes)
    {
        if (Folder == null) return null;
        FileStream file = null;
        try
        {
            file = OpenItem(name, bytes, out ulong sum);
            if (file == null) return null;
            if (sum != Checksum(file, bytes)) { file.Dispose(); return null; }
            return new CachedItem(file, HeaderBytes, bytes);
        }
        catch (Exception)
        {
            file?.Dispose();
            return null;
        }
    }

    // the checksum of the rest of the stream, read a piece at a time (pieces of whole words)
    static ulong Checksum(Stream file, long bytes)
    {
        var piece = new byte[64 * 1024];
        var sum = new RunningChecksum(bytes);
        for (long left = bytes; left > 0;)
        {
            int n = (int)Math.Min(piece.Length, left);
            file.ReadExactly(piece, 0, n);
            sum.Add(piece.AsSpan(0, n));
            left -= n;
        }
        return sum.Value;
    }

    /// <summary>
    /// Reads the item of exactly <paramref name="count"/> elements through <paramref name="buffer"/>,
    /// <paramref name="stretch"/> elements at a time, handing each stretch to <paramref name="take"/>
    /// (index of its first element, elements), so a large item never needs a whole array of its own.
    /// True only when the item was there whole and its checksum matched at the end; on false, what was
    /// handed over is to be thrown away. A stretch is a whole number of eight-byte words.
    /// </summary>
    public bool TryReadInStretches<T>(string name, int count, T[] buffer, int stretch, Action<int, int> take) where T : unmanaged
    {
        int size = Marshal.SizeOf<T>();
        if (Folder == null || stretch <= 0 || stretch > buffer.Length || stretch * size % 8 != 0) return false;
        long length = (long)count * size;
        try
        {
            using var file = OpenItem(name, length, out ulong promised);
            if (file == null) return false;
            var sum = new RunningChecksum(length);
            for (int at = 0; at < count; at += stretch)
            {
                int n = Math.Min(stretch, count - at);
                var bytes = MemoryMarshal.AsBytes(buffer.AsSpan(0, n));
                file.ReadExactly(bytes);
                sum.Add(bytes);
                take(at, n);
            }
            return promised == sum.Value;
        }
        catch (Exception) { return false; }
    }

    /// <summary>Keeps the item for later runs; a failure only means it will be made again.</summary>
    public void Write<T>(string name, ReadOnlySpan<T> data) where T : unmanaged
    {
        if (Folder == null || _unwritable) return;
        var bytes = MemoryMarshal.AsBytes(data);
        string path = PathOf(name), temp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            Span<ulong> fields = [Magic | ((ulong)(uint)bytes.Length << 32), Checksum(bytes)];
            // a fresh name, made exclusively: a link planted in the cache is never written through
            using (var file = SafeFile.CreateTemporary(path, out temp))
            {
                file.Write(MemoryMarshal.AsBytes(fields));
                file.Write(bytes);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception)
        {
            _unwritable = true;
            if (temp != null)
                try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
        }
    }

    void RemoveOtherVersions()
    {
        try
        {
            var root = Path.GetDirectoryName(Folder);
            if (!Directory.Exists(root)) return;
            foreach (var dir in Directory.EnumerateDirectories(root, VersionPrefix + "*"))
                if (!string.Equals(dir, Folder, StringComparison.Ordinal)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception) { /* an old folder left behind only takes room */ }
    }

    string PathOf(string name) => Path.Combine(Folder, SafeName(name));

    // item and version names come from code, but a file name never leaves the folder whatever they hold
    static string SafeName(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '-' or '_' || (chars[i] == '.' && i > 0))) chars[i] = '_';
        return chars.Length == 0 ? "_" : new string(chars);
    }

    /// <summary>A fast 64-bit checksum (eight bytes a step), enough to tell a damaged file.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var sum = new RunningChecksum(bytes.Length);
        sum.Add(bytes);
        return sum.Value;
    }

    // the checksum taken a stretch at a time: every stretch but the last a whole number of words
    struct RunningChecksum(long length)
    {
        ulong _h = 0x9E3779B97F4A7C15UL ^ (ulong)length;

        public void Add(ReadOnlySpan<byte> bytes)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(bytes);
            foreach (ulong w in words) _h = System.Numerics.BitOperations.RotateLeft(_h ^ w, 29) * 0xBF58476D1CE4E5B9UL;
            for (int i = words.Length * 8; i < bytes.Length; i++) _h = (_h ^ bytes[i]) * 0x94D049BB133111EBUL;
        }

        public readonly ulong Value => _h ^ (_h >> 31);
    }
}
