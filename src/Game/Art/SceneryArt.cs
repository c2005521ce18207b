/*
 * Paints the full-screen backdrops back to front, each layer covering part of the one before.
 * Arena builds its picture from a Mood: sky, stars, weather, two rows of towers, floor, lane line
 * and last the vignette, which darkens all that is already there. Menu reuses Sky, Stars, Floor
 * and Vignette around a ringed planet. One seeded Random is handed from step to step, so adding,
 * dropping or reordering a draw moves everything random that follows. Sky, Floor and Vignette
 * follow the painter's size, while Skyline, Weathers and the planet use fixed 1920 × 1080
 * positions.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art;

/// <summary>Full-screen pictures (1920 × 1080): the four arenas by difficulty and the menu's deep space.</summary>
static class SceneryArt
{
    public const int W = 1920, H = 1080;
    /// <summary>Where the sky meets the floor, and the lane the robots stand on (world y -2.6).</summary>
    public const int Horizon = 690, Lane = 821;

    /// <summary>
    /// Chooses the branch in Weathers; Inferno also lowers the star count in Arena.
    /// </summary>
    public enum Weather { Moon, Aurora, Storm, Inferno }

    /// <summary>
    /// Glow does more than light the horizon: it also tints the far towers, the floor's haze, the
    /// moon's halo and the aurora. Seed fixes the whole random layout, so the same Mood gives the
    /// same picture.
    /// </summary>
    public sealed record Mood(Color SkyTop, Color SkyLow, Color Glow, Color Grid, Color City, Color Lights, Weather Weather, int Seed);

    public static readonly Mood[] Moods =
    [
        new(Color.Hex(0x03061a), Color.Hex(0x0f2356), Palette.Blue, Color.Hex(0x4a8cff), Color.Hex(0x081232), Color.Hex(0x8fc2ff), Weather.Moon, 1),
        new(Color.Hex(0x020f14), Color.Hex(0x0a3a44), UiArt.Teal, Color.Hex(0x2ff0d0), Color.Hex(0x05202a), Color.Hex(0x9afff0), Weather.Aurora, 2),
        new(Color.Hex(0x0a0318), Color.Hex(0x2a0c4c), Palette.Violet, Palette.Magenta, Color.Hex(0x140628), Color.Hex(0xe0a0ff), Weather.Storm, 3),
        new(Color.Hex(0x120104), Color.Hex(0x561008), Color.Hex(0xff5a1f), Color.Hex(0xff4a2a), Color.Hex(0x1e0406), Color.Hex(0xffb060), Weather.Inferno, 4),
    ];

    public static void Arena(Painter p, Mood m)
    {
        // Stars, Weathers and both Skyline calls share this generator, so their order is part of
        // the layout.
        var rng = new Random(m.Seed);
        Sky(p, m.SkyTop, m.SkyLow, m.Glow, Horizon);
        // Inferno gets fewer stars; the limit of 570 keeps them well above the horizon at 690.
        Stars(p, rng, m.Weather == Weather.Inferno ? 60 : 220, Horizon - 120);
        Weathers(p, m, rng);
        // The far row goes first: taller, without windows and mixed with 22% of the glow, so it
        // looks hazy behind the darker near row.
        Skyline(p, rng, Palette.Mix(m.City, m.Glow, 0.22f), 110, 260, null);
        Skyline(p, rng, m.City, 70, 200, m.Lights);
        // Has to follow the towers, whose feet reach two pixels below the horizon and are covered
        // by the opaque floor.
        Floor(p, m.Glow, m.Grid, Horizon, 1);
        // LaneLine draws its line at y 15 of its own strip, so an origin of 821 - 15 = 806 puts
        // the line exactly on Lane.
        p.Place(new Vector2(0, Lane - 15), 1);
        LaneLine(p, m.Grid);
        p.ResetPlace();
        Vignette(p, 0.55f);
    }

    /// <summary>The glowing line the robots stand on, across a strip 30 units tall.</summary>
    public static void LaneLine(Painter p, Color c)
    {
        // Both ends lie 10 units outside the picture, which keeps the round caps out of sight.
        var lane = new Capsule(-10, 15, p.Width + 10, 15, 2.5f);
        p.Glow(lane, 12, c, 0.7f);
        p.Fill(lane, Palette.Light(c, 0.6f));
    }

    public static void Menu(Painter p)
    {
        var rng = new Random(9);
        // With the horizon at the bottom edge, the sky's gradient runs over the full height; the
        // floor later covers the part below 800.
        Sky(p, Color.Hex(0x02030e), Color.Hex(0x140a34), Palette.Magenta, H);
        // Each entry holds a centre, the reach of the glow, its colour and its strength; together
        // they make soft clouds of colour.
        foreach (var (x, y, r, c, s) in new[] { (420f, 300f, 380f, Palette.Violet, 0.22f), (1450f, 260f, 420f, Palette.Blue, 0.2f),
                                                (1100f, 700f, 360f, Palette.Magenta, 0.16f), (300f, 820f, 300f, Palette.Cyan, 0.12f) })
            p.Glow(new Circle(x, y, 40), r, c, s);
        Stars(p, rng, 420, H);
        var planet = new Circle(1540, 330, 120);
        p.Glow(planet, 60, Palette.Cyan, 0.25f);
        p.Fill(planet, Brush.Linear(new(1440, 230), Color.Hex(0x3a5cc8), new(1640, 430), Color.Hex(0x0a0e2a)));
        // The ring loses the part that crosses the planet's upper half, above y 330, so its far
        // side passes behind the planet and its near side in front. The cutting circle is 2 pixels
        // larger than the planet to leave a thin gap.
        p.Fill(new Ellipse(1540, 330, 230, 40).Shell(7) - (new Circle(1540, 330, 122) & RoundBox.Edges(1300, 250, 1780, 330, 0)),
            Brush.Linear(new(1310, 330), Palette.Magenta.WithAlpha(0.2f), new(1770, 330), Palette.Cyan.WithAlpha(0.9f)));
        Floor(p, Palette.Magenta, Palette.Violet, 800, 0.55f);
        Vignette(p, 0.6f);
    }

    /// <summary>A vertical sky: dark at the top, the mood colour low down, a warm band of glow at the horizon.</summary>
    public static void Sky(Painter p, Color top, Color low, Color glow, int horizon)
    {
        // The colour depends on y alone, so it is worked out once a row and then copied along it.
        var rows = new Vector4[p.Height];
        for (int y = 0; y < rows.Length; y++)
        {
            float t = Math.Clamp(y / (float)horizon, 0, 1);
            // Squaring t keeps the sky dark for longer: halfway down to the horizon only a quarter
            // of the low colour is mixed in.
            var c = Color.Lerp(top, low, t * t);
            float band = MathF.Exp(-MathF.Pow((y - horizon) / 90f, 2));
            // The glow's alpha is zeroed before the sum, so it adds light without pushing the
            // sky's own alpha up. The band falls to about 37% of its peak 90 rows from the
            // horizon.
            rows[y] = Painter.Pre(c) + Painter.Pre(glow, 0.45f * band) * new Vector4(1, 1, 1, 0);
        }
        p.Shade(0, 0, p.Width, p.Height, (y, _, into) => into.Fill(rows[y]));
    }

    public static void Stars(Painter p, Random rng, int count, int maxY)
    {
        for (int i = 0; i < count; i++)
        {
            // Multiplying two random numbers crowds the stars towards the top: their average
            // height is a quarter of maxY, and none passes maxY.
            float x = rng.NextSingle() * p.Width, y = rng.NextSingle() * maxY * rng.NextSingle(), r = 0.6f + rng.NextSingle() * 1.3f;
            var c = Palette.Mix(Palette.White, Palette.Cyan, rng.NextSingle() * 0.5f).WithAlpha(0.35f + rng.NextSingle() * 0.65f);
            // About one star in twelve gets a halo. The draw is made for every star, so each star
            // uses the same number of random values.
            if (rng.Next(12) == 0) p.Glow(new Circle(x, y, r), 7, c, 0.6f);
            p.Fill(new Circle(x, y, r), c, 0, 1, Blend.Add);
        }
    }

    /// <summary>A row of towers standing on the horizon; with <paramref name="lights"/> they get windows and neon.</summary>
    static void Skyline(Painter p, Random rng, Color c, float minH, float maxH, Color? lights)
    {
        // Starts left of the picture so that no gap shows at the edge. Each pass moves on by at
        // least the tower's width of 50, so the loop ends.
        for (float x = -20; x < W;)
        {
            float w = 50 + rng.NextSingle() * 110, h = minH + rng.NextSingle() * (maxH - minH), top = Horizon - h;
            Shape tower = RoundBox.Edges(x, top, x + w, Horizon + 2, 0);
            // The roof block and the mast are joined to the tower before filling, so all three
            // share one flat silhouette.
            if (rng.Next(3) == 0) tower |= RoundBox.Edges(x + w * 0.3f, top - 24, x + w * 0.7f, top + 1, 0);
            if (rng.Next(3) == 0) tower |= new Capsule(x + w / 2, top - 60, x + w / 2, top, 1.5f);
            p.Fill(tower, c);
            if (lights is Color l)
            {
                // Windows sit on a 13 × 16 grid and about one in four is lit. Only lit ones draw a
                // brightness, so the random values used vary with the tower.
                for (float wy = top + 14; wy < Horizon - 10; wy += 16)
                    for (float wx = x + 8; wx < x + w - 10; wx += 13)
                        if (rng.Next(4) == 0)
                            p.Fill(RoundBox.Edges(wx, wy, wx + 5, wy + 7, 0.5f), l.WithAlpha(0.25f + rng.NextSingle() * 0.5f));
                if (rng.Next(4) == 0)
                {
                    var sign = new Capsule(x + 6, top + 20, x + 6, top + 20 + h * 0.4f, 2);
                    var neon = rng.Next(2) == 0 ? Palette.Magenta : Palette.Cyan;
                    p.Glow(sign, 12, neon, 0.5f);
                    p.Fill(sign, Palette.Light(neon, 0.5f));
                }
                p.Fill(new Circle(x + w / 2, top - 62, 3), Palette.Red, 0, 1, Blend.Add);
            }
            x += w + rng.NextSingle() * 14;
        }
    }

    /// <summary>A dark floor with a neon grid running to the horizon, fading with distance.</summary>
    public static void Floor(Painter p, Color glow, Color grid, int horizon, float strength)
    {
        // The constants set the grid's size at the bottom edge: lines across are about 70 pixels
        // apart there, and lines running away about 150. In the arena depth is 390, so k is about
        // 2173 and q about 0.385.
        float depth = p.Height - horizon, k = depth * depth / 70, q = 150 / depth;
        var ground = Painter.Pre(Color.Hex(0x04050e));
        var haze = Painter.Pre(glow);
        var line = new Vector4(grid.R, grid.G, grid.B, 1) * strength;
        float middle = p.Width / 2f;
        p.Shade(0, horizon, p.Width, p.Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, x0, into) =>
        {
            // the rows' lines across, the haze and the fade are the same all along a row
            float dy = y + 0.5f - horizon, near = dy / depth;
            var c = ground + haze * (0.28f * MathF.Exp(-dy / 60f));
            // v is distance into the scene, with a line at each whole number. One step of v covers
            // dy * dy / k pixels here, which turns the distance to the nearest line back into
            // pixels for dv.
            float v = k / dy;
            float vSpacing = dy * dy / k, uSpacing = dy * q;
            float dv = MathF.Abs(v - MathF.Round(v)) * vSpacing;
            float width = 0.6f + 1.6f * near;
            // The first factor softens the line's edge over one pixel. The second fades lines out
            // as their spacing shrinks from 26 to 6 pixels, before they run together near the
            // horizon.
            float across = Math.Clamp(width - dv + 0.5f, 0, 1) * Math.Clamp((vSpacing - 6) / 20, 0, 1);
            float alongFade = Math.Clamp((uSpacing - 6) / 20, 0, 1);
            float fade = 0.1f + 0.9f * MathF.Min(1, near * 2.5f);
            for (int i = 0; i < into.Length; i++)
            {
                // Dividing by dy makes these lines meet at the middle of the horizon; again each
                // whole number is a line.
                float du = (x0 + i + 0.5f - middle) / dy * 1 / q;
                float dU = MathF.Abs(du - MathF.Round(du)) * uSpacing;
                // Taking the stronger of the two, not their sum, stops crossings from shining
                // brighter than the lines.
                float lines = MathF.Max(across, Math.Clamp(width - dU + 0.5f, 0, 1) * alongFade);
                var l = line * (lines * fade);
                into[i] = new Vector4(c.X + l.X, c.Y + l.Y, c.Z + l.Z, 1);
            }
        });
    }

    /// <summary>
    /// Runs between the stars and the towers, so whatever hangs low is hidden by the skyline and
    /// the floor. Only Storm and Inferno draw from rng.
    /// </summary>
    static void Weathers(Painter p, Mood m, Random rng)
    {
        switch (m.Weather)
        {
            case Weather.Moon:
                // low in the sky, clear of the bars and the reload label at the top right
                var centre = new Vector2(1450, 340);
                var moon = new Circle(centre, 80);
                p.Glow(moon, 140, m.Glow, 0.35f);
                p.Fill(moon, Brush.Radial(centre + new Vector2(-27, -27), 115, Color.Hex(0xeaf2ff), Color.Hex(0x8fb0e8)));
                foreach (var (x, y, r) in new[] { (-18f, 27f, 12f), (27f, -27f, 8f), (-40f, -31f, 6f) })
                    p.Fill(new Circle(centre.X + x, centre.Y + y, r), Color.Hex(0x7f9ad0, 0.6f));
                break;
            case Weather.Aurora:
                // the three bands' heights, band after band, a column each
                var curve = new float[3 * W];
                // The sine is worked out once per column here, not for every pixel below. The
                // layout b * W + x relies on the shading staying within W columns.
                for (int b = 0; b < 3; b++)
                    for (int x = 0; x < W; x++) curve[b * W + x] = 170 + b * 70 + 50 * MathF.Sin(x * 0.004f + b * 1.7f);
                var rim = Painter.Pre(Palette.Light(m.Glow, 0.4f)) * new Vector4(1, 1, 1, 0);
                Vector4[] tints = [Painter.Pre(m.Glow), Painter.Pre(Palette.Violet), Painter.Pre(m.Glow)];
                p.Shade(0, 60, W, Horizon - 150, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, x0, into) =>
                {
                    for (int i = 0; i < into.Length; i++)
                    {
                        var sum = Vector4.Zero;
                        for (int b = 0; b < 3; b++)
                        {
                            float d = MathF.Abs(y - curve[b * W + x0 + i]);
                            // Each band is a veil that fades out 80 pixels from its curve, with a
                            // bright rim about 3 pixels to either side. At d = 40 the veil is a
                            // quarter as strong as on the curve.
                            if (d < 80) sum += tints[b] * new Vector4(1, 1, 1, 0) * ((1 - d / 80) * (1 - d / 80) * 0.22f) + rim * (Math.Clamp(3.5f - d, 0, 1) * 0.35f);
                        }
                        into[i] = sum;
                    }
                }, Blend.Add);
                break;
            case Weather.Storm:
                for (int i = 0; i < 7; i++)
                    p.Fill(new Ellipse(rng.Next(W), 60 + rng.Next(260), 260 + rng.Next(200), 50 + rng.Next(40)),
                        Brush.Vertical(0, Color.Hex(0x3a1a5e, 0.7f), 400, Color.Hex(0x120628, 0.4f)));
                foreach (float x0 in new[] { 520f, 1380 })
                {
                    var bolt = new List<(Vector2, Vector2)>();
                    var at = new Vector2(x0, 120);
                    // Each step goes down by 40 to 79 pixels, so the loop ends with the bolt's
                    // foot between 570 and 648, above the horizon.
                    while (at.Y < Horizon - 120)
                    {
                        var next = at + new Vector2(rng.Next(-50, 50), 40 + rng.Next(40));
                        bolt.Add((at, next));
                        at = next;
                    }
                    var s = new Strokes(bolt, 4);
                    p.Glow(s, 50, Palette.Violet, 0.5f);
                    p.Fill(s, Palette.White);
                }
                break;
            case Weather.Inferno:
                // The centre is 20 pixels above the horizon, so the floor later hides most of the
                // lower half.
                var sun = new Circle(960, Horizon - 20, 260);
                p.Glow(sun, 320, Color.Hex(0xff3a10), 0.45f);
                p.Fill(sun, Brush.Vertical(Horizon - 280, Color.Hex(0xffd060), Horizon, Color.Hex(0xff3a10)));
                // Cuts seven bars of sky colour through the sun, growing from 10 pixels tall at
                // the top to 22 at the bottom; the intersection keeps them inside the disc.
                for (int i = 0; i < 7; i++)
                    p.Fill(RoundBox.Edges(600, Horizon - 200 + i * 26, 1320, Horizon - 190 + i * 26 + i * 2, 0) & sun, m.SkyLow);
                for (int i = 0; i < 90; i++)
                {
                    // Embers may fall below the horizon; the floor covers those.
                    var ember = new Circle(rng.Next(W), rng.Next(Horizon + 300), 1 + rng.NextSingle() * 2);
                    p.Glow(ember, 6, Palette.Amber, 0.7f);
                    p.Fill(ember, Palette.Gold, 0, 1, Blend.Add);
                }
                break;
        }
    }

    /// <summary>Darkens the edges and corners of an opaque picture.</summary>
    public static void Vignette(Painter p, float amount)
    {
        float cx = p.Width / 2f, cy = p.Height / 2f;
        p.Tone([MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, into) =>
        {
            float v = (y - cy) / cy, vv = v * v;
            for (int x = 0; x < into.Length; x++)
            {
                // Across counts less than down, to suit the wide picture. Nothing darkens until d
                // passes 0.35; with amount 0.55 the middle of a side edge keeps about 81% of its
                // light and a corner 45%.
                float u = (x - cx) / cx, d = u * u * 0.7f + vv;
                into[x] = 1 - amount * Math.Clamp(d - 0.35f, 0, 1);
            }
        });
    }
}
