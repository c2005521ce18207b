using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
using LaserDuel.Tests.Desktop;
using LaserDuel.Tests.Game.Duel;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// The game in a real window, played with a real keyboard and mouse (xdotool) from the intro
/// through the menu into a match and back out, with a screenshot of every screen on the way.
/// </summary>
/// <remarks>It lays scenes out headless to know where their texts are.</remarks>
public sealed class WindowDriveTests(PrivateDisplay display, ITestOutputHelper output) : IClassFixture<PrivateDisplay>, IDisposable
{
    /// <summary>The window's size when it opens.</summary>
    const int WindowWidth = 1280, WindowHeight = 720;
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-drive-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>A part of the picture, in fractions of its width and height.</summary>
    readonly record struct Area(float X0, float Y0, float X1, float Y1);

    /// <summary>
    /// What a screenshot shows, loosely: its colours, how much of an area is bright (text), how bright
    /// it is overall and in its outer quarters, left and right, where no dialog's panel reaches.
    /// </summary>
    readonly record struct Look(int Colours, float BrightInTitle, float BrightElsewhere, float MeanLight, float MeanLightAtSides)
    {
        public override string ToString() =>
            $"{Colours} colours, bright {BrightInTitle:P1} of the title area and {BrightElsewhere:P1} of the rest, mean light {MeanLight:F0}, at the sides {MeanLightAtSides:F0}";
    }

    static readonly Dictionary<(int, string, int, int), Area> Layouts = new();

    /// <summary>
    /// Where a scene lays out one of its widgets (the first of that name) in a window of this size, as
    /// fractions of it, read off the scene itself (built headless), so the checks follow the layout when it changes.
    /// </summary>
    static Area Layout(int sceneIndex, string name, int w, int h)
    {
        if (Layouts.TryGetValue((sceneIndex, name, w, h), out var known)) return known;
        CurValues.ResetForTests();
        var host = SceneList.CreateHost(DuelArena.Content, new GameOptions(), PreferenceStore.InMemory(), new Log { Output = null }, 1);
        (host.ScreenWidth, host.ScreenHeight) = (w, h);
        host.LoadSceneNow(sceneIndex);
        var widget = host.Current.Objects.First(o => o.Name == name && o.GetComponent<RectTransform>() != null);
        var rect = widget.GetComponent<RectTransform>().CanvasRect;
        float scale = widget.Root.GetComponent<Canvas>().Scale;
        CurValues.ResetForTests();
        // screen positions run up from the bottom, pictures down from the top
        return Layouts[(sceneIndex, name, w, h)] = new Area(rect.X * scale / w, 1f - (rect.Y + rect.Height) * scale / h, (rect.X + rect.Width) * scale / w, 1f - rect.Y * scale / h);
    }

    static Look Examine(string path, int sceneIndex, string textName)
    {
        var (w, h, pixels) = PngReader.Read(path);
        var title = Layout(sceneIndex, textName, w, h);
        int x0 = (int)(title.X0 * w), x1 = (int)(title.X1 * w), y0 = (int)(title.Y0 * h), y1 = (int)(title.Y1 * h);
        long inside = 0, insideBright = 0, outside = 0, outsideBright = 0;
        double light = 0, sides = 0;
        long sidePixels = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                uint p = pixels[y * w + x];
                int r = (int)(p & 0xFF), g = (int)(p >> 8 & 0xFF), b = (int)(p >> 16 & 0xFF);
                bool bright = Math.Max(r, Math.Max(g, b)) > 200;
                light += (r + g + b) / 3.0;
                if (x < w / 4 || x >= w - w / 4) { sides += (r + g + b) / 3.0; sidePixels++; }
                if (x >= x0 && x < x1 && y >= y0 && y < y1) { inside++; if (bright) insideBright++; }
                else { outside++; if (bright) outsideBright++; }
            }
        return new Look(pixels.Distinct().Count(), insideBright / (float)inside, outsideBright / (float)outside, (float)(light / pixels.Length), (float)(sides / sidePixels));
    }

    [NeedsDisplayFact]
    public void A_player_clicks_and_types_from_the_intro_into_a_match_and_back_out_and_every_screen_shows()
    {
        string screens = Desk.ScreensFolder();
        using var game = new RunningGame(display, "--prefs", Path.Combine(_dir.FullName, "prefs.json"), "--seed", "1", "--log", "debug");
        var looks = new Dictionary<string, Look>();

        // Takes screenshots until the screen looks as expected (a fade may still be running), keeps the last one.
        Look Shot(string name, int sceneIndex, string textName, Func<Look, bool> expected = null)
        {
            string path = Path.Combine(screens, name + ".png");
            Look look = default;
            for (var until = DateTime.UtcNow + Desk.Guard; ;)
            {
                display.Tool("import", "-window", game.Window, "png24:" + path);
                look = Examine(path, sceneIndex, textName);
                // far from one flat colour, and letters where the scene puts its title: bright strokes
                // on a darker ground, so its box is partly bright, and brighter than the rest
                bool ok = look.Colours > 1000 && look.BrightInTitle is > 0.03f and < 0.9f && look.BrightInTitle > look.BrightElsewhere
                          && (expected == null || expected(look));
                if (ok) break;
                Assert.True(DateTime.UtcNow < until, $"{name}: {look} ({path})");
                Thread.Sleep(250);
            }
            output.WriteLine($"{path}: {look}");
            looks[name] = look;
            return look;
        }

        game.WaitFor("first frame drawn");
        game.FindWindow();
        game.WaitFor("^info: scene 0 \"Intro\" loaded$");
        // out of the opening black first: the first panel shows for 2 s only, and a shot of the fade
        // is a slow way to learn it is not there yet on a busy machine
        game.WaitFor("^debug: scene 0 open$");
        Shot("0-intro", 0, "Title");

        // a tap and two keys skip the intro's three panels; each waits for the intro to move on, and
        // none is sent once it has ended (its own timer moves it too while a screenshot is taken)
        const string moved = @"^debug: intro panel \d$|^debug: intro ends$";
        void Skip(Action input)
        {
            if (game.Log.Contains("debug: intro ends")) return;
            int before = game.Matches(moved).Count;
            input();
            game.WaitFor(moved, nth: before + 1);
        }
        Skip(() => game.Tap(640, 360));
        Skip(() => game.Press("space"));
        Skip(() => game.Press("Return"));
        game.WaitFor("^info: scene 1 \"Main Menu\" loaded$");
        Shot("1-main-menu", 1, "Title");

        // a tap on Play: the menu moves on by itself for nothing else
        var play = Layout(1, "PLAY", WindowWidth, WindowHeight);
        game.Tap((int)((play.X0 + play.X1) / 2 * WindowWidth), (int)((play.Y0 + play.Y1) / 2 * WindowHeight));
        game.WaitFor("^info: scene 3 \"Opponent\" loaded$");
        Shot("3-opponent", 3, "Title");

        game.Press("space"); // Fight
        game.WaitFor("^info: scene 4 \"Arena\" loaded$");
        game.WaitFor("^debug: scene 4 open$"); // out of the opening black: the shade is measured against the lit match
        var arena = Shot("4-arena", 4, "Enemy Name");

        game.Press("Escape");
        Shot("4-arena-paused", 4, "Title", look => look.MeanLightAtSides < 0.8f * arena.MeanLightAtSides); // the shade over the match, beside its panel

        game.Press("q"); // Leave
        game.WaitFor("^info: scene 3 \"Opponent\" loaded$", nth: 2);
        game.Press("Escape"); // Back
        game.WaitFor("^info: scene 1 \"Main Menu\" loaded$", nth: 2);
        game.WaitFor("^debug: scene 1 open$", nth: 2);
        var menu = Shot("1-main-menu-again", 1, "Title");
        game.Press("q"); // Quit asks first, over a shade
        Shot("1-quit-question", 1, "Question", look => look.MeanLightAtSides < 0.8f * menu.MeanLightAtSides);
        game.Press("Return"); // and Enter answers it

        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain("warning: ", game.Log);
        Assert.DoesNotContain("fatal: ", game.Log);
    }
}
