/*
 * Lays out the implant workshop in canvas units and wires it up. Build first makes the sockets,
 * the window cells and the page text, hands them to one Workshop component, and then builds the
 * buttons and panels that call or read it. World objects get their places through
 * CanvasWorld.ToWorld, while texts and focus spots use the canvas values directly, so both come
 * from the same constants. Array order ties the parts together: sockets, cells, labels and focus
 * spots are matched by index.
 */
using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Screens;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// Scene 10: the workshop. The player's robot with four defence sockets and two gun sockets on the
/// left, the statistics its implants give in the middle, the window of owned implants on the right.
/// Sockets, cells and implant pictures live in the world, where the drag and drop queries them; the
/// panels and their texts lie behind the world, so a held implant passes over them.
/// </summary>
public static class WorkshopScene
{
    static readonly Vector2 RobotAt = new(-560f, -335f), StatsAt = new(110f, -20f), WindowAt = new(650f, 70f);
    /// <summary>
    /// The order is the slot order: these four are slots 0 to 3 and GunSockets follows as 4 and 5.
    /// Build and Keys both count on it.
    /// </summary>
    static readonly Vector2[] DefenceSockets = [new(-840f, 170f), new(-840f, 30f), new(-840f, -110f), new(-840f, -250f)];
    static readonly Vector2[] GunSockets = [new(-270f, 120f), new(-270f, -20f)];
    const float RobotScale = 1.7f, CellDx = 160f, CellDy = 170f;

    public static void Build(Scene scene, GameContent content, GameOptions options)
    {
        var art = content.Art;
        var (back, ui, changer) = Kit.Screen(scene, art);
        Kit.Header(art, ui, changer, "WORKSHOP", backTo: 1);

        Kit.Panel(art, back, "Robot Panel", Kit.Center, new Vector2(-555f, -15f), new Vector2(770f, 720f));
        Kit.Text(back, "Defence Label", "DEFENCE", 26f, Kit.Center, new Vector2(DefenceSockets[0].X, 265f), new Vector2(200f, 40f), color: Kit.Accent, bold: true);
        Kit.Text(back, "Gun Label", "GUN", 26f, Kit.Center, new Vector2(GunSockets[0].X, 265f), new Vector2(200f, 40f), color: Kit.Gold, bold: true);
        RobotPicture(scene, art.PlayerRobot);

        var slots = new Workshop.Slot[6];
        // Slot 5, for example, takes GunSockets[1], at (-270, -20). IsGunSocket has to be true for
        // 4 and 5 and false for 0 to 3, or one of the two arrays is read out of range.
        for (int i = 0; i < 6; i++)
        {
            bool gun = Workshop.IsGunSocket(i);
            slots[i] = new Workshop.Slot { slot = Socket(scene, art, gun ? GunSockets[i - 4] : DefenceSockets[i]), gunslot = gun };
        }

        Kit.Panel(art, back, "Window Panel", Kit.Center, WindowAt + new Vector2(0f, -60f), new Vector2(540f, 560f));
        Kit.Text(back, "Window Label", "YOUR IMPLANTS", 30f, Kit.Center, WindowAt + new Vector2(0f, 170f), new Vector2(500f, 50f), bold: true);
        var cells = new GameObject[6];
        // These texts start empty and lie on the back canvas; SocketKindLabels gets them in cell
        // order.
        var kinds = new Text[cells.Length];
        for (int c = 0; c < cells.Length; c++)
        {
            var cell = scene.CreateObject("Cell " + c);
            // Two rows of three, filled from the left, centred on WindowAt. Cell 4 is in the
            // middle column of the lower row: offset (0, -85), so canvas (650, -15).
            var at = WindowAt + new Vector2((c % 3 - 1) * CellDx, (c < 3 ? 0.5f : -0.5f) * CellDy);
            cell.Transform.LocalPosition = CanvasWorld.ToWorld(at);
            kinds[c] = Kit.Text(back, "Kind " + c, "", 19f, Kit.Center, at + new Vector2(0f, -72f), new Vector2(CellDx, 28f), bold: true);
            CanvasWorld.Picture(scene, cell, "Socket", art.Socket, Vector2.Zero, 5, 0.9f).Color = new Color(1f, 1f, 1f, 0.45f);
            cells[c] = cell;
        }
        var pagetext = Kit.Text(back, "Page", "", 40f, Kit.Center, WindowAt + new Vector2(0f, -235f), new Vector2(200f, 60f), bold: true);

        var obj = scene.CreateObject("Workshop");
        // Keys later fetches this source from the object and shares it with WorkshopKeys, so it
        // must be added before Keys runs.
        obj.AddComponent(new AudioSource());
        var workshop = obj.AddComponent(new Workshop
        {
            slots = slots, windowslots = cells, upgradetypes = ImplantCatalogue.WorkshopTypes(ImplantCatalogue.Pictures(art)),
            selectimplant = content.Sounds.Select, installimplant = content.Sounds.Install, removeimplant = content.Sounds.Remove,
            pagetext = pagetext, flashspeed = 3,
        });
        // The page buttons capture the workshop, so they can only be built after it; false and
        // true give the direction of the turn.
        var previous = IconButton.Build(art, back, art.IconLeft, WindowAt + new Vector2(-170f, -235f), 100f, () => workshop.ChangePage(false), Key.PageUp);
        var next = IconButton.Build(art, back, art.IconRight, WindowAt + new Vector2(170f, -235f), 100f, () => workshop.ChangePage(true), Key.PageDown);
        IconButton.PageByShoulders(previous, next);
        Kit.Text(back, "Hint", "Drag an implant onto a free socket of its kind, or off its socket to take it out; or choose it, then its socket.",
            26f, Kit.Center, WindowAt + new Vector2(0f, -410f), new Vector2(540f, 120f), color: Kit.DimText, wrap: true);
        var toShop = EmptyWindow(art, ui, changer, workshop);

        obj.AddComponent(new SocketKindLabels { workshop = workshop, labels = kinds, gun = Kit.Gold, defence = Kit.Accent });
        StatsPanel(art, back, workshop);
        Keys(content, ui, workshop, previous, next, toShop);
    }

    /// <summary>The focus's places over the window cells and the sockets, and what pressing them does.</summary>
    static void Keys(GameContent content, GameObject ui, Workshop workshop, Button previous, Button next, Button toShop)
    {
        // Repeats the cell positions of Build, so a change to the grid there must be made here
        // too, or the focus would stand beside the cells. PageSize must likewise agree with the
        // six cells made there.
        var cellAt = new Vector2[Workshop.PageSize];
        for (int c = 0; c < cellAt.Length; c++) cellAt[c] = WindowAt + new Vector2((c % 3 - 1) * CellDx, (c < 3 ? 0.5f : -0.5f) * CellDy);
        // Defence first, then guns, as in the slots, so focus spot i lies on slot i.
        Vector2[] socketAt = [.. DefenceSockets, .. GunSockets];
        // Each spot is 144 by 140 units in a grid stepping 160 by 170, which leaves gaps of 16 and
        // 30 between neighbours.
        var cells = Spots(ui, "Cell Focus", cellAt, new Vector2(CellDx - 16f, CellDy - 30f));
        var sockets = Spots(ui, "Socket Focus", socketAt, new Vector2(140f, 140f));
        // This button has no picture or place on the screen: it exists to be pressed by Esc or by
        // B on any pad, and WorkshopKeys is given it next to the ordinary Back button.
        var putback = ui.Scene.CreateObject("Put Back", ui).AddComponent(new Button());
        putback.Keys.Add(Key.Escape);
        putback.PadButtons.Add((Button.AnyPad, PadButton.B));
        var nav = Kit.Focus(ui, cells[0]);
        nav.Items.AddRange([previous, next]);
        // The Back button is looked up by name, so the header must be built before this and keep
        // that name. The positions go in as world units, since the cells and sockets they mark
        // live in the world, unlike the focus spots on the canvas.
        workshop.GameObject.AddComponent(new WorkshopKeys
        {
            workshop = workshop, navigator = nav, back = ui.Scene.Find("Back").GetComponent<Button>(), putback = putback,
            cells = cells, cellat = Array.ConvertAll(cellAt, CanvasWorld.ToWorld),
            sockets = sockets, socketat = Array.ConvertAll(socketAt, CanvasWorld.ToWorld),
            audiosource = workshop.GetComponent<AudioSource>(), denied = content.Sounds.Denied, toshop = toShop,
        });
    }

    /// <summary>
    /// Makes one focus button per position, keeping the order. No press action is passed; the
    /// buttons are handed to WorkshopKeys instead.
    /// </summary>
    static Button[] Spots(GameObject ui, string name, Vector2[] at, Vector2 size)
    {
        var spots = new Button[at.Length];
        for (int i = 0; i < at.Length; i++) spots[i] = Kit.FocusSpot(ui, name + " " + i, at[i], size, null);
        return spots;
    }

    /// <summary>With no implant owned, the window says where implants come from and leads there.</summary>
    static Button EmptyWindow(GameArt art, GameObject ui, MainMenu changer, Workshop workshop)
    {
        // over the empty cells, under the window's title
        var empty = Kit.Panel(art, ui, "No Implants", Kit.Center, WindowAt + new Vector2(0f, -15f), new Vector2(490f, 320f)).GameObject;
        Kit.Text(empty, "Line", "No implants yet. Buy them in the shop with the money your wins pay.", 32f, Kit.Top, new Vector2(0f, -20f),
            new Vector2(440f, 150f), color: Kit.Gold, bold: true, wrap: true);
        var toShop = Kit.Button(art, empty, "To Shop", "SHOP", Kit.Bottom, new Vector2(0f, 20f), new Vector2(300f, 110f), () => changer.SceneChange(9), Key.S);
        // ShowWhen sits on an object of its own, not on the panel it switches. The condition reads
        // the workshop's list each time it is evaluated, so the panel does not depend on the count
        // at build time.
        ui.Scene.CreateObject("No Implants Shown").AddComponent(new ShowWhen { target = empty, condition = () => workshop.upgrades.Count == 0 });
        return toShop;
    }

    /// <summary>The player's robot, standing, at display size (as the arena builds it).</summary>
    static void RobotPicture(Scene scene, RobotLook look)
    {
        var root = scene.CreateObject("Robot");
        // RobotAt is where the feet stand, not the robot's middle: the legs are centred half their
        // height above this root. In world units it is about (-5.19, -3.10).
        root.Transform.LocalPosition = CanvasWorld.ToWorld(RobotAt);
        root.Transform.LocalScale = new Vector3(RobotScale, RobotScale, 1f);
        // Pictures of legs, body and head are drawn 12% larger than their boxes, while their
        // centres come from the unenlarged measures. The rising orders put the gun in front of the
        // rest.
        Part(root, look.Legs, RobotFactory.LegsBox * 1.12f, new Vector3(0f, RobotFactory.LegsBox.Y / 2f, 0f), 10);
        Part(root, look.Body, RobotFactory.BodyBox * 1.12f, new Vector3(0f, StanceAnimations.BodyY, 0f), 11);
        Part(root, look.Head, RobotFactory.HeadBox * 1.12f, new Vector3(0f, StanceAnimations.HeadY, 0f), 12);
        Part(root, look.Gun, new Vector2(0.8f, 0.3f), new Vector3(0.25f, RobotFactory.GunHeight, 0f), 13);
    }

    /// <summary>A part drawn at a size in world units, as the arena draws it.</summary>
    static void Part(GameObject root, Sprite sprite, Vector2 drawn, Vector3 at, int order)
    {
        var r = Kit.Sprite(root.Scene, root, sprite.Name, sprite, at, order);
        var size = sprite.WorldSize;
        // Dividing the wanted size by the sprite's own gives the scale per axis: a sprite 1.6 by
        // 0.3 units drawn at 0.8 by 0.3 gets 0.5 by 1. The root's RobotScale then multiplies this.
        r.Transform.LocalScale = new Vector3(drawn.X / size.X, drawn.Y / size.Y, 1f);
    }

    /// <summary>A socket: its collider, its picture, and the highlight (disabled until an implant that fits is held).</summary>
    static GameObject Socket(Scene scene, GameArt art, Vector2 at)
    {
        var socket = scene.CreateObject("Socket");
        socket.Transform.LocalPosition = CanvasWorld.ToWorld(at);
        // 1.3 world units are about 140 canvas units, which is the spacing of the sockets in a
        // column and the size of their focus spots. A larger box would reach into the neighbouring
        // socket.
        socket.AddComponent(new BoxCollider { Size = new Vector2(1.3f) });
        var highlight = CanvasWorld.Picture(scene, socket, "Highlight", art.Selector, Vector2.Zero, 6, 1.12f);
        highlight.Enabled = false;
        CanvasWorld.Picture(scene, socket, "Picture", art.Socket, Vector2.Zero, 5);
        return socket;
    }

    /// <summary>
    /// Draws one row per entry of WorkshopStats.Labels. The value texts start empty and go to
    /// WorkshopStats in the same order, so values[i] always belongs to Labels[i].
    /// </summary>
    static void StatsPanel(GameArt art, GameObject back, Workshop workshop)
    {
        Kit.Panel(art, back, "Stats Panel", Kit.Center, StatsAt, new Vector2(520f, 720f));
        Kit.Text(back, "Stats Title", "YOUR ROBOT", 34f, Kit.Center, StatsAt + new Vector2(0f, 310f), new Vector2(480f, 50f), bold: true);
        var labels = WorkshopStats.Labels;
        var values = new Text[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            // Rows step down by 60 from 245 above the panel's centre: row 0 is at 225, row 3 at
            // 45. With rows 40 high and a panel 720 high, ten fit; an eleventh would cross the
            // lower edge.
            var y = StatsAt.Y + 245f - i * 60f;
            Kit.Text(back, labels[i], labels[i], 26f, Kit.Center, new Vector2(StatsAt.X - 125f, y), new Vector2(230f, 40f), TextAlign.Left, Kit.DimText);
            values[i] = Kit.Text(back, labels[i] + " Value", "", 26f, Kit.Center, new Vector2(StatsAt.X + 95f, y), new Vector2(300f, 40f),
                TextAlign.Right, bold: true);
        }
        workshop.GameObject.AddComponent(new WorkshopStats { workshop = workshop, values = values, plain = Kit.TextColor, improved = Kit.Gold });
    }
}
