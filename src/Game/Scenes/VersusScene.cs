using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Screens;
using LaserDuel.Game.Settings;
using LaserDuel.Game.Shell;
using LaserDuel.Game.Versus;
using LaserDuel.Game.Online;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// The two-player arena: the arena's floor and blocker, player 1 on the left, player 2 on the
/// right (turned 180 degrees about y), each with its own bars and its own cluster of buttons at
/// its bottom corner, so two people can share one keyboard, two pads or one touch screen.
/// </summary>
public static class VersusScene
{
    public const float ShotSpeed = 14f;
    public const int ExplosiveDamage = 2;

    /// <summary>One side: its name, place, looks and whose bindings its buttons answer to.</summary>
    internal sealed record Side(string Name, bool Player1, float X, RobotLook Look, ControlSide Controls);

    public static void Build(Scene scene, GameContent content, GameOptions options, ReplayLibrary replays)
    {
        var art = content.Art;
        var sounds = content.Sounds;
        var online = OnlinePlay.Of(scene) is { StartPending: true, Connected: true } play ? play : null;
        // both games of a network match start from the host's seed; their autopilots play through the inputs
        if (online != null) scene.Host.Random.State = online.Seed;
        var setup = MatchScene.Begin(scene, replays, MatchMode.Versus, seed => new MatchStart(MatchStart.ThisRules, MatchMode.Versus, seed,
            0, 0, PlayerKeys.Defaults, options.Autoplay && online == null ? Autopilot.Left | Autopilot.Right : Autopilot.None));

        ArenaScene.Looks(scene, options.Settings);

        var back = Kit.Canvas(scene, "Backdrop", -10);
        Kit.FillImage(back, "Background", art.ArenaBackgrounds[1], Color.White).GameObject.AddComponent(new ArenaBackdrop());
        Kit.Sprite(scene, null, "Floor", art.ArenaFloor, new Vector3(0f, ArenaScene.FloorY, 0f), 1).GameObject.AddComponent(new FloorSpan());

        var hud = Kit.Canvas(scene, "HUD", 0);
        var changer = Kit.SceneChanger(scene);

        var left = new Side("PLAYER 1", true, ArenaScene.PlayerX, art.PlayerRobot, ControlSide.Left);
        var right = new Side("PLAYER 2", false, ArenaScene.EnemyX, art.EnemyRobots[2], ControlSide.Right);
        if (online != null) (left, right) = (OnlineVersus.Side(left, online.IsHost), OnlineVersus.Side(right, !online.IsHost));
        var leftHud = SideHud(art, hud, left);
        var rightHud = SideHud(art, hud, right);
        VersusGameManager gm;
        VersusPlayer p1, p2;
        using (scene.BeginMatchScope())
        {
            var gmObj = scene.CreateObject("Versus Game Manager");
            gm = gmObj.AddComponent(new VersusGameManager
            {
                mm = online == null ? changer : null, victory = art.VictoryBanner, sprites = [.. art.CountdownBanners],
                explosion1audio = sounds.Explosion1, explosion2audio = sounds.Explosion2,
                countdownaudio = sounds.Countdown, fightaudio = sounds.Fight,
                musicclips = [.. sounds.MatchTracks],
            });
            if (setup.Watching) gm.leaveTo = setup.ReturnScene;
            gm.audiosource = gmObj.AddComponent(new AudioSource());
            gm.musicaudiosource = gmObj.AddComponent(new AudioSource { Volume = 0.6f, Bus = AudioBus.Music });
            gm.countdownimage = Kit.Image(hud, "Countdown", gm.sprites[0], Kit.Center, new Vector2(0f, 140f));

            var kit = ArenaScene.SharedKit(content);
            kit.Bullet = RobotFactory.BulletTemplate(ShotSpeed, ExplosiveDamage);
            ArenaScene.BuildBlocker(scene, art, sounds, null, gm);

            p1 = BuildRobot(scene, art, kit, gm, leftHud, left);
            p2 = BuildRobot(scene, art, kit, gm, rightHud, right);
            if (setup.Start.Autopilot.HasFlag(Autopilot.Left)) p1.GameObject.AddComponent(new Ai { PlayerBot = p2, AiActPerSecond = 4f });
            if (setup.Start.Autopilot.HasFlag(Autopilot.Right)) p2.GameObject.AddComponent(new Ai { PlayerBot = p1, AiActPerSecond = 4f });
            var winner = Kit.Text(hud, "Winner", "", 64f, Kit.Center, new Vector2(0f, -30f), new Vector2(900f, 90f), bold: true);
            gmObj.AddComponent(new WinnerLine
            {
                gm = gm, left = p1, right = p2, leftname = left.Name, rightname = right.Name,
                leftcolor = Kit.Accent, rightcolor = Kit.Gold, text = winner,
            });
        }
        if (online != null)
        {
            OnlineVersus.Build(scene, art, hud, changer, setup, online, online.IsHost ? (p1, p2, left) : (p2, p1, right), gm, replays, options);
            return;
        }
        MatchScene.Controls(scene, setup, p1, p2, gm, replays);

        // the holders come before the pause shade, so it lies over both sets of buttons
        var leftHolder = Kit.Fill(hud, "Player 1 Controls");
        var rightHolder = Kit.Fill(hud, "Player 2 Controls");
        var menu = ArenaScene.PauseOverlay(art, hud, changer, leaveTo: setup.Watching ? setup.ReturnScene : 1,
            restartTo: setup.Watching ? null : SceneList.VersusIndex);
        if (setup.Watching)
        {
            MatchScene.Viewer(art, hud, setup, gm, menu, replays, options.QuitAfterReplay);
            return;
        }
        Controls(art, leftHolder, setup.Buttons, left, options.Settings);
        Controls(art, rightHolder, setup.Buttons, right, options.Settings);
        WatchOffer(art, hud, gm, replays);
    }

    /// <summary>
    /// Once a robot has fallen, "Watch replay" (V) and "Rematch" (R) are offered side by side: the match
    /// then goes on to its replay, or to a new match, instead of the main menu (the main menu follows a
    /// replay). Without a choice the menu comes after the three seconds, as ever.
    /// </summary>
    static void WatchOffer(GameArt art, GameObject hud, VersusGameManager gm, ReplayLibrary replays)
    {
        var size = new Vector2(460f, 96f);
        var watch = Kit.Button(art, hud, "Watch Replay", "WATCH REPLAY", Kit.Bottom, new Vector2(-250f, 230f), size, () =>
        {
            gm.leaveTo = SceneList.VersusIndex;
            replays.WatchNext(SceneList.MainMenuIndex);
        }, Key.V);
        var rematch = Kit.Button(art, hud, "Rematch", "REMATCH", Kit.Bottom, new Vector2(250f, 230f), size, () => gm.leaveTo = SceneList.VersusIndex, Key.R);
        bool choosing() => gm.GameEnd && gm.leaveTo == SceneList.MainMenuIndex;
        hud.Scene.CreateObject("Watch Offer").AddComponent(new ShowWhen
        {
            // only a match of whole 1/60 s frames keeps a replay to watch
            target = watch.GameObject,
            condition = () => choosing() && hud.Scene.Match?.UniformStep == Replay.Step,
        });
        hud.Scene.CreateObject("Rematch Offer").AddComponent(new ShowWhen { target = rematch.GameObject, condition = choosing });
    }

    /// <summary>One side's name, bars and reload indicator, outside the match: they show what its robot pushes into them.</summary>
    static (HealthBar health, EnergyBar energy, GameObject reload) SideHud(GameArt art, GameObject hud, Side side)
    {
        bool mirrored = !side.Player1;
        var corner = mirrored ? Kit.TopRight : Kit.TopLeft;
        float dir = mirrored ? -1f : 1f;
        Kit.Text(hud, side.Name + " Name", side.Name, 34f, corner, new Vector2(60f * dir, -30f), new Vector2(500f, 50f),
            mirrored ? TextAlign.Right : TextAlign.Left, mirrored ? Kit.Gold : Kit.Accent, bold: true);
        return (DuelHud.HealthBar(art, hud, corner, new Vector2(60f * dir, -96f), mirrored),
            DuelHud.EnergyBar(art, hud, corner, new Vector2(60f * dir, -150f), mirrored),
            DuelHud.ReloadIndicator(art, hud, corner, new Vector2(mirrored ? -560f : 420f, -150f)));
    }

    static VersusPlayer BuildRobot(Scene scene, GameArt art, RobotFactory.Kit kit, VersusGameManager gm,
        (HealthBar health, EnergyBar energy, GameObject reload) bars, Side side)
    {
        bool mirrored = !side.Player1;
        var (health, energy, reload) = bars;

        var root = scene.CreateObject(side.Name);
        root.Tag = "Player";
        root.Transform.LocalPosition = new Vector3(side.X, ArenaScene.FloorY, 0f);
        if (mirrored) root.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var fighter = root.AddComponent(new VersusPlayer { gm = gm, Player1 = side.Player1, healthbar = health, energybar = energy, ReloadAnim = reload });
        RobotFactory.BuildBody(root, fighter, side.Look, kit, art.ShotRed, art.ShotViolet);
        return fighter;
    }

    /// <summary>One side's buttons in its own bottom corner, mirrored for the right side, below the floor line so no robot's feet are hidden.</summary>
    internal static void Controls(GameArt art, GameObject holder, ButtonInput input, Side side, GameSettings settings)
    {
        var corner = side.Player1 ? Kit.BottomLeft : Kit.BottomRight;
        Vector2 At(float x) => new(side.Player1 ? x : -x, 40f);
        int s = side.Player1 ? 0 : 1;
        var b = settings.Bindings;
        DuelHud.ControlButton(art, holder, "Jump", art.IconJump, corner, At(130f), held => input.Hold(s, SideInput.Jump, held),
            b.Keys(side.Controls, FighterAction.Jump), b.Pads(side.Controls, FighterAction.Jump));
        DuelHud.ControlButton(art, holder, "Crouch", art.IconCrouch, corner, At(310f),
            DuelHud.Crouching(held => input.Hold(s, SideInput.Crouch, held), settings.Crouch),
            b.Keys(side.Controls, FighterAction.Crouch), b.Pads(side.Controls, FighterAction.Crouch));
        DuelHud.ControlButton(art, holder, "Shoot", art.IconShoot, corner, At(490f), held => input.Hold(s, SideInput.Shoot, held),
            b.Keys(side.Controls, FighterAction.Shoot), b.Pads(side.Controls, FighterAction.Shoot));
    }
}
