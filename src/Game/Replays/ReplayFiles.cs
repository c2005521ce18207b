using System.Globalization;
using System.Text.RegularExpressions;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;

namespace LaserDuel.Game.Replays;

/// <summary>
/// The replay folder and its rules. The game names its files <c>TIME-NN-MODE.replay</c> (UTC time of
/// writing, then a number one above every number in the folder, so the write order holds even when
/// the clock was set back) and removes only files of that naming: the oldest beyond
/// <see cref="ReplayLibrary.Kept"/>, never the one just written. A favourite is the same name with
/// <c>-favourite</c> before the extension, which no pruning matches. Temporary files that a kill left
/// behind a write are removed when older than this process; nothing else in the folder is touched.
/// </summary>
public sealed partial class ReplayFiles
{
    public const string FavouriteMark = "-favourite";
    const string Extension = ReplayLibrary.Extension;

    readonly DateTime _processStarted;
    bool _tidied;

    public string Folder { get; }

    /// <param name="processStarted">when this process began (UTC): only temporary files older than it are leftovers</param>
    public ReplayFiles(string folder, DateTime? processStarted = null)
    {
        Folder = folder;
        _processStarted = processStarted ?? ProcessStarted();
    }

    static DateTime ProcessStarted()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime();
        }
        // unknown: only what is older than now counts, which a write of this run cannot be yet
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return DateTime.UtcNow; }
    }

    [GeneratedRegex(@"^(?<time>\d{8}-\d{6}-\d{3})-(?<n>\d{2,9})-(?<mode>arena|versus)(?<fav>-favourite)?\.replay$")]
    private static partial Regex OwnName();

    [GeneratedRegex(@"^\d{8}-\d{6}-\d{3}-\d{2,9}-(arena|versus)\.replay\.tmp-[0-9a-f]{8}$")]
    private static partial Regex OwnTemporary();

    /// <summary>A file name of the game's own naming: its time, number and whether it is a favourite.</summary>
    public static bool TryParseName(string name, out DateTime utc, out int number, out bool favourite)
    {
        utc = default;
        number = 0;
        favourite = false;
        var m = OwnName().Match(name);
        if (!m.Success || !DateTime.TryParseExact(m.Groups["time"].Value, "yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc)) return false;
        number = int.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture);
        favourite = m.Groups["fav"].Success;
        return true;
    }

    /// <summary>The name of a new replay written at <paramref name="utc"/>, numbered after every file there.</summary>
    public string NewPath(DateTime utc, MatchMode mode)
    {
        int next = 1;
        foreach (var (_, _, number, _) in Own()) next = Math.Max(next, number + 1);
        string stamp = utc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string kind = mode == MatchMode.Versus ? "versus" : "arena";
        string path;
        // a file of that name not of our naming (or a race) is stepped over, never written through
        while (Path.Exists(path = Path.Combine(Folder, $"{stamp}-{next:D2}-{kind}{Extension}")) || new FileInfo(path).LinkTarget != null) next++;
        return path;
    }

    /// <summary>Our own files, in their write order (number, then time).</summary>
    List<(string path, DateTime utc, int number, bool favourite)> Own()
    {
        var own = new List<(string, DateTime, int, bool)>();
        if (!Directory.Exists(Folder)) return own;
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + Extension))
            if (TryParseName(Path.GetFileName(path), out var utc, out int n, out bool fav)) own.Add((path, utc, n, fav));
        own.Sort((a, b) => a.Item3 != b.Item3 ? a.Item3.CompareTo(b.Item3) : a.Item2.CompareTo(b.Item2));
        return own;
    }

    /// <summary>Removes the oldest of our files beyond <paramref name="kept"/>; favourites and <paramref name="justWritten"/> stay.</summary>
    public void Prune(int kept, string justWritten, Log log)
    {
        var candidates = Own().FindAll(f => !f.favourite);
        int extra = candidates.Count - kept;
        foreach (var (path, _, _, _) in candidates)
        {
            if (extra <= 0) break;
            if (path == justWritten) continue;
            extra--;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"old replay {path} not removed: {e.Message}"); }
        }
    }

    /// <summary>Once a run: removes temporary files of our naming that a killed write left, if older than this process.</summary>
    public void RemoveLeftovers(Log log)
    {
        if (_tidied) return;
        _tidied = true;
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var path in Directory.EnumerateFileSystemEntries(Folder, "*" + Extension + ".tmp-*"))
            {
                var info = new FileInfo(path);
                if (!OwnTemporary().IsMatch(info.Name) || !info.Exists || info.LinkTarget != null) continue;
                if (CLibrary.Instance.IsDeviceOrPipe(path) || info.LastWriteTimeUtc >= _processStarted) continue;
                info.Delete();
                log.Info($"removed {path}, left by an interrupted write");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"leftover replay files in {Folder} not removed: {e.Message}"); }
    }

    /// <summary>Every replay file of the folder, newest first (ours in write order, then the others by their dates).</summary>
    public List<ReplayEntry> List(Log log)
    {
        RemoveLeftovers(log);
        var entries = new List<ReplayEntry>();
        if (Folder == null || !Directory.Exists(Folder)) return entries;
        try
        {
            var own = Own();
            var ownPaths = new HashSet<string>(own.Select(o => o.path));
            for (int i = own.Count - 1; i >= 0; i--) entries.Add(Read(own[i].path, own[i].utc, own[i].favourite));
            var others = new List<ReplayEntry>();
            foreach (var path in Directory.EnumerateFiles(Folder, "*" + Extension))
                if (!ownPaths.Contains(path) && Path.GetExtension(path) == Extension)
                    others.Add(Read(path, File.GetLastWriteTimeUtc(path), Path.GetFileNameWithoutExtension(path).EndsWith(FavouriteMark, StringComparison.Ordinal)));
            others.Sort((a, b) => b.Recorded.CompareTo(a.Recorded));
            entries.AddRange(others);
        }
        // a folder that cannot be read lists what it could: the screen never fails on it
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"replays in {Folder} not all listed: {e.Message}"); }
        return entries;
    }

    static ReplayEntry Read(string path, DateTime utc, bool favourite)
    {
        var replay = Replay.Load(path, out string error);
        return new ReplayEntry(path, utc, favourite, replay, replay == null ? error : replay.Unplayable);
    }

    /// <summary>Makes a replay a favourite or an ordinary one again (a rename); the new path, or null with a warning.</summary>
    public string SetFavourite(ReplayEntry entry, bool favourite, Log log)
    {
        string dir = Path.GetDirectoryName(entry.Path), name = Path.GetFileNameWithoutExtension(entry.Path);
        bool marked = name.EndsWith(FavouriteMark, StringComparison.Ordinal);
        if (marked == favourite) return entry.Path;
        string target = Path.Combine(dir, (favourite ? name + FavouriteMark : name[..^FavouriteMark.Length]) + Extension);
        try
        {
            File.Move(entry.Path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"replay {entry.Path} not {(favourite ? "kept as a favourite" : "unmarked")}: {e.Message}");
            return null;
        }
    }

    /// <summary>Deletes a replay the player chose; false with a warning when it could not be.</summary>
    public static bool Delete(ReplayEntry entry, Log log)
    {
        try
        {
            File.Delete(entry.Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"replay {entry.Path} not deleted: {e.Message}");
            return false;
        }
    }
}
