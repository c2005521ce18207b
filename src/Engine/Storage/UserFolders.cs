namespace LaserDuel.Engine.Storage;

/// <summary>
/// Where a program keeps its files for the user: the XDG base folders, on Windows the application
/// data folders. Never a relative path: a folder that cannot be placed absolutely is null.
/// </summary>
/// <remarks>
/// The home folder is HOME when it is an absolute path, else the account's home from the system's
/// user database (so a session without HOME, or with an empty one, still finds the same place).
/// </remarks>
public sealed class UserFolders(Func<string, string> environment, IFilePlatform platform)
{
    /// <summary>The folders of this process: its environment and the C library.</summary>
    public static UserFolders Current { get; } = new(Environment.GetEnvironmentVariable, CLibrary.Instance);

    /// <summary>
    /// <c>$XDG_DATA_HOME/PROGRAM</c> when XDG_DATA_HOME is absolute, else
    /// <c>%LOCALAPPDATA%\PROGRAM</c> on Windows, else <c>HOME/.local/share/PROGRAM</c>; null when there is no home.
    /// </summary>
    public string Data(string program) =>
        Under("XDG_DATA_HOME", Environment.SpecialFolder.LocalApplicationData, program, ".local", "share");

    /// <summary>
    /// <c>$XDG_CONFIG_HOME/PROGRAM</c> when XDG_CONFIG_HOME is absolute, else
    /// <c>%APPDATA%\PROGRAM</c> on Windows, else <c>HOME/.config/PROGRAM</c>; null when there is no home.
    /// </summary>
    public string Config(string program) =>
        Under("XDG_CONFIG_HOME", Environment.SpecialFolder.ApplicationData, program, ".config");

    /// <summary>
    /// <c>$XDG_CACHE_HOME/PROGRAM</c> when XDG_CACHE_HOME is absolute, else
    /// <c>%LOCALAPPDATA%\PROGRAM</c> on Windows, else <c>HOME/.cache/PROGRAM</c>; null when there is no home.
    /// </summary>
    public string Cache(string program) =>
        Under("XDG_CACHE_HOME", Environment.SpecialFolder.LocalApplicationData, program, ".cache");

    /// <summary>HOME when absolute, else the account's home when absolute, else null.</summary>
    public string Home()
    {
        string home = environment("HOME");
        if (Absolute(home)) return home;
        home = platform.AccountHome();
        return Absolute(home) ? home : null;
    }

    string Under(string xdgVariable, Environment.SpecialFolder windowsFolder, string program, params string[] inHome)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        string xdg = environment(xdgVariable);
        if (Absolute(xdg)) return Path.Combine(xdg, program);
        if (OperatingSystem.IsWindows() && Absolute(Environment.GetFolderPath(windowsFolder)))
            return Path.Combine(Environment.GetFolderPath(windowsFolder), program);
        string home = Home();
        return home == null ? null : Path.Combine([home, .. inHome, program]);
    }

    static bool Absolute(string path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);
}
