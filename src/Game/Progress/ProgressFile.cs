using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;

namespace LaserDuel.Game.Progress;

/// <summary>The player's progress file: its name, its place, its format, and opening it for a run of the game.</summary>
public static class ProgressFile
{
    /// <summary>The program's name, as its folders and its file format carry it.</summary>
    public const string ProgramName = "laserduel";
    const string FileName = "prefs.json";

    public static PreferenceFormat Format { get; } = new(ProgramName);

    /// <summary><c>DATA/laserduel/prefs.json</c> in the user's data folder; null when the user has no home to keep it in.</summary>
    public static string DefaultPath(UserFolders folders) =>
        folders.Data(ProgramName) is { } dir ? Path.Combine(dir, FileName) : null;

    /// <summary>
    /// The store this run saves to: <paramref name="path"/>, or the default place, held against
    /// other running copies. With no place at all it is kept in memory, saving is off and one line says so.
    /// </summary>
    /// <param name="writer">where its writes are made (the game's own writer thread); by default at once</param>
    public static PreferenceStore OpenForRun(string path, Log log, UserFolders folders = null, DiskWriter writer = null)
    {
        path ??= DefaultPath(folders ?? UserFolders.Current);
        if (path != null) return PreferenceStore.OpenExclusive(path, Format, log, writer: writer);
        log.Warning("saving is off: no home folder to keep progress in (HOME is unset or not absolute, and the " +
                    "account has none); set HOME or XDG_DATA_HOME, or pass --prefs PATH");
        return PreferenceStore.InMemory(SavingOff.NoPlace);
    }

    /// <summary>Opens a progress file to read or change it beside the game (tests, tools): no lock is taken.</summary>
    public static PreferenceStore Open(string path, Log log) => PreferenceStore.Open(path, Format, log);
}
