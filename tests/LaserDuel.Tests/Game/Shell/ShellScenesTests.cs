/*
 * Runs the game's own scene list headless and checks what the menu, quit question, settings, music
 * and intro do in answer to input. Most tests load a scene through ShellHost.Game, let half a
 * second of frames pass, then press keys or use Click, and read the outcome from a component, the
 * preferences or the list of loads. The main menu tests read MainMenu.SceneChangeNo, the requested
 * scene, without waiting for the load itself.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Shell;

/// <summary>The shell's real scenes, driven by keys and clicks as a player would.</summary>
public sealed class ShellScenesTests
{
    const float Dt = 1f / 60f;

    /// <summary>A click in the middle of the named button, through the host's pointer routing.</summary>
    static void Click(SceneHost host, string name)
    {
        // The rectangle is in canvas units and the pointer in screen pixels, hence the factor
        // Scale. Press and release each get their own step, so the host sees the button go down in
        // one frame and up in the next.
        var rt = host.Object(name).GetComponent<RectTransform>();
        var canvas = rt.GameObject.Root.GetComponent<Canvas>();
        var at = rt.CanvasRect.Center * canvas.Scale;
        host.Input.SetPointer(0, at, true);
        host.Step(Dt);
        host.Input.SetPointer(0, at, false);
        host.Step(Dt);
    }

    [Theory]
    [InlineData(Key.Enter, 3)]
    [InlineData(Key.S, 9)]
    [InlineData(Key.W, 10)]
    [InlineData(Key.T, 2)]
    [InlineData(Key.O, 5)]
    public void EveryMainMenuKeyRequestsItsScreen(Key key, int scene)
    {
        var host = ShellHost.Game(1, out _);
        host.Frames(30, Dt);
        host.Press(key);
        Assert.Equal(scene, host.Find<MainMenu>().SceneChangeNo);
    }

    [Theory]
    [InlineData("PLAY", 3)]
    [InlineData("SHOP", 9)]
    [InlineData("WORKSHOP", 10)]
    [InlineData("TUTORIAL", 2)]
    [InlineData("SETTINGS", 5)]
    public void EveryMainMenuButtonRequestsItsScreen(string button, int scene)
    {
        var host = ShellHost.Game(1, out _);
        host.Frames(30, Dt);
        Click(host, button);
        Assert.Equal(scene, host.Find<MainMenu>().SceneChangeNo);
    }

    [Theory]
    [InlineData(Key.K, 13)]
    [InlineData(Key.N, 15)]
    public void VersusAsksOneKeyboardOrOnlineFirst(Key key, int scene)
    {
        var host = ShellHost.Game(1, out _);
        host.Frames(30, Dt);
        host.Press(Key.V);
        // V alone requests nothing, and -1 is what SceneChangeNo holds until a screen is chosen.
        Assert.Equal(-1, host.Find<MainMenu>().SceneChangeNo);
        host.Press(key);
        Assert.Equal(scene, host.Find<MainMenu>().SceneChangeNo);
    }

    [Theory]
    [InlineData("This Keyboard", 13)]
    [InlineData("Online", 15)]
    public void VersusChoiceButtonsRequestTheirScreens(string button, int scene)
    {
        var host = ShellHost.Game(1, out _);
        host.Frames(30, Dt);
        Click(host, "VERSUS");
        Click(host, button);
        Assert.Equal(scene, host.Find<MainMenu>().SceneChangeNo);
    }

    [Fact]
    public void BackFromTheVersusChoiceShowsTheMenuAgain()
    {
        var host = ShellHost.Game(1, out _);
        host.Frames(30, Dt);
        host.Press(Key.V);
        host.Press(Key.Escape);
        Assert.Null(host.Object("Versus Choice"));
        // A main menu key must work again once the choice is closed, which shows that the menu is
        // back and not merely that the choice is gone.
        host.Press(Key.S);
        Assert.Equal(9, host.Find<MainMenu>().SceneChangeNo);
    }

    /// <summary>Menu buttons click, whether pressed by pointer or key; the fight's shoot and jump are heard as themselves.</summary>
    [Fact]
    public void MenuButtonsClickAndTheFightControlsDoNot()
    {
        // ShellHost gives its one shared Content to every game host, so this is the very clip the
        // hosts play and it can be compared directly with the clip of each voice.
        var click = ShellHost.Content.Sounds.Click;
        int Clicks(SceneHost h) => h.Audio.Voices.Count(v => v.Alive && v.Clip == click);
        var host = ShellHost.Game(1, out _);
        host.Frames(30, Dt);
        Click(host, "SHOP");
        Assert.Equal(1, Clicks(host));
        // Ten frames let the first click die out, so the count of 1 after V belongs to that key
        // alone.
        host.Frames(10, Dt);
        Assert.Equal(0, Clicks(host));
        host.Press(Key.V);
        Assert.Equal(1, Clicks(host));

        var arena = ShellHost.Game(4, out _);
        // Four seconds of the fight pass before the two control keys are pressed.
        arena.Frames(240, Dt);
        arena.Press(Key.Space);
        arena.Press(Key.W);
        Assert.Equal(0, Clicks(arena));
    }

    [Fact]
    public void QuitAsksAndThenEndsTheProgram()
    {
        var host = ShellHost.Game(1, out _);
        host.Frames(30, Dt);
        Click(host, "QUIT");
        // The first click only opens the question; the program may end only after Yes.
        Assert.False(host.QuitRequested);
        Assert.True(host.Find<QuitConfirm>().IsAsking);
        Click(host, "Yes");
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void QAsksEnterConfirmsAndEscCancels()
    {
        var host = ShellHost.Game(1, out _);
        host.Frames(30, Dt);
        host.Press(Key.Q);
        host.Press(Key.Escape);
        Assert.False(host.Find<QuitConfirm>().IsAsking);
        Assert.False(host.QuitRequested);

        // while the question is open, Enter answers it and does not start a game
        host.Press(Key.Q);
        host.Press(Key.Enter);
        Assert.True(host.QuitRequested);
        // Enter also starts a game from the main menu, so -1 proves that the key went to the
        // question alone.
        Assert.Equal(-1, host.Find<MainMenu>().SceneChangeNo);
    }

    [Fact]
    public void TheResetAsksFirstAndEscCancelsWithoutLeaving()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("Money", 900);
        var host = ShellHost.Game(5, out var loads, prefs);
        host.Frames(30, Dt);
        // Fetched once and kept, so the same object can be checked both while it is hidden and
        // while it is shown.
        var confirm = host.Current.Objects.Single(o => o.Name == "Confirm");
        var back = host.Object("Back");
        host.Press(Key.R);
        Assert.True(confirm.ActiveSelf);
        Assert.False(back.ActiveSelf);
        host.Press(Key.Escape);
        Assert.False(confirm.ActiveSelf);
        Assert.True(back.ActiveSelf);
        Assert.Equal(900, prefs.GetInt("Money"));
        // Escape also leaves this scene when no question is open. Waiting half a second would
        // reveal a load started by the press that closed the question.
        host.Frames(30, Dt);
        Assert.Empty(loads);

        Click(host, "Reset");
        Assert.True(confirm.ActiveSelf);
        Click(host, "Yes");
        Assert.False(confirm.ActiveSelf);
        Assert.Equal(0, prefs.Count);
        Assert.False(prefs.IsDirty);

        // The same key now leaves, because the question is closed; the single entry 1 is the main
        // menu.
        host.Press(Key.Escape);
        host.Frames(30, Dt);
        Assert.Equal([1], loads);
    }

    [Fact]
    public void AfterAWipeWithMusicOffTheSwitchShowsOnAndTheFirstFlipStoresOff()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("MusicEnabled", 0);
        var host = ShellHost.Game(0, out _, prefs);
        host.Step(Dt);
        // Found in scene 0 and still used after scene 5 loads twice, so the test relies on this
        // manager outliving the scene changes.
        var music = host.Find<MusicManager>();
        Assert.Equal(0f, music.audiosource.Volume);
        host.LoadSceneNow(5);
        host.Step(Dt);
        host.Find<ResetDemo>().Reset();
        // Loading the scene again makes the switch read the emptied store, where a missing setting
        // counts as on. The volume stays 0 because the wipe does not touch the playing music, so
        // switch and sound disagree until M is pressed.
        host.LoadSceneNow(5);
        host.Step(Dt);
        Assert.True(host.Find<Toggle>().IsOn);
        Assert.Equal(0f, music.audiosource.Volume);
        host.Press(Key.M);
        // The fallback is the opposite of the expected value here and after the next flip, so a
        // setting that was never written fails the test.
        Assert.Equal(0, prefs.GetInt("MusicEnabled", 1));
        Assert.Equal(0f, music.audiosource.Volume);
        host.Press(Key.M);
        Assert.Equal(1, prefs.GetInt("MusicEnabled", 0));
        Assert.Equal(1f, music.audiosource.Volume);
    }

    [Fact]
    public void TheIntroPanelsSayWhatTheGameIs()
    {
        var host = ShellHost.Game(0, out _);
        var mc = host.Find<MenuChanger>();
        Assert.True(mc.Menus.Count >= 3);
        Assert.True(mc.usingmenuchange);
        // Captions are joined and lowercased, so an idea may stand in any panel and in any case.
        var words = string.Join(" ", IntroScene.Captions.Select(c => c.Headline + " " + c.Line)).ToLowerInvariant();
        foreach (var idea in new[] { "two robots", "laser blocker", "implants", "workshop", "two players", "keyboard" })
            Assert.Contains(idea, words);
        var music = host.Current.FindWithTag(MusicManager.ObjectName);
        Assert.Equal(MusicManager.ObjectName, music.Name);
    }
}
