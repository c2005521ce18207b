using System.Diagnostics;
using System.Text;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using LaserDuel.Tests.Desktop;
using LaserDuel.Tests.Engine.Storage;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>The game opened twice on one save, as a player opens it twice by accident.</summary>
public sealed class TwoCopiesTests(ITestOutputHelper output) : IDisposable
{
    const int Rounds = 4, Frames = 40_000;
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    static string[] Play(string prefs, int seed) =>
        ["--headless", "--autoplay", "--scene", "3", "--fixed-dt", "0.0166667", "--prefs", prefs, "--seed", seed.ToString()];

    /// <summary>A running copy of the program, its standard error collected line by line.</summary>
    sealed class Copy : IDisposable
    {
        readonly Process _process;
        readonly StringBuilder _err = new();
        readonly Task<string> _out;

        public Copy(string[] args)
        {
            _process = new Process { StartInfo = ProgramRun.StartInfo(args) };
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.Append(e.Data).Append('\n'); };
            _process.Start();
            _process.BeginErrorReadLine();
            _out = _process.StandardOutput.ReadToEndAsync();
        }

        public string Stderr { get { lock (_err) return _err.ToString(); } }
        public bool Running => !_process.HasExited;

        /// <summary>Asks the copy to finish its frame and quit, as the window's close or Ctrl+C does.</summary>
        public void Stop()
        {
            using var kill = Process.Start("kill", ["-TERM", _process.Id.ToString()])!;
            kill.WaitForExit();
        }

        public int Finish()
        {
            // a guard against a copy that hangs, not a measure of speed
            if (!_process.WaitForExit(TimeSpan.FromMinutes(2))) _process.Kill();
            _process.WaitForExit();
            _ = _out.Result;
            return _process.ExitCode;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_save_says_saving_is_off_and_progress_never_goes_backwards()
    {
        int samples = 0, secondCopyWins = 0;
        for (int round = 0; round < Rounds; round++)
        {
            string path = _dir.File($"round{round}/prefs.json");
            // the first copy runs until the second is done, so the second always finds it
            using var first = new Copy(Play(path, 100 + round));
            // the second copy opens once the first has won a few levels, so it starts behind it
            var clock = Stopwatch.StartNew();
            while (Count(first.Stderr, "scene 8 ") < 3 && clock.Elapsed < TimeSpan.FromMinutes(1)) Thread.Sleep(5);
            using var second = new Copy([.. Play(path, 200 + round), "--frames", Frames.ToString()]);

            int level = 1, money = 0;
            bool stopped = false;
            while (first.Running || second.Running)
            {
                if (!second.Running && !stopped)
                {
                    first.Stop();
                    stopped = true;
                }
                var store = ProgressFile.Open(path, new Log { Output = null });
                int nowLevel = store.GetInt(PrefKeys.MaxDifficulty, 1), nowMoney = store.GetInt(PrefKeys.Money);
                Assert.True(nowLevel >= level && nowMoney >= money,
                    $"round {round}: level {level} -> {nowLevel}, money {money} -> {nowMoney}");
                (level, money) = (nowLevel, nowMoney);
                samples++;
                Thread.Sleep(2);
            }
            Assert.Equal(0, first.Finish());
            Assert.Equal(0, second.Finish());
            string[] firstLines = first.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            string[] secondLines = second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.DoesNotContain(firstLines, l => !l.StartsWith("info: "));
            // exactly one line tells the second copy's player, and nothing else goes wrong in it
            var off = Assert.Single(secondLines, l => !l.StartsWith("info: "));
            Assert.StartsWith("warning: saving is off: another running copy holds ", off);
            secondCopyWins += Count(second.Stderr, "scene 8 ");
            // the file holds the first copy's progress, whole: its last save may land after the last
            // read above, while it quits, but never behind it
            var log = new Log { Capture = true, Output = null };
            var final = ProgressFile.Open(path, log);
            Assert.Empty(log.Lines);
            Assert.True(final.GetInt(PrefKeys.MaxDifficulty, 1) >= level && final.GetInt(PrefKeys.Money) >= money,
                $"round {round}: level {level} -> {final.GetInt(PrefKeys.MaxDifficulty, 1)} at the end");
        }
        output.WriteLine($"{Rounds} two-copy runs, {samples} reads of the save while the copies ran, none going backwards; " +
                         $"the second copies won {secondCopyWins} matches, none of them saved");
    }

    static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void In_one_process_too_a_second_store_on_the_save_reads_it_but_changes_no_file()
    {
        string path = _dir.File("prefs.json");
        var firstLog = new Log { Capture = true, Output = null };
        var first = ProgressFile.OpenForRun(path, firstLog);
        first.SetInt(PrefKeys.Money, 10);
        first.Save();
        File.WriteAllText(path + ".bak", "{ damaged"); // a copy that does not hold the save moves nothing aside

        var log = new Log { Capture = true, Output = null };
        // through a link to the same file it is the same save
        File.CreateSymbolicLink(_dir.File("link.json"), path);
        using (var second = ProgressFile.OpenForRun(_dir.File("link.json"), log))
        {
            Assert.Equal(SavingOff.InUse, second.SavingOff);
            Assert.Equal(10, second.GetInt(PrefKeys.Money));
            second.SetInt(PrefKeys.Money, 3);
            second.Save();
            for (int i = 0; i < 2 * PreferenceStore.FlushRetryInterval; i++) second.FlushIfDirty();
            Assert.True(second.IsDirty);
            Assert.Contains("saving is off", Assert.Single(log.Lines));
        }
        first.SetInt(PrefKeys.Money, 11);
        first.Save();
        Assert.Equal(11, ProgressFile.Open(path, new Log()).GetInt(PrefKeys.Money));
        Assert.Equal(SavingOff.No, first.SavingOff);
        Assert.Empty(firstLog.Lines);

        first.Dispose(); // the first copy ends: the save is free again
        using var third = ProgressFile.OpenForRun(path, new Log { Output = null });
        Assert.Equal(SavingOff.No, third.SavingOff);
    }
}
