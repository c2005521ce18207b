using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Online;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Shell;
using LaserDuel.Game.Versus;
using LaserDuel.Game.Settings;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// What the versus arena has around its match when the match is played across the network: one
/// robot is this player's (the host's on the left), with the single-player keys and pad 1 and its
/// buttons in its corner; the network match is the match's input and steps it; the pause menu does
/// not stop it; a notice says when the link is interrupted, the opponent does not respond or left,
/// or the games disagree.
/// </summary>
public static class OnlineVersus
{
    /// <summary>A side as the network match names it: "YOU" with the single-player bindings, or the opponent, who has none here.</summary>
    internal static VersusScene.Side Side(VersusScene.Side side, bool mine) => mine
        ? side with { Name = "YOU", Controls = ControlSide.Single }
        : side with { Name = "OPPONENT" };

    internal static void Build(Scene scene, GameArt art, GameObject hud, MainMenu changer, MatchScene.Setup setup, OnlinePlay play,
        (VersusPlayer Mine, VersusPlayer Theirs, VersusScene.Side Side) me, VersusGameManager gm, ReplayLibrary replays, GameOptions options)
    {
        var net = new NetworkMatch(scene, gm);
        MatchControls controls;
        using (scene.BeginMatchScope())
            controls = scene.CreateObject("Match Controls").AddComponent(new MatchControls
            {
                left = play.IsHost ? me.Mine : me.Theirs, right = play.IsHost ? me.Theirs : me.Mine, source = net,
            });
        var recorder = new ReplayRecorder(setup.Start, setup.Match, gm, replays, scene.Host.Log) { KeepOnLeaving = false };
        controls.recorder = recorder.Record;

        var holder = Kit.Fill(hud, "My Controls");
        // a network match cannot be restarted by one of its players alone
        var menu = ArenaScene.PauseOverlay(art, hud, changer, leaveTo: SceneList.MainMenuIndex, restartTo: null);
        menu.freezes = false;
        VersusScene.Controls(art, holder, setup.Buttons, me.Side, options.Settings);
        // a notice on dark glass, so it reads over the arena
        var box = Kit.Panel(art, hud, "Notice Box", Kit.Center, new Vector2(0f, 170f), new Vector2(1560f, 190f)).GameObject;
        var notice = Kit.Text(box, "Notice", "", 48f, Kit.Center, Vector2.Zero, new Vector2(1500f, 150f), color: Kit.Gold, bold: true, wrap: true);

        var meter = Kit.Text(hud, "Link Meter", "", 26f, Kit.Top, new Vector2(0f, -150f), new Vector2(600f, 40f), bold: true);
        scene.CreateObject("Link Meter").AddComponent(new LinkMeter { text = meter });
        // when the opponent stops responding: wait for it, or leave
        var choice = Kit.Fill(hud, "Not Responding");
        var match = scene.CreateObject("Online Match").AddComponent(new OnlineMatch
        {
            play = play, sim = net, buttons = setup.Buttons, recorder = recorder, flow = gm, notice = notice, noticeBox = box, choice = choice, changer = changer,
        });
        Kit.Button(art, choice, "Wait", "WAIT", Kit.Center, new Vector2(-230f, 0f), new Vector2(400f, 110f), match.KeepWaiting, Key.Enter);
        Kit.Button(art, choice, "Leave", "LEAVE", Kit.Center, new Vector2(230f, 0f), new Vector2(400f, 110f), match.LeaveOpponent, Key.Q);
        match.easing = scene.CreateObject("Opponent Easing").AddComponent(new OpponentEasing { robot = me.Theirs.Transform });
        net.Stepped = match.easing.Noted;
        // from the first host frame on, the network match steps the match, not the host
        setup.Match.Driver = match;
        if (!options.Autoplay) return;
        // the autopilot is a player like any other: outside the match, with dice of its own, acting through the inputs
        match.autopilot = scene.CreateObject("Autopilot").AddComponent(new Ai
        {
            Robot = me.Mine, PlayerBot = me.Theirs, AiActPerSecond = 4f, Decided = match.hands.Move,
            Dice = new RandomSource((int)(play.Seed >> 32) ^ (play.IsHost ? 1 : 2)), Enabled = false,
        });
    }
}
