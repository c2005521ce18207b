using System.Diagnostics;
using LaserDuel.Engine.Core;
using LaserDuel.Game.Replays;

namespace LaserDuel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine($"{error}; {CommandLine.Usage}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Fatal(e.ExceptionObject as Exception);
            Environment.Exit(1);
        };
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            Fatal(e);
            return 1;
        }
    }

    static int Run(CommandLine options)
    {
        var log = new Log();
        Replay replay = null;
        if (options.Replay != null)
        {
            // a replay file comes from outside: refused with one line, never a fault
            replay = Replay.Load(options.Replay, out string refused);
            if (replay == null)
            {
                Console.Error.WriteLine(refused);
                return 2;
            }
        }
        using var stop = new StopSignal();
        var bench = options.Bench ? new Bench(options.Frames) : null;
        var world = options.Headless ? RunHeadless(options, log, bench, stop, replay) : RunWindow(options, log, bench, stop, replay);
        bench?.Print(Console.Out);
        if (replay == null) return 0;
        if (world?.Replays.Played is not { } played)
        {
            Console.WriteLine("replay: stopped before its last frame");
            return 1;
        }
        Console.WriteLine(played.ToString());
        return played.AsRecorded ? 0 : 1;
    }

    static GameWorld RunHeadless(CommandLine options, Log log, Bench bench, StopSignal stop, Replay replay)
    {
        var world = GameWorld.Make(options, log, window: false, replay);
        try { HeadlessLoop.Run(world.Host, options, bench, stop); }
        finally { world.Prefs.Save(); }
        return world;
    }

    static GameWorld RunWindow(CommandLine options, Log log, Bench bench, StopSignal stop, Replay replay)
    {
        // before the window: a machine with no sound card runs silent
        var audio = AudioOutput.TryCreate(log);
        // the world is made and its first scene built while the window opens
        var world = Task.Run(() =>
        {
            var w = GameWorld.Make(options, log, window: true, replay);
            w.Host.LoadSceneNow(w.FirstScene);
            return w;
        });
        try
        {
            using var game = new DesktopGame(world, options, bench, stop, audio);
            game.Run();
        }
        finally
        {
            audio?.Dispose();
            if (world.IsCompletedSuccessfully) world.Result.Prefs.Save();
        }
        return world.IsCompletedSuccessfully ? world.Result : null;
    }

    public static void LogFirstFrame(Log log, string what)
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        log.Info($"first frame {what} after {since.TotalMilliseconds:F0} ms");
    }

    static void Fatal(Exception e) =>
        Console.Error.WriteLine(e == null ? "fatal: unknown fault" : $"fatal: {e.GetType().Name}: {e.Message}");
}
