/*
 * Paints each illustration as a fixed scene in pixel coordinates, from the sky forward, so later
 * shapes lie over earlier ones. The simpler lessons start from LessonStage and add blockers,
 * trails and bolts through the small helpers beside it. The painter's placement is the shared
 * state to watch: Place replaces it outright and it lasts until the next Place or ResetPlace, so
 * pixel drawing must follow a reset. Painter.Picture runs a drawing once per band, so a scene must
 * paint the same on each run; a new Random with a fixed seed keeps the stars from differing
 * between bands.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art.Robots;

namespace LaserDuel.Game.Art;

/// <summary>The intro's three panels (1920 × 1080) and the tutorial's pictures (900 × 500).</summary>
static class IllustrationArt
{
    public const int TutorialW = 900, TutorialH = 500;
    const int W = SceneryArt.W, H = SceneryArt.H;

    /// <summary>Two robots face off across the laser blocker; the player's first shot is on its way.</summary>
    public static void FaceOff(Painter p)
    {
        SceneryArt.Arena(p, SceneryArt.Moods[1]);
        new Vanguard().Whole(p, new Vector2(470, 1010), 300);
        new Champion().Whole(p, new Vector2(1450, 1010), 300, mirror: true);
        // Puts unit 17.5 of the blocker's art on the middle of the picture: the origin is 960 -
        // 105 = 855, and 855 + 17.5 * 6 = 960. A new scale has to go into both sixes.
        p.Place(new Vector2(960 - 17.5f * 6, 250), 6);
        EffectArt.Blocker(p);
        p.Place(new Vector2(720, 565), 2);
        EffectArt.Bolt(p, Palette.Red);
        p.ResetPlace();
        SceneryArt.Vignette(p, 0.4f);
    }

    /// <summary>The player's robot on a lit platform in the workshop, implants floating round it.</summary>
    public static void Workshop(Painter p)
    {
        SceneryArt.Sky(p, Color.Hex(0x050812), Color.Hex(0x0c2430), UiArt.Teal, 800);
        // With its alpha set to zero, Blend.Add brightens the colour beneath and leaves the canvas
        // alpha as it was.
        var panel = Painter.Pre(UiArt.Teal, 0.07f) * new Vector4(1, 1, 1, 0);
        p.Shade(0, 0, W, 800, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, x0, into) =>
        {
            // A grid of lines two pixels thick, every 120 rows and every 160 columns: rows 120 and
            // 121 are filled whole, row 130 only at x 160, 161, 320 and so on. The gaps must be
            // written as zero, because Shade hands over the same buffer for each row and old
            // colours would stay in it.
            if (y % 120 < 2) into.Fill(panel);
            else for (int i = 0; i < into.Length; i++) into[i] = (x0 + i) % 160 < 2 ? panel : Vector4.Zero;
        }, Blend.Add);
        SceneryArt.Floor(p, UiArt.Teal, UiArt.Teal, 800, 0.5f);
        // A light cone centred on x 960, 240 pixels wide at the top and 600 at the platform,
        // fading downwards. The 0 and 1 are the default bevel and opacity, passed only to reach
        // the blend mode.
        p.Fill(Polygon.Of(840, 0, 1080, 0, 1260, 960, 660, 960), Brush.Vertical(0, Palette.White.WithAlpha(0.16f), 960, Palette.Cyan.WithAlpha(0.02f)), 0, 1, Blend.Add);
        var pad = new Ellipse(960, 950, 280, 46);
        p.Glow(pad, 30, Palette.Cyan, 0.5f);
        p.Fill(pad, Brush.Vertical(904, Palette.Steel, 996, Palette.SteelDark));
        p.Stroke(pad.Grow(-6), 4, Palette.Cyan);
        new Vanguard().Whole(p, new Vector2(940, 950), 270);
        var kinds = ImplantArt.Kinds;
        (float x, float y, int k)[] spots = [(420, 260, 0), (330, 520, 1), (470, 760, 5), (1500, 260, 6), (1590, 520, 7), (1450, 760, 11)];
        // The wires start at the chips' centres, so they are painted in a pass of their own before
        // the chips, which then cover those ends. The last number of a spot indexes the implant
        // kinds, so there must be at least twelve.
        foreach (var (x, y, k) in spots)
        {
            // The wire ends 90 pixels to the chip's side of the middle, and its height is drawn in
            // towards 560: chips at y 260, 520 and 760 give ends at 456, 560 and 656.
            var wire = new Capsule(new Vector2(x, y), new Vector2(960 + (x < 960 ? -90 : 90), 560 + (y - 520) * 0.4f), 2);
            p.Glow(wire, 10, kinds[k].Color, 0.35f);
            p.Fill(wire, kinds[k].Color.WithAlpha(0.8f));
        }
        foreach (var (x, y, k) in spots)
        {
            // At scale 1.5 the offset of 90 puts the icon's unit (60, 60) on the spot, where the
            // wire starts.
            p.Place(new Vector2(x - 90, y - 90), 1.5f);
            ImplantArt.Icon(p, kinds[k].Color, kinds[k].Emblem(), mk2: k == 5);
        }
        p.ResetPlace();
        SceneryArt.Vignette(p, 0.5f);
    }

    /// <summary>Two players' robots side by side on a split stage, blue against red.</summary>
    public static void Versus(Painter p)
    {
        var blue = SceneryArt.Moods[0]; var red = SceneryArt.Moods[3];
        SceneryArt.Sky(p, Color.Hex(0x040418), Color.Hex(0x1a0c30), Palette.Magenta, 760);
        var left = Painter.Pre(blue.Glow, 0.22f) * new Vector4(1, 1, 1, 0); var right = Painter.Pre(red.Glow, 0.22f) * new Vector4(1, 1, 1, 0);
        p.Shade(0, 0, W, 760, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, x0, into) =>
        {
            // The tint rises from nothing at the top row to nearly full strength just above row
            // 760.
            float lean = (760 - y) * 0.25f, light = y / 760f;
            for (int i = 0; i < into.Length; i++) into[i] = (x0 + i + lean < W / 2 ? left : right) * light;
        }, Blend.Add);
        SceneryArt.Stars(p, new Random(5), 200, 600);
        SceneryArt.Floor(p, Palette.Magenta, Palette.Violet, 760, 0.7f);
        var split = new Capsule(W / 2 + 190, 0, W / 2, 760, 3);
        p.Glow(split, 26, Palette.White, 0.5f);
        p.Fill(split, Palette.White);
        new Vanguard().Whole(p, new Vector2(520, 1000), 290);
        new Champion().Whole(p, new Vector2(1400, 1000), 290, mirror: true);
        var vs = StrokeFont.Text("VS", new Vector2(W / 2f + 40, 300), 170, 26, 0.22f);
        p.Glow(vs, 50, Palette.Magenta, 0.6f);
        // The grown dark copy goes between the halo and the letters, leaving a 7 pixel rim that
        // parts them. The gradient below runs from 215 to 385, which is 300 plus and minus half
        // the letter size of 170.
        p.Fill(vs.Grow(7), Palette.Ink);
        p.Fill(vs, Brush.Vertical(215, Palette.White, 385, Palette.Gold), 8);
        SceneryArt.Vignette(p, 0.45f);
    }

    /// <summary>The shop in small: implant chips on a glass panel, one picked, wired to the robot.</summary>
    public static void TutorialShop(Painter p)
    {
        SceneryArt.Sky(p, Color.Hex(0x060a1c), Color.Hex(0x101c40), Palette.Blue, TutorialH);
        var glass = RoundBox.Edges(24, 24, 520, 476, 22);
        p.Fill(glass, Color.Hex(0x161c3a, 0.9f), 5);
        p.Stroke(glass.Grow(-1.5f), 2.5f, Palette.Cyan);
        var kinds = ImplantArt.Kinds;
        for (int i = 0; i < 6; i++)
        {
            // Three chips a row: i = 4 gives column 1 and row 1, so x = 210 and y = 260.
            float x = 60 + i % 3 * 150, y = 60 + i / 3 * 200;
            p.Place(new Vector2(x, y), 1.05f);
            ImplantArt.Icon(p, kinds[i * 2].Color, kinds[i * 2].Emblem(), mk2: false);
            if (i == 1)
            {
                // This replaces the chip's placement rather than adding to it, so the selector is
                // drawn at scale 1 from 10 pixels up and left of the chip's corner.
                p.Place(new Vector2(x - 10, y - 10), 1);
                UiArt.Selector(p, 140);
            }
        }
        p.Place(new Vector2(330, 404), 1);
        UiArt.Coin(p, 64);
        // The price is given in pixels. Under the coin's placement its point (440, 436) would land
        // on (770, 840), below the 500-pixel picture.
        p.ResetPlace();
        p.Fill(StrokeFont.Text("250", new Vector2(440, 436), 34, 6), Palette.Gold, 2);
        new Vanguard().Whole(p, new Vector2(720, 470), 165);
        var wire = new Capsule(300, 130, 690, 250, 2);
        p.Glow(wire, 8, Palette.Green, 0.5f);
        p.Fill(wire, Palette.Green);
    }

    /// <summary>A small versus stage: two robots, the blocker between them, shots flying.</summary>
    public static void TutorialVersus(Painter p)
    {
        SceneryArt.Sky(p, Color.Hex(0x040418), Color.Hex(0x1c0c36), Palette.Magenta, 330);
        SceneryArt.Stars(p, new Random(8), 60, 260);
        SceneryArt.Floor(p, Palette.Magenta, Palette.Violet, 330, 0.8f);
        new Vanguard().Whole(p, new Vector2(200, 450), 130);
        new Champion().Whole(p, new Vector2(700, 450), 130, mirror: true);
        p.Place(new Vector2(450 - 17.5f * 2.6f, 160), 2.6f);
        EffectArt.Blocker(p);
        p.Place(new Vector2(300, 240), 1);
        EffectArt.Bolt(p, Palette.Red);
        // Mirroring flips about the placed point, so this bolt's art runs leftwards: unit 10 lands
        // on x 590.
        p.Place(new Vector2(600, 270), 1, mirror: true);
        EffectArt.Bolt(p, Palette.Green);
        p.ResetPlace();
        var vs = StrokeFont.Text("VS", new Vector2(450, 70), 60, 10, 0.22f);
        p.Glow(vs, 20, Palette.Magenta, 0.6f);
        p.Fill(vs, Brush.Vertical(40, Palette.White, 100, Palette.Gold), 3);
    }

    // The lessons' small arena: horizon, floor line, where the two robots stand and how big.
    const int LessonHorizon = 330, LessonFloor = 450;
    /// <summary>
    /// Both robots stand 240 pixels from x 450, the picture's middle, where LessonBlocker puts its
    /// beam.
    /// </summary>
    const float LessonScale = 100, LessonLeft = 210, LessonRight = 690;

    static void LessonStage(Painter p, Color glow, int seed)
    {
        SceneryArt.Sky(p, Color.Hex(0x03061a), Color.Hex(0x0f2356), glow, LessonHorizon);
        SceneryArt.Stars(p, new Random(seed), 60, 260);
        SceneryArt.Floor(p, glow, Color.Hex(0x4a8cff), LessonHorizon, 0.8f);
    }

    /// <summary>The blocker beam standing with its centre at <paramref name="centreY"/> (pixels).</summary>
    static void LessonBlocker(Painter p, float centreY, float opacity = 1)
    {
        const float scale = 1.6f;
        if (opacity < 1)
        {
            // Below full opacity only an outline is drawn, 16 by 160 pixels, its corner radius of
            // half the width rounding the ends fully. This branch sets no placement, so the
            // painter must already be in pixel units.
            var ghost = RoundBox.Edges(450 - 8, centreY - 80, 450 + 8, centreY + 80, 8);
            p.Glow(ghost, 10, Palette.Cyan, 0.35f * opacity);
            p.Stroke(ghost, 2, Palette.Cyan, opacity);
            return;
        }
        p.Place(new Vector2(450 - EffectArt.BlockerW * scale / 2, centreY - EffectArt.BlockerH * scale / 2), scale);
        EffectArt.Blocker(p);
        p.ResetPlace();
    }

    static void LessonBolt(Painter p, Vector2 at, Color c, bool mirror = false)
    {
        p.Place(at, 1, mirror);
        EffectArt.Bolt(p, c);
        p.ResetPlace();
    }

    /// <summary>A dotted path the eye can follow: a shot's line, a jump's arc.</summary>
    static void Trail(Painter p, Vector2 from, Vector2 to, Color c)
    {
        // Fifteen dots, the last at t = 0.98: a trail from x 290 to 650 ends near 643, just short
        // of its target.
        for (float t = 0; t <= 1; t += 0.07f)
            p.Fill(new Circle(Vector2.Lerp(from, to, t), 2.4f), c.WithAlpha(0.7f), 0, 1, Blend.Add);
    }

    /// <summary>Jump: the player's robot near the top of its jump fires over the blocker's middle position into the other robot's head.</summary>
    public static void TutorialJump(Painter p)
    {
        LessonStage(p, Palette.Blue, 11);
        LessonBlocker(p, 300);
        new Champion().Whole(p, new Vector2(LessonRight, LessonFloor), LessonScale, mirror: true);
        p.Place(new Vector2(LessonLeft - 34, 380), 0.7f);
        p.Fill(UiArt.Chevrons(up: true), Palette.Cyan.WithAlpha(0.8f));
        p.ResetPlace();
        new Vanguard().Whole(p, new Vector2(LessonLeft, 320), LessonScale);
        // The line crosses the beam's x of 450 at about y 199, some 100 pixels above the blocker's
        // centre; check this when moving either.
        Trail(p, new Vector2(290, 170), new Vector2(650, 236), Palette.Red);
        LessonBolt(p, new Vector2(470, 186), Palette.Red);
    }

    /// <summary>Crouch: a shot fired from a jump flies over the crouched player's robot.</summary>
    public static void TutorialCrouch(Painter p)
    {
        LessonStage(p, Palette.Blue, 12);
        LessonBlocker(p, 400);
        new Champion().Whole(p, new Vector2(LessonRight, 330), LessonScale, mirror: true);
        new Vanguard().Crouched(p, new Vector2(LessonLeft, LessonFloor), LessonScale);
        // Above the crouched robot's x of 210 the line is at about y 217, well over the floor line
        // at 450.
        Trail(p, new Vector2(620, 180), new Vector2(110, 226), Palette.Green);
        LessonBolt(p, new Vector2(270, 196), Palette.Green, mirror: true);
        p.Place(new Vector2(LessonLeft + 80, 360), 0.6f);
        p.Fill(UiArt.Chevrons(up: false), Palette.Cyan.WithAlpha(0.8f));
        p.ResetPlace();
    }

    /// <summary>The blocker: its three heights, the middle one lit and stopping a standing shot.</summary>
    public static void TutorialBlocker(Painter p)
    {
        LessonStage(p, UiArt.Teal, 13);
        new Vanguard().Whole(p, new Vector2(LessonLeft, LessonFloor), LessonScale);
        new Champion().Whole(p, new Vector2(LessonRight, LessonFloor), LessonScale, mirror: true);
        LessonBlocker(p, 140, 0.6f);
        LessonBlocker(p, 420, 0.6f);
        // The lit blocker comes last because the lower outline, reaching from 340 to 500, overlaps
        // the middle position.
        LessonBlocker(p, 300);
        // These heights repeat the three blocker centres above and must change with them; the
        // arrow shaft stops 20 pixels short of the outer two.
        foreach (float y in new[] { 140f, 300f, 420f })
            p.Fill(new Circle(525, y, 6), Palette.Cyan.WithAlpha(0.8f), 0, 1, Blend.Add);
        var arrows = new Strokes([(new(525, 160), new(525, 400)), (new(515, 175), new(525, 160)), (new(535, 175), new(525, 160)),
                                  (new(515, 385), new(525, 400)), (new(535, 385), new(525, 400))], 3);
        p.Fill(arrows, Palette.Cyan.WithAlpha(0.7f));
        LessonBolt(p, new Vector2(340, 280), Palette.Red);
        p.Glow(new Circle(446, 298, 6), 18, Palette.Cyan, 0.9f);
        p.Fill(new Circle(446, 298, 8), Palette.White, 0, 1, Blend.Add);
    }

    /// <summary>Shields: a shot bursts on the ring of light round the player's robot.</summary>
    public static void TutorialShields(Painter p)
    {
        LessonStage(p, Palette.Violet, 14);
        LessonBlocker(p, 140);
        new Champion().Whole(p, new Vector2(LessonRight, LessonFloor), LessonScale, mirror: true);
        new Vanguard().Whole(p, new Vector2(LessonLeft, LessonFloor), LessonScale);
        var ring = new Ellipse(LessonLeft + 8, 330, 105, 150);
        // Glow gives full strength everywhere inside a shape, so lighting the ring itself would
        // flood the robot; its shell keeps the light along the line.
        p.Glow(ring.Shell(4), 22, Palette.Cyan, 0.8f);
        p.Fill(ring, Palette.Cyan.WithAlpha(0.08f), 0, 1, Blend.Add);
        p.Stroke(ring, 3, Palette.Light(Palette.Cyan, 0.5f), 0.9f);
        // The burst sits on the ring's rim: at y 298 the ellipse's right edge is at about x 321,
        // and the star's centre is at 322.
        var spark = EffectArt.Star(new Vector2(LessonLeft + 112, 298), 30, 24, 7, 8);
        p.Glow(spark, 20, Palette.Green, 0.9f);
        p.Fill(spark, Palette.White, 0, 1, Blend.Add);
        LessonBolt(p, new Vector2(LessonLeft + 215, 280), Palette.Green, mirror: true);
    }
}
