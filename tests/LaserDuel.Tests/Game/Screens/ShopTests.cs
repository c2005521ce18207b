/*
 * Runs the shop scene in a ScreensHost and checks selecting, buying and paging against both the
 * saved preferences and what the screen shows. Open seeds the balance and the owned codenames
 * before the scene loads, then steps one frame so that the shop starts from them. The tests act
 * through taps or by calling Buy and ChangePage directly, and Select turns to the right page
 * before it taps a picture. Stored ownership is read back through Owned, while Entry looks in the
 * live catalogue, so a purchase can be followed on both sides.
 */
using System.Numerics;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Screens;

namespace LaserDuel.Tests.Game.Screens;

public sealed class ShopTests
{
    /// <summary>Opens the shop; <paramref name="keep"/> shortens the catalogue before the shop starts.</summary>
    static (ScreensHost s, Shop shop) Open(int money, string[] owned = null, int? keep = null)
    {
        // The order matters here: preferences are written before the scene loads, and the
        // catalogue is cut after loading but before the first step, so the page count and the
        // first cells are worked out from the shortened list.
        var s = new ScreensHost();
        s.Prefs.SetInt(PrefKeys.Money, money);
        if (owned != null) StringArrayPrefs.StoreStringArray(s.Prefs, s.Log, PrefKeys.UnlockedUpgrades, owned);
        s.Host.LoadSceneNow(9);
        var shop = s.Find<Shop>();
        // Keeps the first k entries: keep 7 leaves indexes 0 to 6. A k above the catalogue's size
        // makes the count negative, and RemoveRange throws.
        if (keep is int k) shop.implants.RemoveRange(k, shop.implants.Count - k);
        s.Step();
        return (s, shop);
    }

    static string[] Owned(ScreensHost s) => StringArrayPrefs.LoadStringArray(s.Prefs, s.Log, PrefKeys.UnlockedUpgrades);

    /// <summary>
    /// Gives null once an implant has left the catalogue, which is how the tests recognise a bought
    /// or superseded one.
    /// </summary>
    static Shop.Implant Entry(Shop shop, string codename) => shop.implants.Find(e => e.codename == codename);

    static void Select(ScreensHost s, Shop shop, string codename)
    {
        // Integer division turns the catalogue index into a page: with six cells, index 7 is on
        // page 1. The loop only turns forward, so a shop already past that page is left where it
        // is.
        int page = shop.implants.IndexOf(Entry(shop, codename)) / shop.slots.Length;
        while (shop.curpage < page) shop.ChangePage(true);
        s.Tap(s.ScreenOf(Entry(shop, codename).obj));
    }

    [Theory]
    [InlineData(45, true)]
    [InlineData(44, false)]
    public void TheBalanceMustCoverThePrice(int money, bool bought)
    {
        var (s, shop) = Open(money);
        // The price is met exactly in one case and missed by 1 in the other, which pins the
        // comparison to "at least the price".
        Select(s, shop, "rail"); // costs 45
        Assert.Equal("45", shop.costtext.Content);
        Assert.Equal(bought ? Color.White : Color.Red, shop.costtext.Color);
        Assert.Equal("Rail Coil", shop.nametext.Content);

        shop.Buy();
        Assert.Equal(bought ? 0 : money, s.Prefs.GetInt(PrefKeys.Money));
        Assert.Equal(bought ? new[] { "rail" } : [], Owned(s));
        // A sale takes the implant out of the catalogue, while a refused one stays on offer with
        // the money untouched.
        Assert.Equal(!bought, Entry(shop, "rail") != null);
        Assert.Equal(bought, !s.Log.Lines.Contains("Not Enough Money!"));
        // No frame runs between Buy and this read, so the balance on screen has to be current as
        // soon as Buy returns.
        if (bought) Assert.Equal("0", s.Scene.FindWithTag("MoneyText").GetComponent<Text>().Content);
    }

    [Fact]
    public void BuyingWithoutASelectionIsRefused()
    {
        var (s, shop) = Open(1000);
        // Without this tap the implant selected at opening would simply be bought, as 1000 covers
        // it, and the refusal would not be reached.
        s.Tap(new Vector2(5f, 5f)); // the shop opens on its first implant
        shop.Buy();
        Assert.Contains("Not Selected!", s.Log.Lines);
        Assert.Equal(1000, s.Prefs.GetInt(PrefKeys.Money));
        Assert.Empty(Owned(s));
    }

    [Theory]
    [InlineData(new[] { "rail", "armor" }, new[] { "rail", "armor2" })] // an owned one is replaced
    [InlineData(new string[0], new[] { "armor2" })]                      // one not owned leaves the shop
    public void ABetterImplantSupersedesTheFirst(string[] owned, string[] after)
    {
        var (s, shop) = Open(1000, owned);
        Select(s, shop, "armor2");
        shop.Buy();
        // The order is checked too: armor2 takes the list position armor had, behind rail, instead
        // of being appended beside it.
        Assert.Equal(after, Owned(s));
        Assert.Null(Entry(shop, "armor"));
        Assert.Null(Entry(shop, "armor2"));
    }

    [Fact]
    public void ABetterImplantTakesTheSocketOfTheOneItReplaces()
    {
        var (s, shop) = Open(1000, ["rail", "armor"]);
        // Socket 1 holds the implant about to be replaced and socket 4 an unrelated one, so the
        // purchase has to rewrite the first key and leave the second.
        s.Prefs.SetString(PrefKeys.Slot(1), "armor");
        s.Prefs.SetString(PrefKeys.Slot(4), "rail");
        Select(s, shop, "armor2");
        shop.Buy();
        Assert.Equal("armor2", s.Prefs.GetString(PrefKeys.Slot(1), ""));
        Assert.Equal("rail", s.Prefs.GetString(PrefKeys.Slot(4), ""));
        // The workshop is not opened here, so buying must rewrite the totals itself: armor2 gives
        // 10 health, and rail adds 5 to the base bullet speed of 15.
        Assert.Equal(10, s.Prefs.GetInt(PrefKeys.Hp, 0));
        Assert.Equal(20f, s.Prefs.GetFloat(PrefKeys.BulletSpeed, 0f));
    }

    [Fact]
    public void OwnedAndSupersededImplantsStayOutOfTheShop()
    {
        var (_, shop) = Open(0, ["armor2", "rail"]);
        // Two owned implants remove three entries, because owning armor2 also hides armor.
        Assert.Equal(ImplantCatalogue.Kinds.Length - 3, shop.implants.Count);
        Assert.All(new[] { "armor", "armor2", "rail" }, c => Assert.Null(Entry(shop, c)));
    }

    [Theory]
    [InlineData(20, 4)]
    [InlineData(12, 2)]
    [InlineData(7, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void PagesCoverTheCatalogue(int entries, int pages)
    {
        var (s, shop) = Open(0, keep: entries);
        Assert.Equal(pages, shop.pagecount);
        // Going back from page 0 must have no effect, so the index does not become negative.
        shop.ChangePage(false);
        Assert.Equal(0, shop.curpage);
        // Six turns are more than any case has pages, so this runs into the upper limit. With no
        // pages the index stays 0, hence the Max below.
        for (int i = 0; i < 6; i++) shop.ChangePage(true);
        Assert.Equal(Math.Max(0, pages - 1), shop.curpage);
        // For 20 entries the last page is 3, so 20 - 18 = 2 and only cells 0 and 1 may hold an
        // implant; the other four must have a null picture.
        int onLast = entries - shop.curpage * 6;
        for (int c = 0; c < 6; c++) Assert.Equal(c < onLast, shop.slots[c].curImplant.obj != null);
        _ = s;
    }

    [Fact]
    public void BuyingTheOnlyImplantOfTheLastPageKeepsThePage()
    {
        // Seven entries put index 6 alone on page 1, so its sale empties the page being viewed.
        var (s, shop) = Open(1000, keep: 7);
        shop.ChangePage(true);
        Select(s, shop, shop.implants[6].codename);
        shop.Buy();
        Assert.Equal(1, shop.curpage);
        // The page index now equals the page count, one past the last page. The shop stays on the
        // empty page: turning forward is refused and turning back leads to page 0.
        Assert.Equal(1, shop.pagecount);
        Assert.All(shop.slots, c => Assert.Null(c.curImplant.obj));
        shop.ChangePage(true);
        Assert.Equal(1, shop.curpage);
        shop.ChangePage(false);
        Assert.Equal(0, shop.curpage);
    }

    [Fact]
    public void ATapOnEmptySpaceDeselects()
    {
        var (s, shop) = Open(100);
        Select(s, shop, "armor");
        Assert.NotNull(shop.selectedslot);
        Assert.True(shop.selector.ActiveSelf);
        s.Tap(new Vector2(5f, 5f));
        Assert.Null(shop.selectedslot);
        Assert.False(shop.selector.ActiveSelf);
        Assert.Equal("", shop.nametext.Content);
        Assert.Equal("", shop.costtext.Content);
    }

    [Fact]
    public void ATapOnAButtonAndAnImplantSelectsTheImplant()
    {
        var (s, shop) = Open(100);
        var picture = Entry(shop, "armor").obj;
        // The cover lies exactly over the picture, so the tap hits both colliders, and the implant
        // has to win over the object tagged Button.
        var cover = s.Scene.CreateObject("Cover");
        cover.Tag = "Button";
        cover.Transform.LocalPosition = picture.Transform.Position;
        cover.AddComponent(new BoxCollider { Size = new Vector2(3f) });
        s.Tap(s.ScreenOf(picture));
        Assert.Equal("Armour Plating", shop.nametext.Content);
    }

    [Fact]
    public void PressingTheBuyButtonKeepsTheSelectionAndBuys()
    {
        var (s, shop) = Open(100);
        s.Step(30); // the opening fade covers the buttons
        Select(s, shop, "armor");
        var buy = s.Scene.Find("Buy").GetComponent<Button>();
        // Press and release are sent in separate frames because a tap away from the implants
        // deselects. The selection must survive the press, or the release would have nothing to
        // buy.
        s.Host.Input.SetPointer(0, s.ScreenOf(buy), true);
        s.Step();
        Assert.NotNull(shop.selectedslot);
        s.Host.Input.SetPointer(0, s.ScreenOf(buy), false);
        s.Step();
        Assert.Equal(["armor"], Owned(s));
        Assert.Equal(50, s.Prefs.GetInt(PrefKeys.Money));
    }

    [Fact]
    public void APictureStillFadingOutOfItsCellIsPassedOver()
    {
        var (s, shop) = Open(1000);
        Select(s, shop, "rail"); // cell 0
        // The reference is taken before the sale, because cell 0 is refilled with the next implant
        // afterwards.
        var fading = shop.slots[0].curImplant.obj;
        shop.Buy();
        s.Step();
        // Shows that the old picture still exists; if it were already gone, the tap below would
        // not test the overlap.
        Assert.False(fading.IsDestroyed);

        // the old picture and the one that took its cell are both under the pointer
        s.Tap(s.ScreenOf(shop.slots[0].slot));
        Assert.Same(shop.slots[0], shop.selectedslot);
        Assert.Equal(shop.implants[0].name, shop.nametext.Content);

        // a page change leaves a fading picture alone in a cell that is now empty
        var (s2, shop2) = Open(0, keep: 8);
        // With eight entries page 1 fills only cells 0 and 1, so cell 5 has a picture on page 0
        // and nothing after the turn.
        var last = shop2.slots[5].curImplant.obj;
        shop2.ChangePage(true);
        s2.Tap(s2.ScreenOf(last));
        Assert.Null(shop2.selectedslot);
        Assert.False(last.IsDestroyed);
    }

    [Fact]
    public void TheShopOpensOnItsFirstImplant()
    {
        var (_, shop) = Open(0);
        Assert.Same(shop.slots[0], shop.selectedslot);
        Assert.Equal(shop.implants[0].name, shop.nametext.Content);

        // An empty catalogue must open without failing and with nothing selected.
        var (_, empty) = Open(0, keep: 0);
        Assert.Null(empty.selectedslot);
    }

    /// <summary>Whether BUY can be used and what the line under it says, for a balance and a choice.</summary>
    [Theory]
    [InlineData(45, "rail", true, "")]
    [InlineData(44, "rail", false, "Not enough money: 1 more needed.")]
    [InlineData(1000, null, false, "Choose an implant to buy.")]
    public void BuySaysWhyItCannotBeUsed(int money, string choice, bool usable, string line)
    {
        var (s, shop) = Open(money);
        // The shop opens with an implant selected, so the case without a choice has to deselect it
        // first.
        if (choice == null) s.Tap(new Vector2(5f, 5f));
        else Select(s, shop, choice);
        s.Step();
        var buy = s.Scene.Find("Buy").GetComponent<Button>();
        Assert.Equal(usable, buy.Interactable);
        Assert.Equal(line, s.Scene.Find("Note").GetComponent<Text>().Content);
        Assert.Equal(choice != null, s.Find<ShopDetails>().price.ActiveSelf);
    }

    [Fact]
    public void APurchaseConfirmsWithASoundAndALine()
    {
        var (s, shop) = Open(100);
        Select(s, shop, "rail");
        shop.Buy();
        s.Step();
        // Checked one frame after the sale, while the purchase sound is still among the playing
        // voices.
        Assert.Contains(s.Host.Audio.Voices, v => v.Clip == ScreensHost.Content.Sounds.Purchase);
        Assert.Equal("Rail Coil bought. Fit it in the workshop.", s.Scene.Find("Note").GetComponent<Text>().Content);
        // a new choice replaces the line
        Select(s, shop, "armor");
        s.Step();
        Assert.Equal("", s.Scene.Find("Note").GetComponent<Text>().Content);
    }
}
