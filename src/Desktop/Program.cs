using System.Diagnostics;
using LaserDuel.Engine.Core;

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
        if (options.Screenshot != null && WritableFile.Problem(options.Screenshot) is { } why)
        {
            Console.Error.WriteLine($"--screenshot {options.Screenshot}: cannot write there: {why}");
            return 2;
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
        using var stop = new StopSignal();
        var bench = options.Bench ? new Bench(options.Frames) : null;
        if (options.Headless) RunHeadless(options, log, bench, stop);
        else if (!RunWindow(options, log, bench, stop)) return 1;
        bench?.Print(Console.Out);
        return 0;
    }

    static void RunHeadless(CommandLine options, Log log, Bench bench, StopSignal stop)
    {
        var world = GameWorld.Make(options, log, window: false);
        try { HeadlessLoop.Run(world.Host, options, bench, stop); }
        finally
        {
        }
    }

    /// <summary>Runs the game in its window; false, with one line said, when there is no display to show it on.</summary>
    static bool RunWindow(CommandLine options, Log log, Bench bench, StopSignal stop)
    {
        if (!DisplayCheck.DisplayReachable()) return NoDisplay();
        // before the window: a machine with no sound card runs silent, and says so in one line
        AlsaQuiet.Install();
        var audio = AudioOutput.TryCreate(log);
        // the world is made and its first scene built while the window opens
        var world = Task.Run(() =>
        {
            var w = GameWorld.Make(options, log, window: true);
            w.Host.LoadSceneNow(GameWorld.StartScene(options));
            return w;
        });
        try
        {
            using var game = new DesktopGame(world, options, bench, stop, audio);
            string driver = DisplayCheck.VideoDriver();
            if (DisplayCheck.IsInvisible(driver)) return NoDisplay();
            DisplayCheck.ReportLostDisplay(driver);
            game.Run();
            return true;
        }
        finally
        {
            audio?.Dispose();
            if (world.IsCompletedSuccessfully)
            {
            }
        }
    }

    static bool NoDisplay()
    {
        Console.Error.WriteLine("error: " + DisplayCheck.NoDisplay);
        return false;
    }

    public static void LogFirstFrame(Log log, string what)
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        log.Info($"first frame {what} after {since.TotalMilliseconds:F0} ms");
    }

    static void Fatal(Exception e) =>
        Console.Error.WriteLine(e == null ? "fatal: unknown fault" : $"fatal: {e.GetType().Name}: {e.Message}");
}
