using System.Numerics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art.Robots;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Game.Art;

/// <summary>Every picture of the game, registered in the atlas (painted when a backend asks, in the order added).</summary>
public sealed class GameArt
{
    readonly SpriteAtlas _atlas;

    /// <summary>The player's robot, facing right.</summary>
    public RobotLook PlayerRobot { get; }
    /// <summary>The five enemy robots in ladder order (brute, sniper, tank, drone, champion), facing right.</summary>
    public RobotLook[] EnemyRobots { get; }
    /// <summary>Each enemy's head, larger (260 × 260 UI px), for the opponent screen; same order.</summary>
    public Sprite[] EnemyPortraits { get; }

    /// <summary>Bolts flying to +x, 0.96 × 0.36 units: red (player), violet (player explosive), green (enemy), blue (enemy explosive).</summary>
    public Sprite ShotRed { get; }
    public Sprite ShotViolet { get; }
    public Sprite ShotGreen { get; }
    public Sprite ShotBlue { get; }
    /// <summary>Muzzle flash frames, 4 each, even left to right; 300 × 180 px at 30 px per unit (1 unit wide at scale 0.1).</summary>
    public Sprite[] MuzzleRed { get; }
    public Sprite[] MuzzleViolet { get; }
    public Sprite[] MuzzleGreen { get; }
    public Sprite[] MuzzleBlue { get; }
    /// <summary>Ten explosion frames, 2.4 units across.</summary>
    public Sprite[] Explosion { get; }
    /// <summary>The laser blocker's beam, 0.35 × 1.1 units, pivot centre.</summary>
    public Sprite Blocker { get; }

    /// <summary>Arena backdrops by difficulty (0 easy .. 3 impossible), 1920 × 1080; the lane the robots stand on is 821 px down.</summary>
    public Sprite[] ArenaBackgrounds { get; }
    /// <summary>Deep space with neon haze, 1920 × 1080.</summary>
    public Sprite MenuBackground { get; }

    /// <summary>The intro's panels, 1920 × 1080: the face-off, the workshop, two players.</summary>
    public Sprite[] IntroPanels { get; }
    /// <summary>Tutorial pictures, 900 × 500: the shop with implants, and versus.</summary>
    public Sprite TutorialShop { get; }
    public Sprite TutorialVersus { get; }
    /// <summary>The tutorial's lesson pictures, 900 × 500: jump, crouch, the blocker's heights, shields.</summary>
    public Sprite[] TutorialLessons { get; }

    /// <summary>Countdown captions "3", "2", "1", "FIGHT!" in that order, 600 × 260 UI px.</summary>
    public Sprite[] CountdownBanners { get; }
    /// <summary>Result captions, 600 × 260 UI px.</summary>
    public Sprite VictoryBanner { get; }
    public Sprite DefeatBanner { get; }
    public Sprite DrawBanner { get; }
    /// <summary>A glowing lane line, 20 × 0.3 units, pivot centre, to lay on the floor line over the arena backdrop.</summary>
    public Sprite ArenaFloor { get; }

    /// <summary>Lit bar segments (the game dims unlit ones); the "First" ones start a bar with a square end.</summary>
    public Sprite HealthSegment { get; }
    public Sprite HealthSegmentFirst { get; }
    public Sprite EnergySegment { get; }
    public Sprite EnergySegmentFirst { get; }
    public Sprite EnergySegmentExplosive { get; }
    public Sprite EnergySegmentFirstExplosive { get; }
    /// <summary>Circular arrows, 64 × 64.</summary>
    public Sprite ReloadIcon { get; }

    /// <summary>Nine-slice dark glass panel, 96 × 96 with 28 px borders.</summary>
    public Sprite Panel { get; }
    /// <summary>Nine-slice bright button, 96 × 96 with 32 px borders.</summary>
    public Sprite Button { get; }
    /// <summary>A button in the warning colour, for what cannot be undone.</summary>
    public Sprite WarningButton { get; }
    /// <summary>Round glass button, 160 × 160, for shoot, jump and crouch.</summary>
    public Sprite RoundButton { get; }
    /// <summary>White icons with a cyan halo, 96 × 96.</summary>
    public Sprite IconShoot { get; }
    public Sprite IconJump { get; }
    public Sprite IconCrouch { get; }
    public Sprite IconBack { get; }
    public Sprite IconLeft { get; }
    public Sprite IconRight { get; }
    public Sprite IconMusic { get; }
    public Sprite IconCheck { get; }
    public Sprite IconLock { get; }
    /// <summary>Switch track 120 × 56 and its knob 52 × 52.</summary>
    public Sprite ToggleTrack { get; }
    public Sprite ToggleKnob { get; }
    /// <summary>Money coin, 64 × 64.</summary>
    public Sprite Coin { get; }
    /// <summary>Corner brackets marking a selection, 140 × 140.</summary>
    public Sprite Selector { get; }
    /// <summary>An empty implant socket, 140 × 140.</summary>
    public Sprite Socket { get; }
    /// <summary>1 to 4 stars (index = difficulty 0..3), 220 × 80.</summary>
    public Sprite[] DifficultyStars { get; }
    /// <summary>Framed head backdrops by difficulty (0 easy .. 3 impossible), 300 × 300.</summary>
    public Sprite[] PortraitBackgrounds { get; }
    /// <summary>Soft white light spot, 256 × 256, to be tinted.</summary>
    public Sprite GlowSpot { get; }
    /// <summary>Edge darkening, 480 × 270, to stretch over the screen.</summary>
    public Sprite Vignette { get; }

    const int WidgetsPageWidth = 1024;
    // rows of the widgets' page kept free for the window's glyphs, both fonts at every size on screen:
    // the screens around a match fill about 129 of them in a 1280 x 720 window, so a full-screen
    // 1080p one has room; when they are full, the fonts go on in textures of their own
    const int TextRows = 768;
    /// <summary>Where on the widgets' page the window may put its glyphs.</summary>
    public AtlasArea TextArea { get; }

    /// <summary>
    /// Implant icons, 120 × 120 px (1.2 units at 100 px per unit), by kind: armor, shield, recharger, regen,
    /// repairfast, reload, rapidfire, explosive, highexplosive, bounty, phase, rail, mirror, ammo;
    /// each also as "&lt;kind&gt;2" with a gold Mk II badge.
    /// </summary>
    public IReadOnlyDictionary<string, Sprite> ImplantIcons { get; }

    /// <summary>The colour of each difficulty: blue, teal, purple, red.</summary>
    public static readonly Color[] DifficultyColors = [Palette.Blue, UiArt.Teal, Palette.Violet, Palette.Red];

    public GameArt(SpriteAtlas atlas)
    {
        _atlas = atlas;

        // Full-screen pictures first (each gets a page of its own), in the order a player meets them:
        // pictures are painted in the order they are added, and the intro shows before anything else.
        IntroPanels = [Ui("intro.0", SceneryArt.W, SceneryArt.H, IllustrationArt.FaceOff),
            Ui("intro.1", SceneryArt.W, SceneryArt.H, IllustrationArt.Workshop), Ui("intro.2", SceneryArt.W, SceneryArt.H, IllustrationArt.Versus)];
        MenuBackground = Ui("menu", SceneryArt.W, SceneryArt.H, SceneryArt.Menu);
        ArenaBackgrounds = SceneryArt.Moods.Select((m, d) => Ui($"arena.{d}", SceneryArt.W, SceneryArt.H, p => SceneryArt.Arena(p, m))).ToArray();

        // The widgets' page is narrow: its pictures are few and small, and the glyph area under them
        // spans its width, so a page as wide as the match's would be mostly empty.
        atlas.BeginFittedPage(WidgetsPageWidth);
        var health = Color.Hex(0x3cffb0); var energy = Color.Hex(0xffd23a); var explosive = Color.Hex(0xb45cff);
        HealthSegment = Ui("bar.health", 26, 44, p => UiArt.Segment(p, health, false));
        HealthSegmentFirst = Ui("bar.health.first", 26, 44, p => UiArt.Segment(p, health, true));
        EnergySegment = Ui("bar.energy", 44, 44, p => UiArt.Segment(p, energy, false));
        EnergySegmentFirst = Ui("bar.energy.first", 44, 44, p => UiArt.Segment(p, energy, true));
        EnergySegmentExplosive = Ui("bar.explosive", 44, 44, p => UiArt.Segment(p, explosive, false));
        EnergySegmentFirstExplosive = Ui("bar.explosive.first", 44, 44, p => UiArt.Segment(p, explosive, true));
        ReloadIcon = Ui("reload", 64, 64, UiArt.Reload);

        // the faces of controls have silhouettes, which light up evenly under the pointer
        Panel = Ui("panel", 96, 96, UiArt.Panel, new Vector4(28), control: true);
        Button = Ui("button", 96, 96, UiArt.Button, new Vector4(32), control: true);
        WarningButton = Ui("button.warning", 96, 96, UiArt.WarningButton, new Vector4(32), control: true);
        RoundButton = Ui("button.round", 160, 160, UiArt.RoundButton, control: true);
        IconShoot = Ui("icon.shoot", 96, 96, p => UiArt.Icon(p, UiArt.Crosshair()));
        IconJump = Ui("icon.jump", 96, 96, p => UiArt.Icon(p, UiArt.Chevrons(up: true)));
        IconCrouch = Ui("icon.crouch", 96, 96, p => UiArt.Icon(p, UiArt.Chevrons(up: false)));
        IconBack = Ui("icon.back", 96, 96, p => UiArt.Icon(p, UiArt.Back()));
        IconLeft = Ui("icon.left", 96, 96, p => UiArt.Icon(p, UiArt.Arrow(right: false)));
        IconRight = Ui("icon.right", 96, 96, p => UiArt.Icon(p, UiArt.Arrow(right: true)));
        IconMusic = Ui("icon.music", 96, 96, p => UiArt.Icon(p, UiArt.Note()));
        IconCheck = Ui("icon.check", 96, 96, p => UiArt.Icon(p, UiArt.Check()));
        IconLock = Ui("icon.lock", 96, 96, p => UiArt.Icon(p, UiArt.Lock()));
        ToggleTrack = Ui("toggle.track", 120, 56, UiArt.ToggleTrack, control: true);
        ToggleKnob = Ui("toggle.knob", 52, 52, UiArt.Knob);
        Coin = Ui("coin", 64, 64, p => UiArt.Coin(p, 64));
        Selector = Ui("selector", 140, 140, p => UiArt.Selector(p, 140));
        Socket = Ui("socket", 140, 140, UiArt.Socket);
        DifficultyStars = Enumerable.Range(0, 4).Select(d => Ui($"stars.{d}", 220, 80, p => UiArt.Stars(p, d + 1))).ToArray();
        GlowSpot = Ui("glow", 256, 256, UiArt.GlowSpot);
        Vignette = Ui("vignette", 480, 270, UiArt.Vignette);

        // The widgets share their page with the glyphs of the window's text, so a screen's pictures
        // and labels draw in one batch; everything else starts on the next page.
        atlas.LayFittedPage();
        TextArea = atlas.Reserve(WidgetsPageWidth - 2, TextRows);
        atlas.BeginPage();

        // The match's page: what every match and the screens either side of it show, whichever robots
        // fight. The portraits come along: the opponent screen before a match and the result screen
        // after it show them beside the match's captions, so those screens need no page but this one
        // and the robots'. The atlas lays it tallest first, in the width that packs it closest.
        atlas.BeginFittedPage();
        RobotDesign[] enemies = [new Brute(), new Sniper(), new Tank(), new Drone(), new Champion()];
        PortraitBackgrounds = Enumerable.Range(0, 4).Select(d => Ui($"portrait.back.{d}", 300, 300, p => UiArt.PortraitBack(p, DifficultyColors[d]))).ToArray();
        EnemyPortraits = [.. enemies.Select(d => Ui($"{d.Name.ToLowerInvariant()}.portrait", 260, 260, p => { p.Place(new Vector2(13, 26), 2.6f); d.Head(p); }))];
        CountdownBanners = [.. new[] { "3", "2", "1", "FIGHT!" }.Select(t =>
            Ui($"caption.{t.TrimEnd('!').ToLowerInvariant()}", 600, 260, p => UiArt.Caption(p, t, t.Length > 1 ? Palette.Amber : Palette.Cyan)))];
        VictoryBanner = Ui("caption.victory", 600, 260, p => UiArt.Caption(p, "VICTORY", Palette.Gold));
        DefeatBanner = Ui("caption.defeat", 600, 260, p => UiArt.Caption(p, "DEFEAT", Palette.Red));
        DrawBanner = Ui("caption.draw", 600, 260, p => UiArt.Caption(p, "DRAW", Palette.Violet));
        Explosion = Frames("explosion", EffectArt.BlastFrames, EffectArt.BlastSize, EffectArt.BlastSize, 100, EffectArt.Blast);
        MuzzleRed = Muzzle("red", Palette.Red);
        MuzzleViolet = Muzzle("violet", Violet);
        MuzzleGreen = Muzzle("green", Palette.Green);
        MuzzleBlue = Muzzle("blue", Blue);
        Blocker = Add("blocker", EffectArt.BlockerW, EffectArt.BlockerH, EffectArt.Blocker, silhouette: true);
        ArenaFloor = Add("arena.floor", 2000, 30, p => SceneryArt.LaneLine(p, Palette.Cyan));
        ShotRed = Bolt("red", Palette.Red);
        ShotViolet = Bolt("violet", Violet);
        ShotGreen = Bolt("green", Palette.Green);
        ShotBlue = Bolt("blue", Blue);

        // Each robot on a page of its own: a match shows two of the six, the workshop one.
        PlayerRobot = Robot(new Vanguard());
        EnemyRobots = [.. enemies.Select(Robot)];

        // What only the shop, the workshop and the reward screen show goes on a page of its own: a
        // match and its screens need none of it on the card.
        atlas.BeginFittedPage();
        var icons = new Dictionary<string, Sprite>();
        foreach (var (key, color, emblem) in ImplantArt.Kinds)
            foreach (bool mk2 in new[] { false, true })
                icons[mk2 ? key + "2" : key] = Add($"implant.{key}{(mk2 ? "2" : "")}", ImplantArt.Size, ImplantArt.Size,
                    p => ImplantArt.Icon(p, color, emblem(), mk2));
        ImplantIcons = icons;

        // last, on a page of their own: only the tutorial shows them, and every other scene's pictures
        // are painted before
        atlas.BeginFittedPage();
        TutorialShop = Ui("tutorial.shop", IllustrationArt.TutorialW, IllustrationArt.TutorialH, IllustrationArt.TutorialShop);
        TutorialVersus = Ui("tutorial.versus", IllustrationArt.TutorialW, IllustrationArt.TutorialH, IllustrationArt.TutorialVersus);
        TutorialLessons = [.. new (string Name, Action<Painter> Draw)[]
        {
            ("jump", IllustrationArt.TutorialJump), ("crouch", IllustrationArt.TutorialCrouch),
            ("blocker", IllustrationArt.TutorialBlocker), ("shields", IllustrationArt.TutorialShields),
        }.Select(l => Ui("tutorial." + l.Name, IllustrationArt.TutorialW, IllustrationArt.TutorialH, l.Draw))];
        atlas.LayFittedPage();
    }

    static readonly Color Violet = Color.Hex(0xb45cff), Blue = Color.Hex(0x3d8bff);

    Sprite Bolt(string name, Color c) => Add($"bolt.{name}", EffectArt.BoltW, EffectArt.BoltH, p => EffectArt.Bolt(p, c));

    Sprite[] Muzzle(string name, Color c) =>
        Frames($"muzzle.{name}", EffectArt.MuzzleFrames, EffectArt.MuzzleW, EffectArt.MuzzleH, 30, (p, f) => EffectArt.Muzzle(p, c, f));

    Sprite[] Frames(string name, int count, int w, int h, float ppu, Action<Painter, int> draw) =>
        Enumerable.Range(0, count).Select(f => Add($"{name}.{f}", w, h, p => draw(p, f), ppu: ppu)).ToArray();

    RobotLook Robot(RobotDesign d)
    {
        _atlas.BeginFittedPage();
        string n = d.Name.ToLowerInvariant();
        Sprite Part(string part, Vector2 size, Action<Painter> draw, Vector2 pivot) =>
            Add($"{n}.{part}", (int)size.X, (int)size.Y, draw, pivot: pivot, silhouette: true);
        var centre = new Vector2(0.5f, 0.5f);
        return new RobotLook(Part("head", RobotDesign.HeadSize, d.Head, centre), Part("body", RobotDesign.BodySize, d.Body, centre),
            Part("legs", RobotDesign.LegsSize, d.Legs, centre), Part("gun", RobotDesign.GunSize, d.Gun, new Vector2(0, 0.5f)));
    }

    /// <summary>A UI picture: one pixel per reference-screen pixel.</summary>
    Sprite Ui(string name, int w, int h, Action<Painter> draw, Vector4 border = default, bool control = false) =>
        Add(name, w, h, draw, ppu: 1, border: border, silhouette: control);

    Sprite Add(string name, int w, int h, Action<Painter> draw, Vector2? pivot = null, float ppu = 100,
        Vector4 border = default, bool silhouette = false) =>
        _atlas.Add(new Sprite { Name = name, Width = w, Height = h, Pivot = pivot ?? new Vector2(0.5f, 0.5f), PixelsPerUnit = ppu, Border = border },
            Painter.Picture(w, h, draw), silhouette);
}
