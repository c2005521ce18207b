/*
 * Drives whole scenes without a pointer and checks where the focus stands, what a press does there
 * and which scene comes next. Open builds a host on a scene and lets it run, then Steer turns one
 * script of moves and presses into either keys or pad buttons, so a theory runs the same steps for
 * both hands. The outcome is read from the FocusNavigator, from the scene's own components and
 * from the preference store. Stored values have to be in place before the host is built, and
 * frames have to be run between an input and a check on the scene it leads to.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Screens;
using LaserDuel.Game.Shell;
using LaserDuel.Tests.Game.Shell;

namespace LaserDuel.Tests.Game.Screens;

/// <summary>The shop, the workshop and the menus played with a keyboard alone, or a pad alone.</summary>
public sealed class FocusKeysTests
{
    /// <summary>
    /// One frame at 60 per second, so Frames(30, Dt) is half a second and Frames(240, Dt) is four
    /// seconds.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>One way of steering: the keys, or the buttons of pad 1.</summary>
    public enum Hands { Keys, Pad }

    /// <summary>
    /// Hides the choice of input from the tests: they name directions as keys, and the pad case is
    /// translated here.
    /// </summary>
    sealed class Steer(SceneHost host, Hands hands)
    {
        /// <summary>
        /// On a pad, whatever is not Up, Down or Left goes right, so only the four arrow keys have
        /// a meaning here. Left is sent by the stick and the others by the cross, which brings both
        /// controls into the tests.
        /// </summary>
        public void Move(Key key)
        {
            if (hands == Hands.Keys) { host.Press(key); return; }
            Pad(key switch
            {
                Key.Up => PadButton.DPadUp, Key.Down => PadButton.DPadDown,
                Key.Left => PadButton.StickLeft, _ => PadButton.DPadRight,
            });
        }

        public void Press() { if (hands == Hands.Keys) host.Press(Key.Enter); else Pad(PadButton.A); }
        public void Back() { if (hands == Hands.Keys) host.Press(Key.Escape); else Pad(PadButton.B); }

        /// <summary>
        /// One press takes two frames, down in the first and up in the second. The release is what
        /// lets a second call with the same button count as a new press.
        /// </summary>
        void Pad(PadButton b)
        {
            host.Input.SetPad(0, b, true);
            host.Step(Dt);
            host.Input.SetPad(0, b, false);
            host.Step(Dt);
        }

        /// <summary>Moves one way until the focus stands on what is wanted (a few moves at most).</summary>
        public void To(Key key, Func<Selectable, bool> there)
        {
            // Looked up on each call, because the host may have moved to another scene since the
            // last one.
            var nav = host.Find<FocusNavigator>();
            var path = new List<string>();
            // The condition is tested before the first move, so nothing is sent when the focus
            // already stands there. After ten moves the loop gives up, and the names passed on the
            // way go into the failure message.
            for (int i = 0; i < 10 && !there(nav.Focused); i++) { Move(key); path.Add(nav.Focused?.GameObject.Name); }
            Assert.True(there(nav.Focused), $"the focus stopped on {nav.Focused?.GameObject.Name} by {string.Join(", ", path)}");
        }
    }

    /// <summary>
    /// The half second of frames lets the scene open before a test sends input. The menu tests pass
    /// null for the store because they prepare no progress.
    /// </summary>
    static SceneHost Open(int scene, PreferenceStore prefs)
    {
        var host = ShellHost.Game(scene, out _, prefs);
        host.Frames(30, Dt);
        return host;
    }

    /// <summary>
    /// Gives null when nothing is focused, so a comparison with a name is just false and the test
    /// fails on its own message.
    /// </summary>
    static string Name(Selectable s) => s?.GameObject.Name;

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void TheShopSellsTheImplantTheFocusChose(Hands hands)
    {
        var prefs = PreferenceStore.InMemory();
        // Stored before the host is built, so the shop already finds the money when its scene
        // loads.
        prefs.SetInt(PrefKeys.Money, 1000);
        var host = Open(9, prefs);
        var shop = host.Find<Shop>();
        var steer = new Steer(host, hands);
        Assert.Equal("Cell Focus 0", Name(host.Find<FocusNavigator>().Focused));
        steer.Move(Key.Right);
        steer.Press();
        // One move right from cell 0 reaches cell 1, and the press there selects the slot of the
        // same index.
        Assert.Same(shop.slots[1], shop.selectedslot);
        // Read before buying, since the grid closes up afterwards and the slot may then hold
        // another implant.
        var wanted = shop.slots[1].curImplant.codename;
        steer.To(Key.Right, s => Name(s) == "Buy");
        steer.Press();
        // Comparing the whole list proves that one press bought one implant, and the one that was
        // chosen.
        Assert.Equal([wanted], StringArrayPrefs.LoadStringArray(prefs, new Log { Capture = true, Output = null }, PrefKeys.UnlockedUpgrades));
        // the focus did not leave the screen with the purchase, and Esc (B) goes back
        Assert.Equal(9, host.Current.Index);
        steer.Back();
        host.Frames(30, Dt);
        Assert.Equal(1, host.Current.Index);
    }

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void TheWorkshopFitsAnImplantOnTheSocketTheFocusChose(Hands hands)
    {
        var prefs = PreferenceStore.InMemory();
        // The store must own the implant before the scene loads, or the workshop window would have
        // nothing to pick up.
        StringArrayPrefs.StoreStringArray(prefs, new Log { Capture = true, Output = null }, PrefKeys.UnlockedUpgrades, ["armor"]);
        var host = Open(10, prefs);
        var workshop = host.Find<Workshop>();
        var steer = new Steer(host, hands);
        steer.Press(); // the first window cell: armour
        Assert.Equal("armor", workshop.CurHoldUpgrade?.name);
        // a gun socket does not take it: it stays in hand
        steer.To(Key.Left, s => Name(s) is "Socket Focus 4" or "Socket Focus 5");
        steer.Press();
        Assert.Equal("armor", workshop.CurHoldUpgrade?.name);
        // Sockets 4 and 5 are the gun sockets that refused the implant above, so the search goes
        // on left to one that is neither. The condition calls StartsWith on the name and so needs
        // a focused control at each move.
        steer.To(Key.Left, s => Name(s).StartsWith("Socket Focus") && Name(s) != "Socket Focus 4" && Name(s) != "Socket Focus 5");
        // The socket number is the last character of the name: "Socket Focus 2" gives 2, and the
        // result is then looked up under PrefKeys.Slot(2). This works for single digits only.
        int socket = int.Parse(Name(host.Find<FocusNavigator>().Focused)[^1..]);
        steer.Press();
        Assert.Null(workshop.CurHoldUpgrade);
        Assert.Equal("armor", prefs.GetString(PrefKeys.Slot(socket), ""));

        // taken off its socket and put back with Esc (B): the socket empties and the screen stays
        steer.Press();
        Assert.Equal("armor", workshop.CurHoldUpgrade?.name);
        steer.Back();
        Assert.Null(workshop.CurHoldUpgrade);
        host.Frames(30, Dt);
        Assert.Equal(10, host.Current.Index);
        // The store is checked as well as the hand, because the socket's entry must be emptied
        // when its implant goes back to the window.
        Assert.Equal("", prefs.GetString(PrefKeys.Slot(socket), ""));
        Assert.Contains(workshop.windowupgrades, u => u.name == "armor");
    }

    [Theory]
    [InlineData(Hands.Keys, 3)]
    [InlineData(Hands.Pad, 3)]
    public void TheMainMenuOpensOnPlayAndEnterGoesWhereTheFocusIs(Hands hands, int play)
    {
        var host = Open(1, null);
        var steer = new Steer(host, hands);
        var nav = host.Find<FocusNavigator>();
        Assert.True(nav.Shown);
        Assert.Equal("PLAY", Name(nav.Focused));
        steer.Move(Key.Down);
        steer.To(Key.Right, s => Name(s) == "SHOP");
        steer.Press();
        // Read straight after the press, without waiting for the scene to load: SceneChangeNo
        // already holds the target, here the shop's 9.
        Assert.Equal(9, host.Find<MainMenu>().SceneChangeNo);

        // A fresh host is needed, since the first one has already chosen a scene. Here the focus
        // is not moved, so the press lands on PLAY.
        host = Open(1, null);
        new Steer(host, hands).Press();
        Assert.Equal(play, host.Find<MainMenu>().SceneChangeNo);
    }

    [Fact]
    public void APointerPressHidesTheFrameAndTheNextKeyBringsItBack()
    {
        var host = Open(1, null);
        var nav = host.Find<FocusNavigator>();
        // Pressed for one frame and released in the next, at a point that is not aimed at a
        // control.
        host.Input.SetPointer(0, ShellHost.Anywhere, true);
        host.Step(Dt);
        host.Input.SetPointer(0, ShellHost.Anywhere, false);
        host.Step(Dt);
        Assert.False(nav.Shown);
        Assert.False(nav.Frame.GameObject.ActiveSelf);
        // hidden, Enter is PLAY's own key again
        host.Press(Key.Down);
        Assert.True(nav.Shown);
        // The Down that brought the frame back did not move it. With the frame showing, the same
        // key would have left PLAY, as in the test above.
        Assert.Equal("PLAY", Name(nav.Focused));
    }

    [Fact]
    public void TabStepsThroughTheControlsAndShiftTabComesBack()
    {
        var host = Open(7, null);
        var nav = host.Find<FocusNavigator>();
        Assert.Equal("Retry", Name(nav.Focused));
        host.Press(Key.Tab);
        var second = nav.Focused;
        Assert.NotEqual("Retry", Name(second));
        // Shift is set by hand around the press so that it is held while Tab goes down, then
        // released so it does not colour later input.
        host.Input.SetKey(Key.LeftShift, true);
        host.Press(Key.Tab);
        host.Input.SetKey(Key.LeftShift, false);
        Assert.Equal("Retry", Name(nav.Focused));
    }

    [Fact]
    public void ASpaceStillHammeredFromTheMatchDoesNotPressTheResultScreen()
    {
        var host = ShellHost.Game(8, out var loads);
        host.Step(Dt);
        // These presses start one frame after the scene's first step, while it is still opening.
        // None may load a scene, even after the further second of frames, yet a single press after
        // that must load exactly one.
        for (int i = 0; i < 10; i++) host.Press(Key.Space);
        host.Frames(60, Dt);
        Assert.Empty(loads);
        host.Press(Key.Space);
        host.Frames(60, Dt);
        Assert.Single(loads);
    }

    [Fact]
    public void AnEmptyWorkshopLeadsToTheShop()
    {
        var host = Open(10, PreferenceStore.InMemory());
        var nav = host.Find<FocusNavigator>();
        Assert.Equal("To Shop", Name(nav.Focused));
        host.Press(Key.Enter);
        Assert.Equal(9, host.Find<MainMenu>().SceneChangeNo);

        // The counterpart with one implant owned: the "No Implants" object is not found and the
        // focus starts on the first window cell instead.
        var prefs = PreferenceStore.InMemory();
        StringArrayPrefs.StoreStringArray(prefs, new Log { Capture = true, Output = null }, PrefKeys.UnlockedUpgrades, ["armor"]);
        host = Open(10, prefs);
        Assert.Null(host.Object("No Implants"));
        Assert.Equal("Cell Focus 0", Name(host.Find<FocusNavigator>().Focused));
    }

    /// <summary>The grid closes up after a purchase: BUY again on the same cell asks first; another cell buys at once.</summary>
    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 2)]
    public void ASecondBuyWhereTheLastWasAsksFirst(bool sameCell, bool yes, int owned)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(PrefKeys.Money, 1000);
        var host = Open(9, prefs);
        var shop = host.Find<Shop>();
        var guard = host.Find<BuyGuard>();
        // The cell is selected in code rather than through the focus, as only the guard's answer
        // to the second press is under test.
        shop.SelectCell(shop.slots[0]);
        guard.Press();
        shop.SelectCell(shop.slots[sameCell ? 0 : 1]);
        guard.Press();
        host.Step(Dt);
        Assert.Equal(sameCell, guard.confirm.ActiveSelf);
        if (sameCell)
        {
            // While the question is open the shop is disabled and the focus starts on Cancel, so a
            // stray Enter would not buy.
            Assert.False(shop.Enabled);
            Assert.Equal("Cancel", Name(host.Find<FocusNavigator>().Focused));
            host.Press(yes ? Key.Y : Key.Escape);
            host.Frames(30, Dt);
            Assert.False(guard.confirm.ActiveSelf);
            Assert.True(shop.Enabled);
            // Esc answered the question: the screen stays
            Assert.Equal(9, host.Current.Index);
        }
        // The first press buys in all three cases. The second adds one for another cell or after
        // Y, giving 2, and nothing after Esc, giving 1.
        Assert.Equal(owned, StringArrayPrefs.LoadStringArray(prefs, new Log { Capture = true, Output = null }, PrefKeys.UnlockedUpgrades).Length);
    }

    /// <summary>The pause menu of a match by keys or a pad: down to RESTART, pressed, a new match starts.</summary>
    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void ThePauseMenuIsSteeredByKeysAndPadToo(Hands hands)
    {
        var host = ShellHost.Game(4, out var loads);
        host.Frames(240, Dt);
        host.Press(Key.Escape);
        var menu = host.Find<LaserDuel.Game.Duel.PauseMenu>();
        Assert.True(menu.IsPaused);
        host.Frames(30, Dt);
        var steer = new Steer(host, hands);
        // Fetched by object name so that the checks are on the pause menu's own navigator.
        // Steer.Move and Press do not look a navigator up, but Steer.To does so by type.
        var nav = host.Current.Objects.First(o => o.Name == "Pause Focus").GetComponent<FocusNavigator>();
        Assert.Equal("Resume", Name(nav.Focused));
        steer.Move(Key.Down);
        Assert.Equal("Restart", Name(nav.Focused));
        steer.Press();
        host.Frames(30, Dt);
        // The one load is of scene 4, the match's own index, which is how a restart shows.
        Assert.Equal([4], loads);
    }
}
