using LaserDuel.Engine.Storage;

namespace LaserDuel.Desktop;

/// <summary>Whether a file can be written where the player asked, checked before a run rather than found out after it.</summary>
static class WritableFile
{
    /// <summary>
    /// Null when <paramref name="path"/> can be written: a regular file, or a new name, in a folder
    /// that takes new files; otherwise why not, in a few words. Nothing is opened that could block
    /// (a pipe) or answer every write with an error (a device, a file of the system's own like /proc's).
    /// </summary>
    public static string Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "not a usable path"; }
        if (Directory.Exists(full)) return "it is a folder";
        string folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return "its folder does not exist";
        if (CLibrary.Instance.IsDeviceOrPipe(full)) return "it is not a regular file";
        try
        {
            // the folder takes a new file (a folder of the system's own does not), made and removed at once
            SafeFile.CreateTemporary(full, out string probe).Dispose();
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "its folder does not take new files"; }
        try
        {
            // an existing file is opened for writing and closed at once: it is not changed
            if (File.Exists(full)) using (new FileStream(full, FileMode.Open, FileAccess.Write)) { }
            return null;
        }
        catch (UnauthorizedAccessException) { return "permission denied"; }
        catch (IOException e) { return e.Message; }
    }
}
