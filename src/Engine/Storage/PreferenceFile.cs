using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Storage;

/// <summary>
/// The file behind a <see cref="PreferenceStore"/>: loads it (or its backup), keeps damaged files
/// aside, writes the values through a <see cref="SafeFile"/> on a <see cref="DiskWriter"/> and paces
/// retries after a failed write.
/// </summary>
/// <remarks>
/// <para><b>Loading.</b> A main file that is missing, larger than <see cref="MaxBytes"/> or not in
/// the format falls back to the <c>.bak</c> (one warning line when a main file existed); the
/// damaged main file is renamed to <c>*.corrupt-&lt;UTC time&gt;</c> first, so no later save
/// replaces what it still holds. When the backup fails too, both are kept aside that way, the store
/// starts empty and one warning line says so. A file whose values would not save back within the
/// limit counts as damaged too, so whatever loads can always be written again. A file that is there
/// but cannot be read (permissions), or that a newer build wrote, is not damaged: nothing is moved,
/// the store starts empty, saving is off for the run and one warning line says why. A save path
/// that is a link to nothing yet starts empty with one warning line; the first save makes the file
/// where the link points.</para>
/// <para><b>One writer.</b> Opened exclusively, the file takes an advisory lock on <c>NAME.lock</c>
/// beside the target for as long as it is open (the operating system drops it when the process
/// dies); the lock is never taken through a link, and a lock that another account left unwritable
/// is taken read-only. When another process holds it, or the lock file is there but cannot be used
/// (a folder, a device, a link, unreadable), the file is read but never written, moved or cleaned:
/// saving is off, and one warning line says why. When the lock cannot be made because nothing can be
/// written there (a read-only folder, a missing one that cannot be made), every later write tries
/// to take it first, and writes only with it.</para>
/// <para><b>Failed writes</b> (full disk, read-only folder, a folder where the file goes) log one
/// warning line, and the store keeps its values in memory; <see cref="SavingOff"/> says why until a
/// write succeeds again. <see cref="DueForFlush"/> then lets one end-of-frame flush in
/// <see cref="FlushRetryInterval"/> try again, so a broken disk is not hammered every frame. No
/// further line is logged until a save succeeds again.</para>
/// <para><b>Threads.</b> The store's thread hands over copies of the values; the writes, the lock
/// taken late and the bookkeeping of the last write run on the writer's thread. What both read is
/// volatile.</para>
/// </remarks>
sealed class PreferenceFile : IDisposable
{
    /// <summary>A real save is a few kilobytes; a file over this is damage, not progress.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;
    public const int FlushRetryInterval = 120;

    readonly SafeFile _file;
    readonly PreferenceFormat _format;
    readonly Log _log;
    readonly IFilePlatform _platform;
    readonly DiskWriter _writer;
    volatile SavingOff _off;     // for the rest of the run
    volatile SavingOff _failure; // why the last write failed; No once one succeeds
    volatile bool _failed;
    int _framesSinceHandOver;    // the store's thread
    // the writer's thread, once open
    IDisposable _lock;
    bool _lockPending, _writeFailing, _mainIsGood;
    byte[] _mainBytes; // the content of the main file while it is known good: a write of the same bytes is skipped

    PreferenceFile(SafeFile file, PreferenceFormat format, Log log, IFilePlatform platform, DiskWriter writer)
    {
        _file = file;
        _format = format;
        _log = log;
        _platform = platform;
        _writer = writer;
    }

    /// <summary>Opens the file and loads its values into <paramref name="into"/>; never throws on a bad file.</summary>
    /// <param name="exclusive">take the lock; when another process holds it, <see cref="SavingOff"/> is <see cref="Storage.SavingOff.InUse"/></param>
    public static PreferenceFile Open(string path, PreferenceFormat format, Log log, IFilePlatform platform, bool exclusive,
                                      DiskWriter writer, Dictionary<string, PreferenceValue> into)
    {
        var opened = new PreferenceFile(new SafeFile(path, log, platform), format, log, platform, writer);
        // a folder or a device is no save: no lock beside it either (--prefs / would make /.lock)
        if (opened.NoFileAtTarget())
        {
            opened._failure = SavingOff.NotAFile;
            opened._lockPending = exclusive; // taken by the first write that finds a file can be made
        }
        else if (exclusive) opened.TakeLock();
        if (opened._lock != null) opened._file.RemoveLeftovers();
        opened.Load(into);
        return opened;
    }

    /// <summary>Why nothing is saved now; <see cref="Storage.SavingOff.No"/> while saving works.</summary>
    public SavingOff SavingOff => _off != SavingOff.No ? _off : _failure;

    /// <summary>The last write handed over failed; the values are not all in the file.</summary>
    public bool Failed => _failed;

    void TakeLock()
    {
        string lockPath = null;
        try
        {
            lockPath = _file.Target() + ".lock";
            string dir = Path.GetDirectoryName(lockPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var held = _platform.TryLockExclusive(lockPath);
            _lockPending = false;
            if (held != null)
            {
                _lock = held;
                return;
            }
            _off = SavingOff.InUse;
            _log.Warning($"saving is off: another running copy holds {lockPath}, so nothing this copy changes is saved");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (lockPath != null && Stands(lockPath))
            {
                // there, but not a lock this copy can hold: another copy may be saving
                _lockPending = false;
                _off = SavingOff.LockUnusable;
                _log.Warning($"saving is off: the lock {lockPath} cannot be used ({e.Message}), so this copy cannot tell " +
                             "whether another one saves; nothing this copy changes is saved");
                return;
            }
            // nothing can be made where the lock goes, so no save can be either: the first write says so
            _lockPending = true;
            _failure = SaveFailure.Of(e, lockPath ?? _file.Path, _platform);
            _log.Debug($"no lock on {lockPath ?? _file.Path} yet: {e.Message}");
        }
    }

    bool NoFileAtTarget()
    {
        string target = TargetOrPath();
        return Directory.Exists(target) || _platform.IsDeviceOrPipe(target);
    }

    static bool Stands(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>Lets go of the lock once the writes handed over are made.</summary>
    public void Dispose()
    {
        _writer.WaitIdle();
        _lock?.Dispose();
    }

    // ---- loading --------------------------------------------------------------------------------

    void Load(Dictionary<string, PreferenceValue> into)
    {
        string main = TargetOrPath(), bak = SafeFile.BackupOf(main);
        bool mainExists = File.Exists(main), bakExists = File.Exists(bak);
        if (!mainExists && !bakExists)
        {
            if (!string.Equals(main, _file.Path, StringComparison.Ordinal) && !Directory.Exists(main))
                _log.Warning($"preferences file {_file.Path} is a link to {main}, which is not there: starting from defaults " +
                             "(the first save makes it there)");
            return; // a fresh start
        }

        string mainError = null;
        if (mainExists)
        {
            var read = TryLoad(main, into, out mainError, out _mainBytes);
            if (read == Read.Good) { _mainIsGood = true; return; }
            if (read != Read.Damaged) { LeaveAlone(main, mainError, read); return; }
        }
        mainError ??= "missing";
        _mainBytes = null;

        var now = DateTime.UtcNow;
        string bakError = null;
        if (bakExists)
        {
            var read = TryLoad(bak, into, out bakError, out _);
            if (read == Read.Good)
            {
                string kept = mainExists ? KeepAside(main, now) : null;
                _log.Warning((mainExists
                    ? $"preferences file {main} could not be read ({mainError}); loaded the backup {bak}"
                    : $"preferences file {main} is missing; loaded the backup {bak}")
                    + (kept != null ? $"; the damaged file was kept as {kept}" : ""));
                return;
            }
            if (read != Read.Damaged) { LeaveAlone(bak, bakError, read); return; }
        }
        bakError ??= "missing";

        string movedMain = mainExists ? KeepAside(main, now) : null;
        string movedBak = bakExists ? KeepAside(bak, now) : null;
        string kept2 = string.Join(" and ", new[] { movedMain, movedBak }.Where(p => p != null));
        _log.Warning($"preferences file {main} could not be read ({mainError}), nor its backup ({bakError}): " +
                     "starting from defaults" + (kept2.Length > 0 ? $"; the damaged files were kept as {kept2}" : ""));
    }

    /// <summary>A file out of this copy's reach is not damage: it stays as it is, and nothing is written over it.</summary>
    void LeaveAlone(string path, string error, Read read)
    {
        _off = read == Read.Newer ? SavingOff.NewerVersion : SavingOff.Unreadable;
        _log.Warning($"saving is off: preferences file {path} cannot be read by this copy ({error}); " +
                     "it is left as it is, and this run starts from defaults and saves nothing");
    }

    string TargetOrPath()
    {
        try { return _file.Target(); }
        catch (IOException) { return _file.Path; } // a loop of links: it reads as unreadable
    }

    // a copy that does not hold the save leaves every file where it is
    string KeepAside(string path, DateTime now) => _off != SavingOff.No ? null : _file.KeepAside(path, now);

    enum Read { Good, Damaged, Refused, Newer }

    Read TryLoad(string path, Dictionary<string, PreferenceValue> into, out string error, out byte[] bytes)
    {
        if (!_file.TryRead(path, MaxBytes, out bytes, out error, out bool refused)) return refused ? Read.Refused : Read.Damaged;
        if (!_format.TryRead(bytes, into, out error, out bool newer)) return newer ? Read.Newer : Read.Damaged;
        if (_format.Write(into).Length <= MaxBytes) return Read.Good;
        into.Clear();
        error = "its values would not fit in a save again";
        return Read.Damaged;
    }

    // ---- saving ---------------------------------------------------------------------------------

    /// <summary>Whether an end-of-frame flush should write now: not while saving is off, and after a failure only once per retry interval.</summary>
    public bool DueForFlush() => _off == SavingOff.No && (!_failed || ++_framesSinceHandOver >= FlushRetryInterval);

    /// <summary>Hands the values (a copy the caller gives up) to the writer; false when saving is off for the run.</summary>
    public bool Write(Dictionary<string, PreferenceValue> values)
    {
        if (_off != SavingOff.No) return false;
        _framesSinceHandOver = 0;
        _writer.Submit(this, () => WriteNow(values));
        return true;
    }

    /// <summary>Returns once every write handed over is made.</summary>
    public void WaitForWrites() => _writer.WaitIdle();

    void WriteNow(Dictionary<string, PreferenceValue> values)
    {
        // never a lock beside a folder or a device: the write below fails and says so
        if (_lockPending && !NoFileAtTarget()) TakeLock();
        if (_off != SavingOff.No) return;
        string target = _file.Path;
        try
        {
            target = _file.Target();
            byte[] bytes = _format.Write(values);
            // a file the next start would refuse is worse than the last one that fits
            if (bytes.Length > MaxBytes) throw new IOException($"the save would be {bytes.Length / 1024} KB, over the limit of {MaxBytes / 1024} KB");
            if (!(_mainIsGood && _mainBytes != null && bytes.AsSpan().SequenceEqual(_mainBytes) && File.Exists(target)))
            {
                _file.Replace(bytes, keepBackup: _mainIsGood);
                _mainIsGood = true;
                _mainBytes = bytes;
            }
            _failure = SavingOff.No;
            _failed = false;
            if (_writeFailing)
            {
                _writeFailing = false;
                _log.Info($"preferences saved to {_file.Path} again");
            }
        }
        catch (Exception e) // full disk, read-only folder, a file where the folder should be...
        {
            _failure = SaveFailure.Of(e, target, _platform);
            _failed = true;
            if (!_writeFailing)
            {
                _writeFailing = true;
                _log.Warning($"preferences could not be saved to {_file.Path} ({e.Message}); " +
                             "keeping them in memory and retrying");
            }
        }
    }
}
