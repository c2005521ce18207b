using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Settings;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// The single-player arena. The floor is at y = -2.6, the player on the left, the chosen robot on
/// the right (turned 180 degrees about y), the blocker between them. Its three heights make every
/// move of the decision table sensible: a standing shot (y -1.3) passes under the high one and over
/// the low one and hits a standing or crouched robot's body; a crouched shot (y -1.9) passes under
/// the middle one; a shot from near the top of a jump (y -0.15 to 0.35) clears the middle one and a
/// crouched robot and hits a standing robot's head, unless the high one is in the way.
/// </summary>
public static class ArenaScene
{
    /// <summary>
    /// The fighters stand equally far from the blocker at x = 0. BlockerHeights are absolute, not
    /// offsets from FloorY, so moving the floor means moving them as well.
    /// </summary>
    public const float FloorY = -2.6f, PlayerX = -6.4f, EnemyX = 6.4f;
    /// <summary>
    /// Centres, with BlockerLength / 2 = 0.425 on either side. The middle one spans -1.75 to -0.9,
    /// so it stops a shot at -1.3 and lets one at -1.9 pass below; the low one spans -2.3 to -1.45
    /// and does the reverse.
    /// </summary>
    public static readonly float[] BlockerHeights = [-0.15f, -1.325f, -1.875f];
    public const float BlockerLength = 0.85f;

    public static void Build(Scene scene, GameContent content, GameOptions options, ReplayLibrary replays)
    {
        var art = content.Art;
        var sounds = content.Sounds;
        MatchSetup.EnsureChoice(scene.Host.Prefs, RobotRoster.Count);
        var setup = MatchScene.Begin(scene, replays, MatchMode.Arena, seed => new MatchStart(MatchStart.ThisRules, MatchMode.Arena, seed,
            CurValues.currobot, CurValues.curdiff, PlayerKeys.Read(scene.Host.Prefs), options.Autoplay ? Autopilot.Left : Autopilot.None));
        var start = setup.Start;

        Looks(scene, options.Settings);

        var back = Kit.Canvas(scene, "Backdrop", -10);
        var bg = Kit.FillImage(back, "Background", art.ArenaBackgrounds[0], Color.White);
        bg.GameObject.AddComponent(new ArenaBackdrop());
        Kit.Sprite(scene, null, "Floor", art.ArenaFloor, new Vector3(0f, FloorY, 0f), 1).GameObject.AddComponent(new FloorSpan());

        var hud = Kit.Canvas(scene, "HUD", 0);
        var changer = Kit.SceneChanger(scene);

        // the bars only show what the robots push into them: outside the match
        var playerHealth = DuelHud.HealthBar(art, hud, Kit.TopLeft, new Vector2(60f, -96f), mirrored: false);
        var playerEnergy = DuelHud.EnergyBar(art, hud, Kit.TopLeft, new Vector2(60f, -150f), mirrored: false);
        var playerReload = DuelHud.ReloadIndicator(art, hud, Kit.TopLeft, new Vector2(420f, -150f));
        var enemyHealth = DuelHud.HealthBar(art, hud, Kit.TopRight, new Vector2(-60f, -96f), mirrored: true);
        var enemyEnergy = DuelHud.EnergyBar(art, hud, Kit.TopRight, new Vector2(-60f, -150f), mirrored: true);
        var enemyReload = DuelHud.ReloadIndicator(art, hud, Kit.TopRight, new Vector2(-560f, -150f));

        GameManager gm;
        Player player;
        using (scene.BeginMatchScope())
        {
            var gmObj = scene.CreateObject("Game Manager");
            gm = gmObj.AddComponent(new GameManager
            {
                bg = bg, bgs = [.. art.ArenaBackgrounds], mm = changer,
                victory = art.VictoryBanner, defeat = art.DefeatBanner, draw = art.DrawBanner,
                sprites = [.. art.CountdownBanners],
                explosion1audio = sounds.Explosion1, explosion2audio = sounds.Explosion2,
                countdownaudio = sounds.Countdown, fightaudio = sounds.Fight,
                musicclips = [.. sounds.MatchTracks],
                start = start, replayReturn = setup.ReturnScene,
            });
            gm.audiosource = gmObj.AddComponent(new AudioSource());
            gm.musicaudiosource = gmObj.AddComponent(new AudioSource { Volume = 0.6f, Bus = AudioBus.Music });
            var countdown = Kit.Image(hud, "Countdown", gm.sprites[0], Kit.Center, new Vector2(0f, 140f));
            gm.countdownimage = countdown;

            var kit = SharedKit(content);
            BuildBlocker(scene, art, sounds, gm, null);

            // the player's side, left; the enemy's bars mirrored on the right
            gm.EnemyHealthBar = enemyHealth;
            gm.EnemyEnergyBar = enemyEnergy;
            gm.EnemyReloadAnim = enemyReload;

            player = BuildPlayer(scene, art, kit, gm, playerHealth, playerEnergy, playerReload, start.Autopilot.HasFlag(Autopilot.Left));
            for (int i = 0; i < RobotRoster.Count; i++)
                gm.robots.Add(new GameManager.Robot
                {
                    prefab = EnemyTemplate(art, kit, i),
                    startpos = new Vector3(EnemyX, FloorY, 0f),
                    rewards = [.. RobotRoster.Robots[i].Rewards],
                });
        }
        var profile = RobotRoster.Robots[start.Robot];
        Kit.Text(hud, "Player Name", "YOU", 34f, Kit.TopLeft, new Vector2(60f, -30f), new Vector2(500f, 50f), TextAlign.Left, Kit.Accent, bold: true);
        Kit.Text(hud, "Enemy Name", profile.Name + "  \u00B7  " + RobotRoster.DifficultyNames[start.Difficulty], 34f,
            Kit.TopRight, new Vector2(-60f, -30f), new Vector2(700f, 50f), TextAlign.Right, Kit.Danger, bold: true);

        MatchScene.Controls(scene, setup, player, null, gm, replays);
        if (!setup.Watching) Controls(art, hud, setup.Buttons, options.Settings);
        // a replay has no restart: the match it shows was played already
        var menu = PauseOverlay(art, hud, changer, leaveTo: setup.Watching ? setup.ReturnScene : 3, restartTo: setup.Watching ? null : SceneList.ArenaIndex);
        menu.pausewhenaway = options.Settings.PauseWhenAway;
        if (setup.Watching) MatchScene.Viewer(art, hud, setup, gm, menu, replays, options.QuitAfterReplay);
    }

    /// <summary>Shots, muzzle lasers, explosions and fighter sounds, shared by every robot of a scene.</summary>
    public static RobotFactory.Kit SharedKit(GameContent content)
    {
        var art = content.Art;
        return new RobotFactory.Kit
        {
            Bullet = RobotFactory.BulletTemplate(),
            Laser = RobotFactory.LaserTemplate([.. art.MuzzleRed], [.. art.MuzzleViolet], [.. art.MuzzleGreen], [.. art.MuzzleBlue]),
            Explosion = RobotFactory.ExplosionTemplate([.. art.Explosion]),
            Shot = content.Sounds.Shot, Hit = content.Sounds.Hit, Shield = content.Sounds.Shield,
            Jump = content.Sounds.Jump, Crouch = content.Sounds.Crouch, DryFire = content.Sounds.DryFire, Reload = content.Sounds.Reload,
        };
    }

    /// <summary>
    /// Works for both kinds of match: pass the manager that applies and null for the other. The
    /// versus flag follows from vgm alone.
    /// </summary>
    public static LaserBlocker BuildBlocker(Scene scene, GameArt art, Sound.GameSounds sounds, GameManager gm, Versus.VersusGameManager vgm)
    {
        var obj = scene.CreateObject("Laser Blocker");
        obj.Tag = "Blocker";
        // Starts at the middle height. This index and nextpos below must name the same entry, or
        // the blocker's place and its target disagree from the start.
        obj.Transform.LocalPosition = new Vector3(0f, BlockerHeights[1], 0f);
        var sprite = art.Blocker;
        obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = 15 });
        var glow = Kit.Sprite(scene, obj, "Glow", art.GlowSpot, Vector3.Zero, 14, new Color(0.3f, 0.9f, 1f, 0.55f));
        var glowSize = art.GlowSpot.WorldSize;
        // Dividing by the picture's world size makes the glow 1.0 by 2.1 units whatever its
        // resolution: a spot 4 units wide gets an x scale of 0.25.
        glow.Transform.LocalScale = new Vector3(1.0f / glowSize.X, 2.1f / glowSize.Y, 1f);
        obj.AddComponent(new BoxCollider { Size = new Vector2(0.3f, BlockerLength) });
        obj.AddComponent(new AudioSource { Volume = 0.7f });
        return obj.AddComponent(new LaserBlocker { gm = gm, vgm = vgm, versus = vgm != null, positions = [.. BlockerHeights], nextpos = 1, hitaudio = sounds.BlockerHit });
    }

    static Player BuildPlayer(Scene scene, GameArt art, RobotFactory.Kit kit, GameManager gm, HealthBar health, EnergyBar energy, GameObject reload, bool autopilot)
    {
        var root = scene.CreateObject("Player");
        root.Tag = "Player";
        root.Transform.LocalPosition = new Vector3(PlayerX, FloorY, 0f);
        var player = root.AddComponent(new Player { gm = gm, healthbar = health, energybar = energy, ReloadAnim = reload });
        RobotFactory.BuildBody(root, player, art.PlayerRobot, kit, art.ShotRed, art.ShotViolet);
        // Added after the body, and only for autoplay. The tag must match the one EnemyTemplate
        // puts on its root.
        if (autopilot) root.AddComponent(new Ai { opponentTag = "Enemy", AiActPerSecond = 4f });
        return player;
    }

    /// <summary>
    /// Taking the index as a parameter gives each template its own copy; a lambda capturing the
    /// caller's loop variable would see its final value when run later. The position is not set
    /// here but travels beside the template as startpos.
    /// </summary>
    static Template EnemyTemplate(GameArt art, RobotFactory.Kit kit, int index)
    {
        var profile = RobotRoster.Robots[index];
        return new Template(profile.Name, root =>
        {
            root.Tag = "Enemy";
            root.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            // The copies are made inside the lambda, so each run gives its robot separate stats
            // and decision rates.
            var enemy = root.AddComponent(new Enemy { stats = [.. profile.Stats], aiapsdiff = [.. profile.DecisionsPerSecond] });
            RobotFactory.BuildBody(root, enemy, art.EnemyRobots[index], kit, art.ShotGreen, art.ShotBlue);
            root.AddComponent(new Ai());
        });
    }

    /// <summary>The camera, outside the match: it only shows the match, shaking at its end.</summary>
    public static void Looks(Scene scene, GameSettings settings)
    {
        var cam = Kit.Camera(scene);
        Shake(cam, settings);
        // a window narrower than 16:9 widens the view, so both robots stay on screen
        cam.GameObject.AddComponent(new CameraResize());
    }

    /// <summary>The camera's shake at a match's end, as much of it as the player wants.</summary>
    public static void Shake(Camera cam, GameSettings settings)
    {
        var shake = cam.GameObject.AddComponent(new CameraShake());
        // Scales the component's own default: 0 removes the shake and 0.5 halves it.
        shake.shakeAmount *= settings.ShakeScale;
    }

    /// <summary>The player's shoot, jump and crouch buttons, on the player's keys and pad 1.</summary>
    static void Controls(GameArt art, GameObject hud, ButtonInput input, GameSettings settings)
    {
        var b = settings.Bindings;
        const ControlSide side = ControlSide.Single;
        DuelHud.ControlButton(art, hud, "Jump", art.IconJump, Kit.BottomLeft, new Vector2(130f, 40f), held => input.Hold(0, SideInput.Jump, held),
            b.Keys(side, FighterAction.Jump), b.Pads(side, FighterAction.Jump));
        // Crouch alone passes through a wrapper that takes the player's crouch setting; jump and
        // shoot report press and release directly. All three hold slot 0.
        DuelHud.ControlButton(art, hud, "Crouch", art.IconCrouch, Kit.BottomLeft, new Vector2(310f, 40f),
            DuelHud.Crouching(held => input.Hold(0, SideInput.Crouch, held), settings.Crouch),
            b.Keys(side, FighterAction.Crouch), b.Pads(side, FighterAction.Crouch));
        DuelHud.ControlButton(art, hud, "Shoot", art.IconShoot, Kit.BottomRight, new Vector2(-130f, 40f), held => input.Hold(0, SideInput.Shoot, held),
            b.Keys(side, FighterAction.Shoot), b.Pads(side, FighterAction.Shoot));
    }

    /// <summary>The pause menu (Esc): resume, restart the match in <paramref name="restartTo"/> (none when null), or leave it.</summary>
    public static PauseMenu PauseOverlay(GameArt art, GameObject hud, MainMenu changer, int leaveTo, int? restartTo)
    {
        var shade = Kit.FillImage(hud, "Pause", null, new Color(0f, 0f, 0f, 0.62f));
        shade.RaycastTarget = true;
        // a row a button: without RESTART (a replay, online) the panel is a row shorter, with no gap where it would be
        const float step = 116f;
        int rows = restartTo is null ? 2 : 3;
        float height = 540f - (3 - rows) * step, top = height / 2f - 220f;
        var panel = Kit.Panel(art, shade.GameObject, "Panel", Kit.Center, Vector2.Zero, new Vector2(620f, height));
        Kit.Text(panel.GameObject, "Title", "PAUSED", 64f, Kit.Top, new Vector2(0f, -50f), new Vector2(560f, 90f), bold: true);
        var menu = hud.Scene.CreateObject("Pause Menu").AddComponent(new PauseMenu { panel = shade.GameObject, mm = changer, leaveTo = leaveTo });
        var size = new Vector2(420f, 96f);
        Kit.Button(art, panel.GameObject, "Resume", "RESUME", Kit.Center, new Vector2(0f, top), size, menu.Toggle, Key.Escape);
        if (restartTo is int restart)
        {
            menu.restartTo = restart;
            Kit.Button(art, panel.GameObject, "Restart", "RESTART", Kit.Center, new Vector2(0f, top - step), size, menu.Restart, Key.R);
        }
        Kit.Button(art, panel.GameObject, "Leave", "LEAVE MATCH", Kit.Center, new Vector2(0f, top - (rows - 1) * step), size, menu.Leave, Key.Q);
        // the arrows, Enter, the d-pad and A reach the menu's buttons too (Space stays the shoot key, which
        // does nothing while paused); the focus lives in the shade, so it steers only while the menu is open
        var focus = hud.Scene.CreateObject("Pause Focus", shade.GameObject).AddComponent(new FocusNavigator
        {
            Root = panel.GameObject, Frame = Kit.FocusFrame(shade.GameObject), SpacePresses = false,
        });
        focus.Focus(panel.GameObject.Transform.Find("Resume").GameObject.GetComponent<Button>());
        shade.GameObject.SetActive(false);
        return menu;
    }
}
