/*
 * Builds the main menu from the Entries table: each row becomes a button that opens a scene, swaps
 * in the versus choice or asks about quitting. The menu's buttons sit under one filling object, so
 * the versus panel can replace them all with a single SetActive while the title, tagline and money
 * stay on the canvas. Both the versus panel and the quit dialog are built up front and left
 * inactive until a button calls for them. The focus is created at the end and starts on PLAY.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>The main menu: the title, the way to every screen, the money balance and Quit.</summary>
public static class MainMenuScene
{
    /// <summary>The menu's buttons: label, scene index (-1 quits; versus first asks which kind) and keys, top to bottom.</summary>
    public static readonly (string Label, int Scene, Key[] Keys)[] Entries =
    [
        ("PLAY", 3, [Key.Enter, Key.P]),
        ("VERSUS", SceneList.VersusIndex, [Key.V]),
        ("SHOP", 9, [Key.S]),
        ("WORKSHOP", 10, [Key.W]),
        ("TUTORIAL", 2, [Key.T]),
        ("REPLAYS", SceneList.ReplaysIndex, [Key.R]),
        ("SETTINGS", 5, [Key.O]),
        ("QUIT", -1, [Key.Q]),
    ];

    public static void Build(Scene scene, GameContent content, GameOptions options)
    {
        var art = content.Art;
        Kit.Camera(scene).GameObject.AddComponent(new CameraResize());
        var canvas = Kit.Canvas(scene);
        Kit.FillImage(canvas, "Background", art.MenuBackground, Engine.Rendering.Color.White);
        var changer = Kit.SceneChanger(scene);

        Kit.Text(canvas, "Title", "LASERDUEL", 132f, Kit.TopLeft, new Vector2(150f, -130f), new Vector2(1000f, 160f), TextAlign.Left, Kit.Accent, bold: true);
        Kit.Text(canvas, "Tagline", "Robot duels across a moving laser blocker", 38f, Kit.TopLeft, new Vector2(156f, -286f),
            new Vector2(1000f, 60f), TextAlign.Left, Kit.DimText);
        Kit.MoneyText(art, canvas, Kit.TopRight, new Vector2(-60f, -60f));

        // Exists before the buttons because QUIT's handler binds to it and each button is added to
        // its list; its dialog is handed over after the loop.
        var quit = scene.CreateObject("Quit Confirm").AddComponent(new QuitConfirm());
        // Fills the canvas without a margin, so the buttons' top-left positions read the same as
        // those of the title placed directly on the canvas.
        var menu = Kit.Fill(canvas, "Menu");
        var versus = VersusChoice(art, canvas, changer, menu);
        // Play on its own row, the other screens two a row under it, Quit last
        Button play = null;
        for (int i = 0; i < Entries.Length; i++)
        {
            var (label, index, keys) = Entries[i];
            // Entry 0 stands alone; the rest fill two columns 370 apart in rows 112 apart, by
            // integer division. Entry 1 lands at (150, -510), entry 2 at (520, -510), entry 3 at
            // (150, -622), and entry 7 alone on the last row at (150, -846). Two widths of 350 and
            // the gap of 20 add up to PLAY's 720.
            var at = i == 0 ? new Vector2(150f, -370f) : new Vector2(150f + (i - 1) % 2 * 370f, -510f - (i - 1) / 2 * 112f);
            var size = i == 0 ? new Vector2(720f, 120f) : new Vector2(350f, 96f);
            // The negative index has to be tested first, since it is no scene to change to. Versus
            // carries a real scene index but opens the panel instead, which then makes the change
            // itself.
            Action click = index < 0 ? quit.Ask
                : index == SceneList.VersusIndex ? () => { menu.SetActive(false); versus.SetActive(true); }
                : () => changer.SceneChange(index);
            var button = Kit.Button(art, menu, label, label, Kit.TopLeft, at, size, click, keys);
            quit.menubuttons.Add(button);
            // Recognises PLAY by its scene index, so this 3 must match the table; otherwise play
            // stays null and the focus gets no first control.
            if (index == 3) { play = button; AutoPress.When(options, button); }
        }
        quit.dialog = QuitDialog(art, canvas, quit);
        Kit.Focus(canvas, play);
    }

    /// <summary>"Quit LaserDuel?" over a shade that takes every press, with its two answers.</summary>
    static GameObject QuitDialog(Art.GameArt art, GameObject canvas, QuitConfirm quit)
    {
        var shade = Kit.FillImage(canvas, "Quit Dialog", null, new Engine.Rendering.Color(0f, 0f, 0f, 0.6f));
        // FillImage turns raycasts off, so they are turned back on here to keep the pointer from
        // reaching the menu underneath.
        shade.RaycastTarget = true;
        var panel = Kit.Panel(art, shade.GameObject, "Panel", Kit.Center, Vector2.Zero, new Vector2(760f, 380f)).GameObject;
        Kit.Text(panel, "Question", "Quit LaserDuel?", 60f, Kit.Top, new Vector2(0f, -60f), new Vector2(680f, 90f), bold: true);
        Kit.Text(panel, "Note", "Your progress is saved.", 30f, Kit.Top, new Vector2(0f, -150f), new Vector2(680f, 50f), color: Kit.DimText);
        Kit.Button(art, panel, "Yes", "QUIT", Kit.Bottom, new Vector2(-170f, 50f), new Vector2(300f, 110f), quit.Confirm, Key.Enter);
        Kit.Button(art, panel, "No", "CANCEL", Kit.Bottom, new Vector2(170f, 50f), new Vector2(300f, 110f), quit.Cancel, Key.Escape);
        // The panel and both answers are children of the shade, so this one switch hides or shows
        // the whole dialog.
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }

    /// <summary>Versus on one keyboard or across the network; Back returns to the menu's buttons.</summary>
    static GameObject VersusChoice(Art.GameArt art, GameObject canvas, Shell.MainMenu changer, GameObject menu)
    {
        // Shares PLAY's top-left corner and width, so it opens where the hidden buttons stood.
        var panel = Kit.Panel(art, canvas, "Versus Choice", Kit.TopLeft, new Vector2(150f, -370f), new Vector2(720f, 520f)).GameObject;
        Kit.Text(panel, "Heading", "VERSUS", 56f, Kit.Top, new Vector2(0f, -30f), new Vector2(640f, 80f), bold: true);
        Kit.Button(art, panel, "This Keyboard", "THIS KEYBOARD", Kit.Top, new Vector2(0f, -130f), new Vector2(560f, 110f),
            () => changer.SceneChange(SceneList.VersusIndex), Key.K);
        Kit.Button(art, panel, "Online", "ONLINE", Kit.Top, new Vector2(0f, -260f), new Vector2(560f, 110f),
            () => changer.SceneChange(SceneList.OnlineIndex), Key.N);
        // The handler mirrors the VERSUS entry's: exactly one of panel and menu is active after
        // either press.
        Kit.Button(art, panel, "Back", "BACK", Kit.Top, new Vector2(0f, -390f), new Vector2(560f, 100f), () =>
        {
            panel.SetActive(false);
            menu.SetActive(true);
        }, Key.Escape);
        panel.SetActive(false);
        return panel;
    }
}
