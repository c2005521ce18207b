using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;

namespace LaserDuel.Bench;

/// <summary>
/// The host's step in an endless arena match played by the autopilot, with no pointer (the floor)
/// and with a mouse as the window reports it every frame: resting over the world, resting over the
/// shoot button, and moving in a circle. Headless, the step alone; as in the window, the step and the
/// widget layout that its drawing makes (the one the next frame's pointer is routed by), so a frame
/// costs here what its game side costs there.
/// </summary>
public static class Pointer
{
    public const string Usage = "usage: LaserDuel.Bench pointer [FRAMES [ROUNDS]]";
    enum Mouse { None, OverWorld, OverButton, Moving }

    static readonly (string Name, Mouse Mouse, bool Drawn)[] Cases =
    [
        ("no pointer, step alone", Mouse.None, false),
        ("mouse still over the world, step alone (headless)", Mouse.OverWorld, false),
        ("mouse moving, step alone (headless)", Mouse.Moving, false),
        ("no pointer, with the layout", Mouse.None, true),
        ("mouse still over the world, with the layout", Mouse.OverWorld, true),
        ("mouse still over a button, with the layout", Mouse.OverButton, true),
        ("mouse moving, with the layout", Mouse.Moving, true),
    ];

    public static int Run(string[] args)
    {
        long frames = 50_000;
        int rounds = 3;
        if (!FrameLoop.ReadArgs(args, Usage, ref frames, ref rounds)) return 2;
        var log = new Log { Output = null };
        var figures = FrameLoop.Rounds(Cases.Length, rounds, c => Measure(log, c, frames));
        Console.WriteLine($"pointer in the arena: host step, medians of {rounds} rounds of {frames} frames; load average {FrameLoop.LoadAverage}");
        Console.WriteLine("case | p50 us | mean us | p50 / no pointer, same column");
        for (int c = 0; c < Cases.Length; c++)
        {
            var floor = figures[Cases[c].Drawn ? 3 : 0].p50;
            Console.WriteLine($"{Cases[c].Name} | {figures[c].p50:F2} | {figures[c].mean:F2} | {figures[c].p50 / floor:F2}x");
        }
        return 0;
    }

    static LaserDuel.Desktop.Bench Measure(Log log, int which, long frames)
    {
        var (_, mouse, drawn) = Cases[which];
        var host = EndlessArena.Create(log, 5);
        var input = host.Input;
        var world = new Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.6f);
        var shoot = host.Current.Find("Shoot").GetComponent<RectTransform>();
        var overButton = shoot.CanvasRect.Center * shoot.GameObject.Root.GetComponent<Canvas>().Scale;
        void Move(long frame)
        {
            switch (mouse)
            {
                case Mouse.OverWorld: input.SetPointer(0, world, false); break;
                case Mouse.OverButton: input.SetPointer(0, overButton, false); break;
                case Mouse.Moving:
                    float a = frame * 0.05f;
                    input.SetPointer(0, world + 300f * new Vector2(MathF.Cos(a), MathF.Sin(a)), false);
                    break;
            }
        }
        return FrameLoop.Measure(host, 5000, frames, Move, drawn ? () => _ = host.Current.Layout.Canvases.Length : null);
    }
}
