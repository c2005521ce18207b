/*
 * Lays out the implant shop and joins its parts, while the paging, selection and buying are left
 * to the Shop component. Cells and selector are pictures in the world, placed by way of
 * CanvasWorld; texts and buttons are on the canvas, and both are worked out from the same anchor
 * points. Shop gets the cells and texts, ShopDetails and PageText are given the shop to follow,
 * and BuyGuard stands between the BUY button and the purchase.
 */
using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Screens;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// Scene 9: the implant shop. Six cells a page on the left (implant pictures in the world, so the
/// shop's pointer query finds them), the selected implant's name, description, price and the buy
/// button on the right; the buttons carry world hit areas tagged "Button".
/// </summary>
public static class ShopScene
{
    /// <summary>
    /// The middles of the two halves in canvas units. Panels, cells, texts and buttons are offsets
    /// from them, so changing one moves its half as a whole.
    /// </summary>
    static readonly Vector2 GridAt = new(-430f, 70f), DetailsAt = new(440f, 50f);
    const float CellDx = 220f, CellDy = 230f;

    public static void Build(Scene scene, GameContent content, GameOptions options)
    {
        var art = content.Art;
        var (back, ui, changer) = Kit.Screen(scene, art);
        Kit.Header(art, ui, changer, "IMPLANT SHOP", backTo: 1);

        // Set 60 below the grid's middle, so that with half its height, 340, it reaches 400 down
        // and takes in the page buttons, which end at 335 + 55 = 390.
        Kit.Panel(art, back, "Cells Panel", Kit.Center, GridAt + new Vector2(0f, -60f), new Vector2(760f, 680f));
        var cells = new Shop.ShopSlot[6];
        for (int c = 0; c < cells.Length; c++)
        {
            // c % 3 - 1 gives the column, -1 to 1, and c < 3 the upper row: cell 0 is at (-650,
            // 185), cell 4 at (-430, -45). The focus spots further down repeat this sum, so the
            // two have to change together.
            var at = GridAt + new Vector2((c % 3 - 1) * CellDx, (c < 3 ? 0.5f : -0.5f) * CellDy);
            var cell = scene.CreateObject("Cell " + c);
            cell.Transform.LocalPosition = CanvasWorld.ToWorld(at);
            CanvasWorld.Picture(scene, cell, "Socket", art.Socket, Vector2.Zero, 5);
            cells[c] = new Shop.ShopSlot { slot = cell, curImplant = new Shop.Implant() };
        }
        // One selector serves all the cells, so it has no cell as its parent. It starts hidden and
        // is handed to Shop.
        var selector = CanvasWorld.Picture(scene, null, "Selector", art.Selector, Vector2.Zero, 25, 1.15f).GameObject;
        selector.SetActive(false);

        Kit.Panel(art, back, "Details Panel", Kit.Center, DetailsAt, new Vector2(800f, 680f));
        var name = Kit.Text(ui, "Name", "", 54f, Kit.Center, DetailsAt + new Vector2(0f, 250f), new Vector2(720f, 70f), color: Kit.Accent, bold: true);
        var description = Kit.Text(ui, "Description", "", 36f, Kit.Center, DetailsAt + new Vector2(0f, 110f), new Vector2(700f, 190f), wrap: true);
        var price = Kit.Ui(ui, "Price", Kit.Center, DetailsAt + new Vector2(-160f, -50f), new Vector2(300f, 80f));
        Kit.Text(price, "Price Label", "PRICE", 30f, Kit.Left, Vector2.Zero, new Vector2(160f, 50f), TextAlign.Left, Kit.DimText, bold: true);
        Kit.Image(price, "Coin", art.Coin, Kit.Right, new Vector2(-48f, 0f));
        var cost = Kit.Text(ui, "Cost", "", 60f, Kit.Center, DetailsAt + new Vector2(90f, -50f), new Vector2(260f, 80f), TextAlign.Left, bold: true);

        var shop = scene.CreateObject("Shop").AddComponent(new Shop
        {
            selector = selector, costtext = cost, nametext = name, descriptiontext = description, slots = cells,
            implants = ImplantCatalogue.ShopEntries(ImplantCatalogue.Pictures(art)),
        });

        // BUY calls the guard instead of the shop. The button needs guard.Press now, but the
        // panel, the focus spots and the navigator come later, so those fields are set at the end
        // of the method.
        var guard = shop.GameObject.AddComponent(new BuyGuard { shop = shop });
        var buy = Kit.Button(art, ui, "Buy", "BUY", Kit.Center, DetailsAt + new Vector2(0f, -200f), new Vector2(380f, 120f), guard.Press, Key.Enter);
        var previous = IconButton.Build(art, ui, art.IconLeft, GridAt + new Vector2(-200f, -335f), 110f, () => shop.ChangePage(false), Key.PageUp);
        var next = IconButton.Build(art, ui, art.IconRight, GridAt + new Vector2(200f, -335f), 110f, () => shop.ChangePage(true), Key.PageDown);
        IconButton.PageByShoulders(previous, next);
        foreach (var b in new[] { buy, previous, next }) WidgetHitArea.For(b.GetComponent<RectTransform>(), "Button");
        var note = Kit.Text(ui, "Note", "", 30f, Kit.Center, DetailsAt + new Vector2(0f, -295f), new Vector2(740f, 50f), bold: true);
        shop.GameObject.AddComponent(new ShopDetails
        {
            shop = shop, buybutton = buy, price = price, note = note, refusal = Kit.Danger, confirmation = Kit.Gold,
            audiosource = shop.GameObject.AddComponent(new AudioSource()), purchase = content.Sounds.Purchase,
        });
        var page = Kit.Text(ui, "Page", "", 40f, Kit.Center, GridAt + new Vector2(0f, -335f), new Vector2(200f, 60f), bold: true);
        // Passed as lambdas, so the text can follow the shop's current values. curpage counts from
        // 0, so the first page reads 1.
        scene.CreateObject("Page Text").AddComponent(new PageText { text = page, page = () => shop.curpage + 1, pages = () => shop.pagecount });

        // the cells by keys and pad: the focus picks one as a press on it would
        var spots = new Button[cells.Length];
        for (int c = 0; c < cells.Length; c++)
        {
            // A variable of the loop body, so each spot's handlers keep their own cell; cells[c]
            // inside them would use c after the loop, 6, which is past the end.
            var cell = cells[c];
            var at = GridAt + new Vector2((c % 3 - 1) * CellDx, (c < 3 ? 0.5f : -0.5f) * CellDy);
            // The spot is 200 by 210, 20 less than the step between cells both ways, so neighbours
            // do not overlap. The condition that shows it sits on an object of its own, which
            // stays on while the spot is hidden.
            var spot = Kit.FocusSpot(ui, "Cell Focus " + c, at, new Vector2(CellDx - 20f, CellDy - 20f), () => shop.SelectCell(cell));
            // an empty cell takes no focus
            scene.CreateObject("Cell Focus Shown").AddComponent(new ShowWhen { target = spot.GameObject, condition = () => cell.curImplant?.obj != null });
            spots[c] = spot;
        }
        // Yes goes to guard.Buy, not back to guard.Press, which is what the BUY button calls.
        guard.confirm = ConfirmPanel.Build(art, ui, "Buy this one too?",
            "The implant you just bought made way: this one now stands where it was.", "YES, BUY IT", guard.Buy, () => { });
        guard.cancel = guard.confirm.Transform.Find("Cancel").GameObject.GetComponent<Button>();
        guard.back = scene.Find("Back").GetComponent<Button>();
        // The focus begins on the first cell's spot, so this has to follow the loop that makes the
        // spots.
        guard.navigator = Kit.Focus(ui, spots[0]);
        guard.cellspots = spots;

        Kit.Text(ui, "Hint", "Choose an implant to see what it does. Fit the implants you own in the workshop.", 28f, Kit.Bottom,
            new Vector2(0f, 40f), new Vector2(1800f, 44f), color: Kit.DimText);
    }
}
