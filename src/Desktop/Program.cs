using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Replays;

namespace LaserDuel.Desktop;

public static class Program
{
    /// <summary>The run's writer thread, for the fault handler to let it finish.</summary>
    static DiskWriter _writer;

    public static int Main(string[] args)
    {
        NativeHeap.Tune();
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
        if (options.DesktopEntry) return InstallDesktopEntry();
        // first, so the other cores compile what the window's start needs while this thread goes on
        if (!options.Headless) StartProfile.Begin();
        if (options.Screenshot != null && WritableFile.Problem(options.Screenshot) is { } why)
        {
            Console.Error.WriteLine($"--screenshot {CommandLine.OneLine(options.Screenshot)}: cannot write there: {CommandLine.OneLine(why)}");
            return 2;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Fatal(e.ExceptionObject as Exception);
            // what the frames handed over is still written, as it was before the fault
            _writer?.WaitIdle();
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
        var log = new Log { MinimumLevel = options.Log };
        AssemblyLoads.Watch(log);
        var timeline = new StartTimeline(log);
        timeline.Mark("runtime up, command line read");
        Replay replay = null;
        if (options.Replay != null)
        {
            // a replay file comes from outside: refused with one line, never a fault
            replay = Replay.Load(options.Replay, out string refused);
            if (replay == null)
            {
                Console.Error.WriteLine(CommandLine.OneLine(refused));
                return 2;
            }
            if (replay.Unplayable is { } why)
            {
                Console.Error.WriteLine($"replay refused: {options.Replay}: {why}");
                return 2;
            }
        }
        using var stop = new StopSignal();
        var bench = options.Bench ? new Bench(options.Frames) : null;
        // every file the run writes is written here, off the frames; disposing it waits for the last
        using var writer = _writer = new DiskWriter(log);
        // read beside the window library's start: its JSON reader alone takes some 10 ms to load
        var settings = Task.Run(() =>
        {
            var file = SettingsFile.Open(options.Settings, log, writer);
            timeline.Mark("settings read");
            return file;
        });
        if (options.Online?.Code != null && (options.Lobby ?? settings.GetAwaiter().GetResult().Settings.Lobby) == null)
        {
            Console.Error.WriteLine($"--join {options.Online.Code}: a room code is joined through a lobby: add --lobby HOST:PORT or set \"lobby\" in the settings file; {CommandLine.Usage}");
            return 2;
        }
        GameWorld world;
        try
        {
            if (options.Headless) world = RunHeadless(options, log, bench, stop, settings.GetAwaiter().GetResult(), replay, writer);
            else if (!RunWindow(options, log, timeline, bench, stop, settings, replay, writer, out world)) return 1;
        }
        finally
        {
            settings.GetAwaiter().GetResult().Save();
            writer.WaitIdle();
        }
        bench?.Print(Console.Out);
        bool synced = true;
        if (world?.SyncTests is { } sync)
        {
            Console.WriteLine(sync.Summary);
            synced = sync.Failure == null;
        }
        if (replay == null) return synced ? 0 : 1;
        if (world?.Replays.Played is not { } played)
        {
            Console.WriteLine("replay: stopped before its last frame");
            return 1;
        }
        Console.WriteLine(played.ToString());
        return played.AsRecorded && synced ? 0 : 1;
    }

    static GameWorld RunHeadless(CommandLine options, Log log, Bench bench, StopSignal stop, SettingsFile settings, Replay replay, DiskWriter writer)
    {
        var world = GameWorld.Make(options, log, window: false, audible: false, settings.Settings, replay, writer);
        try { HeadlessLoop.Run(world.Host, options, bench, stop); }
        finally
        {
            world.Host.Close();
            world.Prefs.Save();
            world.Prefs.Dispose();
        }
        return world;
    }

    /// <summary>Runs the game in its window; false, with one line said, when there is no display to show it on.</summary>
    static bool RunWindow(CommandLine options, Log log, StartTimeline timeline, Bench bench, StopSignal stop, Task<SettingsFile> settings, Replay replay, DiskWriter writer,
                          out GameWorld made)
    {
        made = null;
        if (!DisplayCheck.DisplayReachable()) return NoDisplay();
        // The sound device opens beside the window (some 20 ms of its own); a machine with no sound
        // card runs silent, and says so in one line.
        var audio = Task.Run(() =>
        {
            AlsaQuiet.Install();
            var output = AudioOutput.TryCreate(log);
            timeline.Mark(output != null ? "sound device open" : "no sound device");
            return output;
        });
        // the world is made and its first scene built while the window opens, and the pictures
        // its first frame shows read from the cache or painted, so that frame is whole; the rest
        // are painted after it
        var world = Task.Run(() =>
        {
            bool audible = audio.GetAwaiter().GetResult() != null;
            var w = GameWorld.Make(options, log, window: true, audible, settings.GetAwaiter().GetResult().Settings, replay, writer);
            timeline.Mark("world made");
            w.Host.LoadSceneNow(w.FirstScene);
            timeline.Mark("first scene built");
            var shown = new List<Sprite>();
            SpriteAtlas.ShownBy(w.Host.Current, shown, activeOnly: true);
            w.Content.Atlas.MakeNow(shown);
            if (timeline.On)
            {
                timeline.Mark($"first scene's pictures made ({timeline.Costs(w.Content.Atlas, shown)})");
                w.Content.Painted.ContinueWith(_ => timeline.Mark($"every picture made ({timeline.Costs(w.Content.Atlas, w.Content.Atlas.Sprites)})"),
                    TaskScheduler.Default);
            }
            return w;
        });
        timeline.Mark("window library starting");
        try
        {
            using var game = new DesktopGame(world, options, timeline, bench, stop, audio, settings);
            string driver = DisplayCheck.VideoDriver();
            if (DisplayCheck.IsInvisible(driver)) return NoDisplay();
            DisplayCheck.ReportLostDisplay(driver);
            game.Run();
            made = world.IsCompletedSuccessfully ? world.Result : null;
            return true;
        }
        finally
        {
            audio.GetAwaiter().GetResult()?.Dispose();
            if (world.IsCompletedSuccessfully)
            {
                world.Result.Host.Close();
                world.Result.Prefs.Save();
                world.Result.Prefs.Dispose();
            }
        }
    }

    static bool NoDisplay()
    {
        Console.Error.WriteLine("error: " + DisplayCheck.NoDisplay);
        return false;
    }

    static int InstallDesktopEntry()
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("--desktop-entry: desktop entries are for Linux desktops");
            return 2;
        }
        // This runs before Main sets up its fault handling, so the expected failures are reported
        // here, with exit code 1.
        try
        {
            foreach (var line in DesktopEntry.Install()) Console.WriteLine(line);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine($"--desktop-entry: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The exception is null when the object thrown was not an Exception, since the handler casts
    /// with "as".
    /// </summary>
    static void Fatal(Exception e) =>
        Console.Error.WriteLine(e == null ? "fatal: unknown fault" : $"fatal: {e.GetType().Name}: {e.Message}");
}
