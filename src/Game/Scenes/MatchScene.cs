using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Replays;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// What both arenas share around their match: where it starts from (a live start, or a queued
/// replay's), the match itself, its input (the on-screen buttons, or the replay) and either the
/// recorder of a live match or the viewer of a replay.
/// </summary>
public static class MatchScene
{
    public sealed record Setup(MatchStart Start, Match Match, Replay Replay, int ReturnScene, ButtonInput Buttons)
    {
        public bool Watching => Replay != null;
    }

    /// <summary>Takes a queued replay of this mode or makes a live start, and creates the match.</summary>
    public static Setup Begin(Scene scene, ReplayLibrary replays, MatchMode mode, Func<ulong, MatchStart> live)
    {
        var queued = replays.Take(mode);
        // a live match goes on from where the run's random source stands
        var start = queued?.replay.Start ?? live(scene.Host.Random.State);
        var match = scene.CreateMatch(start.Seed);
        return new Setup(start, match, queued?.replay, queued?.returnScene ?? -1, queued == null ? new ButtonInput(scene.Host.Clock) : null);
    }

    /// <summary>The match's controls (in the match), fed by the buttons or the replay; recorded when live.</summary>
    public static MatchControls Controls(Scene scene, Setup setup, Fighter left, Fighter right, MatchFlow flow, ReplayLibrary replays)
    {
        MatchControls controls;
        using (scene.BeginMatchScope())
            controls = scene.CreateObject("Match Controls").AddComponent(new MatchControls { left = left, right = right });
        if (setup.Watching) controls.source = new ReplayInput(setup.Replay);
        else
        {
            controls.source = setup.Buttons;
            controls.recorder = new ReplayRecorder(setup.Start, setup.Match, flow, replays, scene.Host.Log).Record;
        }
        return controls;
    }

    /// <summary>The banner and keys of a watched replay (outside the match); a live one is stepped as its frames arrive.</summary>
    public static void Viewer(GameArt art, GameObject hud, Setup setup, MatchFlow flow, PauseMenu menu, ReplayLibrary replays, bool quitAfter)
    {
        var label = Kit.Text(hud, "Replay", "", 30f, Kit.Bottom, new System.Numerics.Vector2(0f, 60f), new System.Numerics.Vector2(1200f, 44f),
            color: Kit.Gold, bold: true);
        // a match watched as it is played elsewhere steps as its frames come in
        var live = Online.WatchPlay.Of(hud.Scene)?.Showing is { } shown && shown.Replay == setup.Replay ? shown : null;
        hud.Scene.CreateObject("Replay Viewer").AddComponent(new ReplayViewer
        {
            replay = setup.Replay, library = replays, label = label, flow = flow, menu = menu, quitAfter = quitAfter, live = live,
        });
        if (live != null) setup.Match.Driver = new LivePlayback(hud.Scene, live, flow);
    }
}
