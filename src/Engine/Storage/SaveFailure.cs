namespace LaserDuel.Engine.Storage;

/// <summary>What a failed write says about why saving is off.</summary>
public static class SaveFailure
{
    /// <summary>The reason a write that threw <paramref name="e"/> for <paramref name="target"/> failed, as the player is told it.</summary>
    public static SavingOff Of(Exception e, string target, IFilePlatform platform)
    {
        if (NotAFileOnTheWay(target, platform)) return SavingOff.NotAFile;
        return e switch
        {
            UnauthorizedAccessException => SavingOff.Refused,
            // errno on Linux and macOS, HRESULT on Windows
            IOException { HResult: 28 /* ENOSPC */ or 122 /* EDQUOT, Linux */ or 69 /* EDQUOT, macOS */
                or unchecked((int)0x80070070) /* ERROR_DISK_FULL */ or unchecked((int)0x80070027) /* ERROR_HANDLE_DISK_FULL */ } => SavingOff.DiskFull,
            IOException { HResult: 30 /* EROFS */ or 1 /* EPERM */ or 13 /* EACCES */ } => SavingOff.Refused,
            IOException { HResult: 21 /* EISDIR */ or 20 /* ENOTDIR */ } => SavingOff.NotAFile,
            _ => SavingOff.WriteFails,
        };
    }

    /// <summary>True when a folder, pipe or device stands at the target, or a non-folder where one of its folders should be.</summary>
    public static bool NotAFileOnTheWay(string target, IFilePlatform platform)
    {
        try
        {
            if (Directory.Exists(target) || platform.IsDeviceOrPipe(target)) return true;
            for (string dir = Path.GetDirectoryName(target); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            {
                if (Directory.Exists(dir)) return false;
                if (File.Exists(dir) || platform.IsDeviceOrPipe(dir)) return true;
            }
            return false;
        }
        catch (Exception) { return false; }
    }
}
