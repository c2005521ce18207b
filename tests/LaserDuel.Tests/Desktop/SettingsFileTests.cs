/*
 * Exercises the settings file against a real folder on disk: where it lives, when a change is
 * written, and what happens when it is missing, unreadable, damaged, oversized or impossible to
 * write. Each test opens a path with SettingsFile.Open, changes Settings in memory and lets Update
 * or Save write it, then looks at the files left behind and at the captured log. The number of log
 * lines matters as much as their text, since a problem must be reported once and a normal start
 * must stay silent.
 */
using System.Diagnostics;
using System.Text;
using LaserDuel.Desktop;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Settings;

namespace LaserDuel.Tests.Desktop;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder and the log start empty every time
    /// and line counts never mix between tests.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-settings-");
    readonly Log _log = new() { Capture = true, Output = null };

    public void Dispose() => _dir.Delete(recursive: true);

    string InDir(string name) => Path.Combine(_dir.FullName, name);

    [Fact]
    public void TheFileLivesInTheConfigFolderApartFromProgress()
    {
        var folders = new UserFolders(v => v == "XDG_CONFIG_HOME" ? "/cfg" : v == "HOME" ? "/home/p" : null, CLibrary.Instance);
        Assert.Equal(Path.Combine("/cfg", "laserduel", "settings.json"), SettingsFile.DefaultPath(folders));
        // A relative XDG_CONFIG_HOME is passed over in favour of .config under HOME; otherwise the
        // file's place would depend on the folder the game was started from.
        var noXdg = new UserFolders(v => v == "HOME" ? "/home/p" : v == "XDG_CONFIG_HOME" ? "relative/cfg" : null, CLibrary.Instance);
        Assert.Equal(Path.Combine("/home/p", ".config", "laserduel", "settings.json"), SettingsFile.DefaultPath(noXdg));
    }

    [Fact]
    public void AMissingFileGivesTheDefaultsQuietlyAndAChangeIsWrittenOnceItSettles()
    {
        string path = InDir("cfg/settings.json");
        var file = SettingsFile.Open(path, _log);
        Assert.Empty(_log.Lines);
        file.Settings.MusicVolume = 40;
        file.Settings.Bindings.SetKey(ControlSide.Left, FighterAction.Shoot, 0, Key.G);
        // The first Update after a change must not write yet, so a run of quick changes does not
        // cause a write for each.
        file.Update();
        Assert.False(File.Exists(path));
        var wait = Stopwatch.StartNew();
        // Writing happens only inside Update, so the loop has to keep calling it. If nothing is
        // written within five seconds the loop ends and the volume check below fails.
        while (!File.Exists(path) && wait.Elapsed < TimeSpan.FromSeconds(5)) { Thread.Sleep(50); file.Update(); }
        var again = SettingsFile.Open(path, _log);
        Assert.Equal(40, again.Settings.MusicVolume);
        Assert.Equal([Key.G], again.Settings.Bindings.Keys(ControlSide.Left, FighterAction.Shoot));
        Assert.Empty(_log.Lines);
        // The one file is settings.json itself, so the write leaves no temporary file beside it.
        Assert.Single(Directory.GetFiles(InDir("cfg")));
    }

    [Fact]
    public void A_file_this_account_may_not_read_is_never_replaced()
    {
        if (!OperatingSystem.IsLinux() || !LaserDuel.Tests.Engine.Storage.Stranger.Possible) return;
        string path = InDir("settings.json");
        const string theirs = "{\"format\":\"laserduel-settings\",\"version\":1,\"musicVolume\":7}";
        File.WriteAllText(path, theirs);
        // Only the owner may read the file, and it still belongs to the account running the tests,
        // so the stranger's Open fails on reading.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        LaserDuel.Tests.Engine.Storage.Stranger.Own(_dir.FullName); // the folder is the stranger's: renaming over the file would work
        LaserDuel.Tests.Engine.Storage.Stranger.Run(() =>
        {
            var file = SettingsFile.Open(path, _log);
            file.Settings.MusicVolume = 40;
            file.Save();
        });
        Assert.Equal(theirs, File.ReadAllText(path));
        // Open and Save both ran, yet only one line is allowed between them.
        Assert.Contains("left as it is", Assert.Single(_log.Lines));
    }

    [Fact]
    public void ADamagedFileGivesTheDefaultsWithOneLineAndIsKeptAside()
    {
        string path = InDir("settings.json");
        File.WriteAllText(path, "{ \"format\": \"laserduel-settings\", \"musicVolume\": 3");
        var file = SettingsFile.Open(path, _log);
        // The text lacks its closing brace, so nothing is salvaged: music volume is the default
        // 100, not the 3 that can be seen in it.
        Assert.Equal(100, file.Settings.MusicVolume);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("not valid JSON", line);
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(_dir.FullName, "settings.json.corrupt-*"));
    }

    [Fact]
    public void APartlyGoodFileKeepsWhatItCanWithOneLine()
    {
        string path = InDir("settings.json");
        File.WriteAllText(path, "{ \"format\": \"laserduel-settings\", \"musicVolume\": 3, \"effectsVolume\": 900 }");
        var file = SettingsFile.Open(path, _log);
        Assert.Equal(3, file.Settings.MusicVolume);
        // The 900 is not accepted and reads back as 100, while the valid 3 beside it survives and
        // the file stays in place.
        Assert.Equal(100, file.Settings.EffectsVolume);
        Assert.Single(_log.Lines);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public async Task AHugeFileOrAPipeIsNeverReadWhole()
    {
        string huge = InDir("huge.json");
        // SetLength gives the file its 64 MiB without the test having to write them.
        using (var fs = File.Create(huge)) fs.SetLength(64L * 1024 * 1024);
        Assert.Equal(100, SettingsFile.Open(huge, _log).Settings.MusicVolume);
        Assert.Contains("larger than", Assert.Single(_log.Lines));
        if (!OperatingSystem.IsLinux()) return;
        string fifo = InDir("fifo.json");
        Process.Start("mkfifo", fifo)!.WaitForExit();
        // would block forever if opened for reading
        var open = Task.Run(() => SettingsFile.Open(fifo, _log));
        // The ten-second delay turns a blocked open into a failed test instead of a hung run.
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "opening the settings blocked");
        Assert.Contains("not a regular file", _log.Lines[^1]);
    }

    [Fact]
    public void AFailedWriteLogsOnceAndKeepsTheSettingsForTheRun()
    {
        // A plain file in the folder's place makes the write fail for any account, root included,
        // which permissions would not.
        File.WriteAllText(InDir("blocker"), "a file where the folder should be");
        var file = SettingsFile.Open(InDir("blocker/settings.json"), _log);
        file.Settings.LargeText = true;
        file.Save();
        file.Settings.LargeText = false;
        file.Save();
        Assert.Single(_log.Lines);
        // The second change holds in memory although neither save reached the disk.
        Assert.False(file.Settings.LargeText);
    }
}
