using System.Diagnostics;
using LaserDuel.Engine.Core;
using LaserDuel.Game.Replays;

namespace LaserDuel.Desktop;

/// <summary>Runs the game with no window and no sound: steps the host until it quits or the frames are done.</summary>
public static class HeadlessLoop
{
    public static void Run(SceneHost host, CommandLine options, Bench bench, StopSignal stop)
    {
        long frames = 0, last = Stopwatch.GetTimestamp();
        while (!stop.Requested && !host.QuitRequested && (options.Frames == 0 || frames < options.Frames))
        {
            // a replay without a window plays as fast as it can, each frame a 1/60 s step
            float dt = options.FixedDt ?? (options.Replay != null ? Replay.Step : WaitForNextFrame(host, ref last));
            bench?.Update.Begin();
            host.Step(dt);
            bench?.Update.End();
            if (++frames == 1) StartTimeline.FirstFrame(host.Log, "stepped", DateTime.Now);
        }
    }

    // In real time the game keeps its frame rate, as in the window: every frame is one exact step
    // of 1 / rate (a match's frames are 1/60 s whatever the machine does), paced by the clock; a
    // loop that fell behind steps without waiting until it has caught up.
    static float WaitForNextFrame(SceneHost host, ref long due)
    {
        int rate = Math.Max(1, host.Clock.TargetFrameRate);
        long step = Stopwatch.Frequency / rate, now = Stopwatch.GetTimestamp();
        due += step;
        if (due > now) Thread.Sleep(TimeSpan.FromSeconds((due - now) / (double)Stopwatch.Frequency));
        // after a long stall (a debugger, a suspended machine) start afresh rather than race to catch up
        else if (now - due > Stopwatch.Frequency / 4) due = now;
        return 1f / rate;
    }
}
