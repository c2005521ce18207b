using System.Diagnostics;
using System.Text.RegularExpressions;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using LaserDuel.Tests.Desktop;
using LaserDuel.Tests.Engine.Storage;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>The real program killed at random moments while it plays and saves, and saving to places that refuse it.</summary>
public sealed partial class CrashSafetyTests(ITestOutputHelper output) : IDisposable
{
    const int Kills = 100, Files = 4, KillsPerFile = Kills / Files, MaxDelayMs = 500, Seed = 5150;
    const int WinIndex = 8, EndingIndex = 12, TopLevel = 20;
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [GeneratedRegex(@"^info: scene (\d+) ""[^""]*"" loaded$", RegexOptions.Multiline)]
    private static partial Regex SceneLoad();

    static string[] Play(string prefs, int seed) =>
        ["--headless", "--autoplay", "--scene", "3", "--fixed-dt", "0.0166667", "--prefs", prefs, "--seed", seed.ToString()];

    /// <summary>
    /// Keeps the autopilot winning, so the game saves after nearly every match instead of stalling at
    /// the level it keeps losing (a lost match writes nothing).
    /// </summary>
    static void Boost(string path)
    {
        var store = ProgressFile.Open(path, new Log { Output = null });
        LadderSoakTests.Boost(store);
        store.Save();
    }

    static PreferenceStore Read(string path, out List<string> lines)
    {
        var log = new Log { Capture = true, Output = null };
        var store = ProgressFile.Open(path, log);
        lines = log.Lines;
        return store;
    }

    /// <summary>What one file's kills came to.</summary>
    readonly record struct Outcome(int InStartup, int MidWrite, int BakSeen, int Matches, int Wins, int Endings, int Level, int Money)
    {
        public static Outcome operator +(Outcome a, Outcome b) => new(a.InStartup + b.InStartup, a.MidWrite + b.MidWrite, a.BakSeen + b.BakSeen,
            a.Matches + b.Matches, a.Wins + b.Wins, a.Endings + b.Endings, Math.Max(a.Level, b.Level), a.Money + b.Money);
    }

    [Fact]
    public async Task Killing_the_game_at_random_moments_always_leaves_the_last_saved_progress_whole()
    {
        // Every save writes a fsynced temporary file and renames it over the main file (on Linux,
        // File.Replace links the old main file as .bak, then renames). A killed process cannot tear
        // a renamed file, so the next start must read the main file itself: no backup fallback and
        // no corrupt warning ever; the .bak, when there, is whole too. The kills fall on a few
        // files at once, each a game of its own killed again and again, so they take a few's time.
        var clock = Stopwatch.StartNew();
        var files = Enumerable.Range(0, Files).Select(f => Task.Factory.StartNew(() => KillAgainAndAgain(Seed + f), TaskCreationOptions.LongRunning)).ToArray();
        var all = (await Task.WhenAll(files)).Aggregate((a, b) => a + b);
        clock.Stop();
        output.WriteLine($"{Kills} kills on {Files} files in {clock.Elapsed.TotalSeconds:F1} s: {all.InStartup} before the first frame, {all.MidWrite} while saving (a fresh temporary file " +
                         $"left), {all.BakSeen} with a backup beside the main file; {all.Matches} matches started, {all.Wins} won, " +
                         $"{all.Endings} runs reached the ending; highest last level {all.Level}, money {all.Money}");
    }

    /// <summary>One saved file, its game killed <see cref="KillsPerFile"/> times, each start checked against what the last run saved.</summary>
    static Outcome KillAgainAndAgain(int seed)
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        var random = new Random(seed);
        int unlocked = 1, money = 0, matches = 0, wins = 0, endings = 0, inStartup = 0, midWrite = 0, bakSeen = 0;
        bool fileSeen = false;

        for (int k = 0; k < KillsPerFile; k++)
        {
            if (!Read(path, out _).HasKey(PrefKeys.Hp)) Boost(path); // at the start
            var started = DateTime.UtcNow;
            using var process = new Process { StartInfo = ProgramRun.StartInfo(Play(path, random.Next())) };
            // its replays beside its file: the games killed at once never share a folder
            process.StartInfo.Environment["XDG_DATA_HOME"] = dir.Path;
            var err = new System.Text.StringBuilder();
            using var playing = new ManualResetEventSlim();
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (err) err.Append(e.Data).Append('\n');
                if (e.Data.Contains("first frame")) playing.Set();
            };
            process.Start();
            process.BeginErrorReadLine();
            var stdout = process.StandardOutput.ReadToEndAsync();
            // one kill in five while starting (reading the file), the others while playing and saving
            if (k % 5 != 0) playing.Wait(TimeSpan.FromMinutes(1));
            Thread.Sleep(random.Next(MaxDelayMs));
            process.Kill(); // SIGKILL on Linux
            process.WaitForExit(); // also waits for the end of the redirected output
            stdout.Wait();
            string log;
            lock (err) log = err.ToString();
            string kill = $"file {seed - Seed}, kill {k}";

            // the start this run made read the file without complaint (a last line cut short by the kill is none)
            Assert.False(Regex.IsMatch(log, "^(warning|error|fatal): ", RegexOptions.Multiline), $"{kill}: {log}");
            if (!log.Contains("first frame stepped")) inStartup++;
            if (Directory.GetFiles(dir.Path, "prefs.json.tmp-*").Any(t => File.GetLastWriteTimeUtc(t) >= started)) midWrite++;

            var loads = SceneLoad().Matches(log).Select(m => int.Parse(m.Groups[1].Value)).ToList();
            matches += loads.Count(s => s == 4);
            int ending = loads.LastIndexOf(EndingIndex);
            int winsAfter = loads.Skip(ending + 1).Count(s => s == WinIndex);
            wins += loads.Count(s => s == WinIndex || s == EndingIndex);

            var store = Read(path, out var lines);
            Assert.True(lines.Count == 0, $"{kill}: {string.Join(" | ", lines)}");
            fileSeen |= File.Exists(path);
            Assert.True(!fileSeen || File.Exists(path), $"{kill}: the main file is gone");
            if (File.Exists(path + ".bak"))
            {
                bakSeen++;
                string copy = dir.File("bak-copy.json");
                File.Copy(path + ".bak", copy, overwrite: true);
                Read(copy, out var bakLines);
                Assert.True(bakLines.Count == 0, $"{kill}: the backup is damaged: {string.Join(" | ", bakLines)}");
            }

            // every win at the frontier saves one more level at once, a few frames before its result
            // screen loads: the level is the one the log tells, or one more when the kill fell between
            int now = store.GetInt(PrefKeys.MaxDifficulty, 1), cash = store.GetInt(PrefKeys.Money);
            string seen = $"{kill}: level {unlocked} -> {now}, money {money} -> {cash}, scenes {string.Join(",", loads)}";
            if (ending < 0)
            {
                int expected = Math.Min(TopLevel, unlocked + winsAfter);
                Assert.True(now == expected || now == expected + 1 && expected < TopLevel, seen);
                Assert.True(cash >= money, seen);
            }
            else
            {
                // the ending wipes the store in its first frame: before that the old level stands
                endings++;
                bool wiped = !store.HasKey(PrefKeys.Hp);
                Assert.True(wiped ? now == 1 + winsAfter || now == 2 + winsAfter : now == TopLevel && winsAfter == 0, seen);
            }
            (unlocked, money) = (now, cash);
        }
        return new Outcome(inStartup, midWrite, bakSeen, matches, wins, endings, unlocked, money);
    }

    /// <summary>A one-page file system holding a saved file and nothing more: every later write finds the disk full.</summary>
    sealed class FullDisk : IDisposable
    {
        readonly string _folder;
        FullDisk(string folder) => _folder = folder;

        /// <summary>Null where no file system can be mounted (not root).</summary>
        public static FullDisk Mount(string folder, string prefs)
        {
            Directory.CreateDirectory(folder);
            try { Tool("mount", "-t", "tmpfs", "-o", "size=4k", "tmpfs", folder); }
            catch (InvalidOperationException) { return null; }
            var disk = new FullDisk(folder);
            var store = ProgressFile.Open(prefs, new Log { Output = null });
            store.SetInt(PrefKeys.Money, 7);
            store.Save();
            try
            {
                using var filler = File.Create(Path.Combine(folder, "filler"));
                for (var page = new byte[4096]; ; ) { filler.Write(page); filler.Flush(); }
            }
            catch (IOException) { }
            return disk;
        }

        public void Dispose() => Tool("umount", "-l", _folder);

        static void Tool(string name, params string[] args)
        {
            var start = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"{name}: {p.StandardError.ReadToEnd()}");
        }
    }

    public enum Refusal { FolderIsAFile, UnderProc, PathIsAFolder, Pipe, FullDisk }

    [Theory]
    [InlineData(Refusal.FolderIsAFile, 1)]
    [InlineData(Refusal.UnderProc, 1)]
    [InlineData(Refusal.PathIsAFolder, 1)]
    [InlineData(Refusal.Pipe, 2)] // also the line that it could not be read
    [InlineData(Refusal.FullDisk, 1)]
    public void A_place_that_refuses_the_save_costs_one_warning_and_nothing_else(Refusal refusal, int warnings)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = refusal switch
        {
            Refusal.FolderIsAFile => Path.Combine(_dir.File("blocker"), "prefs.json"),
            Refusal.UnderProc => $"/proc/laserduel-{Guid.NewGuid():N}/prefs.json",
            Refusal.PathIsAFolder => Directory.CreateDirectory(_dir.File("folder")).FullName,
            Refusal.FullDisk => Path.Combine(_dir.File("full"), "prefs.json"),
            _ => _dir.File("pipe"),
        };
        if (refusal == Refusal.FolderIsAFile) File.WriteAllText(_dir.File("blocker"), "a file where the folder should be");
        using var pipe = refusal == Refusal.Pipe ? DeviceOrPipeTests.Make("pipe", path) : null;
        using var disk = refusal == Refusal.FullDisk ? FullDisk.Mount(_dir.File("full"), path) : null;
        if (refusal == Refusal.FullDisk && disk == null)
        {
            output.WriteLine("no file system can be mounted here (not root): the full disk is not tried");
            return;
        }
        // long enough for the first two wins, so the game does try to save
        var run = ProgramRun.Start([.. Play(path, 0), "--frames", "4000"]);
        var reference = ProgramRun.Start([.. Play(_dir.File("good/prefs.json"), 0), "--frames", "4000"]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(warnings, lines.Count(l => l.StartsWith("warning: ")));
        Assert.Single(lines, l => l.StartsWith("warning: preferences could not be saved"));
        Assert.All(lines, l => Assert.Matches("^(info|warning): ", l));
        // the game went on exactly as with a working disk, to the last frame
        Assert.Contains($"scene {WinIndex} ", run.Stderr);
        Assert.Equal(SceneLoad().Matches(reference.Stderr).Select(m => m.Value), SceneLoad().Matches(run.Stderr).Select(m => m.Value));
        if (refusal != Refusal.FullDisk) return;
        // the file saved before the disk filled up is still whole, with its values
        Assert.Equal(7, Read(path, out var lines2).GetInt(PrefKeys.Money));
        Assert.Empty(lines2);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path), "prefs.json.tmp*"));
    }
}
