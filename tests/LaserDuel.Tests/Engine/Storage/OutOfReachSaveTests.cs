using System.Text;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Engine.Storage;

/// <summary>
/// A save this copy cannot read is not a damaged one: a file it may not open, or one a newer build
/// wrote, is left byte for byte where it is (no backup fallback, nothing kept aside, nothing written
/// over it), saving is off and one line says why. A file of an older or missing version is damage.
/// </summary>
public sealed class OutOfReachSaveTests(ITestOutputHelper output) : IDisposable
{
    readonly TempDir _dir = new();
    readonly Log _log = new() { Capture = true, Output = null };
    string PrefsPath => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    static string Json(string version, int money) =>
        "{\"format\":\"laserduel-prefs\"" + (version == null ? "" : ",\"version\":" + version) +
        ",\"values\":[{\"key\":\"Money\",\"int\":" + money + "}]}";

    public enum Reach { MayNotRead, NewerVersion, NewerVersionBesideAGoodBackup }

    [Theory]
    [InlineData(Reach.MayNotRead, SavingOff.Unreadable)]
    [InlineData(Reach.NewerVersion, SavingOff.NewerVersion)]
    [InlineData(Reach.NewerVersionBesideAGoodBackup, SavingOff.NewerVersion)]
    public void A_save_out_of_reach_is_left_as_it_is_and_saving_is_off(Reach reach, SavingOff expected)
    {
        if (reach == Reach.MayNotRead && !(OperatingSystem.IsLinux() && Stranger.Possible))
        {
            output.WriteLine("not root: a file another account keeps private is not tried");
            return;
        }
        File.WriteAllText(PrefsPath, Json(reach == Reach.MayNotRead ? "1" : "2", 900));
        if (reach == Reach.NewerVersionBesideAGoodBackup) File.WriteAllText(PrefsPath + ".bak", Json("1", 40));
        if (reach == Reach.MayNotRead && OperatingSystem.IsLinux())
        {
            File.WriteAllText(PrefsPath + ".bak", Json("1", 40));
            File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Stranger.Own(_dir.Path); // the folder is the stranger's: only the file is out of reach
        }
        // every file but the lock, which the run holds
        List<string> Files() => Directory.GetFiles(_dir.Path).Where(f => !f.EndsWith(".lock")).Order().Select(f => f + " " + Convert.ToHexString(File.ReadAllBytes(f))).ToList();
        var before = Files();
        T Do<T>(Func<T> work) => reach == Reach.MayNotRead ? Stranger.Run(work) : work();

        Do(() =>
        {
            using var store = ProgressFile.OpenForRun(PrefsPath, _log);
            Assert.Equal(expected, store.SavingOff);
            Assert.Equal(0, store.GetInt(PrefKeys.Money)); // neither the file nor an older backup passes for the progress
            store.SetInt(PrefKeys.Money, 5);
            store.Save();
            for (int i = 0; i < 2 * PreferenceStore.FlushRetryInterval; i++) store.FlushIfDirty();
            Assert.Equal(expected, store.SavingOff);
            return 0;
        });
        Assert.StartsWith("saving is off: preferences file", Assert.Single(_log.Lines));
        Assert.Equal(before, Files());
    }

    const string Dup = "{\"format\":\"laserduel-prefs\",\"version\":1,\"values\":[{\"key\":\"Money\",\"int\":1},{\"key\":\"Money\",\"int\":900}]}";

    [Theory]
    [InlineData(null, "no version")]
    [InlineData("0", "no version")]
    [InlineData("\"1\"", "no version")]
    [InlineData("1.5", "no version")]
    [InlineData("dup", "a key twice")] // which of the two would be the progress?
    public void A_file_the_game_never_writes_is_damage_and_the_backup_loads(string version, string why)
    {
        File.WriteAllText(PrefsPath, version == "dup" ? Dup : Json(version, 900));
        File.WriteAllText(PrefsPath + ".bak", Json("1", 40));
        using var store = ProgressFile.OpenForRun(PrefsPath, _log);
        Assert.Equal(SavingOff.No, store.SavingOff);
        Assert.Equal(40, store.GetInt(PrefKeys.Money));
        Assert.Contains(why, Assert.Single(_log.Lines));
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_replaced_with_one_line_naming_it()
    {
        File.WriteAllText(PrefsPath, "{\"format\":\"laserduel-prefs\",\"version\":1,\"values\":[" +
                                     "{\"key\":\"Money\",\"string\":\"5000\"},{\"key\":\"MusicEnabled\",\"float\":1}]}");
        using var store = ProgressFile.OpenForRun(PrefsPath, _log);
        Assert.Equal(0, store.GetInt(PrefKeys.Money)); // read as absent, as the getters promise
        store.SetInt(PrefKeys.Money, 100);
        store.SetInt(PrefKeys.Money, 200);
        store.SetInt(PrefKeys.MusicEnabled, 1);
        store.Save();
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("\"Money\" held a string", _log.Lines[0]);
        Assert.Contains("\"MusicEnabled\" held a float", _log.Lines[1]);
        Assert.Equal(200, ProgressFile.Open(PrefsPath, new Log()).GetInt(PrefKeys.Money));
    }

    [Fact]
    public void A_save_written_now_reads_back_as_version_1()
    {
        using (var store = ProgressFile.OpenForRun(PrefsPath, _log))
        {
            store.SetInt(PrefKeys.Money, 3);
            store.Save();
        }
        Assert.Contains("\"version\": 1,", Encoding.UTF8.GetString(File.ReadAllBytes(PrefsPath)));
        Assert.Empty(_log.Lines);
    }
}
