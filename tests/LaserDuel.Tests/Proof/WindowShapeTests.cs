using System.Numerics;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Art;
using LaserDuel.Game.Art.Robots;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Screens;
using LaserDuel.Tests.Desktop;
using LaserDuel.Tests.Game.Duel;
using LaserDuel.Tests.Game.Screens;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// The window as a player handles it, under a window manager: resized in the middle of a match, into
/// full screen and out again with F11 and with Alt+Enter, and an implant dragged across the workshop,
/// each with its screenshot in TestResults/screens; and the icon it wears.
/// </summary>
/// <remarks>On a desktop of its own: a window manager gives full screen and new sizes.</remarks>
public sealed class WindowShapeTests(PrivateDesktop display, ITestOutputHelper output) : IClassFixture<PrivateDesktop>, IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-shape-");

    public void Dispose() => _dir.Delete(recursive: true);

    string Prefs => Path.Combine(_dir.FullName, "prefs.json");

    /// <summary>A screen rectangle in pixels from the top left.</summary>
    readonly record struct Box(int X0, int Y0, int X1, int Y1);

    /// <summary>Where the arena draws a robot in a window of this shape, mid-match: read off the arena itself, built headless.</summary>
    static Box Where(DuelArena a, LaserDuel.Engine.Core.GameObject robot, int h)
    {
        var (min, max) = DuelArena.Extent(robot);
        var cam = a.Scene.MainCamera;
        var lo = cam.WorldToScreen(new Vector3(min, 0f));
        var hi = cam.WorldToScreen(new Vector3(max, 0f));
        return new Box((int)lo.X, h - (int)hi.Y, (int)hi.X, h - (int)lo.Y);
    }

    /// <summary>The share of a box's pixels near a colour (its armour, lit or shaded).</summary>
    static float Share(uint[] pixels, int w, int h, Box b, LaserDuel.Engine.Rendering.Color c)
    {
        int near = 0, all = 0;
        for (int y = Math.Max(0, b.Y0); y < Math.Min(h, b.Y1); y++)
            for (int x = Math.Max(0, b.X0); x < Math.Min(w, b.X1); x++)
            {
                uint p = pixels[y * w + x];
                float dr = (p & 0xFF) - c.R * 255f, dg = (p >> 8 & 0xFF) - c.G * 255f, db = (p >> 16 & 0xFF) - c.B * 255f;
                all++;
                if (dr * dr + dg * dg + db * db < 60f * 60f) near++;
            }
        return all == 0 ? 0f : near / (float)all;
    }

    [NeedsDisplayFact]
    public void A_match_resized_mid_way_keeps_both_robots_and_the_blocker_whole_in_view()
    {
        using var game = new RunningGame(display, "--scene", "4", "--prefs", Prefs, "--seed", "1", "--log", "debug");
        game.WaitFor("^info: scene 4 \"Arena\" loaded$");
        game.WaitFor("first frame drawn");
        game.FindWindow();
        game.WaitFor("^debug: fight$"); // the countdown is over: the robots are released

        // 1:1, 4:3, 5:4, 9:16, 32:9
        foreach (var (w, h, name) in new[] { (1000, 1000, "1x1"), (1024, 768, "4x3"), (1280, 1024, "5x4"), (540, 960, "9x16"), (1600, 450, "32x9") })
        {
            display.Tool("xdotool", "windowsize", game.Window, w.ToString(), h.ToString());
            game.WaitFor($"^debug: window {w}x{h}$");

            // the same arena headless at that shape says where the robots and the blocker are drawn
            var a = DuelArena.Open().Calm().Release();
            (a.Host.ScreenWidth, a.Host.ScreenHeight) = (w, h);
            a.Frames(1);
            foreach (var obj in new[] { a.Player.GameObject, a.Enemy.GameObject, a.Blocker.GameObject })
            {
                var b = Where(a, obj, h);
                Assert.True(b.X0 >= 0 && b.Y0 >= 0 && b.X1 <= w && b.Y1 <= h, $"{name}: {obj.Name} at {b} leaves the {w}x{h} window");
            }

            // the frames at the new shape reach the screen a moment after the game takes it
            string shot = null;
            int pw = 0, ph = 0;
            float armour = 0f;
            Desk.Until(() =>
            {
                shot = game.Shot($"resize-arena-{name}");
                uint[] pixels;
                (pw, ph, pixels) = PngReader.Read(shot);
                // the player's white armour is there in the picture: a fit gone wrong draws it elsewhere, or not at all
                armour = (pw, ph) == (w, h) ? Share(pixels, w, h, Where(a, a.Player.GameObject, h), new Vanguard().Main) : 0f;
                return armour > 0.04f;
            });
            Assert.Equal((w, h), game.WindowSize());
            Assert.Equal((w, h), (pw, ph));
            output.WriteLine($"{shot}: armour {armour:P1} of the player's box");
            Assert.True(armour > 0.04f, $"{name}: the player's box is {armour:P1} armour ({shot})");
        }
        Assert.DoesNotContain("warning: ", game.Log);
    }

    [NeedsDisplayFact]
    public void F11_and_Alt_Enter_each_go_into_full_screen_and_out_again()
    {
        var screen = display.Size();
        using var game = new RunningGame(display, "--scene", "1", "--prefs", Prefs, "--log", "debug");
        game.WaitFor("first frame drawn");
        game.FindWindow();
        var windowed = game.WindowSize();
        foreach (var (keys, name) in new[] { (new[] { "F11" }, "f11"), (new[] { "alt", "Return" }, "alt-enter") })
        {
            game.Chord(keys);
            game.WaitFor($"^debug: window {screen.W}x{screen.H}, full screen$");
            Desk.Until(() => game.WindowSize() == screen && Size(game.Shot($"fullscreen-{name}-on")) == screen);
            Assert.Equal(screen, game.WindowSize());
            Assert.Equal(screen, Size(game.Shot($"fullscreen-{name}-on")));

            game.Chord(keys);
            // the first line of that size came when the window opened
            game.WaitFor($"^debug: window {windowed.W}x{windowed.H}$", nth: name == "f11" ? 2 : 3);
            Desk.Until(() => game.WindowSize() == windowed && Size(game.Shot($"fullscreen-{name}-off")) == windowed);
            Assert.Equal(windowed, game.WindowSize());
            Assert.Equal(windowed, Size(game.Shot($"fullscreen-{name}-off")));
        }
        // Alt+Enter's Enter did not press Play as well
        Assert.DoesNotContain("scene 3", game.Log);
        Quit(game);
    }

    /// <summary>Quits from the main menu as a player does: Q asks first, and Enter answers once the focus stands on Yes.</summary>
    static void Quit(RunningGame game)
    {
        const string OnYes = "^debug: focus on \"Yes\"$";
        int asked = game.Matches(OnYes).Count;
        game.Press("q");
        game.WaitFor(OnYes, nth: asked + 1);
        game.Press("Return");
        Assert.Equal(0, game.WaitForExit());
    }

    [NeedsDisplayFact]
    public void The_window_wears_the_icon_the_game_paints()
    {
        using var game = new RunningGame(display, "--scene", "1", "--prefs", Prefs);
        game.WaitFor("first frame drawn");
        game.FindWindow();
        // the icon is set just after the first frame; until then the window may wear the framework's own
        string[] values = [];
        for (var until = DateTime.UtcNow + Desk.Guard; !(values.Length == 2 + 64 * 64 && values[0] == "64" && values[1] == "64") && DateTime.UtcNow < until; Thread.Sleep(100))
        {
            var line = display.TryTool("xprop", "-id", game.Window, "-notype", "32c", "_NET_WM_ICON").Stdout;
            values = line.Contains('=') ? line[(line.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries) : [];
        }
        Assert.Equal(["64", "64"], values.Take(2));
        var painted = IconArt.Paint(64);
        for (int i = 0; i < painted.Length; i++)
        {
            // straight colour, as 0xAARRGGBB
            uint p = PngWriter.Unpremultiply(painted[i]);
            uint argb = (p & 0xFF000000u) | (p & 0xFF) << 16 | (p & 0xFF00) | (p >> 16 & 0xFF);
            Assert.Equal(argb, uint.Parse(values[2 + i]));
        }
    }

    static (int, int) Size(string png)
    {
        var (w, h, _) = PngReader.Read(png);
        return (w, h);
    }

    [NeedsDisplayFact]
    public void A_dragged_implant_follows_the_pointer_across_the_workshop()
    {
        // owned implants, as the shop leaves them
        var store = ProgressFile.Open(Prefs, new LaserDuel.Engine.Core.Log { Output = null });
        StringArrayPrefs.StoreStringArray(store, null, PrefKeys.UnlockedUpgrades, ["rail", "armor", "shield"]);
        store.Save();

        // where the workshop puts the armour and the first defence socket in a 1280 x 720 window
        var s = new ScreensHost();
        StringArrayPrefs.StoreStringArray(s.Prefs, s.Log, PrefKeys.UnlockedUpgrades, ["rail", "armor", "shield"]);
        (s.Host.ScreenWidth, s.Host.ScreenHeight) = (1280, 720);
        s.Open(10);
        var w = s.Find<Workshop>();
        Vector2 Top(Vector2 screen) => new(screen.X, 720f - screen.Y);
        var from = Top(s.ScreenOf(w.upgrades.Find(u => u.name == "armor").obj));
        var to = Top(s.ScreenOf(w.slots[0].slot));
        CurValues.ResetForTests();

        using var game = new RunningGame(display, "--scene", "10", "--prefs", Prefs, "--log", "debug");
        game.WaitFor("^info: scene 10 \"Workshop\" loaded$");
        game.WaitFor("first frame drawn");
        game.FindWindow();
        game.WaitFor("^debug: scene 10 open$"); // out of the opening black
        var before = PngReader.Read(game.Shot("drag-0-before")).Pixels;

        game.MoveTo((int)from.X, (int)from.Y);
        Thread.Sleep(100);
        display.Tool("xdotool", "mousedown", "1");
        Thread.Sleep(100);
        // half way, in small steps, as a hand moves
        var half = Vector2.Lerp(from, to, 0.5f) + new Vector2(0f, 60f);
        for (int i = 1; i <= 10; i++)
        {
            var at = Vector2.Lerp(from, half, i / 10f);
            game.MoveTo((int)at.X, (int)at.Y);
            Thread.Sleep(40);
        }
        // the frame with the implant under the pointer reaches the screen a moment later
        float changed = 0f;
        Desk.Until(() => (changed = Changed(before, PngReader.Read(game.Shot("drag-1-held-under-the-pointer")).Pixels, 1280, half, 25)) > 0.5f);
        output.WriteLine($"under the pointer mid-drag: {changed:P0} of the pixels changed");
        Assert.True(changed > 0.5f, $"the held implant is not under the pointer: {changed:P0} changed there");

        for (int i = 1; i <= 10; i++)
        {
            var at = Vector2.Lerp(half, to, i / 10f);
            game.MoveTo((int)at.X, (int)at.Y);
            Thread.Sleep(40);
        }
        Thread.Sleep(200);
        display.Tool("xdotool", "mouseup", "1");
        Thread.Sleep(500);
        game.Shot("drag-2-installed");
        game.Press("Escape"); // back to the menu, which saves on the way
        game.WaitFor("^info: scene 1 \"Main Menu\" loaded$");
        Quit(game);
        Assert.Equal("armor", ProgressFile.Open(Prefs, new LaserDuel.Engine.Core.Log { Output = null }).GetString(PrefKeys.Slot(0), ""));
    }

    /// <summary>The share of pixels within a square around a point that differ clearly between two pictures.</summary>
    static float Changed(uint[] a, uint[] b, int w, Vector2 at, int half)
    {
        int changed = 0, all = 0;
        for (int y = (int)at.Y - half; y < (int)at.Y + half; y++)
            for (int x = (int)at.X - half; x < (int)at.X + half; x++)
            {
                uint p = a[y * w + x], q = b[y * w + x];
                int d = Math.Abs((int)(p & 0xFF) - (int)(q & 0xFF)) + Math.Abs((int)(p >> 8 & 0xFF) - (int)(q >> 8 & 0xFF))
                        + Math.Abs((int)(p >> 16 & 0xFF) - (int)(q >> 16 & 0xFF));
                all++;
                if (d > 60) changed++;
            }
        return changed / (float)all;
    }
}
