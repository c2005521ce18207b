/*
 * Opens the workshop with chosen owned and installed implants, then drags pictures between the
 * window and the six sockets and checks where they end up. Sockets 0 to 3 take defence implants
 * and sockets 4 and 5 take gun implants. Open writes the preferences before loading the scene,
 * because the workshop fills its sockets from them. Results are compared in several places that
 * must agree: the socket keys, the slots' curupgrade, the window list and the positions of the
 * pictures.
 */
using System.Numerics;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Screens;

namespace LaserDuel.Tests.Game.Screens;

public sealed class WorkshopTests
{
    /// <summary>
    /// Both names share -1 without a clash, since Window is used only as a start and Outside only
    /// as an end.
    /// </summary>
    const int Window = -1, Outside = -1;

    /// <summary>Opens the workshop owning <paramref name="owned"/>, with socket keys set from <paramref name="installed"/> (null: no keys).</summary>
    static (ScreensHost s, Workshop w) Open(string[] owned, string[] installed = null)
    {
        var s = new ScreensHost();
        StringArrayPrefs.StoreStringArray(s.Prefs, s.Log, PrefKeys.UnlockedUpgrades, owned);
        // Leaving the keys out is a different state from six empty strings: the first is a
        // workshop where no socket has been saved yet.
        if (installed != null)
            for (int i = 0; i < installed.Length; i++) s.Prefs.SetString(PrefKeys.Slot(i), installed[i]);
        s.Open(10);
        return (s, s.Find<Workshop>());
    }

    /// <summary>
    /// The null default keeps an absent key apart from one saved as an empty string, which several
    /// tests depend on.
    /// </summary>
    static string[] SlotKeys(ScreensHost s) => Enumerable.Range(0, 6).Select(i => s.Prefs.GetString(PrefKeys.Slot(i), null)).ToArray();

    static Upgrade Owned(Workshop w, string name) => w.upgrades.Find(u => u.name == name);

    static Vector2 SocketAt(ScreensHost s, Workshop w, int socket) => s.ScreenOf(w.slots[socket].slot);

    static readonly string[] Kit3 = ["armor", "shield", "rail"];

    [Theory]
    // fitting free socket: installed and saved
    [InlineData("armor", Window, 0, new[] { "", "", "", "", "", "" }, new[] { "armor", "", "", "", "", "" }, false)]
    // fitting socket holding another implant: no swap, back to the window
    [InlineData("armor", Window, 0, new[] { "shield", "", "", "", "", "" }, new[] { "shield", "", "", "", "", "" }, true)]
    // ...and when it came from a socket, that socket is emptied
    [InlineData("armor", 1, 0, new[] { "shield", "armor", "", "", "", "" }, new[] { "shield", "", "", "", "", "" }, true)]
    // a socket of the other kind: back to the window
    [InlineData("rail", Window, 0, new[] { "", "", "", "", "", "" }, new[] { "", "", "", "", "", "" }, true)]
    [InlineData("armor", Window, 4, new[] { "", "", "", "", "", "" }, new[] { "", "", "", "", "", "" }, true)]
    // back onto its own socket: stays
    [InlineData("armor", 1, 1, new[] { "", "armor", "", "", "", "" }, new[] { "", "armor", "", "", "", "" }, false)]
    // onto another free fitting socket: moves
    [InlineData("armor", 1, 2, new[] { "", "armor", "", "", "", "" }, new[] { "", "", "armor", "", "", "" }, false)]
    [InlineData("rail", 4, 5, new[] { "", "", "", "", "rail", "" }, new[] { "", "", "", "", "", "rail" }, false)]
    // outside any socket: taken out
    [InlineData("armor", 1, Outside, new[] { "", "armor", "", "", "", "" }, new[] { "", "", "", "", "", "" }, true)]
    public void DropRules(string dragged, int from, int to, string[] before, string[] after, bool inWindow)
    {
        var (s, w) = Open(Kit3, before);
        var held = Owned(w, dragged);
        var start = from == Window ? s.ScreenOf(held.obj) : SocketAt(s, w, from);
        // Confirms that the implant starts where the case says, in the window or centred on its
        // socket, so the drag really picks it up.
        Assert.Equal(start, s.ScreenOf(held.obj));
        // The pixel (960, 1060) lies outside the sockets, so a release there counts as taking the
        // implant out.
        var end = to == Outside ? new Vector2(960f, 1060f) : SocketAt(s, w, to);
        s.Drag(start, end);

        Assert.Null(w.CurHoldUpgrade);
        // The saved keys are checked first and the live slots below, so a drop that changed only
        // one of the two would fail.
        Assert.Equal(after, SlotKeys(s));
        Assert.Equal(inWindow, w.windowupgrades.Contains(held));
        for (int i = 0; i < 6; i++) Assert.Equal(after[i], w.slots[i].curupgrade?.name ?? "");
        // A fitted picture snaps to the centre of its socket. The index is valid here, because the
        // cases that end outside a socket also end in the window.
        if (!inWindow) Assert.Equal(w.slots[to].slot.Transform.Position, held.obj.Transform.Position);
        // The flashing sockets must be switched off again however the drop turned out.
        Assert.All(w.slots, x => Assert.False(x.img.Enabled));
    }

    [Theory]
    // a gun implant saved in a defence socket, and a defence implant in a gun socket: neither is fitted nor counted
    [InlineData(0, "rail")]
    [InlineData(4, "armor")]
    public void AHandEditedSocketOfTheWrongKindStaysEmpty(int socket, string implant)
    {
        var installed = new[] { "", "", "", "", "", "" };
        installed[socket] = implant;
        var (s, w) = Open(Kit3, installed);
        Assert.All(w.slots, x => Assert.Null(x.curupgrade));
        // The implant refused by the socket is not lost: all three owned ones are in the window.
        Assert.Equal(3, w.windowupgrades.Count);
        // 15 and 0 are the totals with nothing fitted; a counted rail or armor would raise one of
        // them.
        Assert.Equal(15f, s.Prefs.GetFloat(PrefKeys.BulletSpeed, 0f));
        Assert.Equal(0, s.Prefs.GetInt(PrefKeys.Hp, -1));
    }

    [Fact]
    public void TheFirstSocketUnderThePointerDecides()
    {
        var (s, w) = Open(Kit3);
        // a defence socket lies over the first gun socket, and comes first in the query
        w.slots[0].slot.Transform.Position = w.slots[4].slot.Transform.Position;
        var rail = Owned(w, "rail");
        // Rail is a gun implant, so socket 4 alone would take it. Socket 0 is met first and
        // refuses, and the search must not go on to the next one.
        s.Drag(s.ScreenOf(rail.obj), SocketAt(s, w, 4));
        Assert.Contains(rail, w.windowupgrades);
        Assert.Null(w.slots[4].curupgrade);
    }

    [Fact]
    public void HoldingAnImplantFlashesTheSocketsThatWouldTakeIt()
    {
        var (s, w) = Open(Kit3, ["shield", "armor", "", "", "", ""]);
        // The pointer stays down with no release, so the implant is still held while the
        // highlights are examined.
        s.Host.Input.SetPointer(0, SocketAt(s, w, 1), true);
        s.Step();
        Assert.Same(Owned(w, "armor"), w.CurHoldUpgrade);
        // Socket 1 is included because lifting the armour has freed it. Socket 0 is left out
        // because the shield is in it, and sockets 4 and 5 are of the other kind.
        Assert.Equal([w.slots[1], w.slots[2], w.slots[3]], w.highlightedslots);
        Assert.All(w.highlightedslots, x => Assert.True(x.img.Enabled));
        float a = w.slots[1].img.Color.A;
        s.Step();
        // The alpha must fall from one frame to the next, which shows that the highlight is
        // animated and not merely switched on.
        Assert.True(w.slots[1].img.Color.A < a);
        Assert.False(w.slots[0].img.Enabled);
        Assert.False(w.slots[4].img.Enabled);
    }

    // the mouse (pointer 0) or a finger (touches are numbered from 1000)
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void TheHeldImplantFollowsThePointerEveryFrame(int pointer)
    {
        var (s, w) = Open(Kit3);
        var armor = Owned(w, "armor");
        var from = s.ScreenOf(armor.obj);
        var to = SocketAt(s, w, 3);
        s.Host.Input.SetPointer(pointer, from, true);
        s.Step();
        for (int step = 1; step <= 12; step++)
        {
            // The sine term pushes the path up to 40 pixels off the straight line, so the picture
            // has to follow sudden vertical moves as well as the steady drift.
            var at = Vector2.Lerp(from, to, step / 12f) + new Vector2(0f, 40f * MathF.Sin(step));
            s.Host.Input.SetPointer(pointer, at, true);
            s.Step();
            Assert.Equal(at.X, s.ScreenOf(armor.obj).X, 2);
            Assert.Equal(at.Y, s.ScreenOf(armor.obj).Y, 2);
            Assert.True(armor.obj.ActiveInHierarchy);
        }
        // The last wobble left the pointer off centre, so the release is sent at the exact middle
        // of socket 3.
        s.Host.Input.SetPointer(pointer, to, false);
        s.Step();
        Assert.Same(armor, w.slots[3].curupgrade);
    }

    [Fact]
    public void ATapOnAWindowImplantPutsItBackAtOnce()
    {
        var (s, w) = Open(Kit3);
        var first = w.windowupgrades[0];
        s.Tap(s.ScreenOf(first.obj));
        Assert.Null(w.CurHoldUpgrade);
        // Picking up removes the implant from the list and dropping adds it at the end, so the
        // first one becomes the last while the count stays at three.
        Assert.Same(first, w.windowupgrades[^1]);
        Assert.Equal(3, w.windowupgrades.Count);
        Assert.All(SlotKeys(s), Assert.Null); // taking from the window and dropping back writes nothing
    }

    [Fact]
    public void AnImplantTakenOutOntoANewPageCanBeReached()
    {
        // Seven owned with one fitted leaves six in the window. Taking the armour out makes it the
        // seventh, at index 6, which is the first cell of the second page.
        string[] seven = ["armor", "shield", "rail", "regen", "phase", "bounty", "reload"];
        var (s, w) = Open(seven, ["armor", "", "", "", "", ""]);
        Assert.Equal(6, w.windowupgrades.Count);
        Assert.Equal("1/2", w.pagetext.Content);

        var armor = Owned(w, "armor");
        s.Drag(SocketAt(s, w, 0), new Vector2(960f, 1060f));
        Assert.Same(armor, w.windowupgrades[6]);
        // The picture stays hidden while page 1 is open, because its cell belongs to page 2.
        Assert.False(armor.obj.ActiveSelf);

        w.ChangePage(true);
        Assert.Equal("2/2", w.pagetext.Content);
        Assert.True(armor.obj.ActiveSelf);
        Assert.Equal(w.windowslots[0].Transform.Position, armor.obj.Transform.Position);
    }

    [Fact]
    public void APictureOfNoOwnedImplantIsNotPickedUp()
    {
        var (s, w) = Open(Kit3);
        var stray = s.Scene.CreateObject("Stray");
        // It has the tag and a collider like a real implant picture, but belongs to no entry in
        // the upgrade list, so the press has to be ignored.
        stray.Tag = "Upgrade";
        stray.AddComponent(new BoxCollider { Size = new Vector2(0.5f) });
        s.Step();
        s.Host.Input.SetPointer(0, s.ScreenOf(stray), true);
        s.Step();
        Assert.Null(w.CurHoldUpgrade);
        Assert.Empty(w.highlightedslots);
    }

    [Fact]
    public void WithoutSocketKeysTheFirstChangeWritesEverySocket()
    {
        var (s, w) = Open(Kit3);
        Assert.All(w.slots, x => Assert.Null(x.curupgrade));
        Assert.All(SlotKeys(s), k => Assert.Null(k));
        s.Drag(s.ScreenOf(Owned(w, "rail").obj), SocketAt(s, w, 5));
        // One drop saves all six sockets, the empty ones as empty strings, so the null state does
        // not linger for the others.
        Assert.Equal(["", "", "", "", "", "rail"], SlotKeys(s));
    }

    [Fact]
    public void AKindMarkedOwnedInTheSceneNeedsNoPurchase()
    {
        var s = new ScreensHost();
        // The scene is loaded by hand so that the flag can be set before the first step, when the
        // workshop builds its window.
        s.Host.LoadSceneNow(10);
        var w = s.Find<Workshop>();
        Array.Find(w.upgradetypes, u => u.name == "phase").enabled = true;
        s.Step();
        Assert.Equal(["phase"], w.windowupgrades.Select(u => u.name));
    }

    [Fact]
    public void TheStatisticsPanelFollowsTheSockets()
    {
        var (s, w) = Open(Kit3);
        var health = s.Scene.Find("Health Value").GetComponent<LaserDuel.Engine.UI.Text>();
        // The panel shows the base 16 plus the saved bonus: fitting armor stores 4 and shows 20,
        // and removing it brings back 0 and 16.
        Assert.Equal("16", health.Content);
        s.Drag(s.ScreenOf(Owned(w, "armor").obj), SocketAt(s, w, 2));
        Assert.Equal(4, s.Prefs.GetInt(PrefKeys.Hp));
        Assert.Equal("20", health.Content);
        s.Drag(SocketAt(s, w, 2), new Vector2(960f, 1060f));
        Assert.Equal(0, s.Prefs.GetInt(PrefKeys.Hp));
        Assert.Equal("16", health.Content);
    }

    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(1440, 1080, false)]
    [InlineData(2520, 1080, false)]
    [InlineData(1440, 1080, true)]
    [InlineData(1000, 1000, true)]
    [InlineData(2520, 1080, true)]
    public void SocketsSitOnTheirPanelWhateverTheWindowShape(int width, int height, bool resizedAfterOpening)
    {
        var s = new ScreensHost();
        if (resizedAfterOpening) s.Open(10);
        s.Host.ScreenWidth = width;
        s.Host.ScreenHeight = height;
        // A resize after opening needs a frame before the sockets are measured; otherwise the
        // scene simply opens at the new size.
        if (resizedAfterOpening) s.Step();
        else s.Open(10);
        var w = s.Find<Workshop>();
        var panel = s.Scene.Find("Robot Panel").GetComponent<LaserDuel.Engine.UI.RectTransform>();
        float scale = panel.GameObject.Root.GetComponent<LaserDuel.Engine.UI.Canvas>().Scale;
        var rect = panel.CanvasRect;
        foreach (var socket in w.slots)
        {
            // Dividing by the canvas scale turns screen pixels into canvas units, the ones the
            // panel's rectangle is measured in.
            var at = s.ScreenOf(socket.slot) / scale;
            Assert.InRange(at.X, rect.X, rect.X + rect.Width);
            Assert.InRange(at.Y, rect.Y, rect.Y + rect.Height);
        }
    }

    [Fact]
    public void EveryImplantInTheWindowSaysWhichSocketItFits()
    {
        var (s, w) = Open(["armor", "rail"], ["", "", "", "", "", ""]);
        s.Step();
        var labels = s.Find<SocketKindLabels>().labels;
        // the window follows the catalogue's order: rail, then armour
        Assert.Equal((SocketKindLabels.GunLabel, SocketKindLabels.DefenceLabel), (labels[0].Content, labels[1].Content));
        Assert.All(labels.Skip(2), l => Assert.False(l.Enabled));

        // an installed implant leaves the window, and its label with it
        s.Drag(s.ScreenOf(Owned(w, "armor").obj), SocketAt(s, w, 0));
        s.Step();
        // Rail keeps the first cell, so its label stays, and only the second label is switched
        // off.
        Assert.Equal(SocketKindLabels.GunLabel, labels[0].Content);
        Assert.False(labels[1].Enabled);
    }
}
