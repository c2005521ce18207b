using System.Diagnostics;
using LaserDuel.Desktop;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Settings;
using Options = LaserDuel.Desktop.CommandLine;

namespace LaserDuel.Bench;

/// <summary>
/// The frame that ends a match (its replay kept, the progress saved) against the frames around it:
/// the autopilot plays the ladder headless, saving to a real folder on disk, back to back between
/// matches and at 60 frames a second for the second after each end, as a window would step them
/// (the result screen loads in that second). "inline" writes on the frame's own thread, as the game
/// once did; "writer" hands the writes to the game's writer thread.
/// </summary>
public static class LastFrame
{
    public const string Usage = "usage: LaserDuel.Bench lastframe inline|writer [MATCHES]";
    const float Dt = 1f / 60f;
    const int PacedFrames = 60;

    public static int Run(string[] args)
    {
        int matches = 20;
        if (args.Length is < 1 or > 2 || args[0] is not ("inline" or "writer") || (args.Length == 2 && !int.TryParse(args[1], out matches)))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string dir = Directory.CreateTempSubdirectory("laserduel-lastframe-").FullName;
        try
        {
            // the replays go beside the progress, in the user's data folder
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir);
            var log = new Log { MinimumLevel = Environment.GetEnvironmentVariable("LASTFRAME_LOG") == "info" ? LogLevel.Info : LogLevel.Warning };
            using var writer = args[0] == "writer" ? new DiskWriter(log) : null;
            var options = new Options { Headless = true, Autoplay = true, Scene = 3, FixedDt = Dt, Prefs = Path.Combine(dir, "prefs.json"), Seed = 7 };
            var world = GameWorld.Make(options, log, window: false, audible: false, new GameSettings(), null, writer);
            var host = world.Host;

            var ends = new List<double>();
            var after = new List<double>();
            var others = new List<double>();
            Replay last = null;
            for (long frame = 0; ends.Count < matches && frame < 100_000_000; frame++)
            {
                double ms = Step(host);
                if (ReferenceEquals(world.Replays.Last, last))
                {
                    others.Add(ms);
                    continue;
                }
                last = world.Replays.Last;
                ends.Add(ms);
                // the second after the end, paced as a window steps it
                double worst = 0;
                long next = Stopwatch.GetTimestamp();
                for (int i = 0; i < PacedFrames; i++)
                {
                    next += (long)(Dt * Stopwatch.Frequency);
                    while (Stopwatch.GetTimestamp() < next) Thread.Sleep(1);
                    worst = Math.Max(worst, Step(host));
                }
                after.Add(worst);
            }
            host.Close();
            world.Prefs.Save();
            world.Prefs.Dispose();

            Console.WriteLine($"lastframe {args[0]}: {ends.Count} match ends, load {File.ReadAllText("/proc/loadavg").Trim()}");
            Console.WriteLine($"  the match's last frame (replay and progress handed or written): median {Median(ends):F2} ms, max {ends.Max():F2} ms");
            Console.WriteLine($"  worst frame of the second after it (the result screen loads): median {Median(after):F2} ms, max {after.Max():F2} ms");
            Console.WriteLine($"  every other frame: median {Median(others):F3} ms, p99 {Percentile(others, 0.99):F3} ms");
            return 0;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    static double Step(SceneHost host)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.Step(Dt);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static double Median(List<double> values) => Percentile(values, 0.5);

    static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];
    }
}
