using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Storage;

/// <summary>
/// The file behind a <see cref="PreferenceStore"/>: loads it (or its backup), keeps damaged files
/// aside, writes the values through a <see cref="SafeFile"/> and paces retries after a failed write.
/// </summary>
/// <remarks>
/// <para><b>Loading.</b> A main file that is missing, unreadable, larger than <see cref="MaxBytes"/>
/// or not in the format falls back to the <c>.bak</c> (one warning line when a main file existed); the
/// damaged main file is renamed to <c>*.corrupt-&lt;UTC time&gt;</c> first, so no later save
/// replaces what it still holds. When the backup fails too, both are kept aside that way, the store
/// starts empty and one warning line says so. A file whose values would not save back within the
/// limit counts as damaged too, so whatever loads can always be written again.</para>
/// <para><b>One writer.</b> Opened exclusively, the file takes an advisory lock on <c>NAME.lock</c>
/// beside the target for as long as it is open (the operating system drops it when the process
/// dies). When another process holds it, the file is read but never written, moved or cleaned:
/// saving is off, and one warning line says so.</para>
/// <para><b>Failed writes</b> (full disk, read-only folder) log one warning line, and the store keeps
/// its values in memory; <see cref="DueForFlush"/> then lets one end-of-frame flush in
/// <see cref="FlushRetryInterval"/> try again, so a broken disk is not hammered every frame. No
/// further line is logged until a save succeeds again.</para>
/// </remarks>
sealed class PreferenceFile : IDisposable
{
    /// <summary>A real save is a few kilobytes; a file over this is damage, not progress.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;
    public const int FlushRetryInterval = 120;

    readonly SafeFile _file;
    readonly PreferenceFormat _format;
    readonly Log _log;
    readonly IDisposable _lock;
    readonly bool _readOnly;
    bool _writeFailing;
    int _flushesSinceFailure;
    bool _mainIsGood;
    byte[] _mainBytes; // the content of the main file while it is known good: a write of the same bytes is skipped

    PreferenceFile(SafeFile file, PreferenceFormat format, Log log, IDisposable held, bool readOnly)
    {
        _file = file;
        _format = format;
        _log = log;
        _lock = held;
        _readOnly = readOnly;
    }

    /// <summary>Opens the file and loads its values into <paramref name="into"/>; never throws on a bad file.</summary>
    /// <param name="exclusive">take the lock; when another process holds it, <paramref name="savingOff"/> is <see cref="SavingOff.InUse"/></param>
    public static PreferenceFile Open(string path, PreferenceFormat format, Log log, IFilePlatform platform, bool exclusive,
                                      Dictionary<string, PreferenceValue> into, out SavingOff savingOff)
    {
        var file = new SafeFile(path, log, platform);
        IDisposable held = null;
        savingOff = SavingOff.No;
        if (exclusive)
        {
            held = TryLock(file, platform, log, out string lockPath, out bool busy);
            if (busy)
            {
                savingOff = SavingOff.InUse;
                log.Warning($"saving is off: another running copy holds {lockPath}, so nothing this copy changes is saved");
            }
        }
        var opened = new PreferenceFile(file, format, log, held, readOnly: savingOff != SavingOff.No);
        if (held != null) file.RemoveLeftovers();
        opened.Load(into);
        return opened;
    }

    static IDisposable TryLock(SafeFile file, IFilePlatform platform, Log log, out string lockPath, out bool busy)
    {
        busy = false;
        lockPath = null;
        try
        {
            lockPath = file.Target() + ".lock";
            string dir = System.IO.Path.GetDirectoryName(lockPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var held = platform.TryLockExclusive(lockPath);
            busy = held == null;
            return held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // no lock can be had where no file can be written either: the first save says so
            log.Debug($"no lock on {lockPath ?? file.Path}: {e.Message}");
            return null;
        }
    }

    public void Dispose() => _lock?.Dispose();

    // ---- loading --------------------------------------------------------------------------------

    void Load(Dictionary<string, PreferenceValue> into)
    {
        string main = TargetOrPath(), bak = SafeFile.BackupOf(main);
        bool mainExists = File.Exists(main), bakExists = File.Exists(bak);
        if (!mainExists && !bakExists) return; // a fresh start

        string mainError = null;
        if (mainExists && TryLoad(main, into, out mainError, out _mainBytes)) { _mainIsGood = true; return; }
        mainError ??= "missing";
        _mainBytes = null;

        var now = DateTime.UtcNow;
        string bakError = null;
        if (bakExists && TryLoad(bak, into, out bakError, out _))
        {
            string kept = mainExists ? KeepAside(main, now) : null;
            _log.Warning((mainExists
                ? $"preferences file {main} could not be read ({mainError}); loaded the backup {bak}"
                : $"preferences file {main} is missing; loaded the backup {bak}")
                + (kept != null ? $"; the damaged file was kept as {kept}" : ""));
            return;
        }
        bakError ??= "missing";

        string movedMain = mainExists ? KeepAside(main, now) : null;
        string movedBak = bakExists ? KeepAside(bak, now) : null;
        string kept2 = string.Join(" and ", new[] { movedMain, movedBak }.Where(p => p != null));
        _log.Warning($"preferences file {main} could not be read ({mainError}), nor its backup ({bakError}): " +
                     "starting from defaults" + (kept2.Length > 0 ? $"; the damaged files were kept as {kept2}" : ""));
    }

    string TargetOrPath()
    {
        try { return _file.Target(); }
        catch (IOException) { return _file.Path; } // a loop of links: it reads as unreadable
    }

    // a copy that does not hold the save leaves every file where it is
    string KeepAside(string path, DateTime now) => _readOnly ? null : _file.KeepAside(path, now);

    bool TryLoad(string path, Dictionary<string, PreferenceValue> into, out string error, out byte[] bytes)
    {
        if (!_file.TryRead(path, MaxBytes, out bytes, out error) || !_format.TryRead(bytes, into, out error)) return false;
        if (_format.Write(into).Length <= MaxBytes) return true;
        into.Clear();
        error = "its values would not fit in a save again";
        return false;
    }

    // ---- saving ---------------------------------------------------------------------------------

    /// <summary>Whether an end-of-frame flush should write now: not while saving is off, and after a failure only once per retry interval.</summary>
    public bool DueForFlush() => !_readOnly && (!_writeFailing || ++_flushesSinceFailure >= FlushRetryInterval);

    /// <summary>Writes the values; true when the file holds them. Logs the first failure of a run of failures.</summary>
    public bool TryWrite(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        if (_readOnly) return false;
        try
        {
            byte[] bytes = _format.Write(values);
            // a file the next start would refuse is worse than the last one that fits
            if (bytes.Length > MaxBytes) throw new IOException($"the save would be {bytes.Length / 1024} KB, over the limit of {MaxBytes / 1024} KB");
            if (!(_mainIsGood && _mainBytes != null && bytes.AsSpan().SequenceEqual(_mainBytes) && File.Exists(_file.Target())))
            {
                _file.Replace(bytes, keepBackup: _mainIsGood);
                _mainIsGood = true;
                _mainBytes = bytes;
            }
            if (_writeFailing)
            {
                _writeFailing = false;
                _log.Info($"preferences saved to {_file.Path} again");
            }
            return true;
        }
        catch (Exception e) // full disk, read-only folder, a file where the folder should be...
        {
            _flushesSinceFailure = 0;
            if (!_writeFailing)
            {
                _writeFailing = true;
                _log.Warning($"preferences could not be saved to {_file.Path} ({e.Message}); " +
                             "keeping them in memory and retrying");
            }
            return false;
        }
    }
}
