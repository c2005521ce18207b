using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Storage;

/// <summary>
/// Saved preferences: 32-bit integers, 32-bit floats and strings under exact, case-sensitive keys,
/// kept in memory and, for a store opened on a file, written to it (see <see cref="PreferenceFile"/>,
/// <see cref="PreferenceFormat"/> and <see cref="SafeFile"/>).
/// </summary>
/// <remarks>
/// <para><b>Types.</b> Each key holds one value of one kind. A getter of another kind than the stored
/// value returns its default.</para>
/// <para><b>When it writes.</b> A setter that changes nothing (same kind, same value, floats compared
/// bit for bit) marks nothing dirty. <see cref="FlushIfDirty"/>, called by the host at the end of
/// every frame, writes only when something changed since the last successful save; with nothing dirty
/// it returns at once and allocates nothing. <see cref="Save"/> writes now if anything is unsaved and
/// is durable when it returns. Nothing here throws on a bad file or a failed write.</para>
/// <para><b>Saving off.</b> While <see cref="SavingOff"/> is not <see cref="Storage.SavingOff.No"/>,
/// the values live in memory only and stay dirty. It changes as writes fail and succeed again (a
/// full disk, a read-only folder), and stays for the run when the file cannot be held or read.</para>
/// <para><b>Kinds.</b> A setter that changes the kind of a stored value (a hand-edited "Money" that
/// holds a string) replaces it and logs one line.</para>
/// <para>Only the host's main thread uses a store; there is no locking inside. The writes themselves
/// go to the store's <see cref="DiskWriter"/>: with a background one the frame hands over a copy of
/// the values and goes on, and only <see cref="Save"/> (and disposing) waits for the disk.</para>
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>After a failed write, <see cref="FlushIfDirty"/> tries again once per this many calls.</summary>
    public const int FlushRetryInterval = PreferenceFile.FlushRetryInterval;
    /// <summary>The largest file a store loads or writes: a real save is a few kilobytes.</summary>
    public const int MaxFileBytes = PreferenceFile.MaxBytes;

    readonly Dictionary<string, PreferenceValue> _values;
    readonly PreferenceFile _file;
    readonly SavingOff _savingOff;
    readonly Log _log;
    bool _dirty;

    PreferenceStore(Dictionary<string, PreferenceValue> values, PreferenceFile file, SavingOff savingOff, Log log)
    {
        _values = values;
        _file = file;
        _savingOff = savingOff;
        _log = log;
    }

    /// <summary>Whether this store saves now, and why not.</summary>
    public SavingOff SavingOff => _file?.SavingOff ?? _savingOff;

    /// <summary>True when something was written that is not yet handed to the file, or the last write of it failed.</summary>
    public bool IsDirty => _dirty || _file is { Failed: true };
    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    internal IReadOnlyDictionary<string, PreferenceValue> Values => _values;

    static Dictionary<string, PreferenceValue> NewValues() => new(StringComparer.Ordinal);

    /// <summary>
    /// A store with no file. With <see cref="Storage.SavingOff.No"/> (tests) a save only forgets the
    /// dirty flag; with a reason, the store stands in for a file that cannot be kept.
    /// </summary>
    public static PreferenceStore InMemory(SavingOff savingOff = SavingOff.No) => new(NewValues(), null, savingOff, null);

    internal static PreferenceStore FromValues(Dictionary<string, PreferenceValue> values) => new(values, null, SavingOff.No, null);

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>, loading it (or its backup) when present, for a
    /// reader that shares it (tests, tools). Never throws on a missing, unreadable or damaged file.
    /// </summary>
    public static PreferenceStore Open(string path, PreferenceFormat format, Log log, IFilePlatform platform = null) =>
        Open(path, format, log, platform, exclusive: false, DiskWriter.Inline);

    /// <summary>
    /// Opens the store as the one running program that saves to it: holds the file's lock until
    /// disposed (or the process ends). When another process holds it, the values load but saving is
    /// off (<see cref="Storage.SavingOff.InUse"/>) and one warning line says so.
    /// </summary>
    /// <param name="writer">where the writes are made; by default at once, on the caller's thread</param>
    public static PreferenceStore OpenExclusive(string path, PreferenceFormat format, Log log, IFilePlatform platform = null, DiskWriter writer = null) =>
        Open(path, format, log, platform, exclusive: true, writer ?? DiskWriter.Inline);

    static PreferenceStore Open(string path, PreferenceFormat format, Log log, IFilePlatform platform, bool exclusive, DiskWriter writer)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(format);
        var values = NewValues();
        log ??= new Log();
        var file = PreferenceFile.Open(path, format, log, platform ?? CLibrary.Instance, exclusive, writer, values);
        return new PreferenceStore(values, file, SavingOff.No, log);
    }

    /// <summary>Waits for the writes handed over, then lets go of the file's lock (a store opened exclusively); the values stay readable.</summary>
    public void Dispose() => _file?.Dispose();

    // ---- values ---------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key != null && _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String : defaultValue;

    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    /// <summary>Writes an integer. A null key is ignored.</summary>
    public void SetInt(string key, int value) => Put(key, PreferenceValue.OfInt(value));

    /// <summary>Writes a float. A null key is ignored.</summary>
    public void SetFloat(string key, float value) => Put(key, PreferenceValue.OfFloat(value));

    /// <summary>Writes a string; false (nothing written) for a null key or a null value.</summary>
    public bool SetString(string key, string value)
    {
        if (value == null) return false;
        return Put(key, PreferenceValue.OfString(value));
    }

    /// <summary>Deletes every key.</summary>
    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    bool Put(string key, in PreferenceValue value)
    {
        if (key == null) return false;
        if (_values.TryGetValue(key, out var old))
        {
            if (old.SameAs(value)) return true;
            if (old.Kind != value.Kind)
                _log?.Warning($"preference \"{key}\" held a{(old.Kind == PreferenceKind.Int ? "n" : "")} {Name(old.Kind)}, where the game keeps " +
                              $"a{(value.Kind == PreferenceKind.Int ? "n" : "")} {Name(value.Kind)}: replaced");
        }
        _values[key] = value;
        _dirty = true;
        return true;
    }

    static string Name(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "integer",
        PreferenceKind.Float => "float",
        _ => "string",
    };

    // ---- saving ---------------------------------------------------------------------------------

    /// <summary>Explicit save: when it returns, every written value is on disk (unless the write failed or saving is off).</summary>
    public void Save()
    {
        if (IsDirty) Write();
        _file?.WaitForWrites(); // and what earlier frames handed over
    }

    /// <summary>Returns once the writes handed over are made (at once for a store that writes inline).</summary>
    public void WaitForWrites() => _file?.WaitForWrites();

    /// <summary>End of frame: hands the values to the writer only if something was written since the last successful save.</summary>
    public void FlushIfDirty()
    {
        if (!_dirty && _file is not { Failed: true }) return;
        if (_file != null && !_file.DueForFlush()) return;
        Write();
    }

    void Write()
    {
        if (_file == null) _dirty = SavingOff != SavingOff.No;
        else if (_file.Write(new Dictionary<string, PreferenceValue>(_values, StringComparer.Ordinal))) _dirty = false;
    }
}
