using System.Diagnostics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;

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
            Run(options);
            return 0;
        }
        catch (Exception e)
        {
            Fatal(e);
            return 1;
        }
    }

    static void Run(CommandLine options)
    {
        var log = new Log();
        using var stop = new StopSignal();
        var bench = options.Bench ? new Bench(options.Frames) : null;
        if (options.Headless) RunHeadless(options, log, bench, stop);
        else RunWindow(options, log, bench, stop);
        bench?.Print(Console.Out);
    }

    static void RunHeadless(CommandLine options, Log log, Bench bench, StopSignal stop)
    {
        var world = GameWorld.Make(options, log, window: false, audible: false);
        try { HeadlessLoop.Run(world.Host, options, bench, stop); }
        finally { world.Prefs.Save(); }
    }

    static void RunWindow(CommandLine options, Log log, Bench bench, StopSignal stop)
    {
        // before the window: a machine with no sound card runs silent
        var audio = AudioOutput.TryCreate(log);
        // the world is made and its first scene built while the window opens, and the pictures
        // its first frame shows read from the cache, so that frame is whole
        var world = Task.Run(() =>
        {
            var w = GameWorld.Make(options, log, window: true, audible: audio != null);
            w.Host.LoadSceneNow(options.Scene);
            var shown = new List<Sprite>();
            SpriteAtlas.ShownBy(w.Host.Current, shown, activeOnly: true);
            w.Content.Atlas.LoadCached(shown);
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
    }

    public static void LogFirstFrame(Log log, string what)
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        log.Info($"first frame {what} after {since.TotalMilliseconds:F0} ms");
    }

    static void Fatal(Exception e) =>
        Console.Error.WriteLine(e == null ? "fatal: unknown fault" : $"fatal: {e.GetType().Name}: {e.Message}");
}
