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
        if (!FrameLoop.ReadArgs(args, Usage, ref frames, ref rounds)) return 2;
        var log = new Log { Output = null };
        var figures = FrameLoop.Rounds(Cases.Length, rounds, c => Measure(log, c, frames));
        Console.WriteLine($"pointer in the arena: host step, medians of {rounds} rounds of {frames} frames; load average {FrameLoop.LoadAverage}");
        Console.WriteLine("case | p50 us | mean us | p50 / no pointer");
        for (int c = 0; c < Cases.Length; c++)
            Console.WriteLine($"{Cases[c]} | {figures[c].p50:F2} | {figures[c].mean:F2} | {figures[c].p50 / figures[1].p50:F2}x");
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
