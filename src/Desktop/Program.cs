using System.Diagnostics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Scenes;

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
        // before the window: a machine with no sound card runs silent
        var audio = options.Headless ? null : AudioOutput.TryCreate(log);
        var prefs = PreferenceStore.Open(options.Prefs ?? PreferenceStore.DefaultPath(), log);
        var content = new GameContent();
        var host = SceneList.CreateHost(content, new GameOptions { Autoplay = options.Autoplay }, prefs, log, options.Seed);
        Bench bench = null;
        using var stop = new StopSignal();
        try
        {
            // the first frame loads it, so the window opens while sounds and pictures are still being made
            host.LoadScene(options.Scene);
            if (options.Bench) bench = new Bench(options.Frames);
            if (options.Headless) HeadlessLoop.Run(host, options, bench, stop);
            else
            {
                using var game = new DesktopGame(host, content, options, bench, stop, audio);
                game.Run();
            }
        }
        finally
        {
            audio?.Dispose();
            prefs.Save();
        }
        bench?.Print(Console.Out);
    }


    public static void LogFirstFrame(Log log, string what)
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        log.Info($"first frame {what} after {since.TotalMilliseconds:F0} ms");
    }

    static void Fatal(Exception e) =>
        Console.Error.WriteLine(e == null ? "fatal: unknown fault" : $"fatal: {e.GetType().Name}: {e.Message}");
}
