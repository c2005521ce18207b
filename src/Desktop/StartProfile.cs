using System.Runtime;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Progress;

namespace LaserDuel.Desktop;

/// <summary>
/// The methods a window's start compiles, kept in the cache beside the pictures, so that the next
/// start compiles them on other cores ahead of the window's thread instead of on it. The runtime
/// writes the list when the run ends and checks it when it reads it: a damaged list, or one from
/// other code, costs only what it would have saved. A run with no home keeps none.
/// </summary>
public static class StartProfile
{
    public const string FileName = "window-start.jitprofile";

    /// <summary>Plays the last start's list, if there is one, and records this start's for the next.</summary>
    public static void Begin() => BeginIn(UserFolders.Current.Cache(ProgressFile.ProgramName) is { } root
        ? ContentCache.InFolder(root, GameContent.CodeVersion).Folder
        : null);

    /// <summary>The same, with the list kept in <paramref name="folder"/>; null keeps none.</summary>
    public static void BeginIn(string folder)
    {
        if (folder == null) return;
        try { Directory.CreateDirectory(folder); }
        catch (Exception) { return; }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>The start is over: its list is written now, without what later frames and the code warmer compile.</summary>
    public static void End() => ProfileOptimization.StartProfile(null);
}
