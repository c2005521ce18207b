using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Online;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// Scene 15: versus across the network. Host a game (the address to give a friend, and the wait)
/// or join one by its address or from the games found on this network; between matches, the
/// host starts the next one. The match itself is played in the versus arena. Every control takes
/// the keys-and-pad focus; the address field is one of them, so Enter there joins what is typed.
/// </summary>
public static class OnlineScene
{
    /// <summary>
    /// How many buttons are made for found games. They are created once here and not per game, so
    /// the lobby has this many rows to fill.
    /// </summary>
    const int LanRows = 4;

    public static void Build(Scene scene, GameContent content, GameOptions options, Replays.ReplayLibrary replays)
    {
        var art = content.Art;
        var (_, ui, changer) = Kit.Screen(scene, art);
        Kit.Text(ui, "Title", "ONLINE VERSUS", 72f, Kit.Top, new Vector2(0f, -60f), new Vector2(1200f, 100f), color: Kit.Accent, bold: true);
        var status = Kit.Text(ui, "Status", "", 34f, Kit.Bottom, new Vector2(0f, 170f), new Vector2(1600f, 50f), color: Kit.Gold, bold: true);

        var lobby = scene.CreateObject("Online Lobby").AddComponent(new OnlineLobby { changer = changer, options = options, status = status, replays = replays });

        // choosing: host on the left, join on the right
        var choose = Kit.Fill(ui, "Choose");
        var host = Kit.Panel(art, choose, "Host Panel", Kit.Center, new Vector2(-430f, -20f), new Vector2(780f, 640f)).GameObject;
        Kit.Text(host, "Heading", "HOST A GAME", 52f, Kit.Top, new Vector2(0f, -40f), new Vector2(700f, 70f), bold: true);
        Kit.Text(host, "About", "Wait here for a friend to join you. This screen shows the room code to give them.", 32f,
            Kit.Center, new Vector2(0f, 40f), new Vector2(660f, 160f), color: Kit.DimText, wrap: true);
        Kit.Button(art, host, "Host", "HOST", Kit.Bottom, new Vector2(0f, 60f), new Vector2(420f, 120f), () => lobby.Host(lobby.hostPort));

        var join = Kit.Panel(art, choose, "Join Panel", Kit.Center, new Vector2(430f, -20f), new Vector2(780f, 640f)).GameObject;
        Kit.Text(join, "Heading", "JOIN A GAME", 52f, Kit.Top, new Vector2(0f, -40f), new Vector2(700f, 70f), bold: true);
        var box = Kit.Panel(art, join, "Address Box", Kit.Top, new Vector2(0f, -130f), new Vector2(660f, 90f), new Engine.Rendering.Color(0.55f, 0.7f, 0.85f, 1f));
        var typed = Kit.Text(box.GameObject, "Address", "", 40f, Kit.Left, new Vector2(30f, 0f), new Vector2(600f, 70f), TextAlign.Left, bold: true);
        lobby.field = scene.CreateObject("Address Field").AddComponent(new AddressField
        {
            text = typed, placeholder = options.LobbyAddress != null ? "room code or address:port" : "address:port",
        });
        // the field takes the focus as a button does (the pointer still reaches the box under it): Enter there joins
        lobby.typing = Kit.FocusSpot(box.GameObject, "Typing", Vector2.Zero, new Vector2(660f, 90f), lobby.JoinTyped);
        lobby.lanHint = Kit.Text(join, "Found", "", 28f, Kit.Top, new Vector2(0f, -240f), new Vector2(660f, 40f), TextAlign.Left, Kit.DimText);
        for (int i = 0; i < LanRows; i++)
        {
            int row = i;
            var entry = Kit.Button(art, join, "Game " + i, "", Kit.Top, new Vector2(0f, -290f - i * 62f), new Vector2(660f, 56f), () => lobby.JoinListed(row));
            lobby.lanEntries.Add((entry, entry.GameObject.Transform.Children[0].GameObject.GetComponent<Text>()));
            entry.GameObject.SetActive(false);
        }
        Kit.Button(art, join, "Join", "JOIN", Kit.Bottom, new Vector2(0f, 60f), new Vector2(420f, 120f), lobby.JoinTyped, Key.Enter);
        // offered in place of the games found when the game joined already has its two players
        lobby.watchOffer = Kit.Fill(join, "Watch Offer");
        Kit.Text(lobby.watchOffer, "Offer", "Its two players are busy with their match. You can watch their matches instead.", 30f,
            Kit.Top, new Vector2(0f, -235f), new Vector2(660f, 90f), color: Kit.DimText, wrap: true);
        Kit.Button(art, lobby.watchOffer, "Watch", "WATCH", Kit.Top, new Vector2(0f, -345f), new Vector2(420f, 100f), lobby.WatchRefused);
        lobby.watchOffer.SetActive(false);
        Kit.Button(art, choose, "Back", "BACK", Kit.TopLeft, new Vector2(40f, -40f), new Vector2(220f, 96f), () => changer.SceneChange(SceneList.MainMenuIndex), Key.Escape);

        // hosting or connecting: one message and a way out
        var waiting = Kit.Panel(art, ui, "Waiting", Kit.Center, new Vector2(0f, -20f), new Vector2(1200f, 580f)).GameObject;
        lobby.waitingText = Kit.Text(waiting, "Message", "", 50f, Kit.Top, new Vector2(0f, -55f), new Vector2(1100f, 80f), bold: true);
        lobby.codeLabel = Kit.Text(waiting, "Room Code Label", "", 32f, Kit.Center, new Vector2(0f, 115f), new Vector2(1100f, 50f), color: Kit.DimText);
        lobby.codeText = Kit.Text(waiting, "Room Code", "", 120f, Kit.Center, new Vector2(0f, 30f), new Vector2(1100f, 140f), color: Kit.Gold, bold: true);
        lobby.addressText = Kit.Text(waiting, "Address", "", 30f, Kit.Center, new Vector2(0f, -75f), new Vector2(1100f, 50f), color: Kit.Accent, bold: true);
        lobby.cancel = Kit.Button(art, waiting, "Cancel", "CANCEL", Kit.Bottom, new Vector2(0f, 60f), new Vector2(400f, 110f), lobby.Cancel, Key.Escape);

        // linked, between matches
        var linked = Kit.Panel(art, ui, "Linked", Kit.Center, new Vector2(0f, -20f), new Vector2(1200f, 520f)).GameObject;
        lobby.linkedText = Kit.Text(linked, "Message", "", 40f, Kit.Top, new Vector2(0f, -60f), new Vector2(1080f, 160f), wrap: true, bold: true);
        lobby.pathText = Kit.Text(linked, "Path", "", 34f, Kit.Center, new Vector2(0f, 10f), new Vector2(1080f, 60f), color: Kit.Accent, bold: true);
        var rematch = Kit.Button(art, linked, "Rematch", "REMATCH", Kit.Bottom, new Vector2(-230f, 60f), new Vector2(400f, 110f), lobby.Rematch, Key.Enter);
        lobby.leave = Kit.Button(art, linked, "Leave", "LEAVE", Kit.Bottom, new Vector2(230f, 60f), new Vector2(400f, 110f), lobby.Cancel, Key.Escape).GameObject;
        AutoPress.When(options, rematch);

        var meter = Kit.Text(ui, "Link Meter", "", 28f, Kit.Bottom, new Vector2(0f, 218f), new Vector2(900f, 40f), bold: true);
        scene.CreateObject("Link Meter").AddComponent(new LinkMeter { text = meter });

        // the input delay, for the matches to come (a watcher plays none)
        lobby.delayRow = Kit.Fill(ui, "Input Delay Row");
        lobby.delayText = Kit.Text(lobby.delayRow, "Input Delay", "", 32f, Kit.Bottom, new Vector2(0f, 80f), new Vector2(640f, 50f), bold: true);
        Screens.IconButton.Build(art, lobby.delayRow, art.IconLeft, new Vector2(-400f, -460f), 100f, () => lobby.ChangeDelay(-1), Key.PageDown);
        Screens.IconButton.Build(art, lobby.delayRow, art.IconRight, new Vector2(400f, -460f), 100f, () => lobby.ChangeDelay(1), Key.PageUp);

        (lobby.choose, lobby.waiting, lobby.linked, lobby.rematch) = (choose, waiting, linked, rematch);
        lobby.focus = Kit.Focus(ui, lobby.typing);
    }
}
