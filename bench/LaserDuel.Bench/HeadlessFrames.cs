using LaserDuel.Desktop;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using Figures = LaserDuel.Desktop.Bench;
using Options = LaserDuel.Desktop.CommandLine;

namespace LaserDuel.Bench;

/// <summary>
/// The host's step timed by the game's own headless loop and figures, for a scene the program
/// cannot hold for long: an arena match that never ends, or a scene with only a camera. Both are
/// stepped a while first, unmeasured, so the figures are those of a warm game.
/// </summary>
public static class HeadlessFrames
{
    public const string Usage = "usage: LaserDuel.Bench frames arena|empty [FRAMES [WARM-UP FRAMES]]";

    public static int Run(string[] args)
    {
        long frames = 200_000, warmUp = 30_000;
        if (args.Length is < 1 or > 3 || (args.Length >= 2 && !long.TryParse(args[1], out frames))
            || (args.Length == 3 && !long.TryParse(args[2], out warmUp)))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var log = new Log();
        SceneHost host;
        switch (args[0])
        {
            case "empty":
                host = new SceneHost(new[] { new SceneDefinition("Empty", s => s.CreateObject("Main Camera").AddComponent(new Camera())) },
                    PreferenceStore.InMemory(), log, 1);
                host.LoadSceneNow(0);
                break;
            case "arena":
                host = EndlessArena.Create(log, 0);
                break;
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
        var scene = host.Current;
        log.Info($"{scene.Objects.Count} objects, {scene.BehaviourCount} behaviours, {scene.Renderers.Count} sprite renderers, "
            + $"{scene.Animators.Count} animators, {scene.Canvases.Count} canvases");

        // unmeasured, so the figures are of code the JIT has finished optimising
        for (long i = 0; i < warmUp; i++) host.Step(0.0166667f);

        var bench = new Figures(frames);
        using var stop = new StopSignal();
        HeadlessLoop.Run(host, new Options { FixedDt = 0.0166667f, Frames = frames }, bench, stop);
        bench.Print(Console.Out);
        if (host.Current != scene) log.Warning($"the run left the scene for \"{host.Current.Name}\"");
        return 0;
    }
}
