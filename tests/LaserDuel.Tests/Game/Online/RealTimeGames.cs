using System.Diagnostics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Tests.Game.Online;

/// <summary>Games stepped on the real clock, for screens that meet something running on it (the lobby server).</summary>
static class RealTimeGames
{
    const float Dt = 1f / 60f;

    /// <summary>Steps the games together in real time until the condition holds.</summary>
    internal static bool Run(Func<bool> until, double seconds, params SceneHost[] games)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var g in games) g.Step(Dt);
            if (until()) return true;
            Thread.Sleep(4);
        }
        return false;
    }
}
