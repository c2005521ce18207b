using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Storage;

/// <summary>
/// Saved preferences: 32-bit integers, 32-bit floats and strings under exact, case-sensitive keys,
/// kept in memory and written to one JSON file.
/// </summary>
/// <remarks>
/// <para><b>Types.</b> Each key holds one value of one kind. A getter of another kind than the stored
/// value returns its default. Types survive a save and a load: a
/// float 0.5 stays a float, an int stays an int. Floats round-trip bit-exactly (finite values in
/// round-trip "R" form, -0 included; NaN and the infinities as strings). Keys and strings of any
/// content round-trip exactly; a string that is not valid UTF-16 (a lone surrogate) cannot be a JSON
/// string, so it is stored as its list of UTF-16 code units instead.</para>
/// <para><b>When it writes.</b> A setter that changes nothing (same kind, same value, floats compared
/// bit for bit) marks nothing dirty. <see cref="FlushIfDirty"/>, called by the host at the end of
/// every frame, writes only when something changed since the last successful save; with nothing dirty
/// it returns at once and allocates nothing. <see cref="Save"/> writes now if anything is unsaved and
/// is durable when it returns.</para>
/// <para><b>How it writes.</b> Atomically and durably: the new content goes to <c>prefs.json.tmp</c>
/// in the same folder, which is flushed to disk (fsync); the previous good file is kept as
/// <c>prefs.json.bak</c>; the new file is renamed over <c>prefs.json</c>; the folder is fsynced
/// (Linux and macOS). A crash at any point leaves either the old or the new file whole. The folder is
/// created when missing.</para>
/// <para><b>Failures.</b> Nothing here throws on a bad file or a failed write. On open, a main file
/// that is missing or cannot be read or parsed falls back to the <c>.bak</c> (one warning line when a
/// main file existed); when that fails too, both files are moved aside as
/// <c>*.corrupt-&lt;UTC time&gt;</c>, the store starts empty and one warning line says so. A failed
/// write (full disk, read-only folder) logs one warning line, keeps the values in memory and is
/// retried by the next <see cref="Save"/>, and by <see cref="FlushIfDirty"/> every
/// <see cref="FlushRetryInterval"/> calls (so a broken disk is not hammered every frame); no further
/// line is logged until a save succeeds again. A path that is a device, a pipe or a socket (Linux) is
/// never read, moved aside or replaced: it reads as unreadable and every write fails.</para>
/// <para>Only the host's main thread uses a store; there is no locking.</para>
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>After a failed write, <see cref="FlushIfDirty"/> tries again once per this many calls.</summary>
    public const int FlushRetryInterval = 120;

    const string FileFormat = "laserduel-prefs";
    const int FileVersion = 1;

    enum Kind : byte { Int = 1, Float = 2, String = 3 }

    /// <summary>One stored value, boxing-free: the kind says which field holds it.</summary>
    readonly struct Value
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string String;

        Value(Kind kind, int i, float f, string s) { Kind = kind; Int = i; Float = f; String = s; }

        public static Value OfInt(int v) => new(Kind.Int, v, 0f, null);
        public static Value OfFloat(float v) => new(Kind.Float, 0, v, null);
        public static Value OfString(string v) => new(Kind.String, 0, 0f, v);

        public bool SameAs(in Value other) => Kind == other.Kind && Kind switch
        {
            Kind.Int => Int == other.Int,
            Kind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
    }

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    readonly Log _log;
    bool _dirty;
    bool _writeFailing;
    int _flushesSinceFailure;
    bool _mainIsGood;
    byte[] _mainBytes; // the content of the main file while it is known good: a write of the same bytes is skipped

    /// <summary>The file this store writes, or null for an in-memory store.</summary>
    public string FilePath { get; }
    public string BackupPath => FilePath == null ? null : FilePath + ".bak";
    string TempPath => FilePath + ".tmp";

    /// <summary>True when something was written that is not yet in the file.</summary>
    public bool IsDirty => _dirty;
    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    PreferenceStore(string path, Log log)
    {
        FilePath = path;
        _log = log ?? new Log();
    }

    /// <summary>A store with no file (tests): saves only forget the dirty flag.</summary>
    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>, loading it (or its backup) when present.
    /// Never throws on a missing, unreadable or damaged file.
    /// </summary>
    public static PreferenceStore Open(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var store = new PreferenceStore(Path.GetFullPath(path), log);
        store.Load();
        return store;
    }

    /// <summary>
    /// The default file: <c>$XDG_DATA_HOME/laserduel/prefs.json</c> when XDG_DATA_HOME is set to an
    /// absolute path, else <c>~/.local/share/laserduel/prefs.json</c>; on Windows without
    /// XDG_DATA_HOME, the local application data folder (<c>%LOCALAPPDATA%\laserduel\prefs.json</c>).
    /// </summary>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                    Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                    OperatingSystem.IsWindows()
                        ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                        : null);

    /// <summary>The rule of <see cref="DefaultPath()"/> on given values (tests).</summary>
    public static string DefaultPath(string xdgDataHome, string home, string windowsLocalAppData = null)
    {
        string dataHome;
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) dataHome = xdgDataHome;
        else if (!string.IsNullOrEmpty(windowsLocalAppData)) dataHome = windowsLocalAppData;
        else dataHome = Path.Combine(string.IsNullOrEmpty(home) ? "." : home, ".local", "share");
        return Path.Combine(dataHome, "laserduel", "prefs.json");
    }

    // ---- values ---------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key != null && _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.String : defaultValue;

    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    /// <summary>Writes an integer. A null key is ignored.</summary>
    public void SetInt(string key, int value) => Put(key, Value.OfInt(value));

    /// <summary>Writes a float. A null key is ignored.</summary>
    public void SetFloat(string key, float value) => Put(key, Value.OfFloat(value));

    /// <summary>Writes a string; false (nothing written) for a null key or a null value.</summary>
    public bool SetString(string key, string value)
    {
        if (value == null) return false;
        return Put(key, Value.OfString(value));
    }

    /// <summary>Deletes every key.</summary>
    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    bool Put(string key, in Value value)
    {
        if (key == null) return false;
        if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return true;
        _values[key] = value;
        _dirty = true;
        return true;
    }

    // ---- saving ---------------------------------------------------------------------------------

    /// <summary>Explicit save: when it returns, every written value is on disk (unless the write failed).</summary>
    public void Save()
    {
        if (!_dirty) return;
        Write();
    }

    /// <summary>End of frame: writes only if something was written since the last successful save.</summary>
    public void FlushIfDirty()
    {
        if (!_dirty) return;
        if (_writeFailing && ++_flushesSinceFailure < FlushRetryInterval) return;
        Write();
    }

    void Write()
    {
        if (FilePath == null) { _dirty = false; return; }
        try
        {
            byte[] bytes = Serialize();
            if (_mainIsGood && _mainBytes != null && bytes.AsSpan().SequenceEqual(_mainBytes) && File.Exists(FilePath))
            {
                MarkSaved();
                return;
            }
            // renaming over a device or pipe would replace it with a file
            if (IsDeviceOrPipe(FilePath)) throw new IOException("not a regular file");
            string dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            if (_mainIsGood && File.Exists(FilePath))
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, FilePath, overwrite: true);
            if (!string.IsNullOrEmpty(dir)) FsyncDirectory(dir);

            _mainIsGood = true;
            _mainBytes = bytes;
            MarkSaved();
        }
        catch (Exception e) // full disk, read-only folder, a file where the folder should be...
        {
            try { if (File.Exists(TempPath)) File.Delete(TempPath); } catch (Exception) { /* best effort */ }
            _flushesSinceFailure = 0;
            if (!_writeFailing)
            {
                _writeFailing = true;
                _log.Warning($"preferences could not be saved to {FilePath} ({e.Message}); " +
                             "keeping them in memory and retrying");
            }
        }
    }

    void MarkSaved()
    {
        _dirty = false;
        if (!_writeFailing) return;
        _writeFailing = false;
        _log.Info($"preferences saved to {FilePath} again");
    }

    /// <summary>The file content this store writes for its current values: UTF-8 JSON, keys in ordinal order.</summary>
    public byte[] Serialize()
    {
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FileFormat);
            w.WriteNumber("version", FileVersion);
            w.WriteStartArray("values");
            foreach (var key in keys)
            {
                var v = _values[key];
                w.WriteStartObject();
                WriteText(w, "key", "keyUtf16", key);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", v.Int); break;
                    case Kind.Float:
                        w.WritePropertyName("float");
                        if (float.IsFinite(v.Float)) w.WriteRawValue(v.Float.ToString("R", CultureInfo.InvariantCulture));
                        else w.WriteStringValue(NonFiniteText(v.Float));
                        break;
                    default: WriteText(w, "string", "stringUtf16", v.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static void WriteText(Utf8JsonWriter w, string name, string unitsName, string text)
    {
        if (IsValidUtf16(text)) { w.WriteString(name, text); return; }
        w.WriteStartArray(unitsName);
        foreach (char c in text) w.WriteNumberValue((int)c);
        w.WriteEndArray();
    }

    static string NonFiniteText(float f)
    {
        if (float.IsPositiveInfinity(f)) return "Infinity";
        if (float.IsNegativeInfinity(f)) return "-Infinity";
        int bits = BitConverter.SingleToInt32Bits(f);
        return bits == BitConverter.SingleToInt32Bits(float.NaN)
            ? "NaN"
            : "NaN(0x" + bits.ToString("X8", CultureInfo.InvariantCulture) + ")";
    }

    static bool TryParseNonFinite(string s, out float f)
    {
        f = 0f;
        switch (s)
        {
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            case "NaN": f = float.NaN; return true;
        }
        if (s.Length == 15 && s.StartsWith("NaN(0x", StringComparison.Ordinal) && s[14] == ')'
            && int.TryParse(s.AsSpan(6, 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int bits))
        {
            f = BitConverter.Int32BitsToSingle(bits);
            return float.IsNaN(f);
        }
        return false;
    }

    static bool IsValidUtf16(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            return false;
        }
        return true;
    }

    // ---- loading --------------------------------------------------------------------------------

    void Load()
    {
        bool mainExists = File.Exists(FilePath), bakExists = File.Exists(BackupPath);
        if (!mainExists && !bakExists) return; // a fresh start

        string mainError = null;
        if (mainExists && TryReadFile(FilePath, out mainError, out _mainBytes)) { _mainIsGood = true; return; }
        mainError ??= "missing";

        string bakError = null;
        _mainBytes = null;
        if (bakExists && TryReadFile(BackupPath, out bakError, out _))
        {
            _log.Warning(mainExists
                ? $"preferences file {FilePath} could not be read ({mainError}); loaded the backup {BackupPath}"
                : $"preferences file {FilePath} is missing; loaded the backup {BackupPath}");
            return;
        }
        bakError ??= "missing";

        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string movedMain = mainExists ? MoveAside(FilePath, stamp) : null;
        string movedBak = bakExists ? MoveAside(BackupPath, stamp) : null;
        string kept = string.Join(" and ", new[] { movedMain, movedBak }.Where(p => p != null));
        _log.Warning($"preferences file {FilePath} could not be read ({mainError}), nor its backup ({bakError}): " +
                     "starting from defaults" + (kept.Length > 0 ? $"; the damaged files were kept as {kept}" : ""));
    }

    /// <summary>Renames a damaged file to <c>NAME.corrupt-STAMP</c> (a free name); null when that fails.</summary>
    static string MoveAside(string path, string stamp)
    {
        if (IsDeviceOrPipe(path)) return null;
        try
        {
            string target = path + ".corrupt-" + stamp;
            for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
                target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(path, target);
            return target;
        }
        catch (Exception) { return null; }
    }

    /// <summary>Reads and parses a file into the store; on any failure leaves the store empty.</summary>
    bool TryReadFile(string path, out string error, out byte[] bytes)
    {
        // a device or pipe (--prefs /dev/null) could block or never end; it is not ours to read
        if (IsDeviceOrPipe(path)) { error = "not a regular file"; bytes = null; return false; }
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) { error = e.Message; bytes = null; return false; }
        var parsed = Parse(bytes, out error);
        if (parsed == null) return false;
        _values.Clear();
        foreach (var kv in parsed._values) _values[kv.Key] = kv.Value;
        return true;
    }

    /// <summary>
    /// The values of a file's content as <see cref="Open"/> loads them, in an in-memory store; null,
    /// with the reason in <paramref name="error"/>, for content it would refuse. Never throws.
    /// </summary>
    public static PreferenceStore Parse(byte[] content, out string error)
    {
        var store = InMemory();
        if (content == null) { error = "no content"; return null; }
        return TryParse(content, store._values, out error) ? store : null;
    }

    static bool TryParse(byte[] bytes, Dictionary<string, Value> into, out string error)
    {
        error = null;
        try
        {
            var json = new ReadOnlyMemory<byte>(bytes);
            if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..]; // a UTF-8 BOM
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String
                || format.GetString() != FileFormat)
            { error = "not a preferences file"; return false; }
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Array)
            { error = "no values"; return false; }
            foreach (var entry in values.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object
                    || !TryReadText(entry, "key", "keyUtf16", out string key)
                    || !TryReadValue(entry, out var value))
                { error = "a damaged entry"; return false; }
                into[key] = value;
            }
            return true;
        }
        catch (Exception e) // JsonException, invalid escapes (InvalidOperationException), anything else
        {
            error = e is JsonException ? "not valid JSON" : e.Message;
            return false;
        }
    }

    static bool TryReadText(JsonElement entry, string name, string unitsName, out string text)
    {
        text = null;
        if (entry.TryGetProperty(name, out var s))
        {
            if (s.ValueKind != JsonValueKind.String) return false;
            text = s.GetString(); // throws InvalidOperationException on invalid escapes: caught above
            return true;
        }
        if (!entry.TryGetProperty(unitsName, out var units) || units.ValueKind != JsonValueKind.Array) return false;
        var chars = new char[units.GetArrayLength()];
        int i = 0;
        foreach (var u in units.EnumerateArray())
        {
            if (u.ValueKind != JsonValueKind.Number || !u.TryGetInt32(out int c) || c < 0 || c > char.MaxValue) return false;
            chars[i++] = (char)c;
        }
        text = new string(chars);
        return true;
    }

    static bool TryReadValue(JsonElement entry, out Value value)
    {
        value = default;
        int found = 0;
        if (entry.TryGetProperty("int", out var i))
        {
            found++;
            if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out int n)) return false;
            value = Value.OfInt(n);
        }
        if (entry.TryGetProperty("float", out var f))
        {
            found++;
            float x;
            if (f.ValueKind == JsonValueKind.Number)
            {
                if (!float.TryParse(f.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out x)) return false;
            }
            else if (f.ValueKind != JsonValueKind.String || !TryParseNonFinite(f.GetString(), out x)) return false;
            value = Value.OfFloat(x);
        }
        if (entry.TryGetProperty("string", out _) || entry.TryGetProperty("stringUtf16", out _))
        {
            found++;
            if (!TryReadText(entry, "string", "stringUtf16", out string s)) return false;
            value = Value.OfString(s);
        }
        return found == 1;
    }

    // ---- folder fsync ---------------------------------------------------------------------------

    /// <summary>
    /// Flushes a folder's entries (the rename) to disk. Linux and macOS only; skipped on Windows,
    /// where a rename is made durable by the file system. Failures are ignored; true when it ran.
    /// </summary>
    public static bool FsyncDirectory(string dir)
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
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return false;
        }
    }

    /// <summary>
    /// True when the path names something other than a regular file or a folder: a device, a pipe, a
    /// socket. Linux only (statx, whose layout is the same on every architecture); false elsewhere.
    /// </summary>
    internal static bool IsDeviceOrPipe(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var buffer = new byte[256];
            if (Native.statx(-100 /* AT_FDCWD */, path, 0, 1 /* STATX_TYPE */, buffer) != 0) return false;
            int type = BitConverter.ToUInt16(buffer, 28) & 0xF000; // stx_mode
            return type != 0x8000 /* S_IFREG */ && type != 0x4000 /* S_IFDIR */;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return false;
        }
    }

    static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }
}
