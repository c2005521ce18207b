using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;

namespace LaserDuel.Game.Replays;

/// <summary>
/// The replays of the run: the last finished match (which "Watch replay" plays), the files of the
/// last <see cref="Kept"/> matches in the replay folder besides the favourites (<see cref="ReplayFiles"/>
/// has the folder's rules), and the replay asked to be played next.
/// </summary>
public sealed class ReplayLibrary
{
    public const int Kept = 20;
    public const string Extension = ".replay";

    /// <summary>The folder replays are written to; null keeps them in memory only (tests).</summary>
    public string Folder => Files?.Folder;
    /// <summary>The replay folder; null keeps them in memory only (tests).</summary>
    public ReplayFiles Files { get; }
    public Replay Last { get; private set; }
    /// <summary>The file <see cref="Last"/> was written to, when it was.</summary>
    public string LastPath { get; private set; }

    /// <summary>A replay waiting to be played by the next match scene, and the scene to go to after it.</summary>
    public (Replay replay, int returnScene)? Queued { get; private set; }

    /// <summary>The file last chosen to watch from the replay list, which is chosen again when the list comes back.</summary>
    public string Watched { get; set; }

    /// <summary>Set when a playback's recorded frames are all played (what <c>--replay</c> prints).</summary>
    public PlaybackResult? Played { get; set; }

    readonly DiskWriter _writer;

    /// <param name="writer">where replay files are written (the game's writer thread); by default at once</param>
    public ReplayLibrary(string folder = null, DateTime? processStarted = null, DiskWriter writer = null)
    {
        Files = folder == null ? null : new ReplayFiles(folder, processStarted);
        _writer = writer ?? DiskWriter.Inline;
    }

    /// <summary>Every replay in the folder, newest first (none when kept in memory).</summary>
    public List<ReplayEntry> List(Log log) => Files?.List(log) ?? [];

    /// <summary>$XDG_DATA_HOME/laserduel/replays (beside the progress file's default place).</summary>
    public static string DefaultFolder() =>
        UserFolders.Current.Data(Progress.ProgressFile.ProgramName) is { } dir ? Path.Combine(dir, "replays") : null;

    /// <summary>Plays <paramref name="replay"/> in the next match scene; then <paramref name="returnScene"/> follows.</summary>
    public void Queue(Replay replay, int returnScene)
    {
        Queued = (replay, returnScene);
        _watchNext = -1;
    }

    /// <summary>Queues the replay of the match now ending as soon as it is kept (the versus end, before its replay is complete).</summary>
    public void WatchNext(int returnScene) => _watchNext = returnScene;

    int _watchNext = -1;

    /// <summary>The queued replay, if it is of this mode; it is taken (played once).</summary>
    public (Replay replay, int returnScene)? Take(MatchMode mode)
    {
        if (Queued is not { } q || q.replay.Start.Mode != mode) return null;
        Queued = null;
        return q;
    }

    /// <summary>Keeps a finished match's replay as the last one and writes it, dropping the oldest files beyond <see cref="Kept"/>.</summary>
    public void Keep(Replay replay, Log log)
    {
        Last = replay;
        LastPath = null;
        if (_watchNext >= 0) Queue(replay, _watchNext);
        if (Files == null) return;
        byte[] content = replay.ToBytes();
        // the folder's work (naming, writing, pruning) is the writer's, so the match's last frame waits for no disk
        _writer.Submit(null, () => Write(content, replay.Start.Mode, log));
    }

    void Write(byte[] content, MatchMode mode, Log log)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            Files.RemoveLeftovers(log);
            string path = Files.NewPath(DateTime.UtcNow, mode);
            new SafeFile(path, log).Replace(content, keepBackup: false);
            LastPath = path;
            log.Info($"replay written to {path}");
            Files.Prune(Kept, path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a replay is a convenience: a full disk or a read-only folder costs the file, not the match
            log.Warning($"replay not written to {Folder}: {e.Message}");
        }
    }
}
