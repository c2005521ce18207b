using System.Diagnostics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Desktop;

/// <summary>Runs the game with no window and no sound: steps the host until it quits or the frames are done.</summary>
public static class HeadlessLoop
{
    public static void Run(SceneHost host, CommandLine options, Bench bench, StopSignal stop)
    {
        long frames = 0, last = Stopwatch.GetTimestamp();
        while (!stop.Requested && !host.QuitRequested && (options.Frames == 0 || frames < options.Frames))
        {
            float dt = options.FixedDt ?? WaitForNextFrame(host, ref last);
            bench?.Update.Begin();
            host.Step(dt);
            bench?.Update.End();
            if (++frames == 1) Program.LogFirstFrame(host.Log, "stepped", DateTime.Now);
        }
    }

    // in real time the game keeps its frame rate, as in the window
    static float WaitForNextFrame(SceneHost host, ref long last)
    {
        double frame = 1.0 / Math.Max(1, host.Clock.TargetFrameRate);
        double waited = Stopwatch.GetElapsedTime(last).TotalSeconds;
        if (waited < frame) Thread.Sleep(TimeSpan.FromSeconds(frame - waited));
        long now = Stopwatch.GetTimestamp();
        float dt = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
        last = now;
        return dt;
    }
}
