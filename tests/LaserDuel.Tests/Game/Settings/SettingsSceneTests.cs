/*
 * Opens the settings screen and drives it through the input state, then checks both the
 * GameSettings object and what the widgets show. Input is set and a frame stepped for it to be
 * noticed, which the Drag, Click and Pad helpers do for press and release in turn. Several tests
 * then load the arena or the versus scene with the same kind of settings, to see bindings, crouch
 * mode, shake and volume take effect there. MoveFocus walks the keyboard focus to a widget for the
 * tests that use no pointer.
 */
using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Settings;
using LaserDuel.Tests.Game.Shell;

namespace LaserDuel.Tests.Game.Settings;

/// <summary>The settings screen driven by pointer, keys and pad, as a player would.</summary>
public sealed class SettingsSceneTests
{
    const float Dt = 1f / 60f;

    static SceneHost Screen(GameSettings settings)
    {
        var host = ShellHost.Game(5, out _, settings: settings);
        // Thirty frames at 1/60 s let half a second pass before a test touches the screen.
        host.Frames(30, Dt);
        return host;
    }

    static void Drag(SceneHost host, GameObject widget, float from, float to)
    {
        // Positions are fractions of the widget's width, sent over seven frames and then released
        // at the end point. An end such as 1.3 lies beyond the right edge, and the slider must
        // hold it at 100.
        for (int i = 0; i <= 6; i++)
        {
            float f = from + (to - from) * i / 6f;
            host.Input.SetPointer(0, widget.ScreenPoint(new Vector2(f, 0.5f)), true);
            host.Step(Dt);
        }
        host.Input.SetPointer(0, widget.ScreenPoint(new Vector2(to, 0.5f)), false);
        host.Step(Dt);
    }

    [Theory]
    [InlineData(1f, 0.5f, 50)]
    [InlineData(0.5f, 0f, 0)]
    [InlineData(0.2f, 1.3f, 100)]
    public void DraggingTheMusicSliderSetsTheVolumeAndTheMixersGainOnly(float from, float to, int percent)
    {
        var settings = new GameSettings();
        var host = Screen(settings);
        var track = host.Object("Music Volume").Transform.Find("Slider").Find("Track").GameObject;
        Drag(host, track, from, to);
        Assert.Equal(percent, settings.MusicVolume);
        Assert.Equal(GameSettings.Gain(percent), host.Audio.Gain(AudioBus.Music), 5);
        // The effects bus has to stay at full gain, since the slider belongs to the music alone.
        Assert.Equal(1f, host.Audio.Gain(AudioBus.Effects));
        Assert.Equal(percent + " %", host.Object("Music Volume").Transform.Find("Value").GameObject.GetComponent<Text>().Content);
    }

    static void Click(SceneHost host, GameObject widget)
    {
        var at = widget.ScreenPoint(new Vector2(0.5f));
        host.Input.SetPointer(0, at, true);
        host.Step(Dt);
        host.Input.SetPointer(0, at, false);
        host.Step(Dt);
    }

    /// <summary>
    /// Slots are found by composed names, for example "Shoot Key 0" under "Single Controls". The
    /// same slot names occur under each side, so the side has to be part of the search.
    /// </summary>
    static GameObject Slot(SceneHost host, ControlSide side, FighterAction action, SlotKind kind, int index) =>
        host.Object(side + " Controls").Transform.Find($"{action} {kind} {index}").GameObject;

    /// <summary>An object by name, shown or not.</summary>
    static GameObject Named(SceneHost host, string name) => host.Current.Objects.First(o => o.Name == name);

    /// <summary>Presses a key until the focus is where it should be (a few presses at most).</summary>
    static void MoveFocus(SceneHost host, Key key, Func<Component, bool> there)
    {
        // The loop goes on until the focus is both visible and in place, so a press that only
        // makes it appear is allowed for. Twelve presses without success end in the assertion,
        // which names where the focus stopped.
        var nav = host.Find<FocusNavigator>();
        for (int i = 0; i < 12 && !(nav.Shown && there(nav.Focused)); i++) host.Press(key);
        Assert.True(there(nav.Focused), $"focus stopped on {nav.Focused?.GameObject.Name}");
    }

    static string Label(GameObject button) => button.Transform.Find("Label").GameObject.GetComponent<Text>().Content;

    [Fact]
    public void ASlotTakesTheNextKeyAndTheArenaButtonsAnswerToIt()
    {
        var settings = new GameSettings();
        var host = Screen(settings);
        // Tab flips the screen to its controls page, where the slots are.
        host.Press(Key.Tab);
        var slot = Slot(host, ControlSide.Single, FighterAction.Shoot, SlotKind.Key, 0);
        Assert.Equal("Space", Label(slot));
        Click(host, slot);
        Assert.True(Named(host, "Rebind").ActiveSelf);
        // Esc keeps the slot and does not leave the screen
        host.Press(Key.Escape);
        Assert.False(Named(host, "Rebind").ActiveSelf);
        Assert.Equal([Key.Space, Key.J], settings.Bindings.Keys(ControlSide.Single, FighterAction.Shoot));
        // Leaving the screen could take some frames, so half a second passes before the scene is
        // checked to be still the settings.
        host.Frames(30, Dt);
        Assert.Equal(5, host.Current.Index);

        Click(host, slot);
        host.Press(Key.K);
        Assert.False(Named(host, "Rebind").ActiveSelf);
        Assert.Equal("K", Label(slot));
        // Only slot 0 was replaced; J in slot 1 stays as it was.
        Assert.Equal([Key.K, Key.J], settings.Bindings.Keys(ControlSide.Single, FighterAction.Shoot));

        host.LoadSceneNow(4);
        host.Step(Dt);
        var shoot = host.Object("Shoot").GetComponent<Button>();
        // The arena is loaded in the same host, so its button must take its keys from the settings
        // changed a moment ago.
        Assert.Equal([Key.K, Key.J], shoot.Keys);
        Assert.Equal("K / J", host.Object("Shoot").Transform.Find("Key").GameObject.GetComponent<Text>().Content);
    }

    [Fact]
    public void KeysAloneFindASlotAndTheEnterThatOpenedItIsNotTaken()
    {
        var settings = new GameSettings();
        var host = Screen(settings);
        var nav = host.Find<FocusNavigator>();
        host.Press(Key.Tab);
        MoveFocus(host, Key.Down, c => c.GameObject.Name.StartsWith("Jump"));
        MoveFocus(host, Key.Left, c => c.GameObject.Name == "Jump Key 0");
        host.Press(Key.Enter);
        // The Enter that opened the slot must not be taken as its new key, so the prompt is still
        // waiting here.
        Assert.True(Named(host, "Rebind").ActiveSelf);
        host.Press(Key.Backspace);
        // Backspace empties the slot instead of being bound. Only Up from slot 1 is left in the
        // list, and the emptied slot shows a dash.
        Assert.Equal([Key.Up], settings.Bindings.Keys(ControlSide.Single, FighterAction.Jump));
        Assert.Equal("\u2014", Label(Slot(host, ControlSide.Single, FighterAction.Jump, SlotKind.Key, 0)));

        host.Press(Key.Enter);
        // J is already the second key for Shoot in single player, so giving it to Jump makes a
        // conflict.
        host.Press(Key.J);
        var jump = new BindingSlot(ControlSide.Single, FighterAction.Jump, SlotKind.Key, 0);
        Assert.True(settings.Bindings.InConflict(jump));
        var line = host.Object("Conflict").GetComponent<Text>().Content;
        Assert.Contains("J does two things in single player", line);

        MoveFocus(host, Key.Down, c => c.GameObject.Name == "Crouch Pad 1" || c.GameObject.Name == "Defaults");
        // The parent is checked as well, because a slot with this name exists under more than one
        // side. From the right-hand group the focus can go down to Defaults.
        MoveFocus(host, Key.Right, c => c.GameObject.Name.StartsWith("Crouch Pad 1") && c.GameObject.Parent.Name == "Right Controls");
        MoveFocus(host, Key.Down, c => c.GameObject.Name == "Defaults");
        host.Press(Key.Enter);
        // Resetting takes J away from Jump, and the warning line has to clear along with the
        // conflict.
        Assert.False(settings.Bindings.InConflict(jump));
        Assert.Equal("", host.Object("Conflict").GetComponent<Text>().Content);
    }

    [Fact]
    public void EachVersusSideAnswersToItsOwnBindingsAndPad()
    {
        var settings = new GameSettings();
        settings.Bindings.SetKey(ControlSide.Right, FighterAction.Shoot, 0, Key.RightControl);
        settings.Bindings.SetPad(ControlSide.Left, FighterAction.Jump, 1, PadButton.Y);
        var host = ShellHost.Game(13, out _, settings: settings);
        host.Step(Dt);
        Button Of(string side, string name) => host.Object(side + " Controls").Transform.Find(name).GameObject.GetComponent<Button>();
        // Only slot 0 was set, so the default Enter stays behind it. Player 2 answers to the Right
        // side of the bindings and Player 1 to the Left.
        Assert.Equal([Key.RightControl, Key.Enter], Of("Player 2", "Shoot").Keys);
        // The first number of each pair is the pad: 1 for the right player and 0 for the left, so
        // the two do not trigger each other.
        Assert.Equal([(1, PadButton.X), (1, PadButton.RightTrigger)], Of("Player 2", "Shoot").PadButtons);
        Assert.Equal([Key.F], Of("Player 1", "Shoot").Keys);
        Assert.Equal([(0, PadButton.A), (0, PadButton.Y)], Of("Player 1", "Jump").PadButtons);
        Assert.Equal("R-Ctrl / Enter", Of("Player 2", "Shoot").Transform.Find("Key").GameObject.GetComponent<Text>().Content);
    }

    [Fact]
    public void APadButtonGoesIntoAPadSlot()
    {
        var settings = new GameSettings();
        var host = Screen(settings);
        host.Press(Key.Tab);
        Click(host, Slot(host, ControlSide.Right, FighterAction.Jump, SlotKind.Pad, 1));
        // Sent from pad 1, the one that belongs to the right side whose slot is waiting.
        host.Input.SetPad(1, PadButton.Y, true);
        host.Step(Dt);
        host.Input.SetPad(1, PadButton.Y, false);
        host.Step(Dt);
        Assert.Equal([(1, PadButton.A), (1, PadButton.Y)], settings.Bindings.Pads(ControlSide.Right, FighterAction.Jump));
    }

    /// <summary>While a slot waits, the screen's own keys (back, page flip, defaults) do nothing but fill it.</summary>
    [Theory]
    [InlineData(Key.Tab)]
    [InlineData(Key.Enter)]
    public void TheScreensOwnKeysGoIntoTheSlot(Key key)
    {
        var settings = new GameSettings();
        var host = Screen(settings);
        host.Press(Key.Tab);
        Click(host, Slot(host, ControlSide.Left, FighterAction.Crouch, SlotKind.Key, 1));
        host.Press(key);
        // The key lands in slot 1 behind S. Tab would otherwise have flipped the page, so the
        // controls page must still be open.
        Assert.Equal([Key.S, key], settings.Bindings.Keys(ControlSide.Left, FighterAction.Crouch));
        Assert.True(host.Object("Controls").ActiveSelf);
        Assert.Equal(5, host.Current.Index);
    }

    [Fact]
    public void TheSwitchesWorkByKeysAndFollowTheSettingFromElsewhere()
    {
        var settings = new GameSettings();
        var host = Screen(settings);
        var nav = host.Find<FocusNavigator>();
        MoveFocus(host, Key.Down, c => c is Toggle);
        MoveFocus(host, Key.Right, c => c.GameObject.Parent.Name == "Full Screen");
        MoveFocus(host, Key.Down, c => c.GameObject.Parent.Name == "Reduce Motion");
        host.Press(Key.Space);
        Assert.True(settings.ReduceMotion);
        // F11 in the window changes the setting: the switch shows it
        settings.FullScreen = true;
        host.Step(Dt);
        Assert.True(host.Object("Full Screen").Transform.Find("Switch").GameObject.GetComponent<Toggle>().IsOn);
        MoveFocus(host, Key.Left, c => c is Slider);
        Assert.Equal("Music Volume", nav.Focused.GameObject.Parent.Name);
        host.Press(Key.Left);
        host.Press(Key.Left);
        // Each press of Left takes off 5, so two bring the volume from 100 to 90.
        Assert.Equal(90, settings.MusicVolume);
    }

    static void Pad(SceneHost host, PadButton b)
    {
        // Press and release take a frame each, so the next call is seen as a new press.
        host.Input.SetPad(1, b, true);
        host.Step(Dt);
        host.Input.SetPad(1, b, false);
        host.Step(Dt);
    }

    [Fact]
    public void APadAloneFlipsASwitchAndGoesBack()
    {
        // The test keeps its own in-memory store, so the value saved by the switch can be read
        // back directly.
        var prefs = LaserDuel.Engine.Storage.PreferenceStore.InMemory();
        var host = ShellHost.Game(5, out var loads, prefs, settings: new GameSettings());
        host.Frames(30, Dt);
        var nav = host.Find<FocusNavigator>();
        // The stick is pushed down at most six times, stopping at the first switch, which must be
        // the one for music.
        for (int i = 0; i < 6 && nav.Focused is not Toggle; i++) Pad(host, PadButton.StickDown);
        Assert.Equal("Music", nav.Focused.GameObject.Parent.Name);
        Pad(host, PadButton.A);
        Assert.Equal(0, prefs.GetInt("MusicEnabled", 1));
        Pad(host, PadButton.B);
        host.Frames(30, Dt);
        // The change of scene is not immediate, so frames are run first; going back must then have
        // asked for scene 1 exactly once.
        Assert.Equal([1], loads);
    }

    [Theory]
    [InlineData(CrouchMode.Hold, false)]
    [InlineData(CrouchMode.Toggle, true)]
    public void TheCrouchKeyHoldsOrToggles(CrouchMode mode, bool downAfterOnePress)
    {
        var host = ShellHost.Game(4, out _, settings: new GameSettings { Crouch = mode });
        host.Frames(240, Dt);
        var player = host.Find<LaserDuel.Game.Duel.Player>();
        host.Input.SetKey(Key.S, true);
        host.Step(Dt);
        Assert.True(player.crouchpressed);
        host.Input.SetKey(Key.S, false);
        host.Step(Dt);
        // In Hold mode the release ends the crouch; in Toggle mode it lasts past the release.
        Assert.Equal(downAfterOnePress, player.crouchpressed);
        host.Press(Key.S);
        // Both modes end standing, by different ways: Hold lets go on release again, while Toggle
        // is switched off by the second press.
        Assert.False(player.crouchpressed);
    }

    [Theory]
    [InlineData(false, 0.7f)]
    [InlineData(true, 0.7f * 0.15f)]
    public void ReducedMotionKeepsLittleOfTheShake(bool reduce, float amount)
    {
        var host = ShellHost.Game(13, out _, settings: new GameSettings { ReduceMotion = reduce });
        // Reduced motion keeps 15 percent of the shake, 0.105 out of 0.7, instead of removing it.
        Assert.Equal(amount, host.Find<LaserDuel.Game.Duel.CameraShake>().shakeAmount, 5);
    }

    [Fact]
    public void TheEffectsSliderLeavesTheMusicAndTheSourcesAlone()
    {
        var settings = new GameSettings();
        var host = ShellHost.Game(4, out _, settings: settings);
        host.Frames(10, Dt);
        var music = host.Find<LaserDuel.Game.Duel.GameManager>().musicaudiosource;
        settings.EffectsVolume = 50;
        Assert.Equal(0.25f, host.Audio.Gain(AudioBus.Effects), 5);
        Assert.Equal(1f, host.Audio.Gain(AudioBus.Music));
        // The source's own volume stays at 0.6 throughout, as the settings act through the mixer's
        // gains and not on the sources.
        Assert.Equal(0.6f, music.Volume);
        var voice = host.Audio.Voices.First(v => v.Source == music);
        Assert.Equal(0.6f, voice.Volume, 5);
        settings.MusicVolume = 50;
        // The playing voice is the source's volume times the bus gain: 0.6 × 0.25 = 0.15. No frame
        // is stepped, so a change must reach sounds already playing at once.
        Assert.Equal(0.15f, voice.Volume, 5);
        Assert.Equal(0.6f, music.Volume);
    }
}
