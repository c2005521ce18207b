using LaserDuel.Desktop;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Scenes;
using Figures = LaserDuel.Desktop.Bench;
using Options = LaserDuel.Desktop.CommandLine;

namespace LaserDuel.Bench;

/// <summary>
/// The host's step timed by the game's own headless loop and figures, for a scene the program
/// cannot hold for long: an arena match that never ends, or a scene with only a camera.
/// </summary>
public static class HeadlessFrames
{
    public const string Usage = "usage: LaserDuel.Bench frames arena|empty [FRAMES]";

    public static int Run(string[] args)
    {
        long frames = 200_000;
        if (args.Length is < 1 or > 2 || (args.Length == 2 && !long.TryParse(args[1], out frames)))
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
                host = SceneList.CreateHost(new GameContent(), new GameOptions { Autoplay = true }, PreferenceStore.InMemory(), log, 0);
                host.LoadSceneNow(4);
                // the first frame spawns the enemy; then neither robot can die, so the match outlasts the run
                host.Step(1f / 60f);
                foreach (Fighter f in new Fighter[] { host.Current.FindComponent<Player>(), host.Current.FindComponent<Enemy>() })
                    f.hp = f.maxhp = int.MaxValue / 2;
                break;
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
        var scene = host.Current;
        log.Info($"{scene.Objects.Count} objects, {scene.BehaviourCount} behaviours, {scene.Renderers.Count} sprite renderers, "
            + $"{scene.Animators.Count} animators, {scene.Canvases.Count} canvases");

        var bench = new Figures(frames);
        using var stop = new StopSignal();
        HeadlessLoop.Run(host, new Options { FixedDt = 0.0166667f, Frames = frames }, bench, stop);
        bench.Print(Console.Out);
        if (host.Current != scene) log.Warning($"the run left the scene for \"{host.Current.Name}\"");
        return 0;
    }
}
