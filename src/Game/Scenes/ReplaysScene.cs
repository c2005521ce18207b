/*
 * Assembles the replay library screen and wires it to a ReplayList, which receives the clicks and
 * the texts, buttons and rows it works with. Build makes the list object first, since the row,
 * page and action buttons call its methods, and then assigns the controls to it one by one. Row
 * creates a single strip, with its cells placed from the Columns table that also places the
 * headings. The controls are also registered with a FocusNavigator, including both buttons of the
 * delete confirmation.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Screens;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// Scene 16: the replay library. A panel of rows (date, mode, opponent, result, length), a page at a
/// time, and WATCH, FAVOURITE and DELETE for the chosen one; back to the main menu. Mouse, keys
/// and pad all work, through the focus frame.
/// </summary>
public static class ReplaysScene
{
    /// <summary>
    /// Row i is placed at -80 - 96 * i, so the sixth is at -560. A seventh would be at -656, where
    /// the page arrows sit, 670 below the top of the 720 high panel.
    /// </summary>
    public const int RowsPerPage = 6;
    const float RowHeight = 88f, RowWidth = 1560f;

    /// <summary>Where each column of a row begins and how wide it is.</summary>
    static readonly (string Name, string Heading, float X, float Width, TextAlign Align)[] Columns =
    [
        ("Date", "DATE", 80f, 320f, TextAlign.Left),
        ("Mode", "MODE", 410f, 340f, TextAlign.Left),
        ("Opponent", "OPPONENT", 760f, 280f, TextAlign.Left),
        ("Result", "RESULT", 1050f, 200f, TextAlign.Left),
        ("Length", "LENGTH", 1250f, 110f, TextAlign.Right),
    ];

    public static void Build(Scene scene, GameContent content, ReplayLibrary replays)
    {
        var art = content.Art;
        var (_, ui, changer) = Kit.Screen(scene, art);
        Kit.Header(art, ui, changer, "REPLAYS", SceneList.MainMenuIndex);
        // The back button is fetched by its object name, so the header has to be built before this
        // line and the name has to stay "Back".
        var back = ui.Scene.Find("Back").GetComponent<Button>();
        var nav = scene.CreateObject("Focus").AddComponent(new FocusNavigator());

        var main = Kit.Fill(ui, "Main");
        var panel = Kit.Panel(art, main, "List", Kit.Center, new Vector2(0f, 40f), new Vector2(RowWidth + 80f, 720f)).GameObject;
        // Column positions are measured from the left edge of a row. The panel is 80 wider than
        // the centred rows, so 40 is added to line the headings up with the cells.
        foreach (var (name, heading, x, width, align) in Columns)
            Kit.Text(panel, name + " Heading", heading, 26f, Kit.TopLeft, new Vector2(40f + x, -26f), new Vector2(width, 40f), align, Kit.Accent, bold: true);

        var list = scene.CreateObject("Replay List").AddComponent(new ReplayList
        {
            library = replays, changer = changer, navigator = nav, main = main, back = back,
        });
        // Rows are added in page order, so a row's position in the list equals the index its click
        // reports. They must exist before the next line, which copies their buttons into the
        // navigator once.
        for (int i = 0; i < RowsPerPage; i++) list.rows.Add(Row(art, panel, list, i));
        nav.Items.AddRange(list.rows.Select(r => (Selectable)r.Button));

        list.emptyText = Kit.Text(panel, "Empty", "No replays yet", 52f, Kit.Center, new Vector2(0f, 50f), new Vector2(1200f, 70f), bold: true);
        // The hint is a child of the empty text, so the two can be shown or hidden as one object.
        Kit.Text(list.emptyText.GameObject, "Hint", $"Every match you finish is kept here: the last {ReplayLibrary.Kept}, and every favourite.", 32f,
            Kit.Center, new Vector2(0f, -70f), new Vector2(1200f, 50f), color: Kit.DimText);
        // This group holds the arrows and the page number, and is centred on the panel with the
        // same height, so -310 is measured from the panel's centre.
        var pages = Kit.Ui(panel, "Pages", Kit.Center, Vector2.Zero, new Vector2(RowWidth, 720f));
        list.pages = pages;
        list.previous = IconButton.Build(art, pages, art.IconLeft, new Vector2(-150f, -310f), 76f, () => list.ChangePage(false), Key.PageUp);
        list.pageText = Kit.Text(pages, "Page", "", 32f, Kit.Center, new Vector2(0f, -310f), new Vector2(200f, 50f), bold: true);
        list.next = IconButton.Build(art, pages, art.IconRight, new Vector2(150f, -310f), 76f, () => list.ChangePage(true), Key.PageDown);
        IconButton.PageByShoulders(list.previous, list.next);

        var size = new Vector2(380f, 100f);
        list.watch = Kit.Button(art, main, "Watch", "WATCH", Kit.Bottom, new Vector2(-420f, 50f), size, list.Watch, Key.W);
        list.watch.PadButtons.Add((Button.AnyPad, PadButton.Start));
        list.favourite = Kit.Button(art, main, "Favourite", "FAVOURITE", Kit.Bottom, new Vector2(0f, 50f), size, list.ToggleFavourite, Key.F);
        list.favourite.PadButtons.Add((Button.AnyPad, PadButton.X));
        // The label is found by its child name so that the list can reach the text of the button,
        // not just the button itself.
        list.favouriteLabel = list.favourite.GameObject.Transform.Find("Label").GameObject.GetComponent<Text>();
        list.delete = Kit.Button(art, main, "Delete", "DELETE", Kit.Bottom, new Vector2(420f, 50f), size, list.AskDelete, Key.Delete);
        list.delete.GetComponent<Image>().Sprite = art.WarningButton;
        list.delete.PadButtons.Add((Button.AnyPad, PadButton.Y));
        list.status = Kit.Text(main, "Status", "", 30f, Kit.Bottom, new Vector2(0f, 162f), new Vector2(1400f, 44f), color: Kit.Gold);
        nav.Items.AddRange([list.previous, list.next, list.watch, list.favourite, list.delete, back]);

        // The delete button only calls AskDelete; ConfirmDelete is passed to this panel instead,
        // so removal takes a second step. The panel is built on ui, beside main and not inside it,
        // so it does not share main's state.
        list.confirm = ConfirmPanel.Build(art, ui, "Delete this replay?", "The file is removed for good. This cannot be undone.", "YES, DELETE",
            list.ConfirmDelete, list.CancelDelete);
        // Both buttons are looked up by the child names ConfirmPanel gives them, "Cancel" and
        // "Yes", and a renamed child would break the lookup.
        list.cancelDelete = list.confirm.Transform.Find("Cancel").GameObject.GetComponent<Button>();
        nav.Items.AddRange([list.cancelDelete, list.confirm.Transform.Find("Yes").GameObject.GetComponent<Button>()]);
        nav.Frame = Kit.FocusFrame(ui);
    }

    /// <summary>One row: a glass strip that is a button, the favourite's star, the five columns and a note.</summary>
    static ReplayList.Row Row(GameArt art, GameObject panel, ReplayList list, int index)
    {
        // Each row sits 96 below the one before, its height of 88 and a gap of 8: row 0 at -80,
        // row 1 at -176.
        var obj = Kit.Ui(panel, "Row " + index, Kit.Top, new Vector2(0f, -80f - index * (RowHeight + 8f)), new Vector2(RowWidth, RowHeight));
        obj.AddComponent(new Image { Sprite = art.Panel, RaycastTarget = true });
        var button = obj.AddComponent(new Button());
        // The index is the row's place on the page, 0 to 5, not a place in the library. As a
        // parameter it is separate for each row, so it needs no copy.
        button.OnClick += () => list.RowClicked(index);
        // the chosen row: lit glass and a gold edge
        var mark = Kit.FillImage(obj, "Chosen", null, new Engine.Rendering.Color(0.31f, 0.89f, 1f, 0.16f), 6f).GameObject;
        Kit.Image(mark, "Edge", null, Kit.Left, new Vector2(6f, 0f), new Vector2(8f, RowHeight - 36f), Kit.Gold);
        // Cells start empty, and only the one named "Result" is bold, so renaming that column
        // would also change its look.
        Text Column(string name, float x, float width, TextAlign align, float fontSize = 32f, Engine.Rendering.Color? color = null) =>
            Kit.Text(obj, name, "", fontSize, Kit.Left, new Vector2(x, 0f), new Vector2(width, 50f), align, color, bold: name == "Result");
        var star = Column("Star", 24f, 44f, TextAlign.Center, 36f, Kit.Gold);
        // The texts come out in the order of Columns and are passed to the row by position below,
        // so moving or inserting a column means changing that call too.
        var texts = Columns.Select(c => Column(c.Name, c.X, c.Width, c.Align)).ToArray();
        // The note starts at 1380, after the length column ends at 1250 + 110 = 1360, and ends at
        // 1550, just inside the row's 1560.
        var note = Column("Note", 1380f, 170f, TextAlign.Right, 24f, Kit.Gold);
        return new ReplayList.Row(button, mark, star, texts[0], texts[1], texts[2], texts[3], texts[4], note);
    }
}
