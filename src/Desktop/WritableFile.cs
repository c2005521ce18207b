namespace LaserDuel.Desktop;

/// <summary>Whether a file can be written where the player asked, checked before a run rather than found out after it.</summary>
static class WritableFile
{
    /// <summary>Null when <paramref name="path"/> can be written; otherwise why not, in a few words.</summary>
    public static string Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "not a usable path"; }
        if (Directory.Exists(full)) return "it is a folder";
        string folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return "its folder does not exist";
        try
        {
            if (File.Exists(full))
            {
                // opened for writing and closed at once: the file is not changed
                using (new FileStream(full, FileMode.Open, FileAccess.Write)) { }
                return null;
            }
            using (new FileStream(full, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(full);
            return null;
        }
        catch (UnauthorizedAccessException) { return "permission denied"; }
        catch (IOException e) { return e.Message; }
    }
}
