using System.Diagnostics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Settings;

namespace LaserDuel.Desktop;

/// <summary>
/// The player's settings in a file of their own, apart from progress: <c>CONFIG/laserduel/settings.json</c>
/// (or <c>--settings PATH</c>). It is outside input: a missing file gives the defaults quietly, one
/// that cannot be used gives them with one line (and is kept aside when it is a damaged file, so a
/// hand edit is not lost). A change is written, durably, once it has settled for
/// <see cref="SettleTime"/> (a slider dragged writes once, not every frame), and at the end, on the
/// run's <see cref="DiskWriter"/>, so the frame that hands it over does not wait for the disk.
/// </summary>
public sealed class SettingsFile
{
    const string FileName = "settings.json";
    public static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(0.5);
    const long RetryDelay = 10; // seconds after a failed write

    readonly SafeFile _file;
    readonly Log _log;
    readonly DiskWriter _writer;
    bool _dirty;
    long _changedAt;
    // the writer's thread: whether the last write failed, and when to try again
    volatile bool _failed;
    bool _failing;
    long _retryAt;

    public GameSettings Settings { get; }

    SettingsFile(SafeFile file, GameSettings settings, Log log, DiskWriter writer)
    {
        _file = file;
        _log = log;
        _writer = writer ?? DiskWriter.Inline;
        Settings = settings;
        settings.Changed += () =>
        {
            _dirty = true;
            _changedAt = Stopwatch.GetTimestamp();
        };
    }

    /// <summary><c>CONFIG/laserduel/settings.json</c>; null when the user has no home to keep it in.</summary>
    public static string DefaultPath(UserFolders folders) =>
        folders.Config(ProgressFile.ProgramName) is { } dir ? Path.Combine(dir, FileName) : null;

    /// <summary>
    /// The settings of <paramref name="path"/> (null: the default place). Never throws on a file. A file
    /// that is there but may not be read (permissions) is not replaced: the settings hold for the run.
    /// </summary>
    /// <param name="writer">where the writes are made; by default at once</param>
    public static SettingsFile Open(string path, Log log, DiskWriter writer = null)
    {
        path ??= DefaultPath(UserFolders.Current);
        if (path == null)
        {
            // said as information: the progress file, which matters more, warns of the same missing home
            log.Info("settings hold for this run only: no home folder (set HOME or XDG_CONFIG_HOME, or pass --settings PATH)");
            return new SettingsFile(null, new GameSettings(), log, writer);
        }
        var file = new SafeFile(path, log);
        var settings = Read(file, log, out bool outOfReach);
        return new SettingsFile(outOfReach ? null : file, settings, log, writer);
    }

    static GameSettings Read(SafeFile file, Log log, out bool outOfReach)
    {
        outOfReach = false;
        string target = file.Target();
        if (!Path.Exists(target)) return new GameSettings();
        if (!file.TryRead(target, SettingsJson.MaxBytes, out var content, out string error, out outOfReach))
        {
            log.Warning($"settings file {target} could not be read ({error}); using the defaults" +
                        (outOfReach ? ", which hold for this run: the file is left as it is" : ""));
            return new GameSettings();
        }
        var settings = SettingsJson.Parse(content, out string problem, out bool refused);
        if (problem == null) return settings;
        if (refused)
        {
            string kept = file.KeepAside(target, DateTime.UtcNow);
            log.Warning($"settings file {target} is {problem}; using the defaults" + (kept != null ? $" (the file was kept as {kept})" : ""));
        }
        else log.Warning($"settings file {target}: {problem}");
        return settings;
    }

    /// <summary>Once a frame: hands over a change that has settled, or a failed write once its retry is due.</summary>
    public void Update()
    {
        if (_failed && Stopwatch.GetTimestamp() >= Volatile.Read(ref _retryAt)) Hand();
        else if (_dirty && Stopwatch.GetElapsedTime(_changedAt) >= SettleTime) Hand();
    }

    /// <summary>Writes what changed now and waits for it (the end of the run).</summary>
    public void Save()
    {
        if (!_dirty && !_failed) return;
        Hand();
        _writer.WaitIdle();
    }

    void Hand()
    {
        if (_file == null) return;
        _dirty = false;
        _failed = false;
        byte[] content = SettingsJson.Serialize(Settings);
        _writer.Submit(this, () => Write(content));
    }

    void Write(byte[] content)
    {
        try
        {
            _file.Replace(content, keepBackup: false);
            if (_failing) _log.Info($"settings saved to {_file.Target()} again");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // tried again in a while and at the end, not every frame
            Volatile.Write(ref _retryAt, Stopwatch.GetTimestamp() + RetryDelay * Stopwatch.Frequency);
            _failed = true;
            if (!_failing) _log.Warning($"settings could not be saved to {_file.Path} ({e.Message}); they hold for this run");
            _failing = true;
        }
    }
}
