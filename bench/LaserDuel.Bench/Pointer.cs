using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;

namespace LaserDuel.Bench;

/// <summary>
/// The host's step in an endless arena match played by the autopilot, with no pointer (the floor)
/// and with a mouse as the window reports it every frame: resting over the world, resting over the
/// shoot button, and moving in a circle. Each frame also lays out the widgets as the window's drawing
/// does (the layout the pointer is routed by), so a frame costs here what its game side costs there.
/// </summary>
public static class Pointer
{
    public const string Usage = "usage: LaserDuel.Bench pointer [FRAMES [ROUNDS]]";
    static readonly string[] Cases = ["no pointer, no layout (step alone)", "no pointer", "mouse still over the world", "mouse still over a button", "mouse moving"];

    public static int Run(string[] args)
    {
        long frames = 50_000;
        int rounds = 3;
        if (args.Length > 2 || (args.Length >= 1 && !long.TryParse(args[0], out frames))
            || (args.Length == 2 && !int.TryParse(args[1], out rounds)))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var log = new Log { Output = null };
        var p50 = new List<double>[Cases.Length];
        var mean = new List<double>[Cases.Length];
        for (int c = 0; c < Cases.Length; c++) { p50[c] = new(); mean[c] = new(); }
        for (int r = 0; r < rounds; r++)
            for (int c = 0; c < Cases.Length; c++)
            {
                var stats = Measure(log, c, frames).Update;
                p50[c].Add(stats.PercentileMicroseconds(0.5));
                mean[c].Add(stats.MeanMicroseconds);
            }
        Console.WriteLine($"pointer in the arena: host step, medians of {rounds} rounds of {frames} frames; load average {File.ReadAllText("/proc/loadavg")[..14]}");
        Console.WriteLine("case | p50 us | mean us | p50 / no pointer");
        double floor = FrameLoop.Median(p50[1]);
        for (int c = 0; c < Cases.Length; c++)
            Console.WriteLine($"{Cases[c]} | {FrameLoop.Median(p50[c]):F2} | {FrameLoop.Median(mean[c]):F2} | {FrameLoop.Median(p50[c]) / floor:F2}x");
        return 0;
    }

    static LaserDuel.Desktop.Bench Measure(Log log, int which, long frames)
    {
        var host = EndlessArena.Create(log, 5);
        var input = host.Input;
        var world = new Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.6f);
        var shoot = host.Current.Find("Shoot").GetComponent<RectTransform>();
        var overButton = shoot.CanvasRect.Center * shoot.GameObject.Root.GetComponent<Canvas>().Scale;
        void Mouse(long frame)
        {
            switch (which)
            {
                case 2: input.SetPointer(0, world, false); break;
                case 3: input.SetPointer(0, overButton, false); break;
                case 4:
                    float a = frame * 0.05f;
                    input.SetPointer(0, world + 300f * new Vector2(MathF.Cos(a), MathF.Sin(a)), false);
                    break;
            }
        }
        return FrameLoop.Measure(host, 5000, frames, Mouse, which == 0 ? null : () => _ = host.Current.Layout.Canvases.Length);
    }
}
