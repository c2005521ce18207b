using LaserDuel.Engine.Core;
using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Replays;

/// <summary>
/// Steps a watched match a little behind the frames that have arrived, so the link's unevenness
/// does not show: it starts once <see cref="Behind"/> frames are in, steps one frame a host frame,
/// two while far behind, and when it runs dry waits until it is that far behind again (or, near the
/// end of a match, for a moment). The match is the replay's, with the replay's input.
/// </summary>
public sealed class LivePlayback(Scene scene, LiveReplay live, MatchFlow flow) : IMatchDriver
{
    /// <summary>Frames kept in hand: a sixth of a second.</summary>
    public const int Behind = 10;
    /// <summary>Host frames a dry playback waits for its margin before going on with what it has.</summary>
    const int Patience = 30;
    bool _dry = true;
    int _waited;

    /// <summary>Times the playback ran out of frames and waited.</summary>
    public int Waits { get; private set; }

    public void Drive()
    {
        var match = scene.Match;
        if (scene.Host.Clock.TimeScale == 0f || flow.Leaving) return;
        long ahead = live.Frames - match.Frame;
        if (_dry)
        {
            if (ahead < Behind && (ahead <= 0 || ++_waited < Patience)) return;
            _dry = false;
            _waited = 0;
        }
        if (ahead <= 0)
        {
            _dry = true;
            Waits++;
            return;
        }
        int steps = ahead > 4 * Behind ? 2 : 1;
        for (int i = 0; i < steps && match.Frame < live.Frames && !flow.Leaving; i++) scene.StepMatch(Replay.Step);
    }
}
