/*
 * Builds the screen where the next opponent and difficulty are picked. Build creates the
 * DifficultyManager early because the arrows and difficulty buttons call it, then fills its lists
 * of buttons, sockets and implants and hands it to the helpers for implant names and locked
 * robots. Carried turns a robot's statistics into a fixed-length row of implant templates, and
 * Names maps those same templates to their descriptions, so both must be given the same dictionary
 * of pictures. The fight button leads to scene 4.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Screens;
using static LaserDuel.Game.Screens.DifficultyManager;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// Scene 3: the robot and difficulty of the next match. The portrait card with arrows on the left,
/// the four difficulty buttons below it, the robot's implants on the right, fight and back.
/// </summary>
public static class OpponentScene
{
    static readonly Vector2 CardAt = new(-430f, 110f);
    /// <summary>
    /// The order here is the filling order: Carried's first defence picture belongs to the first
    /// socket, left to right and then the lower row. The array lengths also decide how many entries
    /// Carried returns, four for defence and two for the gun.
    /// </summary>
    static readonly Vector2[] DefenceSockets = [new(250f, 170f), new(430f, 170f), new(250f, -10f), new(430f, -10f)];
    static readonly Vector2[] GunSockets = [new(690f, 170f), new(690f, -10f)];

    public static void Build(Scene scene, GameContent content, GameOptions options)
    {
        var art = content.Art;
        var (back, ui, changer) = Kit.Screen(scene, art);

        Kit.Header(art, ui, changer, "CHOOSE YOUR OPPONENT", backTo: 1);

        var card = PortraitCard.Build(art, ui, CardAt);
        var count = Kit.Text(ui, "Count", "", 40f, Kit.Center, CardAt + new Vector2(0f, 205f), new Vector2(300f, 60f), color: Kit.DimText, bold: true);
        var dm = scene.CreateObject("Difficulty Manager").AddComponent(new DifficultyManager
        {
            botportrait = card.Background, bothead = card.Head, BotNameText = card.Name, BotCountText = count,
            portraits = [.. art.PortraitBackgrounds], robots = PortraitCard.Roster(art),
        });
        IconButton.Build(art, ui, art.IconLeft, CardAt + new Vector2(-270f, 0f), 130f, () => dm.ChangeEnemy(false), Key.Left, Key.A);
        IconButton.Build(art, ui, art.IconRight, CardAt + new Vector2(270f, 0f), 130f, () => dm.ChangeEnemy(true), Key.Right, Key.D);

        for (int d = 0; d < 4; d++)
        {
            // A for loop has one d shared by all its lambdas, so without this copy every button
            // would pass 4, the value d holds when the loop ends.
            int id = d;
            // The buttons are 240 wide and 256 apart, which puts them at x = -812, -556, -300 and
            // -44, centred almost exactly under the card at -430.
            var obj = Kit.Ui(ui, "Difficulty " + d, Kit.Center, new Vector2(-812f + d * 256f, -300f), new Vector2(240f, 150f));
            obj.AddComponent(new Image { Sprite = art.Panel, RaycastTarget = true });
            var button = obj.AddComponent(new Button());
            // Adding d to D1 relies on the digit keys being consecutive in Key, so difficulties 0
            // to 3 get the keys 1 to 4.
            button.Keys.Add(Key.D1 + d);
            button.OnClick += () => dm.PressButton(id);
            Kit.Text(obj, "Label", RobotRoster.DifficultyNames[d], 30f, Kit.Top, new Vector2(0f, -18f), new Vector2(230f, 44f), bold: true);
            Kit.Image(obj, "Stars", art.DifficultyStars[d], Kit.Center, new Vector2(0f, -8f), new Vector2(176f, 64f));
            Kit.Text(obj, "Key", Kit.KeyName(Key.D1 + d), 22f, Kit.Bottom, new Vector2(0f, 8f), new Vector2(200f, 28f), bold: true);
            // The CanvasGroup is an argument of the initializer, so it is already on the button
            // when LockedLook is added.
            obj.AddComponent(new LockedLook { button = button, group = obj.AddComponent(new CanvasGroup()) });
            // Buttons are appended in difficulty order, so a button's position in the list equals
            // the id its click sends.
            dm.buttons.Add(new DiffButton { obj = obj, pressedimg = art.Button });
        }

        Kit.Panel(art, back, "Implants Panel", Kit.Center, new Vector2(470f, 70f), new Vector2(720f, 560f));
        Kit.Text(back, "Implants Title", "IMPLANTS", 40f, Kit.Center, new Vector2(470f, 300f), new Vector2(600f, 60f), bold: true);
        Kit.Text(back, "Defence Label", "DEFENCE", 26f, Kit.Center, new Vector2(340f, 250f), new Vector2(340f, 40f), color: Kit.DimText);
        Kit.Text(back, "Gun Label", "GUN", 26f, Kit.Center, new Vector2(690f, 250f), new Vector2(200f, 40f), color: Kit.DimText);
        var implantNote = Kit.Text(back, "Implants Note", ImplantNames.Idle, 26f, Kit.Center, new Vector2(470f, -130f),
            new Vector2(640f, 80f), color: Kit.DimText, wrap: true);
        // Slots are added in the same order as the entries Carried returns, defence first and then
        // gun; changing one order means changing the other.
        foreach (var at in DefenceSockets) dm.defslots.Add(new EnImpSlot { slot = Socket(scene, art, at) });
        foreach (var at in GunSockets) dm.gunslots.Add(new EnImpSlot { slot = Socket(scene, art, at) });

        var pictures = ImplantCatalogue.Pictures(art);
        // The list runs robot by robot with the four difficulties inside, so robot 2 at difficulty
        // 1 is entry 2 * 4 + 1 = 9. This is not the layout of the ladder, which counts all robots
        // at one difficulty first.
        foreach (var robot in RobotRoster.Robots)
            foreach (var stat in robot.Stats)
                dm.robotimplants.Add(new Robotimps(Carried(stat, pictures)));

        // One array serves both the fight button and the locked note further down, so a key
        // changed here changes for both.
        Key[] fight = [Key.Enter, Key.Space];
        dm.playbutton = Kit.Button(art, ui, "Play", "FIGHT", Kit.BottomRight, new Vector2(-60f, 60f), new Vector2(380f, 130f),
            () => changer.SceneChange(4), fight);
        AutoPress.When(options, dm.playbutton);
        // The note has the same corner and offset as the fight button and is wider, so it takes
        // the button's place. It starts hidden.
        var note = Kit.Panel(art, ui, "Locked", Kit.BottomRight, new Vector2(-60f, 60f), new Vector2(560f, 130f));
        var line = Kit.Text(note.GameObject, "Line", "", 34f, Kit.Center, Vector2.Zero, new Vector2(520f, 110f), color: Kit.Gold, bold: true, wrap: true);
        note.GameObject.SetActive(false);
        var lockmark = Kit.Image(card.Background.GameObject, "Lock", art.IconLock, Kit.Center, new Vector2(0f, -10f), new Vector2(150f, 150f)).GameObject;
        dm.GameObject.AddComponent(new ImplantNames { dm = dm, note = implantNote, names = Names(pictures), plain = Kit.DimText, named = Kit.TextColor });
        dm.GameObject.AddComponent(new LockedRobotNote
        {
            dm = dm, playbutton = dm.playbutton.GameObject, note = note.GameObject, text = line, fightkeys = fight, lockmark = lockmark, head = card.Head,
            audiosource = dm.GameObject.AddComponent(new LaserDuel.Engine.Audio.AudioSource()), denied = content.Sounds.Denied,
        });
        Kit.Focus(ui, dm.playbutton);
    }

    /// <summary>Each implant picture's template with the line that names it: "Heavy Armour: +10 maximum health: 16 to 26."</summary>
    static Dictionary<Template, string> Names(Dictionary<string, Template> pictures)
    {
        // The templates are the keys, which joins a picture shown in a socket to its line of text.
        // Codes the catalogue does not know are left out.
        var names = new Dictionary<Template, string>();
        foreach (var (code, template) in pictures)
            if (ImplantCatalogue.Find(code) is { } kind) names[template] = kind.Name + ": " + kind.Description;
        return names;
    }

    /// <summary>
    /// Sockets are scene objects, not canvas ones, so their position is converted from the canvas
    /// coordinates that the implants panel and its labels use.
    /// </summary>
    static GameObject Socket(Scene scene, GameArt art, Vector2 at)
    {
        var socket = scene.CreateObject("Socket");
        socket.Transform.LocalPosition = CanvasWorld.ToWorld(at);
        CanvasWorld.Picture(scene, socket, "Picture", art.Socket, Vector2.Zero, 5);
        return socket;
    }

    /// <summary>
    /// The implants a robot shows at a difficulty, read off its real statistics against the player's
    /// unimplanted robot: up to four defence pictures, then up to two gun pictures.
    /// </summary>
    static List<Template> Carried(Stat s, Dictionary<string, Template> pictures)
    {
        // Only the starting values of a new Player are read, as the baseline for health, fire
        // time, reload time and bullet speed.
        var you = new Player();
        var defence = new List<string>();
        int extraHealth = s.maxhp - you.maxhp;
        // Stronger versions are tested first, so at most one of each kind is added. Ten or more
        // extra health gives armor2, 4 to 9 gives armor, and less, including a robot weaker than
        // the player, gives nothing.
        if (extraHealth >= 10) defence.Add("armor2"); else if (extraHealth >= 4) defence.Add("armor");
        if (s.eshield >= 2) defence.Add("shield2"); else if (s.eshield == 1) defence.Add("shield");
        if (s.regen >= 2) defence.Add("regen2"); else if (s.regen == 1) defence.Add("regen");
        // SOVEREIGN on IMPOSSIBLE has mirror 3 and an invulnerable time of 0.25, so it gets mirror
        // here and phase on the next line.
        if (s.mirror >= 4) defence.Add("mirror2"); else if (s.mirror > 0) defence.Add("mirror");
        if (s.invulnerabletime > 0f) defence.Add("phase");
        var gun = new List<string>();
        if (s.maxexammo >= 3) gun.Add("explosive2"); else if (s.maxexammo > 0) gun.Add("explosive");
        // The stronger version has a fixed limit while the weaker one only has to beat the
        // player's own time; reload works the same way.
        if (s.firetime <= 0.35f) gun.Add("rapidfire2"); else if (s.firetime < you.firetime) gun.Add("rapidfire");
        if (s.reloadtime <= 1.5f) gun.Add("reload2"); else if (s.reloadtime < you.reloadtime) gun.Add("reload");
        if (s.bulletspeed > you.bulletspeed) gun.Add("rail");

        var imps = new List<Template>();
        // Missing entries become null, so the result always has one entry per socket and the gun
        // pictures always start at index 4. Entries beyond the sockets are dropped: with
        // explosive, rapidfire and rail, rail is not shown. The order of the tests above is
        // therefore a priority. Each code used must be a key in pictures, or the lookup throws.
        for (int i = 0; i < DefenceSockets.Length; i++) imps.Add(i < defence.Count ? pictures[defence[i]] : null);
        for (int i = 0; i < GunSockets.Length; i++) imps.Add(i < gun.Count ? pictures[gun[i]] : null);
        return imps;
    }
}
